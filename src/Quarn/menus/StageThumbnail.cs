using Quarn.Ui;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>A stage's card on the match setup panel: one of a group, lit when chosen.</summary>
public sealed class StageThumbnail : Toggle
{
    private StageThumbnail() : base("StageThumbnail")
    {
        Look = PictureToggleLook.Instance;
        OffImage = new Image("Off") { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
        OffImage.Stretch();
        OffImage.SetParent(this);
        OnImage = new Image("On") { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
        OnImage.Stretch();
        OnImage.SetParent(this);
    }

    /// <summary>The stage index.</summary>
    public int index { get; set; }

    public Image OffImage { get; }
    public Image OnImage { get; }

    internal static StageThumbnail Build(View parent)
    {
        var t = new StageThumbnail();
        t.SetParent(parent.Content);
        return t;
    }

    protected override void Update(float dt)
    {
        base.Update(dt);
        // The lit card fades in over the plain one as the toggle eases on.
        OnImage.Color = SKColors.White.WithAlpha((byte)(255 * Progress));
        OffImage.Color = SKColors.White.WithAlpha((byte)(255 * (1 - Progress * 0.6f)));
    }

    /// <summary>Draws no box: the two card pictures are the toggle.</summary>
    private sealed class PictureToggleLook : ToggleLook
    {
        public static readonly PictureToggleLook Instance = new();

        public override float BoxWidth => 0;

        public override float CaptionGap => 0;

        public override void Draw(SKCanvas canvas, Toggle toggle, DrawContext context) { }
    }
}
