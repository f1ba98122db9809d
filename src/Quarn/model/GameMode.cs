namespace Quarn.Model;

/// <summary>What the user chose to do. <see cref="Undo"/> restores the previous mode.</summary>
public enum GameMode
{
    Undo = -1,
    None = 0,
    Review = 1,
    Match = 2,
    Option = 3,
    Manual = 4,
}
