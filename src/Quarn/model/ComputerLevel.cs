namespace Quarn.Model;

/// <summary>How strongly the computer plays. <see cref="Normal"/> is the one-move lookahead of <see cref="QuarnGame.OptimalMove"/>.</summary>
public enum ComputerLevel
{
    /// <summary>The one-move lookahead with many more of its middle-game blunders, and some in the endgame.</summary>
    Gentle = 0,

    /// <summary>The one-move lookahead.</summary>
    Normal = 1,

    /// <summary>Alpha-beta within a short time budget, solving the endgame when it fits.</summary>
    Strong = 2,

    /// <summary>Alpha-beta within a longer budget, and an exact endgame whatever it costs.</summary>
    Master = 3,
}
