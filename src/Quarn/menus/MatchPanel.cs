using Quarn.Ui;

namespace Quarn.Menus;

/// <summary>The panel in which the user prepares a match: opponent, names, stage and turn order.</summary>
public sealed partial class MatchPanel : View
{
    public const string TemplateName = "MatchPanel";

    public IMenuController game { get; private set; } = null!;

    private MatchPanel() : base("MatchPanel") { }

    public static MatchPanel make(View parent, IMenuController game)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var p = new MatchPanel { game = game };
        p.SetParent(parent.Content);
        p.Stretch();
        return p;
    }
}
