using System.Globalization;
using Quarn.Assets;
using Quarn.Menus;
using Quarn.Model;
using Quarn.Storage;
using Quarn.Ui;

namespace Quarn.FrameBench;

/// <summary>The records browser over 80 summaries, scrolled up and down without pause.</summary>
internal static class RecordsScene
{
    /// <param name="reflection">False takes the card's reflection away: the baseline that shows what it costs.</param>
    public static UiRoot Build(bool scroll = true, bool reflection = true)
    {
        var ui = new UiRoot();
        AssetRegistry.RegisterPictures(ui.Resources);
        var browser = Open(ui, scroll);
        if (!reflection)
            browser.refrectionsHolder.Active = false;
        return ui;
    }

    /// <summary>Opens the browser on <paramref name="ui"/>, scrolling for ever.</summary>
    public static LogSelect Open(UiRoot ui, bool scroll = true)
    {
        var browser = LogSelect.make(ui.Canvas, new Host());
        if (scroll)
            browser.AddBehaviour(new Scroller(browser));
        return browser;
    }

    /// <summary>Moves the list a steady amount each frame, turning at either end, as a held drag would.</summary>
    private sealed class Scroller(LogSelect browser) : Behaviour
    {
        private float _position;
        private float _step = 0.004f;

        protected override void Update(float dt)
        {
            _position += _step;
            if (_position is > 1f or < 0f)
            {
                _step = -_step;
                _position = Math.Clamp(_position, 0f, 1f);
            }
            browser.scrollView.VerticalNormalizedPosition = _position;
        }
    }

    private sealed class Host : IRecordsHost
    {
        public List<LogInventory> inventory { get; } = Enumerable.Range(0, 80).Select(i => new LogInventory
        {
            timestamp = new DateTime(2026, 12, 24, 23, 30, 0, DateTimeKind.Utc).AddHours(-i),
            stage = new QuarnStage(QuarnStage.Presets[i % QuarnStage.Presets.Length]),
            myplayer = new QuarnPlayer(Ptype.Player1, "Ayumi"),
            opponent = new QuarnPlayer((Ptype)(2 + i % 4), "Opponent " + i.ToString(CultureInfo.InvariantCulture)),
            myScore = 30 + i % 7,
            opScore = 30 + i % 5,
            protection = i % 3 == 0,
        }).ToList();

        public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
        public string ExportFolder => Path.GetTempPath();
        public void SaveInventory() { }
        public bool onSelectLog(Guid guid) => false;
        public void RecordsClosed(View parent) { }
        public QuarnGame? ReadRecord(Guid guid) => null;
        public string? ExportRecord(Guid guid) => null;
        public RecordImport ImportRecord(string? text) => new(RecordImportOutcome.Refused, RecordRefusal.NotARecord, null);
    }
}
