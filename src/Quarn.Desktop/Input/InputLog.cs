/*
 * Turns each frame's input into text lines by comparing it with the state remembered from earlier
 * calls. Pointer position and button states persist between calls, so Write has to see the frames
 * in order; wheel, text, keys and quit are written whenever a frame carries them. Lines go through
 * Note into a buffered writer, and reach the file for certain only after Flush or Dispose.
 */
using System.Globalization;
using System.Text;
using Quarn.Ui.Hosting;

namespace Quarn.Desktop.Input;

/// <summary>
/// Diagnostics: writes the input the host delivered, one event a line, so tests can check what
/// real window events turned into. Only changes are written (a held button is one line).
/// </summary>
internal sealed class InputLog : IDisposable
{
    private readonly StreamWriter _writer;
    private readonly Dictionary<int, bool> _down = [];
    /// <summary>
    /// NaN differs from every number, so the first frame with a mouse present writes a hover line,
    /// even at 0,0.
    /// </summary>
    private float _hoverX = float.NaN, _hoverY = float.NaN;

    public InputLog(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Create empties an existing log; the ReadWrite share lets a test open the file while it
        // is still being written.
        _writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));
    }

    public void Note(long frame, string text)
    {
        _writer.Write(frame.ToString(CultureInfo.InvariantCulture));
        _writer.Write(' ');
        _writer.WriteLine(text);
    }

    public void Write(long frame, InputFrame input)
    {
        if (input.MousePresent && (input.MouseX != _hoverX || input.MouseY != _hoverY))
        {
            _hoverX = input.MouseX;
            _hoverY = input.MouseY;
            Note(frame, FormattableString.Invariant($"hover {input.MouseX:0.#} {input.MouseY:0.#}"));
        }
        foreach (var p in input.Pointers)
        {
            // An unknown id reads as up, so a pointer first seen up writes nothing.
            _down.TryGetValue(p.Id, out var was);
            if (p.Down != was)
                Note(frame, FormattableString.Invariant($"pointer {p.Id} {(p.Down ? "down" : "up")} {p.X:0.#} {p.Y:0.#}"));
            _down[p.Id] = p.Down;
        }
        // Touches that vanished were lifted.
        foreach (var id in _down.Keys.ToArray())
            if (id >= 0 && _down[id] && !input.Pointers.Exists(p => p.Id == id))
            {
                _down[id] = false;
                Note(frame, FormattableString.Invariant($"pointer {id} up"));
            }
        if (input.WheelX != 0 || input.WheelY != 0)
            Note(frame, FormattableString.Invariant($"wheel {input.WheelX:0.##} {input.WheelY:0.##}"));
        if (input.Text.Length > 0) Note(frame, "text " + Escape(input.Text.ToString()));
        foreach (var k in input.Keys) Note(frame, "key " + k);
        if (input.QuitRequested) Note(frame, "quit");
    }

    public void Flush() => _writer.Flush();

    /// <summary>Keeps one event a line: backslash, line breaks and other controls are escaped.</summary>
    public static string Escape(string s)
    {
        var b = new StringBuilder(s.Length);
        foreach (var c in s)
        {
            if (c == '\\') b.Append(@"\\");
            else if (c < 0x20 || c == 0x7F) b.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}");
            else b.Append(c);
        }
        return b.ToString();
    }

    public void Dispose() => _writer.Dispose();
}
