/*
 * Pins down when timed tasks run. StartTask runs a task's first step inside the call, and later
 * steps run while StepFrames advances the fixture's frames, so each test starts its tasks, steps a
 * known number of frames and compares counters or journals. Tasks belong to the component that
 * started them and end with its object. The last tests hold RepeatingSteps and step functions to
 * the exact frames and order of equivalent iterators, and check how much game time a single frame
 * may bring.
 */
using OrbitRally.Engine.Core;

namespace OrbitRally.Tests.EngineTests;

public class TimedTaskTests
{
    [Fact]
    public void TheFirstStepRunsInsideTheStartingCallAndAWaitResumesOnTheFirstFrameThatReachesIt()
    {
        var (fixture, host) = Host();
        var steps = new List<long>();

        host.StartTask(Steps());
        // The recorded frame number equals the current one, so no frame passed between the start
        // and the first step.
        Assert.Equal(new long[] { fixture.Runtime.Time.FrameCount }, steps);

        // 0.25 s frames: 1 s is reached exactly on the fourth frame, with no catch-up after.
        fixture.StepFrames(3, 0.25f);
        Assert.Single(steps);
        fixture.StepFrames(1, 0.25f);
        Assert.Equal(2, steps.Count);

        IEnumerator<Wait> Steps()
        {
            steps.Add(fixture.Runtime.Time.FrameCount);
            yield return Wait.ForSeconds(1);
            steps.Add(fixture.Runtime.Time.FrameCount);
        }
    }

    [Fact]
    public void AChainWithAZeroSecondWaitAdvancesOncePerFrameInsteadOfRecursing()
    {
        var (fixture, host) = Host();
        var count = 0;
        IEnumerator<Wait> Chain()
        {
            count++;
            yield return Wait.ForSeconds(0);
            host.StartTask(Chain());
        }

        host.StartTask(Chain());
        Assert.Equal(1, count);
        fixture.StepFrames(5);
        // One run in the starting call and one for each of five frames. A zero wait that resumed
        // at once would let the chain start itself without end inside the first call.
        Assert.Equal(6, count);
    }

    [Theory]
    [InlineData(0f, 0, 3)]
    [InlineData(1f, 1, 3)]
    public void TimeScaleZeroFreezesTimedWaitsButNotFrameWaits(float scale, int timedSteps, int frameSteps)
    {
        var (fixture, host) = Host();
        var timed = 0;
        var framed = 0;
        IEnumerator<Wait> Timed()
        {
            yield return Wait.ForSeconds(0.05);
            timed++;
        }

        IEnumerator<Wait> Framed()
        {
            for (var i = 0; i < 3; i++)
            {
                yield return Wait.NextFrame;
                framed++;
            }
        }

        // Set before the tasks start, so the whole wait is measured at this scale. At scale 1 the
        // first 0.1 s frame already covers the 0.05 s wait; at scale 0 game time stands still and
        // only the frame waits move on.
        fixture.Runtime.Time.TimeScale = scale;
        host.StartTask(Timed());
        host.StartTask(Framed());
        fixture.StepFrames(10, 0.1f);
        Assert.Equal(timedSteps, timed);
        Assert.Equal(frameSteps, framed);
    }

    [Fact]
    public void TasksEndWithTheirObjectAndSeveralRunAtOnceOnOneComponent()
    {
        var (fixture, host) = Host();
        var ticks = new int[2];
        IEnumerator<Wait> Tick(int slot)
        {
            while (true)
            {
                ticks[slot]++;
                yield return Wait.NextFrame;
            }
        }

        host.StartTask(Tick(0));
        host.StartTask(Tick(1));
        fixture.StepFrames(2);
        // Each slot ticks once in StartTask and once in each of two frames, which makes three.
        Assert.Equal(new[] { 3, 3 }, ticks);

        host.Object.Destroy();
        fixture.StepFrames(3);
        // Destroying the object does not cut its tasks off at once: they still advance in the next
        // frame, from 3 to 4, and are gone after it.
        Assert.Equal(new[] { 4, 4 }, ticks);
        Assert.Equal(0, fixture.Runtime.Tasks.Count);
    }

