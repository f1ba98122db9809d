namespace Quarn;

public static partial class QuarnUtility
{
    /// <summary>The game-record summaries of an array text; null or empty elements give null.</summary>
    public static LogInventory?[] js2LogInventories(string? text) =>
        js2Records(text, static s => new LogInventory(s));
}
