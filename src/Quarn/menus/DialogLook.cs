namespace Quarn.Menus;

/// <summary>The four looks of the message box; the value is the index of its panel.</summary>
public enum DialogLook
{
    /// <summary>A running match, with the table reflected in the box.</summary>
    MatchWithReflection = 0,
    /// <summary>A match that is not running yet (a remote one being set up or waiting for the opponent).</summary>
    MatchPlain = 1,
    /// <summary>An information card: no match, or information asked for.</summary>
    Information = 2,
    /// <summary>A scrolling card for long texts.</summary>
    Scrolling = 3,
}
