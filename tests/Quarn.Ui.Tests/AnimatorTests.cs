/*
 * Checks the state machine and the tweens by feeding them known amounts of time and reading where
 * they end up. Some tests call Step with seconds; the others attach to a view in a Fixture and let
 * RunFrames supply the time, 30 frames to half a second. A changed bool or trigger moves the
 * machine only at a later step or frame, so the tests step before they read the state, while Play
 * needs no step.
 */
using System.Numerics;
using Quarn.Ui.Animation;

namespace Quarn.Ui.Tests;

public class AnimatorTests
{
    /// <summary>
    /// Builds the loop Off, ToOn, On, ToOff, where the two 0.2 second states are left by time
    /// alone. Off has to be added first, because the first state added becomes the current one.
    /// </summary>
    private static Animator Drum(List<string> log)
    {
        var a = new Animator();
        a.AddState("Off").OnEnter(() => log.Add("enter Off")).OnExit(() => log.Add("exit Off"));
        a.AddState("ToOn", 0.2f);
        a.AddState("On").OnEnter(() => log.Add("enter On"));
        a.AddState("ToOff", 0.2f);
        a.AddTransition("Off", "ToOn").WhenBool("IsOn", true);
        a.AddTransition("ToOn", "On").AfterExitTime();
        a.AddTransition("On", "ToOff").WhenBool("IsOn", false);
        a.AddTransition("ToOff", "Off").AfterExitTime();
        return a;
    }

    [Fact]
    public void Bool_parameter_drives_the_states_through_a_timed_state()
    {
        var log = new List<string>();
        var a = Drum(log);
        Assert.Equal("Off", a.CurrentState);
        a.Step(0.1f);
        Assert.Equal("Off", a.CurrentState);
        a.SetBool("IsOn", true);
        a.Step(0.1f);
        Assert.Equal("ToOn", a.CurrentState);
        // The step that entered ToOn does not count towards its 0.2 seconds, so after this one the
        // state has run for only 0.1.
        a.Step(0.1f);
        Assert.Equal("ToOn", a.CurrentState);
        a.Step(0.1f);
        Assert.Equal("On", a.CurrentState);
        // The first state is current from the start, before its callbacks were attached.
        Assert.Equal(new[] { "exit Off", "enter On" }, log);
    }

    [Fact]
    public void Speed_scales_state_time_and_zero_freezes()
    {
        var a = Drum(new List<string>());
        a.SetBool("IsOn", true);
        a.Step(0.01f);
        a.Speed = 0;
        // Ten seconds at speed 0 add nothing; later 0.1 at speed 2 counts as 0.2, just the exit
        // time.
        a.Step(10f);
        Assert.Equal("ToOn", a.CurrentState);
        a.Speed = 2;
        a.Step(0.1f);
        Assert.Equal("On", a.CurrentState);
    }

    [Fact]
    public void Trigger_is_used_once_and_Play_jumps_at_once()
    {
        var a = new Animator();
        a.AddState("idle");
        a.AddState("standby");
        // With null as its source the transition starts from idle without naming it.
        a.AddTransition(null, "standby").WhenTrigger("go");
        a.AddTransition("standby", "idle").WhenTrigger("back");
        a.SetTrigger("go");
        a.Step(0.01f);
        Assert.True(a.IsInState("standby"));
        Assert.False(a.IsTriggerSet("go"));
        a.Step(0.01f);
        Assert.True(a.IsInState("standby"));
        a.Play("idle");
        Assert.Equal("idle", a.CurrentState);
        Assert.Throws<KeyNotFoundException>(() => a.Play("nowhere"));
    }

    [Fact]
    public void Motion_gets_progress_and_the_animator_runs_with_its_view()
    {
        using var f = new Fixture();
        var panel = f.Canvas.Add(new View("Panel"));
        var a = panel.AddBehaviour(new Animator());
        a.AddState("closed");
        a.AddState("opening", 0.5f, t => panel.Scale = new Vector2(t));
        a.AddTransition("closed", "opening").WhenBool("upper", true);
        Assert.Same(a, panel.GetComponent<Animator>());
        a.SetBool("upper", true);
        f.Host.RunFrames(1);     // transition
        f.Host.RunFrames(15);    // a quarter second into the motion
        Assert.InRange(panel.Scale.X, 0.49f, 0.51f);
        // 15 + 30 frames make 0.75 seconds, past the state's 0.5, so progress has to end at
        // exactly 1.
        f.Host.RunFrames(30);
        Assert.Equal(1f, panel.Scale.X);
    }

    [Fact]
    public void Tweens_reach_their_target_and_refuse_negative_durations()
    {
        using var f = new Fixture();
        var v = f.Canvas.Add(new View("Moving"));
        v.AnchoredPosition = Vector2.Zero;
        var r = v.MoveTo(new Vector2(100, 50), 0.5f, Ease.Linear);
        f.Host.RunFrames(15);
        Assert.InRange(v.AnchoredPosition.X, 49f, 51f);
        f.Host.RunFrames(16);
        Assert.Equal(new Vector2(100, 50), v.AnchoredPosition);
        Assert.False(r.IsRunning);
        Assert.Throws<ArgumentOutOfRangeException>(() => v.FadeTo(0, -1));
        // Zero is a valid duration and sets the alpha within the call, as no frame runs before the
        // check.
        v.FadeTo(0.25f, 0);
        Assert.Equal(0.25f, v.Alpha);
    }
}
