/*
 * Exercises the match set-up panel through its own handlers and through simulated clicks and keys,
 * checking what reaches the preferences and which calls the demo controller records. Setup builds
 * a screen and a set-up scene for each test; the test then changes a field or toggle on the panel
 * and reads the result back from the controller's preferences or its Calls list. Work that creates
 * or destroys views is followed by running frames on the host before the outcome is checked. The
 * strength row has a class of its own, because it needs strengths placed on the controller before
 * the panel is made.
 */
using Quarn.Assets;
using Quarn.Gallery;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Tests.Support;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.Menus;

public sealed class MatchPanelTests
{
    /// <summary>
    /// Owns one screen, with the scene and panel built on it; disposing it disposes the screen, so
    /// each test holds it in a using declaration.
    /// </summary>
    private sealed class Setup : IDisposable
    {
        public Setup(Ptype type, Action<Preferences>? prepare = null)
        {
            Rig = new ScreenRig();
            AssetRegistry.RegisterAll(Rig.Root.Resources);
            var prefs = new Preferences();
            prefs.opponent.Type = type;
            // Runs after the opponent type is set and before the scene is built, so a test can
            // override any preference and the panel still starts from the changed values.
            prepare?.Invoke(prefs);
            Game = MenuScene.Build(Rig.Frame, MenuScene.Show.MatchSetup, prefs);
            Rig.Host.RunFrames(2);
            Panel = Rig.Frame.GetComponentInChildren<MatchPanel>()!;
        }

        public ScreenRig Rig { get; }
        public DemoMenuController Game { get; }
        public MatchPanel Panel { get; }
        /// <summary>
        /// Reads through the controller, so assertions see the preferences the controller holds at
        /// that moment.
        /// </summary>
        public Preferences Prefs => Game.preferences;
        /// <summary>
        /// Searches the frame again on every read and gives null when no dialog is under it, so a
        /// test must not expect an earlier result to stay current.
        /// </summary>
        public ModalDialog? Dialog => Rig.Frame.GetComponentInChildren<ModalDialog>();

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// Columns are the field index, the opponent type, the typed text, the stored value to read and
    /// the result expected. Field 1 writes to a different place by type: the opponent's name when
    /// face to face, the computer's name against the computer. Against Anyone it is not stored, so
    /// "Nobody" leaves "Player2". Line breaks and control characters vanish without a space in
    /// their place, an empty name falls back to a default, and 40 characters are cut to 32.
    /// </summary>
    public static TheoryData<int, Ptype, string, Func<Preferences, string?>, string> Fields() => new()
    {
        { 0, Ptype.FaceToFace, "", p => p.myplayer.Name, "Player" },
        { 0, Ptype.FaceToFace, "Ann\nBee", p => p.myplayer.Name, "AnnBee" },
        { 0, Ptype.FaceToFace, "a\u0007b\u2028c", p => p.myplayer.Name, "abc" },
        { 0, Ptype.FaceToFace, new string('x', 40), p => p.myplayer.Name, new string('x', 32) },
        { 1, Ptype.FaceToFace, "", p => p.opponent.Name, "Player2" },
        { 1, Ptype.Computer, "", p => p.computer.Name, "Mr. Robo" },
        { 1, Ptype.Computer, "Deep\r\nBlue", p => p.computer.Name, "DeepBlue" },
        { 1, Ptype.Anyone, "Nobody", p => p.opponent.Name, "Player2" },
        { 2, Ptype.Friend, new string('r', 70), p => p.opponent.Room, new string('r', SetupFields.RoomIdMax) },
        { 3, Ptype.Friend, "pa\nss", p => p.opponent.Passwords, "pass" },
        { 3, Ptype.Friend, new string('p', 90), p => p.opponent.Passwords, new string('p', SetupFields.PasswordMax) },
    };

    [Theory]
    [MemberData(nameof(Fields))]
    public void Fields_are_cleaned_bounded_and_defaulted(int field, Ptype type, string typed, Func<Preferences, string?> stored, string expected)
    {
        using var s = new Setup(type);
        s.Panel.inputFields[field].Text = typed;
        // Setting Text alone is not relied on to store anything; the handler takes the field's
        // index and does the cleaning and storing.
        s.Panel.onChangeField(field);
        Assert.Equal(expected, stored(s.Prefs));
    }

    [Fact]
    public void A_friend_room_fits_the_room_service_bound()
    {
        // The longest room name is the prefix, a full-length id, one hyphen and a full-length
        // password. The lengths must match exactly, so changing one of these limits means changing
        // RoomNameMax with it.
        Assert.Equal(SetupFields.RoomNameMax, $"{SetupFields.RoomPrefix}{new string('i', SetupFields.RoomIdMax)}-{new string('p', SetupFields.PasswordMax)}".Length);
        // The emoji takes two UTF-16 units. With "ab" using two of the three allowed, only half of
        // it would fit, so the pair is dropped whole and no lone surrogate remains.
        Assert.Equal("ab", SetupFields.Clean("ab\uD83D\uDE00", 3));
    }

