/*
 * Plays the whole game through a headless host to show whether memory, handles, frame time and
 * stored data stay level over a long session. `MatchSoak` makes the data folder and runs a
 * `SoakPlayer`, whose `Run` repeats `Step` until the time is up. `Step` looks at which screen is
 * showing and takes one action on it, so the path from title to match, review and records follows
 * from what the game displays. Actions advance the game by `Frames`, and `AfterFrame` then checks
 * the watchdog and takes samples when due. `Summarize` compares those samples once the run has
 * ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quarn.App;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Services;
using Quarn.Storage;
using Quarn.Ui;
using Quarn.Ui.Hosting;
using SkiaSharp;

namespace Quarn.FrameBench;

/// <summary>
/// A player's long session compressed: the real game on a real SQLite store in a fresh data folder,
/// matches against the computer played one after another through the real screens. The player's
/// side takes the automatic player's choice of move and drags that piece onto its cell with the
/// pointer; after each match the result is tapped, the review stepped and left, and every tenth
/// match a record is opened from the records browser. Stages and the computer's strength change
/// from match to match, and the records pass the inventory's 80 slots early.
/// </summary>
public static partial class FrameBenchmarks
{
    private static int MatchSoak(int minutes, int sampleSeconds, int warmMinutes, string? shots)
    {
        // Leaves at least one minute to measure: 10 minutes with a warm-up of 15 gives 9, and a
        // run of 0 or 1 minute gives no warm-up at all.
        warmMinutes = Math.Clamp(warmMinutes, 0, Math.Max(0, minutes - 1));
        var dir = Path.Combine(Path.GetTempPath(), $"quarn-soak-{Environment.ProcessId}-{Guid.NewGuid():N}");
        try
        {
            // Declared inside the `try`, the player is disposed before the `finally` runs, so the
            // store is closed by the time its folder is deleted.
            using var player = new SoakPlayer(dir, shots);
            return player.Run(minutes, sampleSeconds, warmMinutes);
        }
        finally
        {
            // A file still held or a folder never created raises an `IOException`; swallowing it
            // keeps the run's exit code, or the exception already on its way out.
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>Times each frame in thread CPU time.</summary>
    private sealed class TimedDriver(IFrameDriver inner) : IFrameDriver
    {
        /// <summary>
        /// Holds the frames since the last sample: `Sample` reads its percentiles from here and
        /// then clears the list, so each row describes its own interval.
        /// </summary>
        public List<double> FrameMs { get; } = new();

        public bool QuitRequested => inner.QuitRequested;

        public void Frame(InputFrame input, float dt, SKCanvas canvas, int width, int height)
        {
            // The flush falls inside the timed span so that drawing still queued on the canvas
            // counts towards this frame. The clock counts nanoseconds, hence the division by 1e6
            // for milliseconds.
            long t0 = ThreadCpu.Now();
            inner.Frame(input, dt, canvas, width, height);
            canvas.Flush();
            FrameMs.Add((ThreadCpu.Now() - t0) / 1e6);
        }
    }

    /// <summary>
    /// One printed row. Heap, Rss and Committed are in MB, Skia and StoreKb in KB. BetweenHeap is
    /// NaN until a first heap reading between matches exists, and Caches follows the order of
    /// `ProcessCaches.Header`.
    /// </summary>
    private sealed record SoakSample(double Minute, double Heap, double Rss, int Handles, double Skia, double FrameP50, double FrameP99,
        int Matches, int Records, double StoreKb, double BetweenHeap, int[] Caches, double Committed);

    /// <summary>The managed heap at the setup panel, before a match starts.</summary>
    private sealed record Between(double Minute, int Matches, int Records, double Heap);

    private sealed class SoakPlayer : IDisposable
    {
        private const int Width = 1280, Height = 800;
        /// <summary>
        /// Cycled by match number: matches 1, 2 and 3 take one each and match 4 starts again at
        /// Gentle.
        /// </summary>
        private static readonly ComputerLevel[] Strengths = [ComputerLevel.Gentle, ComputerLevel.Normal, ComputerLevel.Strong];

        private readonly string _dir;
        private readonly string? _shots;
        private readonly DataFolder _folder;
        private readonly UiRoot _ui;
        private readonly Game _game;
        private readonly TimedDriver _timed;
        private readonly HeadlessHost _host;
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private readonly List<SoakSample> _samples = new();
        private readonly List<Between> _between = new();
        private TimeSpan _nextSample, _sampleEvery;
        /// <summary>
        /// Clock time of the last `Progress` call, which the watchdog in `AfterFrame` measures
        /// from. It starts at zero, so the start-up has the same two minutes as any later step.
        /// </summary>
        private TimeSpan _lastProgress;
        private string _lastStep = "start";

        // What was done so far.
        private int _matches, _moves, _pointerDrops, _keyboardDrops, _reviews, _browserVisits, _dialogs, _stageChanges;
        /// <summary>
        /// Counts by result: index 0 won, 1 lost, 2 drawn. `Finished` fills it.
        /// </summary>
        private readonly int[] _outcomes = new int[3];
        /// <summary>
        /// Each holds the guid of the match last handled at that stage, so `Step` can tell what
        /// remains to be done for the match on the table without a flag to reset for every new one.
        /// </summary>
        private Guid _resultSeenFor, _resultTappedFor, _reviewedFor;
        /// <summary>
        /// `_wantRecords` steers the menu and the setup panel towards the records browser until
        /// `Browse` clears it. `_fromBrowser` marks a table opened from a record, for which no
        /// result panel is awaited.
        /// </summary>
        private bool _wantRecords, _fromBrowser, _fullShown;
        private int _lastStage = -1;

        public SoakPlayer(string dir, string? shots)
        {
            _dir = dir;
            _shots = shots;
            Directory.CreateDirectory(dir);
            _folder = DataFolder.Open(dir);
            var p = MakePlatform();
            // Takes the services of the shared bench platform but points the data directory at
            // this run's folder and fixes the seed.
            var platform = new Platform
            {
                Clipboard = p.Clipboard, UrlOpener = p.UrlOpener, Tilt = p.Tilt, Audio = p.Audio,
                Settings = p.Settings, DataDirectory = dir, Seed = 1,
            };
            // The layers are built inside out: the game's UI, the timer around it, then the host
            // that drives the timer. Handing the host `_ui` directly would leave `FrameMs` empty.
            _ui = AppEntry.CreateGame(new GameServices(platform), _folder.Store, out _game);
            _timed = new TimedDriver(_ui);
            _host = new HeadlessHost(_timed, Width, Height, 1f / 60f);
        }

        public int Run(int minutes, int sampleSeconds, int warmMinutes)
        {
            _sampleEvery = _nextSample = TimeSpan.FromSeconds(sampleSeconds);
            var end = TimeSpan.FromMinutes(minutes);
            Console.WriteLine($"soak: {minutes} min of matches against the computer through the real game at {Width}x{Height}, a sample every {sampleSeconds} s, warm after {warmMinutes} min");
            Console.WriteLine($"data folder: {_dir}; frame time is thread CPU time ({ThreadCpu.Source})");
            Console.WriteLine("heap MB is at the sample; between MB is the last one taken at the setup panel after a match whose computer keeps no search table");
            Console.WriteLine("GC MB is what the collector has committed; RSS less that is native memory (Skia, SQLite, the runtime)");
            Console.WriteLine($"minute  heap MB  between MB   RSS MB  GC MB  handles  Skia KB  frame p50 ms  p99 ms  matches  records  store KB  {ProcessCaches.Header}");
            try
            {
                // The time is checked between steps, so a step under way is finished and the run
                // may end a little late.
                while (_clock.Elapsed < end)
                    Step();
            }
            catch (SoakStuck e)
            {
                // The last step and the game's state are printed because the exception says what
                // failed to happen, but not where the player was. The exit code 1 tells a stuck
                // run from a completed one.
                Console.WriteLine($"stuck: {e.Message} (last step: {_lastStep}, state {_game.State}, mode {_game.Mode}, turn {_game.TurnState})");
                Shot("stuck.png", always: true);
                return 1;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"matches {_matches} (won {_outcomes[0]}, lost {_outcomes[1]}, drawn {_outcomes[2]}), moves by pointer {_pointerDrops}, by the keyboard's drop {_keyboardDrops}, reviews {_reviews}, records browser visits {_browserVisits}, stage changes {_stageChanges}, dialogs answered {_dialogs}, records kept {_game.inventory.Count}"));
            // Every stored record is listed, and nothing dropped from the list stays behind in the store.
            var stored = _folder.Store.KeysStartingWith("log_");
            var listed = _game.inventory.Select(e => e.logKey).ToHashSet();
            Console.WriteLine($"records in the store {stored.Count}, listed {listed.Count}, stored but not listed {stored.Count(k => !listed.Contains(k))}, listed but not stored {listed.Count(k => !stored.Contains(k))}");
            Summarize(warmMinutes);
            return 0;
        }

        // ---- one look at the screen, one action ----

        private void Step()
        {
            // The order of these tests matters, since the first screen found decides the action. A
            // dialog comes first because it can lie over any of the others, and the result panel
            // precedes the table it belongs to.
            if (Find<ModalDialog>() is { } dialog)
            {
                Answer(dialog);
                return;
            }
            if (Find<ResultPanel>() is { } result)
            {
                Frames(45);
                if (_matches <= 1) Shot("result.png");
                // Noted before the click, so that the next pass over the closed match goes on to
                // the review instead of waiting for the result panel again.
                _resultTappedFor = _game.Quarn?.guid ?? Guid.Empty;
                Click(result, "the result panel");
                _fromBrowser = false;
                return;
            }
            if (_game.table?.View is Quarn.Table.Table { IsDestroying: false } table && _game.Quarn is { } match)
            {
                // An open match is played on. A closed one passes through three stages, one per
                // step: wait for the result panel, review, leave. A record opened from the browser
                // skips the wait.
                if (!match.Closed)
                    Play(table, match);
                else if (_resultTappedFor != match.guid && !_fromBrowser)
                    Until(() => Find<ResultPanel>() != null || Find<ModalDialog>() != null, 10, "the result panel");
                else if (_reviewedFor != match.guid)
                    Review(table, match);
                else
                    Leave(table);
                return;
            }
            if (Find<LogSelect>() is { } browser)
            {
                Browse(browser);
                return;
            }
            if (Find<MatchPanel>() is { } panel)
            {
                SetUp(panel);
                return;
            }
            if (Find<MainMenu>() is { } menu && _game.State == Status.Menu)
            {
                Frames(30);
                // The frames just run may have taken the menu away, and acting on a view being
                // destroyed would lose the choice. Returning lets the next step look afresh; the
                // other screens do the same.
                if (menu.IsDestroying) return;
                Progress("the main menu");
                menu.onSelectAction(_wantRecords ? 0 : 1);
                menu.onPushStartButton();
                Frames(2);
                return;
            }
            if (TitleScreen.titleScreen(_ui.Canvas) is { } && _game.State == Status.Title && _game.opened)
            {
                Frames(20);
                if (_game.State != Status.Title) return;
                Progress("the title");
                _host.Click(Width / 2f, Height / 2f);
                Frames(2);
                return;
            }
            // Nothing known is showing, for instance between two screens. One frame passes and the
            // next step looks again; if this goes on, the watchdog ends the run.
            Frames(1);
        }

        private void Answer(ModalDialog d)
        {
            Frames(15);
            if (d.IsDestroying) return;
            // A negative panel index is read as the first panel, so the text and the buttons below
            // can be looked up.
            int i = Math.Max(0, d.panel);
            string text = d.MessageTexts.Count > i ? d.MessageTexts[i].Text : "";
            // The first start's notice and guidance are expected; anything else is worth a line.
            if (_game.opened)
                Console.WriteLine($"dialog at minute {_clock.Elapsed.TotalMinutes:F1}: {text.Replace('\n', ' ')}");
            // Prefers the cancel button where the panel shows one, and falls back on OK for panels
            // without it.
            var button = d.CancelButtons.Count > i && d.CancelButtons[i].ActiveInHierarchy ? d.CancelButtons[i] : d.OkButtons[i];
            _dialogs++;
            Click(button, "a dialog");
            Until(() => d.IsDestroying, 3, "the dialog to close");
        }

        private void SetUp(MatchPanel panel)
        {
            Frames(30);
            if (panel.IsDestroying) return;
            if (_wantRecords)
            {
                // Back to the menu, for the records browser.
                Click(panel.cancelButton, "the setup panel's cancel button");
                Until(() => panel.IsDestroying, 3, "the setup panel to close");
                return;
            }
            // The strong computer keeps its 16 MB search table until the next search at another strength.
            if (_matches > 0 && Strengths[(_matches - 1) % Strengths.Length] != ComputerLevel.Strong)
            {
                // With the three strengths in turn, a reading follows matches 1, 2, 4 and 5 but
                // not 3 or 6. Collecting first leaves out garbage, so that readings can be
                // compared with each other.
                Collect();
                _between.Add(new Between(_clock.Elapsed.TotalMinutes, _matches, _game.inventory.Count, GC.GetTotalMemory(false) / 1048576.0));
            }
            _game.computerLevel = Strengths[_matches % Strengths.Length];
            Click(panel.typeButtons[1], "the computer as opponent");
            Frames(10);
            var stages = new List<StageThumbnail>();
            panel.GetComponentsInChildren(stages);
            if (stages.Count > 0)
            {
                // Stage and strength both advance with the match count but wrap at their own
                // lengths. With 4 thumbnails, for example, the same pairing would return after 12
                // matches.
                Click(stages[_matches % stages.Count], "a stage");
                Frames(10);
            }
            if (_matches == 0) Shot("setup.png");
            Click(panel.matchButton, "the match button");
            // The test on `Closed` keeps an earlier, finished match from being taken for the new
            // one.
            Until(() => _game.State == Status.Started && _game.Quarn is { } q && !q.Closed, 10, "the match to start");
            var match = _game.Quarn!;
            if (match.StageIndex != _lastStage) _stageChanges++;
            _lastStage = match.StageIndex;
            _matches++;
            // True for matches 5, 15, 25 and so on. It is set as the match starts but takes effect
            // after it, when the setup panel or the menu next appears.
            _wantRecords = _matches % 10 == 5;
            Progress("a new match");
        }

        private void Play(Quarn.Table.Table table, QuarnGame match)
        {
            // The computer may think for a while at its stronger levels.
            Until(() => match.Closed || (match.myTurn && _game.TurnState == TurnStatus.Waiting && _game.TableContext.DraggingIcon == null), 60,
                "the player's turn");
            // The wait above also ends when the computer's move closes the match, in which case
            // there is no move left to choose.
            if (match.Closed)
            {
                Finished(match);
                return;
            }
            var move = ChooseMove(match);
            var piece = table.myHands.findPiece(move.piece) ?? throw new SoakStuck($"no piece in hand for {move}");
            // The board is indexed by row first, so y comes before x.
            var cell = table.board[move.pos.y, move.pos.x];
            // A longer play log is the proof that the drag landed; the count has to be taken
            // before the pointer moves.
            int before = match.playlog.Count;
            var (from, to) = (Centre(piece), Centre(cell));
            _host.Drag(from.X, from.Y, to.X, to.Y, 12);
            // Passing null as the description makes `Until` return false after 2 seconds of frames
            // instead of throwing, which leaves room for the second attempt.
            if (Until(() => match.playlog.Count > before, 2, null))
            {
                _pointerDrops++;
            }
            else
            {
                // A drag that missed (the board zooms under it): the keyboard's drop path plays the same move.
                Frames(30);
                // The log is checked again because the move may have arrived during the 30 frames.
                // If it has, `Drop` is not called and the move isn't played twice.
                if (match.playlog.Count == before && !cell.Drop(piece))
                    throw new SoakStuck($"the move {move} was refused");
                _keyboardDrops++;
            }
            _moves++;
            if (_matches == 1 && _moves == 3) Shot("mid-match.png");
            Progress("a move");
            if (match.Closed) Finished(match);
        }

        private void Finished(QuarnGame match)
        {
            // `Play` can see the same match closed more than once, so the guid keeps a result from
            // being counted again.
            if (_resultSeenFor == match.guid) return;
            _resultSeenFor = match.guid;
            _outcomes[match.MyWin ? 0 : match.MyLose ? 1 : 2]++;
        }

        // The automatic player's choice: the last move the one-move search yields.
        private static QuarnMove ChooseMove(QuarnGame match)
        {
            // The search is read to its end, each move replacing the one before. A search that
            // yields nothing ends the run as stuck.
            QuarnMove? chosen = null;
            using var search = match.OptimalMove();
            while (search.MoveNext())
                chosen = search.Current;
            return chosen ?? throw new SoakStuck("the search found no move");
        }

        private void Review(Quarn.Table.Table table, QuarnGame match)
        {
            Frames(60);
            // Marks the match as reviewed, which sends the next step to `Leave`. The keys then go
            // to the start, four moves forward and to the end.
            _reviewedFor = match.guid;
            _reviews++;
            _host.Key(HostKey.Home);
            for (int i = 0; i < 4; i++)
            {
                Frames(8);
                _host.Key(HostKey.Right);
            }
            Frames(20);
            if (_reviews == 1) Shot("review.png");
            _host.Key(HostKey.End);
            Frames(10);
            Progress("the review");
        }

        private void Leave(Quarn.Table.Table table)
        {
            Click(table.resetButton, "the reset button");
            // A dialog also ends the wait: the next step answers it, and a later one comes back
            // here if the match is still on the table.
            Until(() => _game.Quarn == null || Find<ModalDialog>() != null, 5, "the match to go");
            _fromBrowser = false;
        }

        private void Browse(LogSelect browser)
        {
            Frames(40);
            if (browser.IsDestroying) return;
            // Also the way out after a visit: `_wantRecords` is cleared further down, so the next
            // time the browser is seen it gets closed.
            if (!_wantRecords || browser.logInfos.Count == 0)
            {
                Click(browser.CloseButton, "the records browser's close button");
                Until(() => browser.IsDestroying, 3, "the records browser to close");
                return;
            }
            _wantRecords = false;
            _browserVisits++;
            var centre = Centre(browser.scrollView);
            // The pointer is placed over the list first so that the wheel turns reach it. Ten
            // turns one way and four back leave the list up to six turns from its start, with both
            // directions exercised.
            _host.Move(centre.X, centre.Y);
            for (int i = 0; i < 10; i++)
            {
                _host.Wheel(0, -3);
                Frames(3);
            }
            for (int i = 0; i < 4; i++)
            {
                _host.Wheel(0, 3);
                Frames(3);
            }
            Frames(30);
            if (_browserVisits == 1) Shot("records-first.png");
            // Taken once, on the first visit that finds every slot in use.
            if (browser.logInfos.Count >= Cns.slotCount && !_fullShown)
            {
                _fullShown = true;
                Shot("records-full.png");
            }
            // One of the records the scroll left in view.
            var view = browser.scrollView.Viewport.WorldBounds;
            // A click lands on the centre of a card, so a card counts as shown when its centre is
            // inside the viewport, even if an edge is cut off.
            var shown = browser.logInfos.Where(l => view.Contains(Centre(l.face).X, Centre(l.face).Y)).ToList();
            if (shown.Count == 0) throw new SoakStuck("no record in view in the records browser");
            // Varies the card from visit to visit: with 4 in view, visit 5 takes index 1.
            var info = shown[_browserVisits % shown.Count];
            // Set before the click, so the closed match that appears is already known to come from
            // a record when `Step` sees it.
            _fromBrowser = true;
            Click(info.face, "a record in the browser");
            Until(() => _game.table != null && _game.Quarn is { Closed: true }, 5, "the record's review");
            Progress("the records browser");
        }

        // ---- frames, sampling and the watchdog ----

        private void Frames(int count)
        {
            // Frames are run singly so that the watchdog and the sampling get their turn after
            // each, even during long waits.
            for (int i = 0; i < count; i++)
            {
                _host.RunFrames(1);
                AfterFrame();
            }
        }

        private bool Until(Func<bool> done, float seconds, string? what)
        {
            // The limit counts frames, 60 to the second, and not clock time: 3 seconds allow 180
            // frames however long they take. The condition is tested before each frame and once
            // more after the last.
            for (int i = 0; i < seconds * 60; i++)
            {
                if (done()) return true;
                Frames(1);
            }
            if (done()) return true;
            if (what != null) throw new SoakStuck($"no {what} within {seconds} s of frames");
            return false;
        }

        private void Click(View v, string what)
        {
            // Names the target for the stuck message, but leaves the watchdog running. A click
            // that achieves nothing, repeated for ever, is therefore still caught.
            _lastStep = what;
            var c = Centre(v);
            _host.Click(c.X, c.Y);
            AfterFrame();
            Frames(2);
        }

        private void Progress(string what)
        {
            // Resets the watchdog. Call it where the session has really moved on, such as after a
            // move or a review, since a call inside a repeating loop would hide a hang.
            _lastStep = what;
            _lastProgress = _clock.Elapsed;
        }

        private void AfterFrame()
        {
            // This limit is in clock time, unlike those of `Until`, and so also covers screens
            // where no wait is active.
            if (_clock.Elapsed - _lastProgress > TimeSpan.FromMinutes(2))
                throw new SoakStuck("nothing happened for two minutes");
            if (_clock.Elapsed >= _nextSample)
            {
                // Adds to the planned time instead of the present one, so the samples keep their
                // spacing. After a long frame the overdue samples follow on the next frames, one
                // each.
                _nextSample += _sampleEvery;
                Sample();
            }
        }

        private static void Collect()
        {
            // The second collection frees the objects whose finalizers ran after the first.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
        }

        private void Sample()
        {
            // Collecting here, outside `TimedDriver.Frame`, keeps its cost out of the frame times
            // while the heap figure shows live objects.
            Collect();
            var frames = _timed.FrameMs;
            var s = new SoakSample(_clock.Elapsed.TotalMinutes, GC.GetTotalMemory(false) / 1048576.0, ResidentBytes() / 1048576.0, HandleCount(),
                (SKGraphics.GetResourceCacheTotalBytesUsed() + SKGraphics.GetFontCacheUsed()) / 1024.0,
                Percentile(frames, 0.5), Percentile(frames, 0.99), _matches, _game.inventory.Count, FolderBytes() / 1024.0,
                _between.Count > 0 ? _between[^1].Heap : double.NaN, ProcessCaches.Counts(), GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576.0);
            frames.Clear();
            _samples.Add(s);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{s.Minute,6:F1} {s.Heap,8:F2} {s.BetweenHeap,11:F2} {s.Rss,8:F1} {s.Committed,6:F1} {s.Handles,8} {s.Skia,8:F0} {s.FrameP50,13:F2} {s.FrameP99,7:F2} {s.Matches,8} {s.Records,8} {s.StoreKb,9:F0}  {string.Join("/", s.Caches)}"));
        }

        private long FolderBytes()
        {
            long total = 0;
            foreach (var f in Directory.EnumerateFiles(_dir, "*", SearchOption.AllDirectories))
            {
                // Store files can vanish between being listed and being measured; such a file
                // counts as nothing.
                try { total += new FileInfo(f).Length; }
                catch (IOException) { }
            }
            return total;
        }

        /// <summary>The last fifth against the first samples after warm-up, and the heap's trend by minute, by match and once the records are full.</summary>
        private void Summarize(int warmMinutes)
        {
            var warm = _samples.Where(s => s.Minute >= warmMinutes).ToList();
            // With at least 4 samples, the first and last groups below, of 2 or more each, cannot
            // overlap.
            if (warm.Count < 4)
            {
                Console.WriteLine("too few samples after warm-up to compare");
                return;
            }
            // A fifth of the samples, but no fewer than 2: 50 samples compare 10 with 10, and 6
            // compare 2 with 2.
            int n = Math.Max(2, warm.Count / 5);
            var (first, last) = (warm.Take(n).ToList(), warm.TakeLast(n).ToList());
            foreach (var (name, pick) in new (string, Func<SoakSample, double>)[]
                     {
                         ("managed heap MB", s => s.Heap), ("RSS MB", s => s.Rss), ("GC committed MB", s => s.Committed),
                         ("native MB", s => s.Rss - s.Committed), ("handles", s => s.Handles),
                         ("Skia cache KB", s => s.Skia), ("frame p50 ms", s => s.FrameP50), ("frame p99 ms", s => s.FrameP99),
                         ("store KB", s => s.StoreKb),
                     })
            {
                // A ratio near 1 means the figure held level. If the first average is zero, the
                // ratio prints as NaN or infinity.
                double a = first.Average(pick), b = last.Average(pick);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-16} after warm-up {a,9:F2}  at the end {b,9:F2}  ratio {b / a:F3}"));
            }
            // The slopes are in MB per minute, so 1024 turns them into KB: 0.01 prints as 10.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"RSS trend after warm-up {Trend(warm, s => s.Minute, s => s.Rss).Slope * 1024:F0} KB per minute, native {Trend(warm, s => s.Minute, s => s.Rss - s.Committed).Slope * 1024:F0} KB per minute"));
            // The indexes follow the order of `ProcessCaches.Counts`, so a cache added or moved
            // there must be matched here. The highest count is taken over all samples, warm-up
            // included, while the two averages are not.
            foreach (var (name, pick) in new (string, Func<SoakSample, double>)[]
                     { ("text layouts", s => s.Caches[0]), ("picture bitmaps", s => s.Caches[1]), ("pictures", s => s.Caches[2]), ("blur filters", s => s.Caches[3]) })
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"{name,-16} after warm-up {first.Average(pick),9:F0}  at the end {last.Average(pick),9:F0}  most {_samples.Max(pick),6:F0}"));

            // The heap between matches: against time, per match, and per record while the records fill.
            var between = _between.Where(b => b.Minute >= warmMinutes).ToList();
            if (between.Count < 4)
                return;
            int m = Math.Max(2, between.Count / 5);
            double h0 = between.Take(m).Average(b => b.Heap), h1 = between.TakeLast(m).Average(b => b.Heap);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"heap between matches ({between.Count} after warm-up): {h0:F2} -> {h1:F2} MB, ratio {h1 / h0:F3}"));
            // The slope should be read against the scatter: a small drift per match means little
            // when single readings vary by far more.
            var (perMatch, spread) = Trend(between, b => b.Matches, b => b.Heap);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  trend {perMatch * 1024:F2} KB per match, {Trend(between, b => b.Minute, b => b.Heap).Slope * 1024:F1} KB per minute; scatter about the line {spread * 1024:F0} KB (sd)"));
            // These two groups draw on the whole run, warm-up included. Splitting them at the slot
            // count separates growth that comes with each new record from growth that goes on once
            // the list is full.
            var full = _between.Where(b => b.Records >= Cns.slotCount).ToList();
            var filling = _between.Where(b => b.Records < Cns.slotCount).ToList();
            if (full.Count >= 4)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  with the records full ({full.Count} matches): {Trend(full, b => b.Matches, b => b.Heap).Slope * 1024:F2} KB per match, mean {full.Average(b => b.Heap):F2} MB"));
            if (filling.Count >= 4)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  while the records fill ({filling.Count} matches): {Trend(filling, b => b.Records, b => b.Heap).Slope * 1024:F2} KB per record"));
        }

        // Least squares: the slope, and the standard deviation of the samples about the line.
        private static (double Slope, double Spread) Trend<T>(List<T> samples, Func<T, double> x, Func<T, double> y)
        {
            // Points (1, 10), (2, 13), (3, 13) have means 2 and 12, sxx 2 and sxy 3, giving a
            // slope of 1.5. The squared residuals sum to 1.5 and, divided by 3 - 2, give a spread
            // of about 1.22. If all x are equal the slope is 0. The list must not be empty,
            // because `Average` would throw.
            double mx = samples.Average(x), my = samples.Average(y);
            double sxx = samples.Sum(s => (x(s) - mx) * (x(s) - mx)), sxy = samples.Sum(s => (x(s) - mx) * (y(s) - my));
            double slope = sxx > 0 ? sxy / sxx : 0;
            double spread = Math.Sqrt(samples.Sum(s => Math.Pow(y(s) - my - slope * (x(s) - mx), 2)) / Math.Max(1, samples.Count - 2));
            return (slope, spread);
        }

        /// <summary>
        /// A view on its way out counts as absent, so that no step acts on it. The first match
        /// alone is examined; one being destroyed gives null without a search for another.
        /// </summary>
        private T? Find<T>() where T : View => _ui.Canvas.GetComponentInChildren<T>() is { IsDestroying: false } v ? v : null;

        private static Vector2 Centre(View v) => new(v.WorldBounds.MidX, v.WorldBounds.MidY);

        private void Shot(string name, bool always = false)
        {
            // Without a screenshot folder, pictures are skipped unless `always` is set, as for a
            // stuck run, whose picture then goes to the temp folder.
            if (_shots == null && !always) return;
            var dir = _shots ?? Path.GetTempPath();
            Directory.CreateDirectory(dir);
            _host.SaveScreenshot(Path.Combine(dir, "soak-" + name));
        }

        /// <summary>
        /// The game quits first and the data folder is closed last, so the store is still open for
        /// whatever the game or host does with it while shutting down.
        /// </summary>
        public void Dispose()
        {
            (_ui as IAppLifecycle).Quit();
            _host.Dispose();
            _folder.Dispose();
        }
    }

    /// <summary>
    /// Ends the run from any depth of waiting or clicking; `Run` catches it and turns it into the
    /// stuck report.
    /// </summary>
    private sealed class SoakStuck(string message) : Exception(message);
}