    [Fact]
    public void AFaultInATaskEndsThatTaskOnly()
    {
        var (fixture, host) = Host();
        var after = 0;
        IEnumerator<Wait> Faulty()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("task broke");
        }

        IEnumerator<Wait> Healthy()
        {
            yield return Wait.NextFrame;
            after++;
        }

        // The faulty task starts first, so the healthy one is reached only if the exception is
        // caught per task and not around the whole round.
        host.StartTask(Faulty());
        host.StartTask(Healthy());
        fixture.StepFrames(2);
        Assert.Equal(1, after);
        Assert.Contains(fixture.Log.Warnings, w => w.Contains("timed task") && w.Contains("task broke"));
    }

    [Fact]
    public void AHandleKeptPastItsTaskStopsNoLaterTask()
    {
        var (fixture, host) = Host();
        var ticks = 0;
        IEnumerator<Wait> Short()
        {
            yield return Wait.NextFrame;
        }

        IEnumerator<Wait> Long()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                ticks++;
            }
        }

        var ended = host.StartTask(Short());
        fixture.StepFrames(2);
        Assert.True(ended.IsFinished);

        var running = host.StartTask(Long());
        // The handle's task has already ended, so this must do nothing, even though another task
        // is running on the same component by now.
        ended.Stop();
        fixture.StepFrames(3);
        // The start only reaches the first wait and does not tick; the three frames then add one
        // each.
        Assert.Equal(3, ticks);
        Assert.False(running.IsFinished);
        running.Stop();
        fixture.StepFrames(1);
        Assert.Equal((3, 0), (ticks, fixture.Runtime.Tasks.Count));
    }

    [Fact]
    public void RepeatingStepsRunTheirRoundsWhenAndInTheOrderATaskThatRestartsItselfWould()
    {
        var journals = new List<string>[2];
        // Round 0 uses an iterator that starts its own successor, round 1 uses RepeatingSteps.
        // Each has its own fixture, so both journals begin from the same frame count.
        for (var kind = 0; kind < 2; kind++)
        {
            var (fixture, host) = Host();
            var journal = journals[kind] = new List<string>();
            var usesSteps = kind == 1;
            Start("fast", 1.0);
            Start("slow", 2.0);
            fixture.StepFrames(600);

            void Start(string name, double period)
            {
                Wait Round()
                {
                    // Frame and name together make the list comparison cover timing as well as the
                    // order of two rounds that fall due in the same frame.
                    journal.Add($"{fixture.Runtime.Time.FrameCount}:{name}");
                    return Wait.ForSeconds(period);
                }

                IEnumerator<Wait> Restarting()
                {
                    yield return Round();
                    host.StartTask(Restarting());
                }

                host.StartTask(usesSteps ? new RepeatingSteps(host, Round).Fresh() : Restarting());
            }
        }

        // Eleven fast rounds, at 0 to 10 s, and six slow ones, at 0, 2, 4, 6, 8 and 10 s. The
        // fixed count also keeps two empty journals from passing as equal.
        Assert.Equal(17, journals[0].Count);
        Assert.Equal(journals[0], journals[1]);
    }

    [Fact]
    public void A_step_function_runs_in_the_frames_and_order_of_the_iterator_of_the_same_steps()
    {
        // Two tasks on one component, started in the same frame, one stopped from outside and one
        // whose object goes before its end: every step must land where the iterator's would.
        var journals = new List<string>[2];
        for (var kind = 0; kind < 2; kind++)
        {
            var (fixture, host) = Host();
            var journal = journals[kind] = new List<string>();
            var other = fixture.Scene.CreateObject("other").AddComponent<Recorder>();
            host.Label = "a";
            other.Label = "b";
            var usesFunction = kind == 1;
            // The same four starts run as iterators in the first round and as step functions in
            // the second.
            TimedTask Start(Recorder on) => usesFunction ? on.StartTask(Burnout) : on.StartTask(BurnoutSteps(on));
            void Step(Recorder on, int step) => journal.Add($"{fixture.Runtime.Time.FrameCount}:{on.Label}{step}");

            IEnumerator<Wait> BurnoutSteps(Recorder on)
            {
                Step(on, 0);
                yield return Wait.ForSeconds(0.5);
                Step(on, 1);
                yield return Wait.NextFrame;
                Step(on, 2);
                yield return Wait.ForSeconds(1);
                Step(on, 3);
            }

            // The runtime passes the step number, counting up from 0, and the returned wait
            // decides when the next one comes; null ends the task. The owner arrives as an
            // argument, so one function serves both recorders.
            Wait? Burnout(Component owner, int step)
            {
                Step((Recorder)owner, step);
                return step switch
                {
                    0 => Wait.ForSeconds(0.5),
                    1 => Wait.NextFrame,
                    2 => Wait.ForSeconds(1),
                    _ => null,
                };
            }

            Start(host);
            Start(other);
            fixture.StepFrames(20);
            // A second task on each component while the first is still in its opening wait, so up
            // to four overlap.
            var stopped = Start(host);
            Start(other);
            fixture.StepFrames(40);
            stopped.Stop();
            other.Object.Destroy();
            fixture.StepFrames(60);
            Assert.Equal(0, fixture.Runtime.Tasks.Count);
        }

        // All four tasks write steps 0, 1 and 2, which makes twelve entries. Only the first one on
        // host is neither stopped nor destroyed, so it alone adds step 3.
        Assert.Equal(13, journals[0].Count);
        Assert.Equal(journals[0], journals[1]);
    }

    /// <summary>
    /// The scene callback runs while the fixture is being constructed, so host is set by the time
    /// the tuple is returned. Each call gives a separate runtime.
    /// </summary>
    private static (EngineFixture, Recorder) Host()
    {
        Recorder? host = null;
        var fixture = new EngineFixture(scene => host = scene.CreateObject("host").AddComponent<Recorder>());
        return (fixture, host!);
    }

    /// <summary>
    /// Scales above 1 bring no more than scale 1 here, because the frame is already at its longest:
    /// 4 × 0.25 s would be 1 s but is held to 0.25 s. NaN counts as no time at all.
    /// </summary>
    [Theory]
    [InlineData(1f, 12)]
    [InlineData(4f, 12)]
    [InlineData(3e38f, 12)]
    [InlineData(float.PositiveInfinity, 12)]
    [InlineData(float.NaN, 0)]
    public void A_frame_at_any_time_scale_brings_at_most_the_longest_frame_of_game_time(float scale, int steps)
    {
        var (fixture, _) = Host();
        var time = fixture.Runtime.Time;
        time.TimeScale = scale;
        var before = (time.PhysicsStepCount, time.Time);

        fixture.StepFrames(1, GameTime.MaxFrameStep);
        var second = time.PhysicsStepCount;
        fixture.StepFrames(1, GameTime.MaxFrameStep);

        // 0.25 s is twelve and a half steps: the half is run with the next frame's, the rest of a huge scale is dropped.
        Assert.Equal(steps, second - before.PhysicsStepCount);
        // The second frame has the leftover half step as well: 0.5 + 12.5 gives 13, hence a range
        // and not an exact number.
        Assert.InRange(time.PhysicsStepCount - second, steps, GameTime.MaxPhysicsStepsPerFrame);
        Assert.Equal(steps == 0 ? 0 : 2 * GameTime.MaxFrameStep, time.Time - before.Time, 5);
        // Infinity and NaN must not leak into the delta that game code multiplies by.
        Assert.True(float.IsFinite(time.FrameDeltaTime));
    }
}
