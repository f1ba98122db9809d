/*
 * Moves view properties from their present value to a target over time. Each shape method reads
 * the start value when called and hands Tween a setter, and Tween checks the arguments and starts
 * Run as a routine on the view. Run turns time on the UI clock into progress, bends it through
 * Easing.Evaluate and passes it to the setter. Nothing here stops an earlier tween, so two on one
 * property both keep writing it.
 */
using System.Collections;
using System.Numerics;
using Quarn.Ui.Routines;

namespace Quarn.Ui.Animation;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutCubic, InOutCubic, OutBack, OutElastic }

public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        // Run passes raw progress, which can exceed 1 on the last step. Results may still leave
        // 0..1 for OutBack and OutElastic.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                // Overshoots before settling: t = 0.5 gives 1 - 0.338 + 0.425, about 1.088.
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            case Ease.OutElastic:
                // The formula gives about 1.0005 at t = 1, so the ends are returned exactly.
                if (t is 0 or 1) return t;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * (2 * MathF.PI / 3)) + 1;
            default: return t;
        }
    }
}

/// <summary>
/// Tweens as routines owned by the view they move: each returns the routine, which ends when the value
/// arrives (or the view is destroyed). A negative duration is refused; zero sets the value at once.
/// </summary>
public static class Tweens
{
    /// <summary>Runs <paramref name="apply"/> with the eased progress 0..1 over <paramref name="duration"/> seconds.</summary>
    public static Routine Tween(this View view, float duration, Action<float> apply, Ease ease = Ease.OutCubic)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(apply);
        // NaN needs its own test because NaN < 0 is false, and Run's t >= 1 would then never end
        // the loop.
        if (duration < 0 || float.IsNaN(duration)) throw new ArgumentOutOfRangeException(nameof(duration), "A tween cannot take a negative time.");
        return view.StartRoutine(Run(view, duration, apply, ease));
    }

    private static IEnumerator Run(View view, float duration, Action<float> apply, Ease ease)
    {
        // Also keeps zero out of the division below.
        if (duration == 0) { apply(1f); yield break; }
        var ui = view.Ui!;
        var start = ui.Time;
        apply(Easing.Evaluate(ease, 0));
        while (true)
        {
            yield return null;
            // Measured from the start time, not summed per frame: 0.6 s into a 0.5 s tween gives
            // 1.2, which eases as 1, so the target is applied before the loop ends.
            var t = (float)((ui.Time - start) / duration);
            apply(Easing.Evaluate(ease, t));
            if (t >= 1f) yield break;
        }
    }

    /// <summary>Moves the anchored position.</summary>
    public static Routine MoveTo(this View view, Vector2 anchoredPosition, float duration, Ease ease = Ease.OutCubic)
    {
        var from = view.AnchoredPosition;
        // Lerp does not clamp, so an overshooting ease carries the view past the target and back.
        return view.Tween(duration, t => view.AnchoredPosition = Vector2.Lerp(from, anchoredPosition, t), ease);
    }

    /// <summary>Moves the pivot to a window position.</summary>
    public static Routine MoveToWorld(this View view, Vector2 position, float duration, Ease ease = Ease.OutCubic)
    {
        var from = view.Position;
        return view.Tween(duration, t => view.Position = Vector2.Lerp(from, position, t), ease);
    }

    public static Routine ScaleTo(this View view, Vector2 scale, float duration, Ease ease = Ease.OutCubic)
    {
        var from = view.Scale;
        return view.Tween(duration, t => view.Scale = Vector2.Lerp(from, scale, t), ease);
    }

    public static Routine ScaleTo(this View view, float scale, float duration, Ease ease = Ease.OutCubic)
        => view.ScaleTo(new Vector2(scale), duration, ease);

    public static Routine FadeTo(this View view, float alpha, float duration, Ease ease = Ease.Linear)
    {
        var from = view.Alpha;
        return view.Tween(duration, t => view.Alpha = from + (alpha - from) * t, ease);
    }

    public static Routine RotateTo(this View view, float degrees, float duration, Ease ease = Ease.OutCubic)
    {
        var from = view.Rotation;
        // Interpolates the plain number, not the shortest turn: 350 to 10 goes back through 340
        // degrees.
        return view.Tween(duration, t => view.Rotation = from + (degrees - from) * t, ease);
    }
}
