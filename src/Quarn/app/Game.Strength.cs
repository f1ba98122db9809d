using Microsoft.Extensions.Logging;
using Quarn.Model;
using Quarn.Model.Search;

namespace Quarn.App;

public partial class Game
{
    /// <summary>The store key of the computer's strength, kept apart from the preferences record.</summary>
    public const string ComputerLevelPrefkey = "computerLevel";

    private static readonly ComputerLevel[] Levels = Enum.GetValues<ComputerLevel>();

    private LeveledComputer? _leveled;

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
    public IReadOnlyList<string> ComputerStrengths => Array.ConvertAll(Levels, l => l.ToString());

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
}
