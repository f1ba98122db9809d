/*
 * Drives the program by simulated clicks, drags and keys, and checks both the views on the canvas
 * and the game's own state. Each Run opens the store in the test's folder and builds the game and
 * its host on it; disposing one and making another on the same folder serves as a restart. Tests
 * wait through Until, which advances the host frame by frame up to a limit, so a step that does
 * not come about fails instead of hanging. StartMatch holds the way from the title to the board,
 * shared by the tests that play.
 */
using System.Numerics;
using Quarn.App;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Table;
using Quarn.Tests.Storage;
using Quarn.Tests.Support;
using Quarn.Ui;
using Quarn.Ui.Hosting;

namespace Quarn.Tests.App;

/// <summary>
/// The real game in the headless host on a real SQLite store in a temporary folder, played as a
/// player would: through the notices, the title, the menu and the setup panel to a finished match.
/// </summary>
public sealed class PlayTests : IDisposable
{
    /// <summary>
    /// Seconds per host frame: 30 frames make one second, so Until's default limit of 10 seconds is
    /// about 300 frames.
    /// </summary>
    private const float Step = 1f / 30f;
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>One run of the program on the folder.</summary>
    private sealed class Run : IDisposable
    {
        public Run(string dir)
        {
            Store = SqliteKeyValueStore.Open(dir);
            var p = TestPlatform.Make(out _, out _);
            // Built anew because this run needs its own data directory and a fixed seed; the other
            // services are taken over from the test platform.
            var platform = new Platform
            {
                Clipboard = p.Clipboard, UrlOpener = p.UrlOpener, Tilt = p.Tilt, Audio = p.Audio,
                Settings = p.Settings, DataDirectory = dir, Seed = 7,
            };
            Ui = AppEntry.CreateGame(new GameServices(platform), Store, out var game);
            Game = game;
            Host = new HeadlessHost(Ui, 1280, 800, Step);
        }

        public SqliteKeyValueStore Store { get; }
        public UiRoot Ui { get; }
        public Game Game { get; }
        public HeadlessHost Host { get; }

        /// <summary>
        /// A view that is already being destroyed counts as absent, so a wait for it to go ends as
        /// soon as its removal has begun.
        /// </summary>
        public T? Find<T>() where T : View => Ui.Canvas.GetComponentInChildren<T>() is { IsDestroying: false } v ? v : null;

        /// <summary>
        /// Tests the condition before each frame, so one that already holds costs no frame, and
        /// once more after the last. It returns false at the limit instead of throwing, which lets
        /// the caller's assertion name what was awaited.
        /// </summary>
        public bool Until(Func<bool> done, float seconds = 10)
        {
            for (int i = 0; i < seconds / Step; i++)
            {
                if (done()) return true;
                Host.RunFrames(1);
            }
            return done();
        }

        public void Click(View v)
        {
            // The bounds are read at the moment of the click, so the view must already be laid out
            // in its place. The two frames afterwards let the click take effect before the caller
            // looks.
            var r = v.WorldBounds;
            Host.Click(r.MidX, r.MidY);
            Host.RunFrames(2);
        }

        /// <summary>
        /// Pictures are for a person to look at; no assertion here reads them. They go outside the
        /// test's own folder, and a second time into the folder named by QUARN_SHOTS when that
        /// variable is set and not empty.
        /// </summary>
        public void Shot(string name)
        {
            var dir = Path.Combine(Path.GetTempPath(), "quarn-shots");
            Directory.CreateDirectory(dir);
            Host.SaveScreenshot(Path.Combine(dir, name));
            if (Environment.GetEnvironmentVariable("QUARN_SHOTS") is { Length: > 0 } extra)
            {
                Directory.CreateDirectory(extra);
                Host.SaveScreenshot(Path.Combine(extra, name));
            }
        }

        /// <summary>
        /// The game quits first, while the host and the store are still open for whatever it does
        /// on quitting. The store closes last, before another Run may open the same folder.
        /// </summary>
        public void Dispose()
        {
            (Ui as IAppLifecycle).Quit();
            Host.Dispose();
            Store.Dispose();
        }
    }

    private static Vector2 Centre(View v) => new(v.WorldBounds.MidX, v.WorldBounds.MidY);

