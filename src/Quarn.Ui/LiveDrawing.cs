namespace Quarn.Ui;

/// <summary>How a view stands to a cached ancestor's bitmap (<see cref="View.Live"/>).</summary>
public enum LiveDrawing
{
    /// <summary>Painted into the bitmap with the rest.</summary>
    No = 0,

    /// <summary>Drawn over the bitmap while it moves, painted into it once it has held still.</summary>
    WhileChanging = 1,

    /// <summary>Always drawn over the bitmap (it changes by itself).</summary>
    Always = 2,
}
