/*
 * Holds the tournament's settings with their defaults and fills them from the command line. Parse
 * walks the arguments once, each option taking its value from the next argument, and gives null
 * when help is asked for. Bad input comes out as an exception for the caller to report.
 */
using Quarn.Model;
using Quarn.Model.Search;

namespace Quarn.Tournament;

internal sealed class Options
{
    public int Games = 200;
    /// <summary>
    /// Null means that pairs with Master play as many games as the others.
    /// </summary>
    public int? MasterGames;
    public int Seed = 1;
    /// <summary>
    /// At least 1, since half of a single processor would round down to 0.
    /// </summary>
    public int Parallel = Math.Max(1, Environment.ProcessorCount / 2);
    public int[] Stages = Enumerable.Range(0, QuarnStage.Presets.Length).ToArray();
    public ComputerLevel[] Levels = Enum.GetValues<ComputerLevel>();
    public double StrongMs = 100;
    public double MasterMs = 1000;
    public bool Repeatable;
    public HandWeights Weights = ComputerSettings.Default.Weights;

    public const string Usage = """
        Quarn.Tournament: every pair of computer levels on every stage.
          --games N          games per pair and stage (default 200)
          --master-games N   games per stage for pairs with Master (default: --games)
          --stages 0,1,5     stage indices (default all)
          --levels Gentle,Normal,Strong,Master
          --seed N           base seed (default 1)
          --parallel N       games played at once (default half the processors)
          --strong-ms MS     Strong's budget (default 100)
          --master-ms MS     Master's budget (default 1000)
          --repeatable       end searches on node budgets only
          --weights a,b,c,d,e,f  worth of 0, 1, 11, -7, -23 and joker in hand
        """;

    public static Options? Parse(string[] args)
    {
        var o = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            // Moves i onto the value, so the loop does not take it for an option. When the value
            // is missing i stays put, and the message names the option.
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value.");
            // A repeated option overwrites the earlier value, so the last one counts.
            switch (args[i])
            {
                case "--games": o.Games = int.Parse(Next()); break;
                case "--master-games": o.MasterGames = int.Parse(Next()); break;
                case "--seed": o.Seed = int.Parse(Next()); break;
                case "--parallel": o.Parallel = int.Parse(Next()); break;
                case "--stages": o.Stages = Next().Split(',').Select(int.Parse).ToArray(); break;
                // Names must match in case, and their order decides which level of a pair is A.
                case "--levels": o.Levels = Next().Split(',').Select(Enum.Parse<ComputerLevel>).ToArray(); break;
                case "--strong-ms": o.StrongMs = double.Parse(Next()); break;
                case "--master-ms": o.MasterMs = double.Parse(Next()); break;
                case "--repeatable": o.Repeatable = true; break;
                case "--weights": o.Weights = HandWeights.Parse(Next()); break;
                // Returns at once, so the arguments after it are not checked.
                case "--help": return null;
                default: throw new ArgumentException($"Unknown option {args[i]}.");
            }
        }
        return o;
    }
}