    [Fact]
    public void Typing_a_name_and_pressing_enter_stores_it()
    {
        using var s = new Setup(Ptype.FaceToFace);
        var f = s.Panel.inputField1.WorldBounds;
        s.Rig.Host.Click(f.MidX, f.MidY);
        // Puts the caret after the existing "Player2", so the typed text is appended to it.
        s.Rig.Host.Key(HostKey.End);
        s.Rig.Host.Type(" Smith");
        s.Rig.Host.Key(HostKey.Enter);
        Assert.Equal("Player2 Smith", s.Prefs.opponent.Name);
    }

    [Fact]
    public void A_friend_match_needs_both_the_game_id_and_the_password()
    {
        // Both values are blanked before the panel is built, so the match button has to start
        // disabled; filling in the room alone must not enable it.
        using var s = new Setup(Ptype.Friend, p => { p.opponent.Room = ""; p.opponent.Passwords = ""; });
        Assert.False(s.Panel.matchButton.Interactable);
        s.Panel.inputField2.Text = "room7";
        s.Panel.onChangeField(2);
        Assert.False(s.Panel.matchButton.Interactable);
        s.Panel.inputField3.Text = "secret";
        s.Panel.onChangeField(3);
        Assert.True(s.Panel.matchButton.Interactable);
        Assert.True(s.Panel.roomPanel.Active);
    }

    [Theory]
    // (own name, coins, free pass, what happens)
    [InlineData("Player", 500, false, "NeedName")]
    [InlineData("Players", 500, false, "NeedName")]
    [InlineData("", 500, false, "NeedName")]
    [InlineData("Kim", 29, false, "NeedTicket")]
    [InlineData("Kim", -50, false, "NeedTicket")]
    [InlineData("Kim", 30, false, "initGame(False)")]
    [InlineData("Kim", 0, true, "initGame(False)")]
    public void A_remote_match_needs_a_unique_name_and_three_tickets(string name, int coins, bool freepass, string outcome)
    {
        using var s = new Setup(Ptype.Anyone, p => { p.myplayer.Name = name; p.coin = coins; p.freepass = freepass; });
        s.Panel.onPushMatchButton();
        s.Rig.Host.RunFrames(1);
        // The outcome column holds either the exact text of a recorded call or the name of the
        // notice expected, and this prefix tells the two apart.
        if (outcome.StartsWith("initGame", StringComparison.Ordinal))
        {
            Assert.Contains(outcome, s.Game.Calls);
            Assert.Null(TitleScreen.titleScreen(s.Rig.Frame));
        }
        else
        {
            var expected = GameServices.Of(s.Panel).Text.S(outcome == "NeedName" ? Cns.Nam.NeedName : Cns.Nam.NeedTicket);
            // Text entries carry title and message in one string, so the expected one goes through
            // the dialog's own splitter before the messages are compared.
            Assert.Equal(ModalDialog.SplitQuery(expected).Message, s.Dialog!.Message);
            Assert.DoesNotContain("initGame(False)", s.Game.Calls);
            // The back key closes the notice, not the panel.
            s.Rig.Host.Key(HostKey.Back);
            s.Rig.Host.RunFrames(1);
            Assert.False(s.Panel.IsDestroying);
        }
    }

    [Theory]
    [InlineData(false, 9)]
    [InlineData(true, 13)]
    public void One_card_per_open_stage_and_the_stored_one_is_lit(bool secret, int cards)
    {
        // The stored index 5 lies within both card counts, so the same card must be lit whether or
        // not the secret stages are open.
        using var s = new Setup(Ptype.Computer, p => { p.openSecretStage = secret; p.stageIndex = 5; });
        Assert.Equal(cards, s.Panel.thumbnails.Count);
        // Holds for 9 cards and for 13, so the first grid does not grow when the secret stages are
        // added.
        Assert.Equal(1, s.Panel.firstGrid.ChildCount);
        Assert.Same(s.Panel.thumbnails[5], s.Panel.stageToggles.ActiveToggle);
        // Lighting another card is enough to store its index; no confirming step follows.
        s.Panel.thumbnails[7].IsOn = true;
        Assert.Equal(7, s.Prefs.stageIndex);
    }

