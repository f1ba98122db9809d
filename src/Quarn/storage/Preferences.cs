using Quarn.Model;
using Quarn.Record;
using Quarn.Services;

namespace Quarn.Storage;

/// <summary>
/// The user's settings and counters: the local player, the last choices of opponent and
/// stage, volumes, display options, language, ticket balance and remote-match count.
/// </summary>
public sealed class Preferences : IRecordText, ISoundVolumes
{
    public QuarnPlayer myplayer;
    public QuarnPlayer opponent;
    public QuarnPlayer computer;
    public bool myFirst = true;
    /// <summary>Stored as "makeNWait".</summary>
    public bool matchHost = true;
    public bool autoJoin = true;
    public bool friend;
    public int stageIndex;
    public GameMode mode = GameMode.Match;
    public int onlineMatchCount;
    public bool openSecretStage;
    private float _seVolume = 0.5f;
    private float _smVolume;
    public bool gyroEffect = true;
    public float smartZoomTime = Cns.SmartZoomDefault;
    public int languageSettings = -1;
    public int coin = Cns.InitialTickets * Cns.TicketRate;
    /// <summary>Stored as "limitless".</summary>
    public bool freepass = FreepassDefault;
    public float forwardCompatibility = ForwardCompatibilityDefault;

    /// <summary>The free pass of a normal build; the controller's build switch may turn it on.</summary>
    public const bool FreepassDefault = false;

    /// <summary>Written into new preferences: the lowest app version number that may read them.</summary>
    public const float ForwardCompatibilityDefault = 1.0f;

    /// <summary>Defaults; the player names are those of the start-up's locale current now.</summary>
    public Preferences() : this(GameServices.Current.Text)
    {
    }

    /// <summary>Defaults; the player names are those of <paramref name="text"/>'s locale current now.</summary>
    public Preferences(TextTable text)
    {
        ArgumentNullException.ThrowIfNull(text);
        myplayer = new QuarnPlayer(Ptype.Player1, text.S(Cns.Nam.Player1));
        opponent = new QuarnPlayer(Ptype.FaceToFace, text.S(Cns.Nam.Player2));
        computer = new QuarnPlayer(Ptype.Computer, text.S(Cns.Nam.Player3));
    }

    /// <summary>
    /// The defaults, overridden by every member of the record text that is present and
    /// not empty. A member that does not parse raises its parse error.
    /// </summary>
    public Preferences(string? json) : this(json, GameServices.Current.Text)
    {
    }

    /// <summary>As above, with the default player names in <paramref name="text"/>'s locale.</summary>
    public Preferences(string? json, TextTable text) : this(text)
    {
        if (json is null || json.AsSpan().Trim().SequenceEqual("null"))
            throw new ArgumentNullException(nameof(json));
        QuarnPlayer? p = myplayer;
        QuarnUtility.getJsValue(json, ref p, "myplayer");
        myplayer = p!;
        p = opponent;
        QuarnUtility.getJsValue(json, ref p, "opponent");
        opponent = p!;
        p = computer;
        QuarnUtility.getJsValue(json, ref p, "computer");
        computer = p!;
        QuarnUtility.getJsParse(json, ref myFirst, QuarnUtility.ParseBool, "myFirst");
        QuarnUtility.getJsParse(json, ref matchHost, QuarnUtility.ParseBool, "makeNWait");
        QuarnUtility.getJsParse(json, ref autoJoin, QuarnUtility.ParseBool, "autoJoin");
        QuarnUtility.getJsParse(json, ref friend, QuarnUtility.ParseBool, "friend");
        QuarnUtility.getJsParse(json, ref stageIndex, QuarnUtility.ParseInt, "stageIndex");
        QuarnUtility.getJsEnumParse(json, ref mode, "mode");
        QuarnUtility.getJsParse(json, ref onlineMatchCount, QuarnUtility.ParseInt, "onlineMatchCount");
        QuarnUtility.getJsParse(json, ref openSecretStage, QuarnUtility.ParseBool, "openSecretStage");
        QuarnUtility.getJsParse(json, ref _seVolume, QuarnUtility.ParseFloat, "seVolume");
        QuarnUtility.getJsParse(json, ref _smVolume, QuarnUtility.ParseFloat, "smVolume");
        QuarnUtility.getJsParse(json, ref gyroEffect, QuarnUtility.ParseBool, "gyroEffect");
        QuarnUtility.getJsParse(json, ref smartZoomTime, QuarnUtility.ParseFloat, "smartZoomTime");
        QuarnUtility.getJsParse(json, ref languageSettings, QuarnUtility.ParseInt, "languageSettings");
        QuarnUtility.getJsParse(json, ref coin, QuarnUtility.ParseInt, "coin");
        QuarnUtility.getJsParse(json, ref freepass, QuarnUtility.ParseBool, "limitless");
        QuarnUtility.getJsParse(json, ref forwardCompatibility, QuarnUtility.ParseFloat, "forwardCompatibility");
    }

    public float seVolume
    {
        get => _seVolume;
        set => _seVolume = value;
    }

    public float smVolume
    {
        get => _smVolume;
        set => _smVolume = value;
    }

    public Guid UserID
    {
        get => myplayer.UserID;
        set => myplayer.UserID = value;
    }

    public string? myName
    {
        get => myplayer.Name;
        set => myplayer.Name = value;
    }

    /// <summary>Whether this side creates the room and waits in it.</summary>
    public bool makeNWait => opponent.Type == Ptype.Friend ? matchHost : !autoJoin;

    public bool onlineMode => opponent.Type is Ptype.Anyone or Ptype.Friend;

    public bool smartZoom => smartZoomTime is >= 0f and <= 10f;

    int IRecordText.Brackets =>
        1 + ((IRecordText)myplayer).Brackets + ((IRecordText)opponent).Brackets + ((IRecordText)computer).Brackets;

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Record("myplayer", myplayer);
        w.Record("opponent", opponent);
        w.Record("computer", computer);
        w.Bool("myFirst", myFirst);
        w.Bool("makeNWait", matchHost);
        w.Bool("autoJoin", autoJoin);
        w.Bool("friend", friend);
        w.Int("stageIndex", stageIndex);
        w.Enum("mode", mode);
        w.Int("onlineMatchCount", onlineMatchCount);
        w.Bool("openSecretStage", openSecretStage);
        w.Float("seVolume", _seVolume);
        w.Float("smVolume", _smVolume);
        w.Bool("gyroEffect", gyroEffect);
        w.Float("smartZoomTime", smartZoomTime);
        w.Int("languageSettings", languageSettings);
        w.Int("coin", coin);
        w.Bool("limitless", freepass);
        w.Float("forwardCompatibility", forwardCompatibility);
    }

    public override string ToString() => RecordWriter.Write(this);
}
