using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui.Animation;
using Quarn.Ui.Widgets;
using Quarn.Ui;
using SkiaSharp;

namespace Quarn.App;

/// <summary>
/// The controller's view: the background behind everything, the table frame, the presentation
/// frame for the title, menus and panels, the fader and the loading notice on top.
/// </summary>
public sealed class GameView : View
{
    public const string FaderHidden = "hide";
    public const string FaderTrigger = "flip";

    private GameView() : base("Game")
    {
    }

    public View tableFrame { get; private set; } = null!;

    public View presentationFrame { get; private set; } = null!;

    public Image faderView { get; private set; } = null!;

    public Animator fader { get; private set; } = null!;

    public View? loadingText { get; set; }

    public static GameView make(View parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var v = new GameView();
        v.SetParent(parent.Content);
        v.Stretch();
        v.tableFrame = new View("TableFrame");
        v.tableFrame.SetParent(v);
        v.tableFrame.Stretch();
        // The fader starts opaque over the loading screen and clears once, on its first flip; the splash and the
        // title lie above it, the table below.
        var shade = new Image("Fader") { Color = new SKColor(6, 18, 22), RaycastTarget = false };
        shade.SetParent(v);
        shade.Stretch();
        v.faderView = shade;
        var anim = shade.AddBehaviour(new Animator());
        anim.AddState("show");
        anim.AddState("fade", 0.45f, t => shade.Opacity = 1 - t);
        anim.AddState(FaderHidden).OnEnter(() => { shade.Opacity = 0; shade.Active = false; });
        anim.AddTransition("show", "fade").WhenTrigger(FaderTrigger);
        anim.AddTransition("fade", FaderHidden).AfterExitTime();
        anim.Play("show");
        v.fader = anim;

        v.presentationFrame = new View("PresentationFrame");
        v.presentationFrame.SetParent(v);
        v.presentationFrame.Stretch();

        var loading = new Label("Loading", Menus.PanelTexts.S(Menus.PanelTexts.Key.Loading, Services.GameServices.Of(parent).Text), 26) { Align = TextAlign.Center, VerticalAlign = VerticalAlign.Middle, Color = new SKColor(0xF7, 0xF0, 0xDE) };
        loading.SetParent(v);
        loading.SetAnchors(new(0, 1), new(1, 1), new(0.5f, 1));
        loading.OffsetMin = new(0, -90);
        loading.OffsetMax = new(0, -40);
        v.loadingText = loading;
        return v;
    }
}
