using System.Text;

namespace Quarn.Menus;

/// <summary>
/// The bounds of what the match setup panel stores: the room service accepts a nickname of at most
/// 32 characters without control characters, and a friend room's name "Private-{id}-{password}" of
/// at most 128, so the game id and the password share what is left.
/// </summary>
public static class SetupFields
{
    public const int NameMax = 32;
    public const string RoomPrefix = "Private-";
    public const int RoomNameMax = 128;
    public const int RoomIdMax = 59;
    public const int PasswordMax = RoomNameMax - 9 - RoomIdMax;

    /// <summary>Drops line breaks and every other control character, then cuts to <paramref name="max"/> characters.</summary>
    public static string Clean(string? text, int max)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var b = new StringBuilder(Math.Min(text.Length, max + 1));
        foreach (var c in text)
        {
            if (char.IsControl(c) || c is '\u2028' or '\u2029') continue;
            b.Append(c);
        }
        var s = b.ToString();
        if (s.Length <= max) return s;
        // Never cut a surrogate pair in two.
        var cut = char.IsHighSurrogate(s[max - 1]) ? max - 1 : max;
        return s[..cut];
    }

    public static string CleanName(string? text) => Clean(text, NameMax);

    public static string CleanRoomId(string? text) => Clean(text, RoomIdMax);

    public static string CleanPassword(string? text) => Clean(text, PasswordMax);

    /// <summary>Characters a field takes while typing (the rest is checked at the end of editing).</summary>
    public static bool Typeable(char c) => !char.IsControl(c) && c is not ('\u2028' or '\u2029');
}