    /// <summary>From the title through the main menu and the setup panel into a match of the given kind.</summary>
    private static global::Quarn.Table.Table StartMatch(Run run, int kind, string shots)
    {
        Assert.True(run.Until(() => run.Find<TitleScreen>() != null && run.Game.State == Status.Title), "the title");
        run.Shot(shots + "-title.png");
        // The middle of the 1280 by 800 screen; a click there must lead from the title to the
        // menu.
        run.Host.Click(640, 400);
        Assert.True(run.Until(() => run.Find<MainMenu>() != null && run.Game.State == Status.Menu, 3), "the main menu");
        run.Host.RunFrames(30);
        run.Shot(shots + "-menu.png");
        // No item is chosen beforehand, so the menu has to answer a plain Enter by opening the
        // setup panel.
        run.Host.Key(HostKey.Enter);
        Assert.True(run.Until(() => run.Find<MatchPanel>() != null, 3), "the setup panel");
        var panel = run.Find<MatchPanel>()!;
        run.Host.RunFrames(30);
        // The kind is an index into the type buttons: the tests pass 1 and get the computer as
        // opponent, or 0 and get a face-to-face match.
        run.Click(panel.typeButtons[kind]);
        run.Host.RunFrames(15);
        run.Shot(shots + "-setup.png");
        run.Click(panel.matchButton);
        // A started match is not enough: the callers make a move straight away, which needs the
        // turn to be waiting for one.
        Assert.True(run.Until(() => run.Game.State == Status.Started && run.Game.TurnState == TurnStatus.Waiting, 5), "the match");
        return run.Find<global::Quarn.Table.Table>()!;
    }

    [Fact]
    public void A_newcomer_plays_a_whole_match_against_the_computer_and_comes_back_to_a_quiet_start()
    {
        // The block disposes this run before the second one opens the same folder.
        using (var run = new Run(_dir.Path))
        {
            // The opt-in first, and nothing kept before it is accepted.
            Assert.True(run.Until(() => run.Find<ModalDialog>() != null, 2), "the opt-in notice");
            run.Shot("first-optin.png");
            Assert.True(run.Game.NotOptIn);
            Assert.False(run.Store.HasKey(Game.PreferencesPrefkey));
            var optIn = run.Find<ModalDialog>()!;
            run.Host.RunFrames(10);
            run.Click(optIn.OkButtons[optIn.panel]);
            Assert.True(run.Until(() => !run.Game.NotOptIn, 1), "agreeing to the notice");
            Assert.True(run.Store.HasKey(Game.PreferencesPrefkey));

            Assert.True(run.Until(() => run.Find<Splash>() != null, 2), "the splash");
            run.Host.RunFrames(20);
            run.Shot("first-splash.png");
            // The opt-in and the guidance are both a ModalDialog; waiting for the splash first and
            // then for its end tells them apart.
            Assert.True(run.Until(() => run.Find<Splash>() == null && run.Find<ModalDialog>() != null, 6), "the guidance");
            run.Shot("first-guidance.png");
            var guide = run.Find<ModalDialog>()!;
            run.Click(guide.CancelButtons[guide.panel]);

            var table = StartMatch(run, 1, "first");
            var match = run.Game.Quarn!;
            Assert.Equal(Ptype.Computer, match.opponent.Type);
            run.Shot("first-match.png");
            int moves = 0;
            while (!match.Closed)
            {
                // The computer's answer may end the match, so the wait also stops on a closed
                // match. Otherwise it needs the user's turn, a waiting state and no piece still
                // being dragged, or the next drag could start too early.
                Assert.True(run.Until(() => match.Closed || (match.myTurn && run.Game.TurnState == TurnStatus.Waiting && run.Game.TableContext.DraggingIcon == null), 8), "the user's turn");
                if (match.Closed) break;
                // Takes the first piece whose hand has some left; pieces without a hand or with a
                // count of zero are passed over.
                var piece = table.myHands.Pieces.First(p => p.quarnHand is { Number: > 0 });
                var target = match.board.Empties[0];
                int before = match.playlog.Count;
                var from = Centre(piece);
                var to = Centre(table.board[target.y, target.x]);
                run.Host.Drag(from.X, from.Y, to.X, to.Y, 12);
                // More than before, not exactly one more, because the computer may have answered
                // by the time this is checked.
                Assert.True(run.Until(() => match.playlog.Count > before, 2), "the drop is played");
                // The log is indexed from 1: with no moves before, the user's move is playlog[1],
                // whether or not the computer's answer follows it.
                var played = match.playlog[before + 1]!;
                Assert.Equal((target.y, target.x, true), (played.pos.y, played.pos.x, played.piece.Player1));
                Assert.False(match.board.GetEmpty(target));
                moves++;
                if (moves == 2)
                    run.Shot("first-mid-match.png");
            }
            Assert.True(run.Until(() => run.Find<ResultPanel>() != null, 6), "the result");
            run.Host.RunFrames(30);
            run.Shot("first-result.png");
            Assert.True(run.Game.closed);
            Assert.Single(run.Game.inventory);
            Assert.Equal(match.guid, run.Game.inventory[0].guid);

            // Leaving the finished match drops it as the match in play.
            run.Find<ResultPanel>()!.Destroy();
            run.Host.RunFrames(2);
            run.Click(table.resetButton);
            Assert.True(run.Until(() => run.Game.Quarn == null && run.Find<TitleScreen>() != null, 3), "back to the title");
        }

        // The second start: no opt-in, no guidance, straight to the title.
        using (var again = new Run(_dir.Path))
        {
            Assert.True(again.Until(() => again.Game.opened, 8), "the opening ends");
            Assert.Null(again.Find<ModalDialog>());
            Assert.Equal(Status.Title, again.Game.State);
            // This run has played nothing, so the record can only have come from the store.
            Assert.Single(again.Game.inventory);
            again.Host.RunFrames(40);
            again.Shot("second-title.png");
        }
    }

