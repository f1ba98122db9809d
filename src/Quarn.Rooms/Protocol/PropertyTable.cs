namespace Quarn.Rooms.Protocol;

/// <summary>How a set of changes lands on a room's or a member's property table, on every kind of service.</summary>
public static class PropertyTable
{
    /// <summary>
    /// Applies <paramref name="changes"/> (a null value deletes its key) unless the table would then
    /// hold more than <see cref="Limits.MaxPropertiesPerTable"/> keys; then nothing changes.
    /// </summary>
    public static bool Apply(Dictionary<string, PropertyValue> table, Dictionary<string, PropertyValue?> changes)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(changes);
        var count = table.Count;
        foreach (var (key, value) in changes)
            if (table.ContainsKey(key) == (value is null)) count += value is null ? -1 : 1;
        if (count > Limits.MaxPropertiesPerTable) return false;
        foreach (var (key, value) in changes)
        {
            if (value is null) table.Remove(key);
            else table[key] = value;
        }
        return true;
    }
}
