using Quarn.Ui;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// A dial's face, drawn upright beside the dial rather than by it: the face never turns, so it stays
/// in the screen's kept bitmap while the options on the dial go round over it.
/// </summary>
public sealed class DialFace : View
{
    private readonly Wheel _wheel;

    public DialFace(Wheel wheel, WheelLook look) : base(wheel.Name + "Face")
    {
        _wheel = wheel;
        Look = look;
    }

    public WheelLook Look { get; }

    protected override bool AddDrawState(ref HashCode hash) => Look.AddDrawState(_wheel, ref hash);

    protected override void Draw(SKCanvas canvas, DrawContext context) => Look.Draw(canvas, _wheel, context);
}
