/*
 * Shows the start menu and hands over to the records, a match, the options or the manual. make
 * clears earlier menus from the parent, instantiates the template and runs init, which sets both
 * dials from game.preferences and may go straight on to another panel. After that, onSelectAction
 * and onSelectOpType write dial choices back to the preferences, Update turns key presses into
 * dial steps, and onPushStartButton saves the preferences and acts on them. Destroying the menu
 * tells the title, if there is one, that it has closed.
 */
using Quarn.Model;
using Quarn.Services;
using Quarn.Ui;
using Quarn.Ui.Animation;
using Quarn.Ui.Hosting;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// The main menu over the title: an outer dial for what to do (records, a match, options, the
/// manual) and an inner dial for the kind of match, with a start button in their middle.
/// </summary>
public sealed partial class MainMenu : View
{
    public const string TemplateName = "MainMenu";

    // ---- set by the template ----

    public Wheel mainWheel { get; internal set; } = null!;
    public Wheel subWheel { get; internal set; } = null!;
    public Animator anime { get; internal set; } = null!;
    public Button startButton { get; internal set; } = null!;

    // ---- state ----

    public IMenuController game { get; private set; } = null!;
    public TitleScreen? title { get; private set; }

    /// <summary>The keys have turned a dial: the ring that marks the dial they turn is shown.</summary>
    public bool KeysUsed { get; private set; }

    /// <summary>The dial the Up and Down keys turn.</summary>
    public Wheel focusedWheel { get; private set; } = null!;

    private MainMenu() : base("MainMenu") { }

    /// <summary>
    /// The returned menu may already be destroyed: with game.Mode at Review, Match or Option, init
    /// opens that panel and destroys the menu. game must be set before init, which reads it.
    /// </summary>
    public static MainMenu make(View parent, IMenuController game, TitleScreen? title, bool skip)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(game);
        var ui = parent.Ui ?? throw new InvalidOperationException("The menu needs a parent on the screen.");
        if (!ui.Resources.HasTemplate(TemplateName)) ui.Resources.AddTemplate(TemplateName, Build);
        UiLog.Write(parent, $"MainMenu Make {parent.Name} {game.preferences.mode} {game.preferences.opponent.Type}");
        foreach (var old in parent.Content.Children)
            if (old is MainMenu m && !m.IsDestroying) m.Destroy();
        var menu = ui.Resources.Instantiate<MainMenu>(TemplateName, parent);
        menu.game = game;
        menu.init(title, skip);
        return menu;
    }

    private void init(TitleScreen? t, bool skip)
    {
        UiLog.Write(this, "MainMenu");
        SetAsLastSibling();
        anime.SetBool("upper", skip);
        // Update takes keys only in "standby", so going there directly lets a skipped entrance
        // answer the keyboard.
        if (skip) anime.Play("standby");
        // Set before the switch below, because a Destroy there ends in OnDestroy, which needs the
        // title.
        title = t;
        if (title != null) title.StageSelectable = true;
        game.EnterMenu();
        modeSelectInit();
        opTypeSelectInit();
        focusedWheel = mainWheel;
        // A mode that is set at this point opens its panel without a press of the start button.
        // Manual, like None, takes the default case and leaves the menu open.
        switch (game.Mode)
        {
            case GameMode.Review:
                game.openRecords(Parent!);
                Destroy();
                break;
            case GameMode.Match:
                MatchPanel.make(Parent!, game);
                Destroy();
                break;
            case GameMode.Option:
                game.openOption(Parent!);
                Destroy();
                break;
            default:
                game.Mode = GameMode.None;
                break;
        }
    }

    /// <summary>
    /// Must stay the inverse of onSelectAction; an unlisted mode rests on 1, the match.
    /// </summary>
    public void modeSelectInit() => mainWheel.Index = game.preferences.mode switch
    {
        GameMode.Review => 0,
        GameMode.Match => 1,
        GameMode.Option => 2,
        GameMode.Manual => 3,
        _ => 1,
    };

    /// <summary>
    /// Anyone and Friend share place 2, so the index alone cannot tell them apart; onSelectOpType
    /// settles which one is meant.
    /// </summary>
    public void opTypeSelectInit() => subWheel.Index = game.preferences.opponent.Type switch
    {
        Ptype.Computer => 1,
        Ptype.FaceToFace => 0,
        Ptype.Anyone or Ptype.Friend => 2,
        _ => 1,
    };

    public void onSelectAction(int index) => game.preferences.mode = index switch
    {
        0 => GameMode.Review,
        1 => GameMode.Match,
        2 => GameMode.Option,
        3 => GameMode.Manual,
        _ => GameMode.Match,
    };

    public void onSelectOpType(int index)
    {
        var p = game.preferences;
        // At place 2 a type that is already Anyone or Friend is kept; otherwise p.friend decides.
        // Coming from Computer with friend true gives Friend.
        p.opponent.Type = index switch
        {
            0 => Ptype.FaceToFace,
            1 => Ptype.Computer,
            2 => p.opponent.Type is Ptype.Anyone or Ptype.Friend ? p.opponent.Type : p.friend ? Ptype.Friend : Ptype.Anyone,
            _ => Ptype.Computer,
        };
    }

    public void onPushStartButton()
    {
        // Stops a second press from opening another panel once the first has destroyed the menu.
        if (IsDestroying) return;
        GameServices.Of(this).Sound.SoundEffect = Sound.SE.OK;
        var p = game.preferences;
        game.gameSave(true, false, false);
        UiLog.Write(this, $"Start Mode {p.mode}, OpType {p.opponent.Type}");
        game.Mode = p.mode;
        switch (p.mode)
        {
            case GameMode.Review:
                game.openRecords(Parent!);
                Destroy();
                break;
            case GameMode.Match:
                MatchPanel.make(Parent!, game);
                Destroy();
                break;
            case GameMode.Option:
                game.openOption(Parent!);
                Destroy();
                break;
            // The manual opens with the menu left in place, so no Destroy here.
            case GameMode.Manual:
                game.openManual();
                break;
        }
    }

    protected override void OnDestroy()
    {
        if (title is { IsDestroying: false }) title.MenuClosed();
    }

    protected override void Update(float dt)
    {
        if (IsDestroying) return;
        if (Ui is { } ui && anime.IsInState("standby") && ui.Focused is not TextInput)
        {
            var input = ui.Input;
            if (input.WasPressed(HostKey.Tab) || input.WasPressed(HostKey.Up) || input.WasPressed(HostKey.Down)) KeysUsed = true;
            if (input.WasPressed(HostKey.Tab)) focusedWheel = focusedWheel == mainWheel ? subWheel : mainWheel;
            // Comes after the Tab test, so the inner dial holds the keys only while the outer one
            // rests on linkOption. On another option, a Tab to the inner dial is undone in the
            // same frame.
            if (focusedWheel == subWheel && mainWheel.Index != subWheel.linkOption) focusedWheel = mainWheel;
            // With both keys pressed in one frame, Up wins.
            if (input.WasPressed(HostKey.Up)) focusedWheel.StepOption(-1);
            else if (input.WasPressed(HostKey.Down)) focusedWheel.StepOption(1);
            if (input.WasPressed(HostKey.Enter)) onPushStartButton();
        }
        Arrange();
    }
}
