namespace Quarn.Model;

/// <summary>Where the current turn stands. <see cref="Undo"/> restores the previous turn status.</summary>
public enum TurnStatus
{
    Undo = -1,
    None = 0,
    Waiting = 1,
    Recieved = 2,
    Influence = 3,
    Finished = 4,
}
