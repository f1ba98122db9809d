/*
 * Converts float colours to SkiaSharp byte colours, names piece pictures, and looks up sprites and
 * folders through a view's UI, answering null or an empty list when the view has no UI or the name
 * is unknown.
 */
using Quarn.Services;
using Quarn.Model;
using Quarn.Ui;
using Quarn.Ui.Resources;
using SkiaSharp;

namespace Quarn.Table;

/// <summary>The pictures and colours the table views take from the resources, by their names.</summary>
internal static class TableArt
{
    public static readonly SKColor Red = ToColor(Cns.red);
    public static readonly SKColor Black = ToColor(Cns.black);

    /// <summary>
    /// Expects channels within 0 to 1, since nothing clamps them before the byte cast; 0.5 gives
    /// 127.5, which rounds to 128.
    /// </summary>
    public static SKColor ToColor(SKColorF c) => new((byte)MathF.Round(c.Red * 255), (byte)MathF.Round(c.Green * 255),
        (byte)MathF.Round(c.Blue * 255), (byte)MathF.Round(c.Alpha * 255));

    public static Sprite? Get(View anyView, string name) =>
        anyView.Ui?.Resources is { } r && r.TryGetSprite(name, out var s) ? s : null;

    public static IReadOnlyList<Sprite> Folder(View anyView, string name) =>
        anyView.Ui?.Resources is { } r && r.HasFolder(name) ? r.GetFolder(name) : [];

    public static string PieceName(bool mine, bool joker) => (mine, joker) switch
    {
        (true, false) => "Piece/My",
        (true, true) => "Piece/MyJoker",
        (false, false) => "Piece/Op",
        (false, true) => "Piece/OpJoker",
    };
}
