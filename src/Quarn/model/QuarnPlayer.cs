/*
 * Describes a participant, whose room and passwords are visible only while the type is Anyone or
 * Friend. The two properties check Online on reads and writes, whereas copying, JSON reading and
 * WriteMembers use the private fields, so hidden values survive all three.
 */
using Quarn.Record;

namespace Quarn.Model;

/// <summary>One participant of a match.</summary>
public sealed class QuarnPlayer : IRecordText
{
    public Ptype Type { get; set; }
    public Guid UserID { get; set; }
    public string? Name { get; set; }
    private string? room;
    private string? passwords;

    public QuarnPlayer()
    {
        Name = "";
    }

    public QuarnPlayer(QuarnPlayer? source)
    {
        // A null source gives the same result as the parameterless constructor instead of
        // throwing.
        if (source is null)
        {
            Name = "";
            return;
        }
        Type = source.Type;
        UserID = source.UserID;
        Name = source.Name;
        room = source.room;
        passwords = source.passwords;
    }

    public QuarnPlayer(Ptype type, string? name = null, string? room = null, string? passwords = null)
    {
        Type = type;
        // Computer players all share the empty ID; any other type gets a new one on each
        // construction.
        UserID = type == Ptype.Computer ? Guid.Empty : Guid.NewGuid();
        // Only a null name takes a default, so an empty string is kept. Anyone and Friend fall
        // through to "Player2".
        Name = name ?? type switch
        {
            Ptype.Computer => "Computer",
            Ptype.Player1 => "Player",
            _ => "Player2",
        };
        // These go through the properties, so Type has to be set first; for a type that is not
        // online both arguments are dropped.
        Room = room;
        Passwords = passwords;
    }

    public QuarnPlayer(string? json) : this(PlayerRoot(json))
    {
        RecordNode.EndRoot();
    }

    private static RecordNode PlayerRoot(string? json)
    {
        // Only the quoted word null counts as missing; a bare null fails on its Type.
        if (json is null || json.AsSpan().Trim().SequenceEqual("\"null\""))
            throw new ArgumentNullException(nameof(json));
        return RecordNode.Root(json, nullWord: false, nameof(json));
    }

    internal QuarnPlayer(RecordNode r)
    {
        Type = r.Enum<Ptype>("Type");
        UserID = r.Guid("UserID");
        Name = r.Text("Name");
        room = r.Text("room");
        passwords = r.Text("passwords");
    }

    public bool Online => Type is Ptype.Anyone or Ptype.Friend;

    public string? Room
    {
        // Changing Type hides the stored room without erasing it, and it shows again once the type
        // is back to an online one.
        get => Online ? room : null;
        set
        {
            if (Online)
                room = value;
        }
    }

    public string? Passwords
    {
        get => Online ? passwords : null;
        set
        {
            if (Online)
                passwords = value;
        }
    }

    public string ShortName => Shorten(Name, 7);

    public string SemiShortName => Shorten(Name, 13);

    /// <summary>
    /// The result is always shorter than the limit. With limit 7, a name of 6 characters stays
    /// whole, while "Computer" with 8 becomes "Compu…", 5 characters and the ellipsis. A null name
    /// gives an empty string.
    /// </summary>
    private static string Shorten(string? name, int limit)
    {
        name ??= "";
        return name.Length < limit ? name : string.Concat(name.AsSpan(0, limit - 2), "…");
    }

    int IRecordText.Brackets => 1;

    void IRecordText.WriteMembers(RecordWriter w)
    {
        w.Enum("Type", Type);
        w.Guid("UserID", UserID);
        w.Text("Name", Name);
        w.Text("room", room);
        w.Text("passwords", passwords);
    }

    public override string ToString() => RecordWriter.Write(this);
}
