/*
 * Tests the main menu's two dials and its start button on a demo scene whose controller notes its
 * calls as text. Open builds the scene, sends the title on to the menu and returns the rig, the
 * controller and the menu; each test then disposes the rig itself. Some tests call the menu's
 * handlers directly, others use keys and drags, which need waiting time for the dials to turn.
 * Results are read from the dial indexes, the preferences and the noted calls.
 */
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Storage;
using Quarn.Tests.Support;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.Menus;

public sealed class MainMenuTests
{
    /// <summary>
    /// The prepare action changes the preferences before the scene is built, because the dials take
    /// their first position from them. With skip false the menu is returned while it is still
    /// coming in.
    /// </summary>
    private static (ScreenRig Rig, DemoMenuController Game, MainMenu Menu) Open(Action<Preferences>? prepare = null, bool skip = true)
    {
        var rig = new ScreenRig();
        AssetRegistry.RegisterAll(rig.Root.Resources);
        var prefs = new Preferences();
        prepare?.Invoke(prefs);
        var game = MenuScene.Build(rig.Frame, MenuScene.Show.Title, prefs);
        var title = TitleScreen.titleScreen(rig.Frame)!;
        title.gotoMainMenu(skip);
        rig.Host.RunFrames(1);
        return (rig, game, rig.Frame.GetComponentInChildren<MainMenu>()!);
    }

    [Theory]
    [InlineData(GameMode.Review, Ptype.FaceToFace, 0, 0)]
    [InlineData(GameMode.Option, Ptype.Computer, 2, 1)]
    [InlineData(GameMode.Manual, Ptype.Friend, 3, 2)]
    [InlineData(GameMode.Manual, Ptype.Anyone, 3, 2)]
    [InlineData(GameMode.None, Ptype.Player1, 1, 1)]
    [InlineData(GameMode.Match, Ptype.None, 1, 1)]
    public void The_dials_start_on_the_stored_choices(GameMode mode, Ptype type, int main, int sub)
    {
        // Main dial: 0 records, 1 match, 2 options, 3 manual. Second dial: 0 face to face, 1
        // computer, 2 friend or anyone. Values without a place of their own, such as mode None or
        // type Player1, start at 1.
        var (rig, _, menu) = Open(p => { p.mode = mode; p.opponent.Type = type; });
        using var _r = rig;
        Assert.Equal(main, menu.mainWheel.Index);
        Assert.Equal(sub, menu.subWheel.Index);
    }

    /// <summary>
    /// Index 2 covers two types. A stored Friend or Anyone is kept whatever the flag says; from
    /// another type the flag decides, so Computer with the flag set becomes Friend and FaceToFace
    /// without it becomes Anyone. An index outside the dial, such as 9, gives Computer.
    /// </summary>
    [Theory]
    // (stored type, friend flag, chosen index, type after)
    [InlineData(Ptype.Friend, false, 2, Ptype.Friend)]
    [InlineData(Ptype.Anyone, true, 2, Ptype.Anyone)]
    [InlineData(Ptype.Computer, true, 2, Ptype.Friend)]
    [InlineData(Ptype.FaceToFace, false, 2, Ptype.Anyone)]
    [InlineData(Ptype.Friend, false, 0, Ptype.FaceToFace)]
    [InlineData(Ptype.Friend, false, 1, Ptype.Computer)]
    [InlineData(Ptype.FaceToFace, false, 9, Ptype.Computer)]
    public void Choosing_the_kind_of_match(Ptype stored, bool friend, int index, Ptype after)
    {
        var (rig, game, menu) = Open(p => { p.opponent.Type = stored; p.friend = friend; });
        using var _r = rig;
        menu.onSelectOpType(index);
        Assert.Equal(after, game.preferences.opponent.Type);
    }

    [Theory]
    [InlineData(0, "openRecords")]
    [InlineData(2, "openOption")]
    [InlineData(1, "MatchPanel")]
    public void Start_opens_the_chosen_panel_and_closes_the_menu(int option, string opened)
    {
        var (rig, game, menu) = Open();
        using var _r = rig;
        menu.mainWheel.Index = option;
        // Called by hand together with setting Index, in place of a turn by the player, so that
        // dial and chosen action agree before start is pressed.
        menu.onSelectAction(option);
        menu.onPushStartButton();
        rig.Host.RunFrames(1);
        Assert.True(menu.IsDestroyed);
        // The controller writes booleans the .NET way, with a capital letter.
        Assert.Contains("gameSave(True, False, False)", game.Calls);
        if (opened == "MatchPanel") Assert.NotNull(rig.Frame.GetComponentInChildren<MatchPanel>());
        else Assert.Contains(opened, game.Calls);
        Assert.False(TitleScreen.titleScreen(rig.Frame)!.StageSelectable);
    }

