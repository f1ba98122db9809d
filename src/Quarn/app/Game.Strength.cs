using Microsoft.Extensions.Logging;
using Quarn.Model;
using Quarn.Model.Search;

namespace Quarn.App;

public partial class Game
{
    /// <summary>The store key of the computer's strength, kept apart from the preferences record.</summary>
    public const string ComputerLevelPrefkey = "computerLevel";

    private static readonly ComputerLevel[] Levels = Enum.GetValues<ComputerLevel>();

    /// <summary>The store key of the strengths that finished matches against the computer were played at.</summary>
    public const string RecordLevelsPrefkey = "recordLevels";

    private LeveledComputer? _leveled;

    // By match id, for the records browser; only records still in the inventory are kept.
    private readonly Dictionary<Guid, ComputerLevel> _recordLevels = [];

    /// <summary>The strength of the computer in matches against it.</summary>
    public ComputerLevel computerLevel
    {
        get => Leveled.Level;
        set
        {
            if (!Enum.IsDefined(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "No such strength.");
            Leveled.Level = value;
        }
    }

    /// <summary>Names of the computer's strengths, weakest first, for the match setup panel.</summary>
    public IReadOnlyList<string> ComputerStrengths => Array.ConvertAll(Levels, StrengthName);

    /// <summary>A strength's name in the language shown (stored values keep the enum's own names).</summary>
    public string StrengthName(ComputerLevel level) => Menus.PanelTexts.S(level switch
    {
        ComputerLevel.Gentle => Menus.PanelTexts.Key.Gentle,
        ComputerLevel.Strong => Menus.PanelTexts.Key.Strong,
        ComputerLevel.Master => Menus.PanelTexts.Key.Master,
        _ => Menus.PanelTexts.Key.Normal,
    }, Services.Text);

    /// <summary>The chosen strength as an index into <see cref="ComputerStrengths"/>.</summary>
    public int ComputerStrength
    {
        get => Array.IndexOf(Levels, computerLevel);
        set => computerLevel = Levels[Math.Clamp(value, 0, Levels.Length - 1)];
    }

    // The searching levels repeat exactly in a seeded run: they then stop on node counts, not the clock.
    private LeveledComputer Leveled => _leveled ??= new LeveledComputer(
        ComputerSettings.Default with { Repeatable = Services.Platform?.Seed is not null });

    private void SaveComputerLevel() => prefs.SetString(ComputerLevelPrefkey, computerLevel.ToString());

    // A missing or unreadable value gives the default strength.
    private void LoadComputerLevel()
    {
        string? text = prefs.GetString(ComputerLevelPrefkey);
        bool known = Enum.TryParse<ComputerLevel>(text, ignoreCase: false, out var level)
            && Enum.IsDefined(level) && !int.TryParse(text, out _);
        if (!known && !string.IsNullOrEmpty(text))
            log.LogWarning("The stored computer strength is not one this build knows; the default is used.");
        computerLevel = known ? level : ComputerLevel.Normal;
    }

    /// <summary>The strength a match against the computer is played (or was played) at; none for other matches.</summary>
    public ComputerLevel? StrengthOf(QuarnGame? match)
    {
        if (match is null || match.opponent.Type != Ptype.Computer)
            return null;
        return _recordLevels.TryGetValue(match.guid, out var level) ? level : computerLevel;
    }

    /// <summary>The strength a stored record was played at, when it was against the computer and is known.</summary>
    public ComputerLevel? StrengthOf(Guid record) => _recordLevels.TryGetValue(record, out var level) ? level : null;

    /// <summary>The name of the strength of the match shown, for the table's info panel.</summary>
    public string? ComputerStrengthName => StrengthOf(Quarn) is { } level ? StrengthName(level) : null;

    private void RememberRecordLevel(QuarnGame match)
    {
        if (match.opponent.Type == Ptype.Computer && !_recordLevels.ContainsKey(match.guid))
            _recordLevels[match.guid] = computerLevel;
    }

    // One "guid=Level" a line, for the records still listed.
    private void SaveRecordLevels()
    {
        var listed = new HashSet<Guid>(inventory.Select(e => e.guid));
        foreach (var id in _recordLevels.Keys.Where(id => !listed.Contains(id)).ToList())
            _recordLevels.Remove(id);
        prefs.SetString(RecordLevelsPrefkey,
            string.Join("\n", _recordLevels.Select(p => $"{p.Key:D}={p.Value}")));
    }

    // Lines that do not read as a match id and a known strength are skipped.
    private void LoadRecordLevels()
    {
        _recordLevels.Clear();
        string? text = prefs.GetString(RecordLevelsPrefkey);
        if (string.IsNullOrEmpty(text))
            return;
        foreach (var line in text.Split('\n'))
        {
            int eq = line.IndexOf('=');
            if (eq > 0 && Guid.TryParseExact(line[..eq], "D", out var id)
                && Enum.TryParse<ComputerLevel>(line[(eq + 1)..], ignoreCase: false, out var level)
                && Enum.IsDefined(level) && !int.TryParse(line[(eq + 1)..], out _))
                _recordLevels[id] = level;
        }
    }
}
