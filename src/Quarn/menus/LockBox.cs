/*
 * Keeps an on/off flag, flips it on a primary click and paints it as a rounded box. IsOn raises
 * ValueChanged, while SetIsOnWithoutNotify stores the value silently, so a row can be filled from
 * its record without running the handler. AddDrawState hashes the same two flags that Draw reads.
 */
using Quarn.Ui;
using Quarn.Ui.Drawing;
using Quarn.Ui.Input;
using SkiaSharp;

namespace Quarn.Menus;

/// <summary>
/// A record's lock: a box with a check mark. It says everything it draws through its state, so a row
/// holding it stays one cached bitmap while the list scrolls.
/// </summary>
public sealed class LockBox : View
{
    private bool _on;
    private bool _interactable = true;
    private readonly SKPaint _stroke = new() { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round };

    public LockBox(string? name = null) : base(name) => RaycastTarget = true;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _on;
        set
        {
            // Setting the value it already has raises no event, so handlers run on real changes
            // only.
            if (value == _on)
                return;
            _on = value;
            ValueChanged?.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => _on = value;

    /// <summary>Whether a press changes it.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    protected override bool OnPointerDown(PointerEvent e) => e.IsPrimary;

    protected override bool OnClick(PointerEvent e)
    {
        if (!e.IsPrimary || !_interactable)
            return true;
        IsOn = !IsOn;
        return true;
    }

    protected override bool AddDrawState(ref HashCode hash)
    {
        // Whatever else Draw comes to depend on must be hashed here too, or a cached picture could
        // go stale.
        hash.Add(_on);
        hash.Add(_interactable);
        return true;
    }

    protected override void Draw(SKCanvas canvas, DrawContext context)
    {
        var r = context.Rect;
        // The 6 units leave 3 on each side for the rim's stroke: a 44 by 44 view gives a box of
        // 38.
        float side = MathF.Min(r.Width, r.Height) - 6;
        var box = SKRect.Create(r.MidX - side / 2, r.MidY - side / 2, side, side);
        // Disabled wins over the on colour; the tick below is still drawn, so a held lock shows
        // its state.
        var fill = !_interactable ? Palette.Disabled : _on ? Palette.GoldLight : Palette.Ivory;
        canvas.DrawRoundRect(box, 6, 6, Paints.Fill(fill, context.Alpha));
        _stroke.StrokeWidth = 2.5f;
        _stroke.Color = (_interactable ? Palette.GoldDark : Palette.InkSoft).WithAlpha(context.Alpha);
        canvas.DrawRoundRect(box, 6, 6, _stroke);
        if (!_on)
            return;
        // The one paint is reused, so the rim must be drawn before its width and colour change for
        // the tick.
        _stroke.StrokeWidth = side * 0.13f;
        _stroke.Color = Palette.Ink.WithAlpha(context.Alpha);
        float kx = box.Left + side * 0.42f, ky = box.Top + side * 0.72f;
        canvas.DrawLine(box.Left + side * 0.22f, box.Top + side * 0.52f, kx, ky, _stroke);
        canvas.DrawLine(kx, ky, box.Left + side * 0.78f, box.Top + side * 0.28f, _stroke);
    }

    protected override void OnDestroy()
    {
        _stroke.Dispose();
    }
}
