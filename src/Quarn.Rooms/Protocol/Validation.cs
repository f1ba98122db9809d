namespace Quarn.Rooms.Protocol;

/// <summary>Checks of outside input against <see cref="Limits"/>, shared by client and server.</summary>
public static class Validation
{
    public static bool IsName(string? text, int maxLength) =>
        !string.IsNullOrEmpty(text) && text.Length <= maxLength && !HasControl(text);

    public static bool IsNickname(string? text) =>
        text is not null && text.Length <= Limits.MaxNicknameLength && !HasControl(text);

    // Checked on every write: a plain loop, no enumerator or delegate to allocate.
    private static bool HasControl(string text)
    {
        foreach (var c in text)
            if (char.IsControl(c)) return true;
        return false;
    }

    public static bool IsRoomName(string? name) => IsName(name, Limits.MaxRoomNameLength);

    public static bool IsGameVersion(string? v) => IsName(v, Limits.MaxGameVersionLength) && !v!.Contains('/');

    public static bool IsValue(PropertyValue? value) => value is not null && value.IsWellFormed && value.Kind switch
    {
        PropertyKind.Text => value.S!.Length <= Limits.MaxTextValueLength,
        PropertyKind.Bytes => value.ByteCount <= Limits.MaxBytesValueLength,
        _ => true,
    };

    /// <summary>A write: bounded key count, valid keys, valid values or null (delete).</summary>
    public static bool IsWrite(IReadOnlyDictionary<string, PropertyValue?>? changes) =>
        changes is Dictionary<string, PropertyValue?> d ? IsWrite(d) :
        changes is not null && changes.Count is > 0 and <= Limits.MaxPropertiesPerWrite &&
        changes.All(kv => IsName(kv.Key, Limits.MaxPropertyKeyLength) && (kv.Value is null || IsValue(kv.Value)));

    /// <summary>The same check over the concrete table a server receives, without boxing its enumerator.</summary>
    private static bool IsWrite(Dictionary<string, PropertyValue?> changes)
    {
        if (changes.Count is 0 or > Limits.MaxPropertiesPerWrite) return false;
        foreach (var (key, value) in changes)
            if (!IsName(key, Limits.MaxPropertyKeyLength) || (value is not null && !IsValue(value))) return false;
        return true;
    }

    /// <summary>A full table (initial room properties, lobby filter): no deletions.</summary>
    public static bool IsTable(IReadOnlyDictionary<string, PropertyValue>? table, int maxCount) =>
        table is null || (table.Count <= maxCount &&
                          table.All(kv => IsName(kv.Key, Limits.MaxPropertyKeyLength) && IsValue(kv.Value)));

    public static bool IsOptions(RoomOptions? o) =>
        o is not null &&
        o.MaxMembers is >= 1 and <= Limits.MaxMembers &&
        o.PlayerTtlMs is >= 0 and <= Limits.MaxPlayerTtlMs &&
        o.EmptyRoomTtlMs is >= 0 and <= Limits.MaxEmptyRoomTtlMs &&
        IsTable(o.InitialProperties, Limits.MaxPropertiesPerTable) &&
        (o.LobbyPropertyKeys is null ||
         (o.LobbyPropertyKeys.Length <= Limits.MaxLobbyPropertyKeys &&
          o.LobbyPropertyKeys.All(k => IsName(k, Limits.MaxPropertyKeyLength))));

    public static bool IsHello(HelloRequest? h) =>
        h is not null && IsGameVersion(h.GameVersion) && IsName(h.UserId, Limits.MaxUserIdLength) &&
        h.Secret is { Length: >= Limits.MinSecretLength and <= Limits.MaxSecretLength } &&
        IsNickname(h.Nickname);
}
