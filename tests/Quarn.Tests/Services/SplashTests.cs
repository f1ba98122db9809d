/*
 * Drives the splash screen in a simulated screen rig whose clock advances only as the tests ask.
 * Start launches the splash routine and finds its component; each test then waits, touches or runs
 * until the routine stops, and reads the walk animation's state, image colours or the drawn
 * picture. Elapsed times come from the rig's host clock, so they are compared with a tolerance of
 * a few steps.
 */
using Quarn.Services;
using Quarn.Tests.Support;
using Quarn.Ui.Routines;

namespace Quarn.Tests.Services;

public class SplashTests
{
    /// <summary>
    /// The caller owns the returned rig and must dispose it; the routine and the splash live inside
    /// it.
    /// </summary>
    private static (ScreenRig rig, Routine routine, Splash splash) Start()
    {
        var rig = new ScreenRig();
        var routine = rig.Frame.StartRoutine(Splash.make(rig.Frame));
        var splash = rig.Frame.GetComponentInChildren<Splash>()!;
        Assert.NotNull(splash);
        return (rig, routine, splash);
    }

    [Fact]
    public void Untouched_splash_lasts_four_seconds_and_the_figure_fades_after_its_walk()
    {
        var (rig, routine, splash) = Start();
        using var _ = rig;
        var start = rig.Host.Time;
        Assert.Equal(0, splash.SiblingIndex);

        Assert.True(rig.RunUntil(() => !routine.IsRunning, 6f));
        var lasted = rig.Host.Time - start;
        // The end is noticed only on a step, so one step early and two steps late are accepted.
        Assert.InRange(lasted, Splash.totalTime - ScreenRig.Step, Splash.totalTime + 2 * ScreenRig.Step);
        Assert.True(splash.IsDestroyed);
    }

    [Fact]
    public void Walk_end_fades_every_image_of_the_figure()
    {
        var (rig, routine, splash) = Start();
        using var _ = rig;
        // Stops 0.2 s short of the walk's end to see the walk state; the next wait covers that
        // rest, the fade and three spare steps.
        rig.Host.Wait(SplashTemplate.WalkTime - 0.2f);
        Assert.Equal("walk", splash.walk!.CurrentState);
        rig.Host.Wait(0.2f + Splash.endTime + 3 * ScreenRig.Step);
        Assert.Equal("stop", splash.walk.CurrentState);
        var images = new List<Quarn.Ui.Widgets.Image>();
        splash.Walker!.GetComponentsInChildren(images);
        Assert.NotEmpty(images);
        Assert.All(images, im => Assert.Equal(0, im.Color.Alpha));
        Assert.True(routine.IsRunning);
    }

    [Fact]
    public void A_touch_trips_the_figure_freezes_it_and_ends_the_splash_one_second_later()
    {
        var (rig, routine, splash) = Start();
        using var _ = rig;
        rig.Host.Wait(1.0f);
        Assert.True(routine.IsRunning);

        rig.Host.Down(640, 400, id: 0);
        var touched = rig.Host.Time;
        rig.Host.Up(640, 400, id: 0);
        rig.Host.Wait(Splash.fallTime / 2);
        Assert.Equal("fall", splash.walk!.CurrentState);

        rig.Host.Wait(Splash.fallTime / 2 + 2 * ScreenRig.Step);
        // Once the fall time has passed the animation is frozen at speed 0, while the routine
        // still runs until about one second after the touch.
        Assert.Equal(0f, splash.walk.Speed);
        Assert.True(routine.IsRunning);

        Assert.True(rig.RunUntil(() => !routine.IsRunning, 2f));
        Assert.InRange(rig.Host.Time - touched, 1.0 - 2 * ScreenRig.Step, 1.0 + 2 * ScreenRig.Step);
        Assert.True(splash.IsDestroyed);
    }

    [Fact]
    public void Splash_is_drawn_with_logo_and_figure()
    {
        var (rig, _, _) = Start();
        using var __ = rig;
        rig.Host.Wait(1.2f);
        rig.Shot("splash-walk.png");
        // The word mark sits around the upper middle, the figure on the ground line below.
        Assert.True(rig.Variety(new SkiaSharp.SKRectI(340, 200, 940, 440)) > 20);
        Assert.True(rig.Variety(new SkiaSharp.SKRectI(0, 500, 1280, 660)) > 10);
        rig.Host.Down(640, 400, id: 0);
        rig.Host.Up(640, 400, id: 0);
        rig.Host.Wait(0.5f);
        rig.Shot("splash-fallen.png");
    }
}
