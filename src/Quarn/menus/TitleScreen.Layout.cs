using System.Numerics;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Input;
using Quarn.Ui.Resources;
using Quarn.Ui.Text;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

public sealed partial class TitleScreen
{
    /// <summary>Width over height of the title picture.</summary>
    private const float TitleAspect = 16f / 9f;

    /// <summary>The title shrinks to this around its top centre while the menu is open.</summary>
    public const float MenuTitleScale = 0.55f;

    private float _age;

    /// <summary>Builds the title's view tree under <paramref name="parent"/>.</summary>
    private static TitleScreen Build(View parent)
    {
        var res = parent.Ui!.Resources;
        Sprite? Pic(string name) => res.TryGetSprite(name, out var s) ? s : null;

        var t = new TitleScreen { RaycastTarget = true };
        t.SetParent(parent.Content);
        t.Stretch();

        // The carousel on its table; the table carries the tilt.
        var holder = new View("Carousel");
        holder.SetParent(t);
        t.carouselHolder = holder;
        var tableTilt = new View("Table");
        tableTilt.Stretch();
        tableTilt.SetParent(holder);
        t.table = tableTilt.AddBehaviour(new ParallaxEffect { deepness = 0.5f, reactable = false });
        var felt = new Panel("Felt", PanelStyle.Teal) { CornerRadius = 28, RaycastTarget = false, CacheAsBitmap = true, CacheMargin = 48 };
        felt.Stretch(-18, -14, -18, -14);
        felt.SetParent(tableTilt);
        var scroll = new CarouselScrollView("StageScrollView") { Inertia = true, DecelerationRate = 0.05f };
        scroll.Stretch();
        scroll.SetParent(tableTilt);
        scroll.Stepped += d => t.onPushStageSelectButton(d);
        // The panels glide over the screen's kept bitmap instead of being painted into it each frame.
        scroll.Content.Live = LiveDrawing.WhileChanging;
        t.stageScrollView = scroll;

        t.prevStageButton = Arrow(t, "PrevStageButton", -1);
        t.nextStageButton = Arrow(t, "NextStageButton", 1);

        // The title: the picture, and a mask over it through which a light sweeps the letters.
        var titleHolder = new View("TitleHolder");
        titleHolder.SetParent(t);
        t.titleHolder = titleHolder;
        t.shadow = new Image("Shadow", Pic("Title")) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
        t.shadow.Stretch();
        t.shadow.SetParent(titleHolder);
        // In the menu the shadow goes and this smaller copy stays, under the same light.
        t.maskTitle = new Image("MaskTitle", Pic("Title")) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
        t.maskTitle.Stretch();
        t.maskTitle.SetParent(titleHolder);
        t.Mask = new TitleSheen { Live = LiveDrawing.Always };
        t.Mask.Stretch();
        t.Mask.SetParent(titleHolder);
        t.titleMask[0] = Pic("Title/Mask");
        t.titleMask[1] = Pic("Title/Mask2") ?? t.titleMask[0];
        t.menuMask[0] = Pic("Title/MenuMask");
        t.menuMask[1] = Pic("Title/MenuMask2") ?? t.menuMask[0];

        t.prompt = new Label("Prompt", PanelTexts.S(PanelTexts.Key.TouchToStart, GameServices.Of(parent).Text), 30)
        {
            Bold = true, Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle, Wrap = false,
            Color = Palette.GoldLight, ShadowColor = new SKColor(0, 0, 0, 0xC0),
            // It pulses: drawn over the screen's bitmap, not baked into it.
            Live = LiveDrawing.Always,
        };
        t.prompt.SetParent(t);

        t.velmorLogo = new Image("Logo", Pic("Title/Emblem")) { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
        t.velmorLogo.SetParent(t);

        t.copyright = new Label("Copyright", "", 15)
        {
            Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle, Wrap = false, BestFit = true, MinFontSize = 9,
            Color = Palette.IvoryShade.WithAlpha(0.75f), ShadowColor = new SKColor(0, 0, 0, 0xA0),
        };
        t.copyright.SetParent(t);
        return t;
    }

    private static Button Arrow(TitleScreen t, string name, int direction)
    {
        var b = new CircleButton(name, direction < 0 ? "◀" : "▶", new ButtonLook { CornerRadius = 30 }).WithRadius(34);
        b.Caption.FontSize = 24;
        b.Click += () => t.onPushStageSelectButton(direction);
        b.SetParent(t);
        return b;
    }

    protected override bool OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        return true;
    }

