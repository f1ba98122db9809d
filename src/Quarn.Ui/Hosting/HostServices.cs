using System.Numerics;

namespace Quarn.Ui.Hosting;

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);

    /// <summary>
    /// Puts the PNG picture saved at <paramref name="pngFile"/> on the clipboard. False where the
    /// platform's clipboard takes text only, or the picture could not be handed over.
    /// </summary>
    bool SetPng(string pngFile) => false;
}

/// <summary>Opens a web address in the system browser.</summary>
public interface IUrlOpener
{
    /// <returns>False when the address was refused or could not be opened.</returns>
    bool Open(string url);
}

/// <summary>The gyroscope, or what stands in for it on the desktop.</summary>
public interface ITiltSource
{
    bool Enabled { get; set; }

    /// <summary>Unbiased rotation rate in radians per second about x, y, z.</summary>
    Vector3 RotationRate { get; }
}

/// <summary>In-memory clipboard for tests and the headless host.</summary>
public sealed class MemoryClipboard : IClipboard
{
    private string? _text;
    public string? GetText() => _text;
    public void SetText(string text) => _text = text;

    /// <summary>The picture last put on the clipboard.</summary>
    public string? PngFile { get; private set; }

    public bool SetPng(string pngFile)
    {
        ArgumentNullException.ThrowIfNull(pngFile);
        PngFile = pngFile;
        return true;
    }
}
