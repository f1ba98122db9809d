using System.Collections;
using System.Numerics;
using Quarn.Ui;
using Quarn.Ui.Animation;
using Quarn.Ui.Routines;
using Quarn.Ui.Widgets;
using SkiaSharp;

namespace Quarn.Services;

/// <summary>
/// The opening splash: the logo while a little piece walks across the screen. A touch trips it up
/// and ends the splash a second later; left alone it lasts four seconds.
/// </summary>
public sealed class Splash : View
{
    public const string TemplateName = "SplashScreen";

    /// <summary>Longest duration of the splash.</summary>
    public const float totalTime = 4f;
    /// <summary>From the touch until the animation freezes.</summary>
    public const float fallTime = 0.3f;
    /// <summary>From the freeze until the splash goes.</summary>
    public const float endTime2 = 0.7f;
    /// <summary>Fade-out of the walking figure.</summary>
    public const float endTime = 0.08f;
    /// <summary>Pause after the figure has faded.</summary>
    public const float endTime3 = 0.22f;

    /// <summary>The start-up's splash has been shown.</summary>
    public static bool inited => GameServices.Current.Splashes.inited;

    /// <summary>Registers the splash's template.</summary>
    public static void RegisterTemplate(Quarn.Ui.Resources.ResourceRegistry resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        resources.AddTemplate(TemplateName, SplashTemplate.Build);
    }

    public Splash() : base("SplashScreen") { }

    /// <summary>The walking figure's animation, with the trigger "fall".</summary>
    public Animator? walk { get; internal set; }

    /// <summary>The walking figure (its images fade when its walk is over).</summary>
    public View? Walker { get; internal set; }

    /// <summary>Shows the splash under <paramref name="parent"/>; the routine ends when the splash is gone.</summary>
    public static IEnumerator make(View parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var ui = parent.Ui ?? throw new InvalidOperationException("The splash needs a parent on the screen.");
        if (!ui.Resources.HasTemplate(TemplateName)) RegisterTemplate(ui.Resources);
        GameServices.Of(parent).Splashes.inited = true;
        var splash = ui.Resources.Instantiate<Splash>(TemplateName, parent);
        splash.SetAsFirstSibling();
        var left = totalTime;
        while (true)
        {
            if (left <= 0)
            {
                splash.Destroy();
                yield break;
            }
            if (ui.Input.AnyDown)
            {
                splash.walk?.SetTrigger("fall");
                yield return Wait.Seconds(fallTime);
                if (splash.walk != null) splash.walk.Speed = 0;
                yield return Wait.Seconds(endTime2);
                splash.Destroy();
                yield break;
            }
            left -= ui.DeltaTime;
            yield return null;
        }
    }

    /// <summary>Called by the walking animation when its movement ends: the figure fades out.</summary>
    public void onFinishedMove()
    {
        if (walk == null || Walker == null || IsDestroying || Ui == null) return;
        StartRoutine(FadeOut());
    }

    private IEnumerator FadeOut()
    {
        walk!.Speed = 0;
        var images = new List<Image>();
        Walker!.GetComponentsInChildren(images);
        var left = endTime;
        while (left > 0)
        {
            var c = SKColors.White.WithAlpha((byte)Math.Clamp((int)MathF.Round(255 * left / endTime), 0, 255));
            foreach (var im in images) im.Color = c;
            yield return null;
            left -= Ui?.DeltaTime ?? endTime;
        }
        foreach (var im in images) im.Color = SKColors.White.WithAlpha(0);
        yield return Wait.Seconds(endTime3);
    }

    private float _age;

    // A soft fade-in from the loading screen.
    protected override void Update(float dt)
    {
        _age += dt;
        Alpha = MathF.Min(1f, _age / 0.25f);
    }
}
