using Quarn.Ui.Hosting;
using Raylib_cs;

namespace Quarn.Desktop.Services;

/// <summary>The system clipboard through the window (needs the window to exist); pictures through <see cref="X11PictureClipboard"/>.</summary>
internal sealed class RaylibClipboard(X11PictureClipboard? pictures = null) : IClipboard
{
    public string? GetText()
    {
        if (!Raylib.IsWindowReady()) return null;
        var text = Raylib.GetClipboardText_();
        return string.IsNullOrEmpty(text) ? null : text;
    }

    public void SetText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Raylib.IsWindowReady()) return;
        // The native side takes a C string: an embedded NUL would cut it short anyway.
        Raylib.SetClipboardText(text.Replace("\0", "", StringComparison.Ordinal));
    }

    public bool SetPng(string pngFile) => pictures?.SetPng(pngFile) ?? false;
}
