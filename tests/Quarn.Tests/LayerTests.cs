/*
 * Enforces the layering of the game assembly by inspecting its compiled types. One test makes sure
 * every type falls into a listed layer or is an entry type; the other then asks NetArchTest, layer
 * by layer, whether anything depends on types further down the list or on the entry. The second
 * relies on the first, because a type outside all layers is not examined by it. LayerOf maps a
 * namespace to its place in Order, and a new layer must be inserted there at its proper height.
 */
using System.Reflection;
using NetArchTest.Rules;

namespace Quarn.Tests;

/// <summary>
/// The folders of the game are layers: each may use only the layers before it in
/// <see cref="Order"/>. The entry point (<c>Quarn.AppEntry</c>, root namespace) sits above them all.
/// </summary>
public sealed class LayerTests
{
    /// <summary>Lowest first.</summary>
    public static readonly string[] Order =
    [
        "Quarn.Record",
        "Quarn.Model",
        "Quarn.Assets",
        "Quarn.Services",
        "Quarn.Storage",
        "Quarn.Table",
        "Quarn.Menus",
        "Quarn.Online",
        "Quarn.App",
        "Quarn.Gallery",
    ];

    private static readonly string[] EntryTypes = ["Quarn.AppEntry", "Quarn.AppStart"];

    private static Assembly Game => typeof(AppEntry).Assembly;

    [Fact]
    public void Every_type_of_the_game_lives_in_a_layer_or_is_the_entry()
    {
        // Types without a namespace, or in one that does not begin with Quarn, are passed over. In
        // the root namespace itself only the entry types are allowed.
        var stray = Types.InAssembly(Game).GetTypes()
            .Where(t => t.Namespace is { Length: > 0 } ns && ns.StartsWith("Quarn", StringComparison.Ordinal))
            .Where(t => t.Namespace != "Quarn" || !EntryTypes.Contains(t.FullName))
            .Where(t => LayerOf(t.Namespace!) < 0)
            .Select(t => t.FullName)
            .ToList();
        Assert.True(stray.Count == 0, "Types outside every layer: " + string.Join(", ", stray));
    }

    [Fact]
    public void No_layer_uses_a_layer_above_it()
    {
        var found = new List<string>();
        var typesOf = Types.InAssembly(Game).GetTypes()
            .Where(t => !t.IsNested && t.Namespace is not null)
            .ToLookup(t => t.Namespace == "Quarn" ? -1 : LayerOf(t.Namespace!), t => t.FullName!);
        for (int i = 0; i < Order.Length; i++)
        {
            // For layer i the forbidden targets are the layers i + 1 and up, plus the entry. For
            // the last layer the range is empty and only the entry remains.
            var targets = Enumerable.Range(i + 1, Order.Length - i - 1)
                .Select(j => (Layer: Order[j], Names: typesOf[j].ToArray()))
                .Append((Layer: "Quarn (entry)", Names: EntryTypes));
            foreach (var (layer, names) in targets)
            {
                if (names.Length == 0) continue;
                // The pattern takes the namespace and those nested in it: for Quarn.App it matches
                // Quarn.App.X but not Quarn.Apple.
                var result = Types.InAssembly(Game).That()
                    .ResideInNamespaceMatching("^" + Order[i].Replace(".", "\\.") + "(\\..*)?$")
                    .ShouldNot().HaveDependencyOnAny(names).GetResult();
                foreach (var name in result.FailingTypeNames ?? [])
                    found.Add($"{Outer(name)} -> {layer}");
            }
        }
        // Several nested types can reduce to the same outer type, so duplicates are merged before
        // reporting.
        var unexpected = found.Distinct().Order().ToList();
        Assert.True(unexpected.Count == 0, "Arrows against the layer order:\n" + string.Join("\n", unexpected));
    }

    /// <summary>
    /// Gives -1 for a namespace in no layer. The added dot keeps a longer name with the same
    /// beginning from matching.
    /// </summary>
    private static int LayerOf(string ns) =>
        Array.FindIndex(Order, l => ns == l || ns.StartsWith(l + ".", StringComparison.Ordinal));

    // Nested and compiler-made types count as their outermost type.
    private static string Outer(string fullName)
    {
        // Reflection separates nested names with '+', Mono.Cecil with '/'; either way "A.B/C"
        // becomes "A.B".
        int plus = fullName.IndexOfAny(['+', '/']);
        return plus < 0 ? fullName : fullName[..plus];
    }
}