    protected override bool OnClick(PointerEvent e)
    {
        base.OnClick(e);
        if (e.IsPrimary) onTouchTitleScreen();
        return true;
    }

    // Places the title, the carousel and the small parts for the canvas and for whether the menu is open.
    private void Arrange()
    {
        if (!maked) return;
        _age += Ui?.DeltaTime ?? 0;
        var size = Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var portrait = size.Y > size.X;
        var W = size.X;
        var H = size.Y;

        // The title picture at full size; the menu shrinks what the mask lets through.
        var tw = portrait ? W * 0.92f : MathF.Min(W * 0.62f, H * 0.5f * TitleAspect);
        var th = tw / TitleAspect;
        var top = portrait ? H * 0.05f : H * 0.025f;
        titleHolder.Place(0.5f, 0, tw, th, 0, top);
        maskTitle.Active = MenuOpen;
        if (MenuOpen)
        {
            maskTitle.Pivot = new Vector2(0.5f, 0);
            maskTitle.Scale = new Vector2(MenuTitleScale, MenuTitleScale);
        }
        else maskTitle.Scale = Vector2.One;
        // The light sweeps the letters while the title waits for a touch; under the menu it rests.
        Mask.Active = !MenuOpen;
        Mask.Phase = (_age % 4.5f) / 4.5f;

        // The carousel: below the title; while the menu is open it makes room for the dial.
        Vector2 c, s;
        var titleBottom = top + th * (MenuOpen ? MenuTitleScale : 1f);
        if (portrait)
        {
            var h = MenuOpen ? H * 0.28f : H * 0.36f;
            var w = MathF.Min(W * 0.72f, h * 1.25f);
            s = new Vector2(w, h);
            c = new Vector2(W / 2, titleBottom + 30 + h / 2);
        }
        else if (MenuOpen)
        {
            var h = MathF.Min(H - titleBottom - 90, H * 0.62f);
            var w = MathF.Min(W * 0.42f, h * 1.2f);
            s = new Vector2(w, h);
            c = new Vector2(W * 0.30f, titleBottom + 30 + h / 2);
        }
        else
        {
            var h = H - titleBottom - 150;
            var w = MathF.Min(W * 0.42f, h * 1.3f);
            s = new Vector2(w, h);
            c = new Vector2(W / 2, titleBottom + 16 + h / 2);
        }
        // Rounded so that small float noise never starts the resize routine.
        s = new Vector2(MathF.Round(s.X), MathF.Round(s.Y));
        Centre(carouselHolder, c.X, c.Y, s.X, s.Y);
        Centre(prevStageButton, c.X - s.X / 2 - 62, c.Y, 64, 64);
        Centre(nextStageButton, c.X + s.X / 2 + 62, c.Y, 64, 64);

        Centre(prompt, W / 2, c.Y + s.Y / 2 + 44, MathF.Min(W * 0.8f, 600), 44);
        prompt.Alpha = 0.55f + 0.45f * MathF.Cos(_age * MathF.PI);
        var logo = portrait ? 96 : 84;
        velmorLogo.Place(0, 1, logo, logo, 20, -12);
        copyright.Place(0.5f, 1, MathF.Min(W * 0.7f, 760), 26, 0, -10 - 13);
    }

    /// <summary>
    /// Places a view by its centre in its parent's top-left space; its own pivot stays in its middle,
    /// so a tilt effect on a stretched child keeps its home whatever the size.
    /// </summary>
    internal static void Centre(View v, float x, float y, float w, float h)
    {
        v.SetAnchors(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        v.SizeDelta = new Vector2(w, h);
        v.AnchoredPosition = new Vector2(x, y);
    }
}
