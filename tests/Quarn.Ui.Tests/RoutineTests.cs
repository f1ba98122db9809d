/*
 * Pins down when routines started on a view advance, pause and end. Most tests start the shared
 * iterator Steps on a view of a Fixture, run an exact number of frames and read the log to see how
 * far the routine got. What Steps yields decides the wait: null for a frame, a time, a condition,
 * a nested iterator or another routine. Frame counts are exact, so a routine that resumes one
 * frame early or late fails the test.
 */
using System.Collections;
using Quarn.Ui.Routines;

namespace Quarn.Ui.Tests;

public class RoutineTests
{
    /// <summary>
    /// "after i" is logged on resuming from yield i, and "end" follows the last one in the same
    /// step. The body does not run until the routine is first advanced, so "start" proves that it
    /// was.
    /// </summary>
    private static IEnumerator Steps(List<string> log, params object?[] yields)
    {
        log.Add("start");
        for (var i = 0; i < yields.Length; i++)
        {
            yield return yields[i];
            log.Add($"after {i}");
        }
        log.Add("end");
    }

    [Fact]
    public void Runs_to_the_first_yield_at_once_then_once_per_frame()
    {
        using var f = new Fixture();
        var log = new List<string>();
        var r = f.Canvas.StartRoutine(Steps(log, null, null));
        Assert.Equal(new[] { "start" }, log);
        f.Host.RunFrames(1);
        Assert.Equal(new[] { "start", "after 0" }, log);
        f.Host.RunFrames(1);
        Assert.Equal(new[] { "start", "after 0", "after 1", "end" }, log);
        Assert.False(r.IsRunning);
    }

    /// <summary>
    /// A wait of zero still takes one frame. Each case checks that the routine is unfinished one
    /// frame before its count and finished on it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 30)]   // 60 frames a second: half a second is 30 frames
    [InlineData(0.1f, 6)]
    [InlineData(0f, 1)]
    public void Wait_seconds_uses_the_frame_clock(float seconds, int frames)
    {
        using var f = new Fixture();
        var log = new List<string>();
        f.Canvas.StartRoutine(Steps(log, new WaitSeconds(seconds)));
        f.Host.RunFrames(frames - 1);
        Assert.DoesNotContain("end", log);
        f.Host.RunFrames(1);
        Assert.Contains("end", log);
    }

    [Fact]
    public void Wait_until_and_while_check_once_per_frame()
    {
        using var f = new Fixture();
        var flag = false;
        var log = new List<string>();
        f.Canvas.StartRoutine(Steps(log, Wait.Until(() => flag), Wait.While(() => flag)));
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "start" }, log);
        flag = true;
        // The first of these frames passes Until and logs "after 0"; the second finds While still
        // holding, because the flag is true.
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "start", "after 0" }, log);
        flag = false;
        f.Host.RunFrames(1);
        Assert.Contains("end", log);
    }

    [Fact]
    public void Abort_condition_ends_the_routine_before_its_next_step()
    {
        using var f = new Fixture();
        var abort = false;
        var log = new List<string>();
        var r = f.Canvas.StartRoutine(Steps(log, null, null, null), () => abort);
        f.Host.RunFrames(1);
        // The condition is tested before the step, so "after 1" is never logged although yields
        // remain. WasAborted tells this end from a normal one.
        abort = true;
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "start", "after 0" }, log);
        Assert.True(r.WasAborted);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void Routines_end_with_their_view_and_pause_while_it_is_hidden()
    {
        using var f = new Fixture();
        var owner = f.Canvas.Add(new View("Owner"));
        var log = new List<string>();
        var r = owner.StartRoutine(Steps(log, null, null, null, null));
        owner.Active = false;
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "start" }, log);
        owner.Active = true;
        // The three hidden frames did not count: the routine goes on from the yield where it
        // stopped.
        f.Host.RunFrames(1);
        Assert.Equal(new[] { "start", "after 0" }, log);
        owner.Destroy();
        Assert.True(r.IsRunning); // the destroy happens at the end of the frame
        f.Host.RunFrames(1);
        Assert.False(r.IsRunning);
        f.Host.RunFrames(3);
        // The second "after" was logged in the frame that carried out the destroy, as routines
        // advance before it. The later frames add nothing.
        Assert.Equal(2, log.Count(l => l.StartsWith("after")));
    }

    [Fact]
    public void A_view_taken_out_of_the_tree_keeps_its_routine_waiting()
    {
        using var f = new Fixture();
        var owner = f.Canvas.Add(new View("Owner"));
        var log = new List<string>();
        var r = owner.StartRoutine(Steps(log, null, null));
        // Leaving the tree is not a destroy: the routine stays alive and needs its two remaining
        // frames once the view is back.
        owner.SetParent(null);
        f.Host.RunFrames(3);
        Assert.Equal(new[] { "start" }, log);
        Assert.True(r.IsRunning);
        owner.SetParent(f.Canvas);
        f.Host.RunFrames(2);
        Assert.Contains("end", log);
    }

    [Fact]
    public void Nested_iterators_and_waiting_on_another_routine()
    {
        using var f = new Fixture();
        var log = new List<string>();
        IEnumerator Inner() { log.Add("inner"); yield return null; log.Add("inner done"); }
        var other = f.Canvas.StartRoutine(Steps(new List<string>(), null, null, null));
        // Inner runs to its own yield at once. In frame 1 it finishes and the outer routine goes
        // on in that same frame, logging "after 0" and starting to wait for other. That one has
        // three yields and ends in frame 3, and the outer routine ends in the same frame.
        f.Canvas.StartRoutine(Steps(log, Inner(), other));
        Assert.Equal(new[] { "start", "inner" }, log);
        f.Host.RunFrames(1);
        Assert.Equal(new[] { "start", "inner", "inner done", "after 0" }, log);
        f.Host.RunFrames(1);
        Assert.DoesNotContain("end", log);
        f.Host.RunFrames(1);
        Assert.False(other.IsRunning);
        Assert.Contains("end", log);
    }

    [Fact]
    public void StopRoutine_stops_only_that_routine()
    {
        using var f = new Fixture();
        var a = new List<string>();
        var b = new List<string>();
        var ra = f.Canvas.StartRoutine(Steps(a, null, null));
        f.Canvas.StartRoutine(Steps(b, null, null));
        // The stop comes before any frame, so the first log keeps only "start" while the second
        // routine on the same view runs to its end.
        f.Canvas.StopRoutine(ra);
        f.Host.RunFrames(2);
        Assert.Equal(new[] { "start" }, a);
        Assert.Contains("end", b);
    }

    [Fact]
    public void Starting_a_routine_needs_an_attached_view()
    {
        var loose = new View("Loose");
        // A bare null would be taken as the params array itself, so the single null yield is
        // wrapped in an array.
        var ex = Assert.Throws<InvalidOperationException>(() => loose.StartRoutine(Steps(new List<string>(), new object?[] { null })));
        Assert.Contains("Loose", ex.Message);
    }
}
