using System.Numerics;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>One stage of the title's carousel: its name picture over a thumbnail board on a small table.</summary>
public sealed class StagePanel : View
{
    public const string TemplateName = "StagePanel";
    public const float normal = 1f;
    public const float large = 1.2f;
    public const float speed = 0.1f;

    /// <summary>The panels' shared scale and whether they grow, per title screen.</summary>
    internal sealed class Shared
    {
        public float scale = normal;
        public bool Large;
    }

    private bool _started;

    public StagePanel() : base("StagePanel") { }

    public View tablePanel { get; internal set; } = null!;
    public View boardFrame { get; internal set; } = null!;
    public Image stageName { get; internal set; } = null!;
    internal ParallaxEffect? tableTilt { get; set; }
    internal ParallaxEffect? nameTilt { get; set; }
    internal Shared shared { get; set; } = new();

    public int index { get; set; }

    /// <summary>The stage's name picture.</summary>
    public Image NameImage => stageName;

    public bool Reactable
    {
        get => nameTilt?.reactable ?? false;
        set
        {
            if (tableTilt != null) tableTilt.reactable = value;
            if (nameTilt != null) nameTilt.reactable = value;
        }
    }

    protected override void Update(float dt)
    {
        if (!_started)
        {
            _started = true;
            shared.scale = shared.Large ? large : normal;
        }
        if (shared.Large)
        {
            shared.scale = MathF.Min(large, shared.scale + dt * speed);
        }
        else shared.scale = normal;
        Scale = new Vector2(shared.scale, shared.scale);
    }

    /// <summary>Builds the panel's parts: the table with its board frame, and the name plate above it.</summary>
    internal static StagePanel Build(View parent)
    {
        // Nothing on a panel takes the pointer (the carousel under it does): the hover's hit test passes it by.
        var panel = new StagePanel { RaycastChildren = false };
        panel.SetParent(parent.Content);
        var table = new View("TablePanel");
        table.Stretch(16, 66, 16, 16);
        table.SetParent(panel);
        var tilt = new View("Tilt");
        tilt.Stretch();
        tilt.SetParent(table);
        panel.tableTilt = tilt.AddBehaviour(new ParallaxEffect { deepness = 0.6f, reactable = false });
        var frame = new View("BoardFrame");
        frame.SetParent(tilt);
        frame.AddBehaviour(new SquareFit());
        panel.boardFrame = frame;
        panel.tablePanel = table;

        var nameHolder = new View("NameHolder");
        nameHolder.SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0.5f));
        nameHolder.OffsetMin = new Vector2(12, 6);
        nameHolder.OffsetMax = new Vector2(-12, 64);
        nameHolder.SetParent(panel);
        var name = new Image("StageName") { Mode = ImageMode.PreserveAspect, RaycastTarget = false };
        name.Stretch();
        name.SetParent(nameHolder);
        panel.nameTilt = name.AddBehaviour(new ParallaxEffect { deepness = 1.2f, reactable = false });
        panel.stageName = name;
        return panel;
    }

    // The board stays square and centred in whatever room the table leaves.
    private sealed class SquareFit : Behaviour
    {
        protected override void Update(float dt)
        {
            var owner = Owner!;
            var room = owner.Parent?.Size ?? Vector2.Zero;
            var side = MathF.Max(8, MathF.Min(room.X, room.Y));
            if (owner.Size == new Vector2(side, side)) return;
            owner.Place(0.5f, 0.5f, side, side);
        }
    }
}
