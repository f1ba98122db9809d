using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quarn.Desktop.Window;

/// <summary>The window's size and place between runs (window.json in the data folder).</summary>
internal sealed record WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    public const string FileName = "window.json";
    public const int MinWidth = 360; // narrow enough for a portrait layout
    public const int MinHeight = 360;
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 800;

    /// <summary>Reads the saved placement; null when there is none or it is unreadable (the caller then centres a default window).</summary>
    public static WindowPlacement? Load(string dataDirectory, Action<string>? warn = null)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var p = JsonSerializer.Deserialize(File.ReadAllText(path), WindowPlacementJson.Default.WindowPlacement);
            if (p == null || p.Width <= 0 || p.Height <= 0)
            {
                warn?.Invoke($"{path}: no usable window size; using the default");
                return null;
            }
            return p;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            warn?.Invoke($"{path}: cannot read the window placement ({e.Message}); using the default");
            return null;
        }
    }

    /// <summary>Writes atomically, so a crash mid-write leaves the previous file.</summary>
    public void Save(string dataDirectory)
    {
        Directory.CreateDirectory(dataDirectory);
        var path = Path.Combine(dataDirectory, FileName);
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>
    /// Fits a saved placement to the monitors present now: the size is clamped to the monitor,
    /// and a window whose title bar would be off every monitor is centred on the first one.
    /// </summary>
    public static WindowPlacement Fit(WindowPlacement? saved, IReadOnlyList<MonitorArea> monitors, (int Width, int Height)? requested)
    {
        var primary = monitors.Count > 0 ? monitors[0] : new MonitorArea(0, 0, DefaultWidth, DefaultHeight);
        // A first start opens at most nine tenths of the monitor, so the window's frame stays in view.
        var w = requested?.Width ?? saved?.Width ?? Math.Min(DefaultWidth, primary.Width * 9 / 10);
        var h = requested?.Height ?? saved?.Height ?? Math.Min(DefaultHeight, primary.Height * 9 / 10);

        MonitorArea? home = null;
        if (saved != null)
            foreach (var m in monitors)
            {
                // The top strip of the window must be reachable to drag it.
                var grabX = saved.X + Math.Min(w, 200) / 2;
                if (grabX >= m.X && grabX < m.X + m.Width && saved.Y >= m.Y && saved.Y < m.Y + m.Height - 40) { home = m; break; }
            }
        var target = home ?? primary;
        w = Math.Clamp(w, MinWidth, Math.Max(MinWidth, target.Width));
        h = Math.Clamp(h, MinHeight, Math.Max(MinHeight, target.Height));

        int x, y;
        if (home != null && saved != null)
        {
            x = saved.X;
            y = saved.Y;
        }
        else
        {
            x = target.X + Math.Max(0, (target.Width - w) / 2);
            y = target.Y + Math.Max(0, (target.Height - h) / 2);
        }
        return new WindowPlacement(x, y, w, h, saved?.FullScreen ?? false);
    }
}

internal readonly record struct MonitorArea(int X, int Y, int Width, int Height);

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
