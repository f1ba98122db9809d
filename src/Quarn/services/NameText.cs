using System.Globalization;
using System.Text;
using Quarn.Ui.Text;

namespace Quarn.Services;

/// <summary>
/// Player names inside the game's marked-up texts. A name is typed by a user, possibly on the other
/// device, so it is shown as typed: markup in it is not read, control characters are dropped.
/// </summary>
public static class NameText
{
    /// <summary>The name ready to put into a label's text; null shows as empty.</summary>
    public static string Escape(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        return Markup.Escape(Clean(name));
    }

    /// <summary><paramref name="format"/> of the string table filled with the escaped name ("{0}" is the name).</summary>
    public static string Format(string format, string? name)
    {
        ArgumentNullException.ThrowIfNull(format);
        return string.Format(CultureInfo.InvariantCulture, format, Escape(name));
    }

    /// <summary>Drops control characters (line breaks included), keeping everything else.</summary>
    public static string Clean(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        int i = 0;
        while (i < name.Length && !char.IsControl(name[i])) i++;
        if (i == name.Length) return name;
        var b = new StringBuilder(name.Length);
        foreach (var c in name)
            if (!char.IsControl(c)) b.Append(c);
        return b.ToString();
    }
}
