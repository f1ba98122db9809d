/*
 * Checks the rules in Validation for room names, property writes and room options. Each theory
 * takes rows that pair an input with the expected verdict. Sizes come from Limits, so the rows
 * follow when a limit changes, and null input must give false and not throw.
 */
using Quarn.Rooms.Protocol;

namespace Quarn.Rooms.Tests;

public sealed class ValidationTests
{
    /// <summary>
    /// The longest allowed name and one a character longer fix the boundary from both sides.
    /// Control characters such as a tab are refused, while letters outside ASCII are accepted.
    /// </summary>
    public static TheoryData<string?, bool> RoomNames => new()
    {
        { "Private-1234-abcd", true },
        { new string('r', Limits.MaxRoomNameLength), true },
        { new string('r', Limits.MaxRoomNameLength + 1), false },
        { "", false },
        { null, false },
        { "tab\there", false },
        { "部屋", true },
    };

    [Theory, MemberData(nameof(RoomNames))]
    public void Room_names(string? name, bool valid) => Assert.Equal(valid, Validation.IsRoomName(name));

    /// <summary>
    /// A null value under a key is a deletion and is valid, whereas a null or empty dictionary is
    /// not a write. In the row with too many keys, each pair is fine by itself, so the count alone
    /// decides.
    /// </summary>
    public static TheoryData<string, Dictionary<string, PropertyValue?>?, bool> Writes => new()
    {
        { "one key", new() { ["Turn"] = 1 }, true },
        { "a deletion", new() { ["Turn"] = null }, true },
        { "the largest bytes", new() { ["Mvs"] = new byte[Limits.MaxBytesValueLength] }, true },
        { "bytes too long", new() { ["Mvs"] = new byte[Limits.MaxBytesValueLength + 1] }, false },
        { "text too long", new() { ["T"] = new string('x', Limits.MaxTextValueLength + 1) }, false },
        { "key too long", new() { [new string('k', Limits.MaxPropertyKeyLength + 1)] = 1 }, false },
        { "empty", new(), false },
        { "nothing", null, false },
        { "too many keys", Enumerable.Range(0, Limits.MaxPropertiesPerWrite + 1).ToDictionary(n => "k" + n, n => (PropertyValue?)n), false },
    };

    /// <summary>
    /// The first parameter is a label that tells the rows apart in test results; the check does not
    /// use it.
    /// </summary>
    [Theory, MemberData(nameof(Writes))]
    public void Property_writes(string _, Dictionary<string, PropertyValue?>? write, bool valid) => Assert.Equal(valid, Validation.IsWrite(write));

    /// <summary>
    /// Each refused row with options sets a single field and leaves the others at their defaults,
    /// so the verdict points to that field. The valid row also shows that a closed room and an
    /// empty-room time of 0 are allowed.
    /// </summary>
    public static TheoryData<string, RoomOptions?, bool> Options => new()
    {
        { "the game's options", new RoomOptions { MaxMembers = 2, IsOpen = false, PlayerTtlMs = 180_000, EmptyRoomTtlMs = 0, LobbyPropertyKeys = ["Stage"], InitialProperties = new() { ["Stage"] = 3 } }, true },
        { "no member", new RoomOptions { MaxMembers = 0 }, false },
        { "too many members", new RoomOptions { MaxMembers = Limits.MaxMembers + 1 }, false },
        { "negative ttl", new RoomOptions { PlayerTtlMs = -1 }, false },
        { "ttl too long", new RoomOptions { PlayerTtlMs = Limits.MaxPlayerTtlMs + 1 }, false },
        { "bad lobby key", new RoomOptions { LobbyPropertyKeys = [""] }, false },
        { "bad initial value", new RoomOptions { InitialProperties = new() { ["T"] = new string('x', 1000) } }, false },
        { "nothing", null, false },
    };

    [Theory, MemberData(nameof(Options))]
    public void Room_options(string _, RoomOptions? options, bool valid) => Assert.Equal(valid, Validation.IsOptions(options));
}
