/*
 * Checks how the record of the last room is kept, so that an interrupted match can be resumed.
 * RoomLog is taken through its text form and its copy constructor. PlayOnline is then given stored
 * records through the prefs of an OnlineSide, and the tests watch what loadPreviousRoom,
 * savePreviousRoom and resumable do with them. No room is joined, as loading and saving depend on
 * the stored version and the side's status.
 */
using Quarn.Model;
using Quarn.Online;
using Quarn.Rooms.InMemory;

namespace Quarn.Tests.Online;

public class PreviousRoomTests
{
    private static RoomLog Sample() => new("room-1", "11111111-1111-1111-1111-111111111111", "22222222-2222-2222-2222-222222222222", 4, 5, 2, 1, true);

    [Fact]
    public void The_record_text_and_the_copy_keep_every_field()
    {
        var r = Sample();
        foreach (var back in new[] { new RoomLog(r.ToString()), new RoomLog(r) })
        {
            Assert.Equal((r.name, r.firstID, r.secondID, r.stage, r.rematchCount, r.myMatchScore, r.opMatchScore, r.charged),
                (back.name, back.firstID, back.secondID, back.stage, back.rematchCount, back.myMatchScore, back.opMatchScore, back.charged));
            // The time is compared to within a second, so a text form that drops fractions still
            // passes.
            Assert.Equal(r.timestamp, back.timestamp, TimeSpan.FromSeconds(1));
        }
        // Text that holds no record is refused with an exception instead of giving an empty
        // record, while a missing player id, two lines below, becomes an empty string.
        Assert.Throws<ArgumentNullException>(() => new RoomLog("null"));
        Assert.Throws<ArgumentNullException>(() => new RoomLog((string?)null));
        Assert.Equal("", new RoomLog("x", null, "y", 0, 0, 0, 0, false).firstID);
    }

    [Theory]
    [InlineData("0.20", true)]
    [InlineData("0.19", false)]
    [InlineData("abc", false)]
    [InlineData("", false)]
    [InlineData("1.0", false)] // a number of at least 1.0, but newer than this build's 0.20
    public void A_stored_record_is_used_only_by_the_version_rule(string storedVersion, bool used)
    {
        using var side = new OnlineSide(new InMemoryRoomClient(new InMemoryRoomService()), "Alice");
        // The version is stored under its own key beside the record, and loading needs both. The
        // record is the same valid one in each case, so the version alone decides the outcome.
        side.prefs.SetString(PlayOnline.POLVersionPrefkey, storedVersion);
        side.prefs.SetString(PlayOnline.previousRoomPlayerPrefKey, Sample().ToString());
        side.Online.loadPreviousRoom();
        Assert.Equal(used, side.Online.previousRoom is not null);
    }

    [Fact]
    public void Nothing_is_stored_while_the_rematch_is_negotiated_and_a_loaded_record_replaces_only_an_older_one_of_its_room()
    {
        using var side = new OnlineSide(new InMemoryRoomClient(new InMemoryRoomService()), "Alice");
        side.prefs.SetString(PlayOnline.POLVersionPrefkey, PlayOnline.version);
        var stored = Sample();
        side.prefs.SetString(PlayOnline.previousRoomPlayerPrefKey, stored.ToString());
        side.Online.loadPreviousRoom();
        // Draws are the rematches that neither side won: 5 - 2 - 1 = 2 for the sample.
        Assert.Equal(2, side.Online.drawCount);
        Assert.True(side.Online.resumable);
        side.Status = Status.Negosiating;
        Assert.False(side.Online.resumable);
        // The changed count makes the save visible: had it been written during the negotiation,
        // the stored text would hold 9 in place of the quoted 5.
        side.Online.previousRoom!.rematchCount = 9;
        side.Online.savePreviousRoom();
        Assert.Contains("\"5\"", side.prefs.GetString(PlayOnline.previousRoomPlayerPrefKey));
        side.Status = Status.Started;

        // The record in memory is newer than the stored one: it stays.
        side.Online.loadPreviousRoom();
        Assert.Equal(9, side.Online.previousRoom!.rematchCount);
        // Clearing the flag drops the record from memory and from the store, so a later start
        // finds nothing to resume.
        side.Online.resumable = false;
        Assert.Null(side.Online.previousRoom);
        Assert.False(side.Store.HasKey(PlayOnline.previousRoomPlayerPrefKey));
    }
}
