using System.Numerics;

namespace Quarn.Ui.Hosting;

/// <summary>The system clipboard (text only).</summary>
public interface IClipboard
{
    string? GetText();
    void SetText(string text);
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
}