    [Fact]
    public void The_loading_notice_keeps_out_of_the_splash_and_goes_when_the_opening_ends()
    {
        using var run = new Run(_dir.Path);
        // Looks the notice up by its name on the canvas and treats one being destroyed as gone.
        View? Loading() => run.Ui.Canvas.FindDeep("Loading") is { IsDestroying: false } v ? v : null;
        Assert.True(run.Until(() => run.Find<ModalDialog>() != null, 2), "the opt-in notice");
        var optIn = run.Find<ModalDialog>()!;
        run.Host.RunFrames(10);
        run.Click(optIn.OkButtons[optIn.panel]);
        Assert.True(run.Until(() => run.Find<Splash>() != null, 2), "the splash");
        // Passes both when there is no notice and when there is one that is inactive.
        Assert.False(Loading()?.ActiveInHierarchy ?? false);
        Assert.True(run.Until(() => run.Find<Splash>() == null, 6), "the splash ends");
        // Here a missing notice gives null, which fails the assertion: it must exist and be
        // active.
        Assert.True(Loading()?.ActiveInHierarchy, "the notice is back after the splash");
        Assert.True(run.Until(() => run.Find<ModalDialog>() != null, 2), "the guidance");
        run.Host.Key(HostKey.Back);
        Assert.True(run.Until(() => run.Game.opened, 8), "the opening ends");
        Assert.Null(Loading());
    }

    [Fact]
    public void A_face_to_face_match_is_played_by_the_keyboard_and_resumed_where_it_stopped()
    {
        using (var run = new Run(_dir.Path))
        {
            Assert.True(run.Until(() => run.Find<ModalDialog>() != null, 2));
            var optIn = run.Find<ModalDialog>()!;
            run.Host.RunFrames(10);
            run.Click(optIn.OkButtons[optIn.panel]);
            Assert.True(run.Until(() => run.Find<Splash>() == null && run.Find<ModalDialog>() != null, 8));
            run.Host.Key(HostKey.Back);
            var table = StartMatch(run, 0, "f2f");
            var match = run.Game.Quarn!;
            Assert.Equal(Ptype.FaceToFace, match.opponent.Type);
            for (int i = 0; i < 5; i++)
            {
                var target = match.board.Empties[^1];
                int before = match.playlog.Count;
                // Read before the move, because playing it hands the turn over.
                bool mover = match.myTurn;
                // Tab has to put the cursor on the board, since CursorCell is read right after the
                // next frame and must not be null.
                run.Host.Key(HostKey.Tab);
                run.Host.RunFrames(1);
                var cursor = table.CursorCell!;
                // One key press for each cell: from x 1 to x 3, dx runs 2, 1 and stops at 0,
                // giving two presses of Right. The next loop does the same for rows, with Down for
                // a larger y.
                for (int dx = target.x - cursor.x; dx != 0; dx -= Math.Sign(dx))
                    run.Host.Key(dx > 0 ? HostKey.Right : HostKey.Left);
                for (int dy = target.y - cursor.y; dy != 0; dy -= Math.Sign(dy))
                    run.Host.Key(dy > 0 ? HostKey.Down : HostKey.Up);
                run.Host.RunFrames(1);
                run.Host.Key(HostKey.Enter);
                // Exactly one more, since nobody answers by itself in a face-to-face match.
                Assert.True(run.Until(() => match.playlog.Count == before + 1, 2), $"keyboard move {i + 1}");
                var played = match.playlog[before + 1]!;
                Assert.Equal((target.y, target.x, mover), (played.pos.y, played.pos.x, played.piece.Player1));
                Assert.Equal(!mover, match.myTurn);
                // The next round's keys must not be sent before the turn is waiting again.
                Assert.True(run.Until(() => run.Game.TurnState == TurnStatus.Waiting, 2));
            }
            run.Shot("f2f-keyboard.png");
        }

        // A restart shows the match where it stopped, without the title.
        using var again = new Run(_dir.Path);
        Assert.True(again.Until(() => again.Game.opened, 8));
        Assert.Equal(Status.Started, again.Game.State);
        // One for each keyboard move of the first run, read back from the store.
        Assert.Equal(5, again.Game.Quarn!.playlog.Count);
        Assert.NotNull(again.Find<global::Quarn.Table.Table>());
        Assert.Null(again.Find<TitleScreen>());
        again.Host.RunFrames(40);
        again.Shot("f2f-resumed.png");
    }
}