    [Fact]
    public void The_manual_opens_and_the_menu_stays()
    {
        var (rig, game, menu) = Open(p => p.mode = GameMode.Manual);
        using var _r = rig;
        rig.Host.Key(HostKey.Enter);
        rig.Host.RunFrames(1);
        Assert.Contains("openManual", game.Calls);
        // Unlike the other choices, the manual leaves the menu in place.
        Assert.False(menu.IsDestroying);
        Assert.Equal(GameMode.Manual, game.Mode);
    }

    [Fact]
    public void Coming_back_in_a_panel_mode_reopens_that_panel()
    {
        var (rig, game, _) = Open();
        using var _r = rig;
        // Set before the title is made again, since the mode decides whether a panel or the menu
        // opens.
        game.Mode = GameMode.Option;
        TitleScreen.make(rig.Frame, game, skip: true);
        rig.Host.RunFrames(1);
        Assert.Contains("openOption", game.Calls);
        Assert.Null(rig.Frame.GetComponentInChildren<MainMenu>());
    }

    [Fact]
    public void The_dials_wait_for_the_menu_to_stand_by_and_take_only_their_face()
    {
        var (rig, game, menu) = Open(p => p.mode = GameMode.Match, skip: false);
        using var _r = rig;
        var c = menu.mainWheel.Position;
        var rim = menu.mainWheel.GetChild(0).Position;
        // The dial's radius, taken from its first child, so the drags fit any layout. A start
        // 0.85r above the centre lies on the ring, while 0.95r both across and up is about 1.34r
        // away, outside the circle.
        var r = System.Numerics.Vector2.Distance(c, rim);
        // Still rising: a drag on the outer ring does nothing.
        rig.Host.Drag(c.X, c.Y - r * 0.85f, c.X + r * 0.6f, c.Y - r * 0.6f, steps: 4);
        Assert.Equal(1, menu.mainWheel.Index);
        rig.Host.Wait(1f);
        Assert.True(menu.anime.IsInState("standby"));
        // Outside the circle, in the corner of its square: nothing.
        rig.Host.Drag(c.X + r * 0.95f, c.Y - r * 0.95f, c.X + r * 0.95f, c.Y + r * 0.2f, steps: 4);
        // Leaves time for a turn to finish, so one started by mistake would show in the index.
        rig.Host.Wait(1f);
        Assert.Equal(1, menu.mainWheel.Index);
        // On the ring, turned clockwise (towards the right): the next option.
        rig.Host.Drag(c.X, c.Y - r * 0.85f, c.X + r * 0.5f, c.Y - r * 0.7f, steps: 6);
        rig.Host.Wait(1.5f);
        Assert.NotEqual(1, menu.mainWheel.Index);
        // Accepts either neighbour of the match option, but the stored mode must belong to the one
        // reached.
        Assert.Equal(menu.mainWheel.Index == 0 ? GameMode.Review : GameMode.Option, game.preferences.mode);
        Assert.True(menu.mainWheel.inCenter);
    }

    [Fact]
    public void Keys_turn_the_dials_and_tab_moves_between_them()
    {
        // Both dials start at index 1, so each key press below has room to move either way.
        var (rig, game, menu) = Open(p => { p.mode = GameMode.Match; p.opponent.Type = Ptype.Computer; });
        using var _r = rig;
        // The first Tab passes the keys from the main dial to the second one, the next Tab hands
        // them back. Up lowers an index, here 1 to 0, and Down raises it, here 1 to 2.
        rig.Host.Key(HostKey.Tab);
        rig.Host.Key(HostKey.Up);
        // The index and the preference are read only after the dial has had time to turn.
        rig.Host.Wait(0.8f);
        Assert.Equal(0, menu.subWheel.Index);
        Assert.Equal(Ptype.FaceToFace, game.preferences.opponent.Type);
        rig.Host.Key(HostKey.Tab);
        rig.Host.Key(HostKey.Down);
        rig.Host.Wait(0.8f);
        Assert.Equal(2, menu.mainWheel.Index);
        Assert.Equal(GameMode.Option, game.preferences.mode);
    }
}