    [Fact]
    public void Turning_one_turn_drum_sets_the_other_without_its_handler()
    {
        using var s = new Setup(Ptype.Computer, p => p.myFirst = true);
        Assert.True(s.Panel.myTurnToggle.IsOn);
        Assert.False(s.Panel.opTurnToggle.IsOn);
        var opFlips = 0;
        // Subscribed after the panel is built, so only flips caused by the tap below are counted.
        s.Panel.opTurnToggle.onChangeAction += () => opFlips++;
        s.Panel.myTurnToggle.trigger(default, tap: true);
        Assert.False(s.Prefs.myFirst);
        Assert.True(s.Panel.opTurnToggle.IsOn);
        // The other drum has turned, yet its handler stayed silent. The two drums mirror each
        // other, and a mirrored turn that raised its handler could write the choice a second time.
        Assert.Equal(0, opFlips);
    }

    [Fact]
    public void Reopening_starts_again_from_automatic_stages_and_the_host_side()
    {
        using var s = new Setup(Ptype.Anyone);
        // Moves the panel away from its automatic setting first; without this the final checks
        // could pass with nothing having been reset.
        s.Panel.connectTypeToggle.trigger(default, tap: true);
        Assert.False(s.Prefs.autoJoin);
        s.Panel.onPushCancelButton();
        s.Rig.Host.RunFrames(2);
        Assert.Equal(GameModeNone, s.Game.Mode);
        Assert.Contains("gameSave(True, True, False)", s.Game.Calls);
        var menu = s.Rig.Frame.GetComponentInChildren<MainMenu>()!;
        // The mode is None after cancelling, so it is set to Match by hand before the start button
        // is pushed to bring the set-up back.
        s.Game.preferences.mode = Quarn.Model.GameMode.Match;
        menu.onPushStartButton();
        s.Rig.Host.RunFrames(1);
        Assert.True(s.Prefs.autoJoin);
        Assert.True(s.Prefs.matchHost);
    }

    private static readonly Quarn.Model.GameMode GameModeNone = Quarn.Model.GameMode.None;

    [Fact]
    public void Escape_cancels_back_to_the_menu()
    {
        using var s = new Setup(Ptype.FaceToFace);
        s.Rig.Host.Key(HostKey.Back);
        s.Rig.Host.RunFrames(2);
        // Checks that destruction is finished, not merely requested, which is why frames run after
        // the key.
        Assert.True(s.Panel.IsDestroyed);
        Assert.NotNull(s.Rig.Frame.GetComponentInChildren<MainMenu>());
        Assert.True(s.Game.InMenu);
    }

    [Fact]
    public void A_local_match_starts_from_the_panel()
    {
        using var s = new Setup(Ptype.Computer);
        s.Panel.onPushMatchButton();
        s.Rig.Host.RunFrames(1);
        // Compares the whole list, so both saves must come before the game starts, in this order,
        // and an extra call fails the test too.
        Assert.Equal(["gameSave(True, False, False)", "gameSave(True, True, False)", "initGame(False)"], s.Game.Calls);
        Assert.Null(TitleScreen.titleScreen(s.Rig.Frame));
    }
}

public sealed class StrengthRowTests
{
    [Fact]
    public void The_strength_row_shows_only_against_the_computer_when_strengths_are_offered()
    {
        using var rig = new ScreenRig();
        AssetRegistry.RegisterAll(rig.Root.Resources);
        var prefs = new Preferences();
        prefs.opponent.Type = Ptype.FaceToFace;
        var game = MenuScene.Build(rig.Frame, MenuScene.Show.Title, prefs);
        // Must be set before the panel is made, so that it has strengths to offer. The last name
        // contains markup characters for the check on how it is shown.
        game.ComputerStrengths = ["Easy", "Normal", "<b>Hard</b>"];
        var panel = MatchPanel.make(rig.Frame, game);
        rig.Host.RunFrames(1);
        Assert.False(panel.strengthRow.Active);
        // Tab 1 is the computer; tab 2, used at the end, is a remote opponent, for whom the row
        // hides again even though strengths are still offered.
        panel.onSelectType(1);
        Assert.True(panel.strengthRow.Active);
        rig.Host.RunFrames(1);
        var more = panel.strengthRow.FindDeep("Stronger")!.WorldBounds;
        // Four clicks are more than three strengths need, so the index has to stop at the last
        // entry, 2, and not run past the end.
        for (var i = 0; i < 4; i++) rig.Host.Click(more.MidX, more.MidY);
        Assert.Equal(2, game.ComputerStrength);
        // A name from elsewhere shows as written, not as markup.
        Assert.Equal(Quarn.Ui.Text.Markup.Escape("<b>Hard</b>"), panel.strengthText.Text);
        panel.onSelectType(2);
        Assert.False(panel.strengthRow.Active);
    }
}
