/*
 * Checks the player's preferences: their defaults, the record text they are saved as, and the
 * values worked out from other fields. Most tests build a record text, or write one out, and read
 * it through the Preferences constructor. A member that is absent or empty leaves the default in
 * place, while one that is filled but unreadable throws. Two fields are stored under keys that
 * differ from their names, and saved texts depend on those keys.
 */
using Quarn.App;
using Quarn.Model;
using Quarn.Record;
using Quarn.Services;
using Quarn.Storage;

namespace Quarn.Tests.Storage;

public sealed class PreferencesTests
{
    /// <summary>
    /// Restarts the shared bracket numbering, then wraps the given members as one record, so a test
    /// can supply just the members it needs.
    /// </summary>
    private static string Record(params string[] members)
    {
        Serial.Reset();
        return QuarnUtility.brackets(members, "{");
    }

    [Theory]
    [InlineData(0, "Player", "Player2", "Mr. Robo")]
    [InlineData(1, "プレイヤー", "プレイヤー2", "ロボくん")]
    public void Defaults_take_their_names_from_the_current_locale(int locale, string me, string op, string com)
    {
        var text = new TextTable { Locale = locale };
        var p = new Preferences(text);
        Assert.Equal((Ptype.Player1, me), (p.myplayer.Type, p.myplayer.Name));
        Assert.Equal((Ptype.FaceToFace, op), (p.opponent.Type, p.opponent.Name));
        // The computer player has the fixed id Guid.Empty, whereas both human players get ids of
        // their own.
        Assert.Equal((Ptype.Computer, com, Guid.Empty), (p.computer.Type, p.computer.Name, p.computer.UserID));
        Assert.NotEqual(Guid.Empty, p.UserID);
        Assert.NotEqual(p.UserID, p.opponent.UserID);
        Assert.Equal(600, p.coin);
        Assert.Equal(-1, p.languageSettings);
        Assert.Equal(GameMode.Match, p.mode);
        Assert.Equal((0.5f, 0f, 5f, 1f), (p.seVolume, p.smVolume, p.smartZoomTime, p.forwardCompatibility));
        Assert.True(p.myFirst && p.matchHost && p.autoJoin && p.gyroEffect);
        Assert.False(p.friend || p.openSecretStage || p.freepass);
    }

    [Fact]
    public void The_record_text_reproduces_every_field()
    {
        // The values differ from the defaults tested above, such as coin 7 instead of 600, so a
        // member lost on reading would fall back and change the second text. The name is full of
        // characters that the record format itself uses.
        var p = new Preferences
        {
            myFirst = false,
            matchHost = false,
            autoJoin = false,
            friend = true,
            stageIndex = 12,
            mode = GameMode.Review,
            onlineMatchCount = 51,
            openSecretStage = true,
            seVolume = 0.25f,
            smVolume = 0.75f,
            gyroEffect = false,
            smartZoomTime = 10.5f,
            languageSettings = 2,
            coin = 7,
            freepass = true,
            forwardCompatibility = 13f,
            myName = "a<b>{c}:\"d\"",
        };
        p.opponent = new QuarnPlayer(Ptype.Friend, "friend", "room", "pass");
        Serial.Reset();
        string text = p.ToString();
        var q = new Preferences(text);
        Serial.Reset();
        Assert.Equal(text, q.ToString());
        Assert.Equal(p.UserID, q.UserID);
        Assert.Equal(p.opponent.UserID, q.opponent.UserID);
        Assert.Equal("a<b>{c}:\"d\"", q.myName);
        Assert.Equal((12, GameMode.Review, 0.75f, 10.5f, 13f), (q.stageIndex, q.mode, q.smVolume, q.smartZoomTime, q.forwardCompatibility));
    }

    [Fact]
    public void The_stored_keys_differ_from_the_field_names_for_two_fields()
    {
        // matchHost is stored as "makeNWait" and freepass as "limitless"; renaming either key
        // would make saved preferences lose that setting.
        var p = new Preferences(Record(
            QuarnUtility.value2js(false, "makeNWait"),
            QuarnUtility.value2js(true, "limitless")));
        Assert.False(p.matchHost);
        Assert.True(p.freepass);

        // Keys spelled like the fields are ignored: both values given here are the opposite of the
        // defaults, and the defaults remain.
        var q = new Preferences(Record(
            QuarnUtility.value2js(false, "matchHost"),
            QuarnUtility.value2js(true, "freepass")));
        Assert.True(q.matchHost);
        Assert.False(q.freepass);
    }

    [Fact]
    public void Missing_or_empty_members_keep_their_defaults()
    {
        // An empty value counts as missing, so coin stays at 600 instead of failing to parse as a
        // number.
        var p = new Preferences(Record(
            QuarnUtility.value2js(3, "stageIndex"),
            QuarnUtility.value2js("", "coin")));
        Assert.Equal(3, p.stageIndex);
        Assert.Equal(600, p.coin);
        Assert.Equal(-1, p.languageSettings);
        Assert.Equal(Ptype.Player1, p.myplayer.Type);
    }

    /// <summary>
    /// The word null is recognised with spaces around it as well.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("null")]
    [InlineData(" null ")]
    public void A_missing_text_is_an_argument_error(string? text) =>
        Assert.Throws<ArgumentNullException>(() => new Preferences(text));

    /// <summary>
    /// Unlike an empty value, a filled one that does not fit its type is an error; ThrowsAny also
    /// accepts classes derived from FormatException.
    /// </summary>
    [Theory]
    [InlineData("coin", "lots")]
    [InlineData("myFirst", "maybe")]
    [InlineData("mode", "Tournament")]
    [InlineData("seVolume", "loud")]
    public void A_member_that_does_not_parse_is_a_parse_error(string key, string value) =>
        Assert.ThrowsAny<FormatException>(() => new Preferences(Record(QuarnUtility.value2js(value, key))));

    /// <summary>
    /// For Anyone and Friend the expected value follows matchHost, with autoJoin set the other way
    /// round. For Computer it is true although both flags are off.
    /// </summary>
    [Theory]
    [InlineData(Ptype.Anyone, true, false, true)]
    [InlineData(Ptype.Anyone, false, true, false)]
    [InlineData(Ptype.Friend, true, false, true)]
    [InlineData(Ptype.Friend, false, true, false)]
    [InlineData(Ptype.Computer, false, false, true)]
    public void Make_and_wait_follows_the_opponent_kind(Ptype type, bool matchHost, bool autoJoin, bool expected)
    {
        var p = new Preferences { matchHost = matchHost, autoJoin = autoJoin };
        p.opponent.Type = type;
        Assert.Equal(expected, p.makeNWait);
        Assert.Equal(type is Ptype.Anyone or Ptype.Friend, p.onlineMode);
    }

    /// <summary>
    /// Both ends, 0 and 10, count as on. A time outside the range switches the zoom off but is
    /// still kept as the field's value.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(10f, true)]
    [InlineData(10.5f, false)]
    [InlineData(-1f, false)]
    public void Smart_zoom_is_on_from_0_to_10(float time, bool on) =>
        Assert.Equal(on, new Preferences { smartZoomTime = time }.smartZoom);
}
