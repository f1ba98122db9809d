using Quarn.Services;
using Quarn.Model;
using System.Numerics;
using Quarn.Ui;

namespace Quarn.Table;

/// <summary>
/// What the table views of one game share: one drag at a time, the cell a dragged piece is over, the
/// order in which stones take their pictures, and the one flying text. The controller owns one and
/// every view it makes reaches it, so two games in one process never see each other's drag.
/// </summary>
public sealed class TableContext
{
    /// <param name="random">The seedable random source that picks the first stone picture; the start-up's when none is given.</param>
    public TableContext(Random? random = null) => _random = random ?? GameServices.Current.Random;

    private readonly Random _random;
    private int _stoneSeed = -1;

    /// <summary>Index of the next stone picture; drawn once, the first time a stone is shown.</summary>
    public int NextStone(int count)
    {
        if (count <= 0) return 0;
        if (_stoneSeed < 0 || _stoneSeed >= count) _stoneSeed = _random.Next(count);
        int s = _stoneSeed;
        _stoneSeed = (_stoneSeed + 1) % count;
        return s;
    }

    // ---- the cell under a dragged piece ----

    /// <summary>The cell a dragged piece is over.</summary>
    public Cell? Entered { get; internal set; }

    private bool _preset;

    /// <summary>A temporary placement is shown; the dragging icon hides meanwhile.</summary>
    public bool Preset
    {
        get => _preset;
        internal set
        {
            _preset = value;
            preSeting = value;
        }
    }

    // ---- the drag ----

    /// <summary>The dragging icon while a drag or an animated move is under way.</summary>
    public View? DraggingIcon { get; internal set; }

    /// <summary>The icon's scale; one while idle.</summary>
    public Vector3 DraggingScale { get; internal set; } = Vector3.One;

    /// <summary>Watchdog clock: time with an icon and no button held.</summary>
    public float dragErrorTime { get; internal set; }

    /// <summary>The drag has ended and the icon is on its way back.</summary>
    public bool final { get; internal set; }

    /// <summary>A temporary placement is shown on a cell.</summary>
    public bool preSeting { get; internal set; }

    /// <summary>The icon is moved by the controller, not by the finger.</summary>
    public bool externalUse { get; internal set; }

    /// <summary>The icon is held by the keyboard: no button is down, and none is missed.</summary>
    public bool keyboard { get; internal set; }

    /// <summary>The frame in which the watchdog clock last advanced.</summary>
    internal long watchFrame = -1;

    /// <summary>The flying text shown now, if any.</summary>
    public FlyText? telop { get; internal set; }

    /// <summary>Seconds the icon takes to glide back to its hand.</summary>
    public const float backTime = 0.2f;
}
