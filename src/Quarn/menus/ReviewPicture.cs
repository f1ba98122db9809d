using Quarn.Assets;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Table;
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// A picture of one position of a match as the review shows it: the real table (board, hands, both
/// names and totals) over the felt, with the stage's name, drawn by the headless host off screen.
/// </summary>
public static class ReviewPicture
{
    public const int Width = 1280, Height = 800;

    /// <summary>The position the match's trace stands at, as PNG bytes. The match itself is not touched.</summary>
    public static byte[] Render(QuarnGame match, Preferences? preferences = null, GameServices? services = null)
    {
        ArgumentNullException.ThrowIfNull(match);
        // The picture speaks the language of the game it is taken for.
        services ??= GameServices.Current;
        var ui = new UiRoot();
        services.AttachTo(ui.Canvas);
        AssetRegistry.RegisterAll(ui.Resources);
        using var host = new HeadlessHost(ui, Width, Height, 1f / 60);
        var felt = new Image("Felt") { Color = new SKColor(0x0F, 0x4C, 0x5C), RaycastTarget = false };
        felt.Stretch();
        felt.SetParent(ui.Canvas);
        var frame = new View("TableFrame");
        frame.Stretch();
        frame.SetParent(ui.Canvas);
        var shown = new QuarnGame(match);
        Quarn.Table.Table.make(frame, new Still(shown, preferences ?? new Preferences(services.Text), services));
        var stage = new Label("Stage", shown.Stage.name ?? "", 30)
        {
            Bold = true, Align = TextAlign.Left, Wrap = false, Color = Palette.GoldLight, ShadowColor = new SKColor(0, 0, 0, 0x90),
            BestFit = true, MinFontSize = 14,
        };
        // Below the left hand, clear of the trace panel in the middle.
        stage.Place(0, 1, 290, 44, 28, -14);
        stage.Pivot = new System.Numerics.Vector2(0, 1);
        stage.SetParent(ui.Canvas);
        // Let pictures settle at their shown sizes before the picture is taken.
        host.RunFrames(3);
        using var bmp = host.Screenshot();
        using var data = bmp.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A controller that shows a finished match and takes no moves.</summary>
    private sealed class Still(QuarnGame match, Preferences prefs, GameServices services) : ITableController
    {
        public GameServices Services => services;
        public QuarnGame? Quarn => match;
        public Status State => Status.Started;
        public GameMode Mode => GameMode.Review;
        public TurnStatus TurnState { get; set; } = TurnStatus.Waiting;
        public Preferences preferences => prefs;
        public TableContext TableContext { get; } = new(new Random(0));
        public bool SoundMute { get => true; set { } }

        public void UpdateTurn(QuarnMove? move) { }

        public void onReset(string verb) { }

        public void onClosed() { }

        public void PlayEffect(Quarn.Services.Sound.SE effect, bool restart = true) { }
    }
}
