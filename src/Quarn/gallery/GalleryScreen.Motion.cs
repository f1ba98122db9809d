/*
 * Builds the gallery page for moving things: the splash, the tilt layers and the share button. The
 * tilt stage stacks pictures that each carry a ParallaxEffect, while the toggle and the button
 * below it change the state of Services.Tilt that the live row reports. PlaySplash lays an overlay
 * over the gallery and starts RunSplash on it, which waits for the splash and then removes the
 * overlay. ShareApp formats the invitation from the text service and passes it to the share
 * service.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Widgets;
using SkiaSharp;
using Palette = Quarn.Ui.Drawing.Palette;

namespace Quarn.Gallery;

public sealed partial class GalleryScreen
{
    /// <summary>
    /// Services.Tilt reads this through the gyroEffect delegate, so the toggle only has to change
    /// the field.
    /// </summary>
    private bool _tiltOn = true;
    /// <summary>
    /// Set for as long as the splash runs; it also keeps PlaySplash from starting a second one.
    /// </summary>
    private View? _splashOverlay;

    /// <summary>The splash runs over the gallery (null when not running).</summary>
    public View? SplashOverlay => _splashOverlay;

    private View BuildMotionPage()
    {
        var (page, col) = Page("Motion");
        var res = Ui!.Resources;

        var splash = Card(col, "Splash", "The opening: four seconds, or one second after a click.");
        var sflow = splash.Flow(250, 62);
        G.Button("Play the splash", PlaySplash).SetParent(sflow);

        var tilt = Card(col, "Tilt", "Layers drift with the tilt (on the desktop: the mouse's movement) and spring back. Until a tilt is seen, a piece circles.");
        var stage = tilt.Row(new Image("Stage") { Color = new SKColor(0x0A, 0x20, 0x30), CornerRadius = 16, ClipChildren = true }, 340);
        Services.Tilt.gyroEffect = () => _tiltOn;

        // A still, dim ground; the tilting layer above it shows only once a tilt has been seen.
        var ground = new Image("Ground", res.TryGetSprite("Background", out var slab) ? slab : null) { Mode = ImageMode.Cover, Color = new SKColor(0x70, 0x80, 0x88), RaycastTarget = false };
        ground.Stretch();
        ground.SetParent(stage);
        var back = new Image("Back", slab) { Mode = ImageMode.Cover, RaycastTarget = false };
        // Negative margins make the layer 60 larger on each side than the stage, 460 high on a
        // stage of 340, so drifting does not bare its edges at once. The stage clips the surplus.
        back.Stretch(-60, -60, -60, -60);
        back.SetParent(stage);
        var axis = new View("Axis");
        axis.Place(0.5f, 0.5f, 0, 0);
        axis.SetParent(stage);
        // An empty view used only for its place: it sits 120 to the right of Axis, and the effect
        // gets both as the centre and the radius of the circling piece.
        var rim = new View("Rim");
        rim.Place(0.5f, 0.5f, 0, 0, 120, 0);
        rim.SetParent(stage);
        var orbit = new Image("Orbit", res.TryGetSprite("Piece/My/1", out var p1) ? p1 : null) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
        orbit.Place(0.5f, 0.5f, 80, 80);
        orbit.SetParent(stage);
        back.AddBehaviour(new ParallaxEffect { deepness = 0.4f, rotationPanel = orbit, rotationAxis = axis, rotationRadius = rim });

        // Size and deepness rise together, from 96 at 0.8 to 120 at 1.6, all above the 0.4 of the
        // back layer, which gives the stage its depth.
        foreach (var (name, x, y, size, deep) in new[] { ("Piece/Op/-7", -220f, -40f, 96f, 0.8f), ("Piece/My/11", 200f, 30f, 110f, 1.1f), ("Crown/Gold", 0f, -90f, 120f, 1.6f) })
        {
            var im = new Image(name, res.TryGetSprite(name, out var s) ? s : null) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
            im.Place(0.5f, 0.5f, size, size, x, y);
            im.SetParent(stage);
            im.AddBehaviour(new ParallaxEffect { deepness = deep });
        }

        var tflow = tilt.Flow(260, 56);
        var toggle = new Toggle("Tilt effect", "Tilt effect", _tiltOn, ToggleStyle.Switch);
        // As the option panel does: a changed setting starts the detection over.
        toggle.ValueChanged += on => { _tiltOn = on; Services.Tilt.detection = false; };
        toggle.SetParent(tflow);
        G.Button("Detect again", () => Services.Tilt.detection = false, ButtonLook.Ivory).SetParent(tflow);
        tilt.Row(G.Live(TiltKey, TiltText), 30);

        var share = Card(col, "Share and version");
        var shflow = share.Flow(250, 62);
        G.Button("Share", ShareApp).SetParent(shflow);
        // The hash of the text serves as the key, so the row is rebuilt when the clipboard
        // changes. Null and empty text share a key, and Shorten shows both as "empty".
        share.Row(G.Live(() => (Ui?.Clipboard.GetText() ?? "").GetHashCode(), () => "Clipboard: " + Shorten(Ui?.Clipboard.GetText())), 30);
        share.Row(G.Text("Build " + VersionText(), 22, Palette.InkSoft), 30);
        return page;
    }

    private static string VersionText()
    {
        // Only a missing version reported as InvalidOperationException turns into "unknown"; other
        // exceptions still stop the page from being built.
        try { return GetBuildVersion.GetVersionString(); }
        catch (InvalidOperationException) { return "unknown"; }
    }

    private static string Shorten(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "empty";
        var line = s.Replace('\n', ' ');
        // Keeps the row to one line of at most 71 characters: a text of 75 becomes its first 70
        // and the ellipsis.
        return line.Length <= 70 ? line : line[..70] + "…";
    }

    private long TiltKey()
    {
        var r = Services.Tilt.gyro?.RotationRate ?? Vector3.Zero;
        // Packs what TiltText shows into one key: detection in bit 0, the use count from bit 1,
        // the X rate from bit 12 and the Y rate from bit 36. Rates count in whole hundredths, so
        // smaller jitter does not rebuild the text. Detected, 4 views and X at 0.05 give 1 + 8 + 5
        // * 4096 = 20489.
        return (Services.Tilt.detection ? 1L : 0) | (long)Services.Tilt.useCount << 1 | (long)(r.X * 100) << 12 | (long)(r.Y * 100) << 36;
    }

    private string TiltText()
    {
        var r = Services.Tilt.gyro?.RotationRate ?? Vector3.Zero;
        return string.Create(CultureInfo.InvariantCulture,
            $"Tilt seen: {(Services.Tilt.detection ? "yes" : "no")}   views using it: {Services.Tilt.useCount}   rate: {r.X:0.00}, {r.Y:0.00} rad/s");
    }

    /// <summary>Copies the invitation text and shows the notice.</summary>
    public void ShareApp()
    {
        if (Ui == null) return;
        var text = string.Format(CultureInfo.InvariantCulture, Services.Text.S(Cns.Nam.ShareThisApp), Services.Text.S(Cns.Nam.AppStoreURL));
        Services.Share.Share(Ui, text);
    }

    /// <summary>Runs the splash over the gallery.</summary>
    public void PlaySplash()
    {
        if (_splashOverlay != null) return;
        var overlay = new View("SplashOverlay");
        overlay.SetParent(this);
        overlay.Stretch();
        // Stored before the routine starts, so the null that RunSplash writes at its end cannot be
        // overwritten here.
        _splashOverlay = overlay;
        overlay.StartRoutine(RunSplash(overlay));
    }

    private IEnumerator RunSplash(View overlay)
    {
        yield return Splash.make(overlay);
        overlay.Destroy();
        _splashOverlay = null;
    }
}
