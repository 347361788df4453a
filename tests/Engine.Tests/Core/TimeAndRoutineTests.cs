/*
 * Checks the scene clock, its physics steps, and the routines and delayed calls that wait on them.
 * Routines are iterators started on a Host component; each runs to its first yield inside
 * StartRoutine, and later Tick or Advance calls resume it when its wait is over. Tick runs one
 * frame of a given length, while Advance covers a span in frames of a sixtieth of a second.
 * Captured counters and lists record what ran, and the allocation tests read the current thread's
 * byte count around the measured calls only.
 */
using System.Collections;

namespace Stickbrawl.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    sealed class Host : Component
    {
    }

    static Host NewHost(Scene scene) => scene.CreateNode("host").AddComponent<Host>();

    [Fact]
    public void GameTimeWaitsChangeAtTheirTimesAndTheRoutineEnds()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var changes = new List<double>();
        IEnumerator Body()
        {
            for (int i = 0; i < 3; i++)
            {
                // The first entry is 0 because the body starts inside StartRoutine. Three waits of
                // 0.75 then lead to 2.25, and the last 0.5 to 2.75.
                changes.Add(scene.Time.time);
                yield return Wait.Seconds(0.75f);
            }
            changes.Add(scene.Time.time);
            yield return Wait.Seconds(0.5f);
            changes.Add(scene.Time.time);
        }

        var handle = host.StartRoutine(Body());
        // The limit of 5 seconds ends the loop if the routine never finishes, so the test fails
        // instead of hanging.
        while (handle.IsRunning && scene.Time.time < 5f)
            scene.Tick(1f / 60f);

        Assert.Equal(new[] { 0, 0.75, 1.5, 2.25, 2.75 }, changes.Select(t => Math.Round(t, 4)));
    }

    [Fact]
    public void A_routine_waiting_the_same_lengths_over_and_over_allocates_nothing_per_wait()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        int rounds = 0;
        IEnumerator Body()
        {
            while (true)
            {
                yield return Wait.Seconds(0.25f);
                yield return Wait.RealSeconds(0.25f);
                yield return Wait.Seconds(0.1f);
                rounds++;
            }
        }
        host.StartRoutine(Body());
        // The warm-up goes through each wait at least once, so first-use allocations fall outside
        // the measurement.
        scene.Advance(2f);
        int warm = rounds;

        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Advance(6f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // One round waits 0.25 + 0.25 + 0.1 = 0.6 seconds, so 6 seconds hold 10 rounds.
        Assert.Equal(10, rounds - warm);
        Assert.Equal(0, allocated);
        // One length, two clocks: the waits stay apart.
        Assert.False(Wait.Seconds(0.25f).RealTime);
        Assert.True(Wait.RealSeconds(0.25f).RealTime);
        Assert.Equal(0.3f, Wait.Seconds(0.3f).Duration);
    }

    [Fact]
    public void A_finished_handle_is_reused_by_its_owner_and_a_running_or_foreign_one_is_not()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var other = NewHost(scene);
        // Every routine in this test shares the counter, which is why it is set back to zero
        // before each part that reads it.
        int steps = 0;
        IEnumerator TwoSteps()
        {
            steps++;
            yield return Wait.PhysicsStep;
            steps++;
        }

        var first = host.StartRoutine(TwoSteps());
        Assert.NotSame(first, host.StartRoutine(TwoSteps(), first)); // still running
        scene.Tick(1f / 60f);
        Assert.False(first.IsRunning);

        // Restarted in the same frame it ended (before the scheduler drops it): runs once per step, not twice.
        steps = 0;
        var again = host.StartRoutine(TwoSteps(), first);
        Assert.Same(first, again);
        Assert.True(again.IsRunning);
        scene.Tick(1f / 60f);
        // One step runs inside StartRoutine and one at the physics step. A handle scheduled twice
        // would be resumed again and could not give this count.
        Assert.Equal(2, steps);
        Assert.False(again.IsRunning);

        // The handle has finished, but it belongs to host, so another component must receive a new
        // one.
        var foreign = other.StartRoutine(TwoSteps(), first);
        Assert.NotSame(first, foreign);
        foreign.Stop();

        // Stopping the handle stops what it now stands for.
        var third = host.StartRoutine(TwoSteps(), first);
        Assert.Same(first, third);
        first.Stop();
        // Starting the third routine already counted one step, so the counter is cleared after the
        // stop; any count now would come from a resumed routine.
        steps = 0;
        scene.Tick(1f / 60f);
        Assert.Equal(0, steps);
    }

    // A routine whose last step starts the next one on its own handle (a count-down whose end starts the
    // next count-down): the handle is still unwinding that step, so the new routine gets a handle of its own
    // and runs to its end instead of being dropped with the old one.
    [Fact]
    public void A_routine_restarted_on_its_own_handle_from_inside_its_step_runs_on()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        // Declared ahead of the iterators because First uses its own handle. It reads it only
        // after its first wait, by which time StartRoutine has returned and the variable is set.
        RoutineHandle? handle = null, restarted = null;
        int secondSteps = 0;
        IEnumerator Second()
        {
            secondSteps++;
            yield return Wait.PhysicsStep;
            secondSteps++;
        }
        IEnumerator First()
        {
            yield return Wait.PhysicsStep;
            host.StopRoutine(handle);
            restarted = host.StartRoutine(Second(), handle);
        }

        handle = host.StartRoutine(First());
        scene.Tick(1f / 60f);
        Assert.True(restarted!.IsRunning);
        // Second took its first step inside the previous tick, during First's last one, so this
        // tick brings the count to 2 and ends it.
        scene.Tick(1f / 60f);
        Assert.Equal(2, secondSteps);
        Assert.False(restarted.IsRunning);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void GameTimeWaitsHaltAtTimeScaleZeroWhileRealTimeWaitsRunOn()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        bool gameDone = false, realDone = false;
        IEnumerator Game() { yield return Wait.Seconds(0.5f); gameDone = true; }
        IEnumerator Real() { yield return Wait.RealSeconds(0.5f); realDone = true; }
        host.StartRoutine(Game());
        host.StartRoutine(Real());

        // The scale is zero before any frame runs, so the game clock must read exactly 0 after a
        // real second.
        scene.Time.timeScale = 0f;
        scene.Advance(1f);
        Assert.True(realDone);
        Assert.False(gameDone);
        Assert.Equal(0f, scene.Time.time);

        // None of the game wait was used up while time stood still, so it still needs its full
        // half second.
        scene.Time.timeScale = 1f;
        scene.Advance(0.5f);
        Assert.True(gameDone);
    }

    [Fact]
    public void PhysicsStepWaitsResumeOncePerStepAndNextFrameWaitsOncePerFrame()
    {
        var scene = new Scene();
        // Steps half as long as a frame give two per frame, so the two kinds of wait must produce
        // different counts: 120 and 60 in one second.
        scene.Time.fixedDeltaTime = 1f / 120f;
        var host = NewHost(scene);
        int steps = 0, frames = 0;
        IEnumerator Steps() { while (true) { yield return Wait.PhysicsStep; steps++; } }
        IEnumerator Frames() { while (true) { yield return null; frames++; } }
        host.StartRoutine(Steps());
        host.StartRoutine(Frames());

        scene.Advance(1f);

        Assert.Equal(120, steps);
        Assert.Equal(60, frames);
    }

    [Fact]
    public void StoppingIsSafeAndRoutinesDieWithTheirNode()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        int ticks = 0;
        IEnumerator Forever() { while (true) { ticks++; yield return null; } }
        IEnumerator Short() { yield break; }

        // The body ends at once, so the handle is already finished when StartRoutine returns,
        // without a tick.
        var finished = host.StartRoutine(Short());
        Assert.False(finished.IsRunning);
        host.StopRoutine(finished); // a finished routine: nothing happens
        host.StopRoutine(null);

        var stopped = host.StartRoutine(Forever());
        scene.Advance(0.1f);
        host.StopRoutine(stopped);
        int atStop = ticks;
        scene.Advance(0.1f);
        Assert.Equal(atStop, ticks);

        var onNode = host.StartRoutine(Forever());
        // Switching the node off ends its routines for good, so one that should go on after a show
        // has to be started again.
        host.Node.SetActive(false);
        host.Node.SetActive(true); // coming back does not revive it
        scene.Advance(0.1f);
        Assert.False(onNode.IsRunning);

        var dying = host.StartRoutine(Forever());
        scene.Destroy(host.Node);
        scene.Advance(0.1f);
        Assert.False(dying.IsRunning);
    }

    /// <summary>
    /// Counts both ends of a timed routine, so a restart can be told from a second ending.
    /// </summary>
    sealed class Lit : TimedRoutine
    {
        public int begins;
        public int ends;

        protected override void Begin() => begins++;

        protected override void End() => ends++;
    }

    // Restarted while it waits (a power-up pressed again), the one object begins again and ends once, a full
    // wait after the restart, and the restart makes nothing.
    [Fact]
    public void A_timed_routine_restarted_while_it_waits_ends_once_after_its_last_start()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var lit = new Lit();
        // The length is set with Restart before the object is handed to StartRoutine, and again
        // before each reuse.
        lit.Restart(1f);
        var handle = host.StartRoutine(lit, null);
        scene.Advance(0.6f);
        Assert.Equal((1, 0), (lit.begins, lit.ends));

        long before = GC.GetAllocatedBytesForCurrentThread();
        // The routine has to be stopped first: a handle that is still running is not reused, and a
        // new one would allocate.
        host.StopRoutine(handle);
        lit.Restart(1f);
        var again = host.StartRoutine(lit, handle);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // This is 1.2 seconds after the first start but 0.6 after the second, so an end here would
        // mean the old wait had survived.
        scene.Advance(0.6f);
        Assert.Equal((2, 0), (lit.begins, lit.ends));
        scene.Advance(0.6f);
        Assert.Equal((2, 1), (lit.begins, lit.ends));
        Assert.Same(handle, again);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void NestedRoutinesAndHandlesAreAwaited()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var order = new List<string>();
        IEnumerator Inner() { yield return Wait.Seconds(0.25f); order.Add("inner"); }
        IEnumerator Outer()
        {
            // The two ways of waiting are covered in turn: yielding a bare iterator and yielding
            // the handle of a separately started routine. Each must finish before the outer body
            // goes on.
            yield return Inner();
            order.Add("after inner");
            yield return host.StartRoutine(Inner());
            order.Add("after handle");
        }
        host.StartRoutine(Outer());
        scene.Advance(1f);
        Assert.Equal(new[] { "inner", "after inner", "inner", "after handle" }, order);
    }

    [Fact]
    public void DelayedCallsRunInGameTimeAndDieWithTheirComponent()
    {
        var scene = new Scene();
        var host = NewHost(scene);
        var other = NewHost(scene);
        float? ranAt = null;
        bool otherRan = false;
        host.Invoke(() => ranAt = scene.Time.time, 0.5f);
        other.Invoke(() => otherRan = true, 0.5f);
        // The component goes before its call is due, so the call must be dropped and otherRan
        // stays false.
        scene.Destroy(other.Node);

        // A real second passes with game time halted, which would run the 0.5 second call if it
        // used the real clock.
        scene.Time.timeScale = 0f;
        scene.Advance(1f);
        Assert.Null(ranAt);
        scene.Time.timeScale = 1f;
        scene.Advance(1f);
        Assert.Equal(0.5f, ranAt!.Value, 3);
        Assert.False(otherRan);
    }

    /// <summary>
    /// The expected count is the scale divided by the step length: at half speed with steps of
    /// 1/120, one real second pays for 0.5 * 120 = 60 steps.
    /// </summary>
    public static TheoryData<float, float, int> StepCases => new()
    {
        // time scale, step length, steps per real second at 60 frames per second
        { 1f, 1f / 60f, 60 },
        { 1f, 1f / 120f, 120 },
        { 0.5f, 1f / 60f, 30 },
        { 0.5f, 1f / 120f, 60 },
        { 0f, 1f / 60f, 0 },
    };

    [Theory]
    [MemberData(nameof(StepCases))]
    public void PhysicsStepsArePaidForOutOfGameTime(float scale, float step, int expected)
    {
        var scene = new Scene();
        scene.Time.timeScale = scale;
        scene.Time.fixedDeltaTime = step;
        scene.Advance(1f);
        Assert.Equal(expected, scene.Time.stepCount);
    }

    [Fact]
    public void ALongFrameTakesAtMostTheCapOfSteps()
    {
        var scene = new Scene();
        scene.Time.maxStepsPerFrame = 4;
        scene.Tick(0.2f); // 12 steps owed
        Assert.Equal(4, scene.Time.stepCount);
        scene.Tick(0f); // the rest was dropped, not carried into a burst
        // One more step is tolerated for a remainder. Had the 8 unpaid steps been kept, this
        // zero-length frame would run up to the cap again and reach 8.
        Assert.True(scene.Time.stepCount <= 5);
    }

    [Fact]
    public void DeltaTimeReadsTheStepLengthInsideAPhysicsStep()
    {
        var scene = new Scene();
        scene.Time.fixedDeltaTime = 1f / 120f;
        var seen = new List<float>();
        scene.CreateNode("n").AddComponent(new StepProbe(seen));
        // A frame of 1/60 holds two steps of 1/120, and each must read the step length and not the
        // frame's.
        scene.Tick(1f / 60f);
        Assert.Equal(new[] { 1f / 120f, 1f / 120f }, seen);
    }

    sealed class StepProbe(List<float> seen) : Component
    {
        /// <summary>
        /// Without an argument the probe gets a list of its own, so the hook always has somewhere
        /// to write.
        /// </summary>
        public StepProbe() : this([]) { }

        protected internal override void OnPhysicsStep() => seen.Add(Time.deltaTime);
    }
}
