namespace Quarn.Model;

/// <summary>The app's status. <see cref="Undo"/> is not a state: given to the setter, it restores the previous one.</summary>
public enum Status
{
    Undo = -1,
    Awaked = 0,
    Loaded = 1,
    Title = 2,
    Menu = 3,
    Resume = 4,
    Stundby = 5,
    Waiting = 6,
    Started = 7,
    Negosiating = 8,
}
