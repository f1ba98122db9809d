using System.Numerics;
using Quarn.Ui;
using Quarn.Ui.Widgets;

namespace Quarn.Menus;

/// <summary>
/// A round button: a point hits it only when it is closer to the button's position than the
/// button's first child is, so the corners of its rectangle stay free for what lies behind.
/// </summary>
/// <remarks>The caption is the toolkit button's own private part, so the first child after it counts.</remarks>
public class CircleButton : Button
{
    public CircleButton(string? name = null, string caption = "", ButtonLook? look = null) : base(name, caption, look) { }

    /// <summary>Adds the marker child on the rim, at <paramref name="radius"/> to the right of the position.</summary>
    public CircleButton WithRadius(float radius)
    {
        var rim = new View("Rim") { IgnoreLayout = true };
        rim.Place(0.5f, 0.5f, 0, 0);
        rim.SetParent(this);
        rim.LocalPosition = new Vector2(radius, 0);
        return this;
    }

    /// <summary>The radius that counts: the distance from the button's position to its first child's.</summary>
    public float HitRadius
    {
        get
        {
            // Children are in this view's local space, whose origin is the button's position.
            foreach (var c in Children)
                if (c != Caption) return c.LocalPosition.Length();
            return 0f;
        }
    }

    public override bool HitTest(Vector2 local) => local.Length() < HitRadius;
}
