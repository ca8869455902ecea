/*
 * Checks when waits, tasks and delayed calls resume as the clock steps, and how CallbackList
 * fires. Start sets up a host and a Waiter one frame into the run; the Waiter's enumerators record
 * the clock on resuming, and the tests compare that record with times worked out by hand. The
 * CallbackList test needs neither.
 */
using System.Collections;
using Piano.Platform;

namespace Piano.Tests.Platform;

public class TimingTests
{
    private sealed class Waiter : Component
    {
        public readonly List<float> ResumedAt = new();

        /// <summary>
        /// The same Wait object is yielded twice, so its time has to count from each yield and not
        /// from its creation.
        /// </summary>
        public IEnumerator WaitTwice(Wait wait)
        {
            yield return wait;
            ResumedAt.Add(Clock.RealTime);
            yield return wait;
            ResumedAt.Add(Clock.RealTime);
        }

        public IEnumerator Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                ResumedAt.Add(Clock.FrameCount);
                yield return Wait.OneFrame;
            }
        }
    }

    private static (HeadlessHost host, Waiter waiter) Start(float timeScale)
    {
        var host = new HeadlessHost();
        var waiter = host.Scene.CreateNode("W").AddComponent<Waiter>();
        // This step runs before the time scale changes, so tests begin at frame 1 and real time
        // 0.1, the offset found in their expected values.
        host.Step(0.1f);
        host.Clock.TimeScale = timeScale;
        return (host, waiter);
    }

    /// <summary>
    /// At scale 2 a game second takes 0.5 real seconds, so resumes come at 0.1 + 0.5 = 0.6 and then
    /// 1.1. At scale 0 game time stands still and the task never resumes.
    /// </summary>
    [Theory]
    [InlineData(1f, new[] { 1.1f, 2.1f })]
    [InlineData(2f, new[] { 0.6f, 1.1f })]
    [InlineData(0f, new float[0])]
    public void GameSecondWaitsFollowTheTimeScale(float timeScale, float[] expectedRealTimes)
    {
        var (host, waiter) = Start(timeScale);
        waiter.StartTask(waiter.WaitTwice(Wait.GameSeconds(1f)));
        host.RunFor(3f, 0.1f);
        Assert.Equal(expectedRealTimes, waiter.ResumedAt.ToArray(), new FloatComparer(1e-3f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    public void RealSecondWaitsIgnoreTheTimeScale(float timeScale)
    {
        var (host, waiter) = Start(timeScale);
        waiter.StartTask(waiter.WaitTwice(Wait.RealSeconds(0.5f)));
        host.RunFor(2f, 0.1f);
        Assert.Equal(new[] { 0.6f, 1.1f }, waiter.ResumedAt.ToArray(), new FloatComparer(1e-3f));
    }

    [Fact]
    public void OneFrameWaitResumesOnEachFollowingFrameAndTheFirstStepRunsAtOnce()
    {
        var (host, waiter) = Start(1f);
        var task = waiter.StartTask(waiter.Frames(3));
        // StartTask runs the enumerator up to its first yield before returning, so frame 1 is
        // recorded without a step.
        Assert.Equal(new[] { 1f }, waiter.ResumedAt);
        host.StepFrames(5);
        Assert.Equal(new[] { 1f, 2f, 3f }, waiter.ResumedAt);
        Assert.False(task.IsRunning);
    }

    [Fact]
    public void StopAllTasksAndDeactivationEndTasks()
    {
        var (host, waiter) = Start(1f);
        var stopped = waiter.StartTask(waiter.Frames(10));
        waiter.StopAllTasks();
        var deactivated = waiter.StartTask(waiter.Frames(10));
        waiter.Node.SetActive(false);
        host.StepFrames(3);
        Assert.False(stopped.IsRunning);
        Assert.False(deactivated.IsRunning);
        // Both tasks ran their first step in frame 1 and nothing after. The second entry also
        // shows that StopAllTasks does not bar later tasks.
        Assert.Equal(new[] { 1f, 1f }, waiter.ResumedAt);
    }

    [Fact]
    public void DelayedCallsRunOnceInGameTimeInDueOrder()
    {
        var (host, waiter) = Start(2f);
        var calls = new List<string>();
        waiter.Invoke(() => calls.Add($"late@{host.Clock.RealTime:0.0}"), 1.0f);
        waiter.Invoke(() => calls.Add($"early@{host.Clock.RealTime:0.0}"), 0.2f);
        waiter.Invoke(() => calls.Add("cancelled"), 5f);
        // Six frames reach real time 0.7. At scale 2 the delays of 0.2 and 1.0 take 0.1 and 0.5
        // real seconds, giving 0.2 and 0.6; the third call would come at 2.6 and is cancelled
        // first.
        host.StepFrames(6, 0.1f);
        waiter.CancelInvokes();
        host.RunFor(5f, 0.1f);
        Assert.Equal(new[] { "early@0.2", "late@0.6" }, calls);
    }

    [Fact]
    public void ZeroDelayRunsOnTheNextFrameNotTheSameOne()
    {
        var (host, waiter) = Start(1f);
        var ran = 0L;
        waiter.Invoke(() => ran = host.Clock.FrameCount, 0f);
        Assert.Equal(0L, ran);
        host.Step();
        Assert.Equal(2L, ran);
    }

    [Fact]
    public void CallbackListFiresInSubscriptionOrderAndEmptyDoesNothing()
    {
        var seen = new List<string>();
        var list = new CallbackList<int, string>();
        list.Fire(1, "nobody");
        list.Subscribe((n, s) => seen.Add($"a{n}{s}"));
        list.Subscribe((n, s) =>
        {
            seen.Add($"b{n}{s}");
            // A subscriber added during a fire is counted but must wait for the next fire.
            list.Subscribe((_, _) => seen.Add("added during fire"));
        });
        list.Fire(7, "x");
        Assert.Equal(new[] { "a7x", "b7x" }, seen);
        Assert.Equal(3, list.Count);
    }

    private sealed class FloatComparer(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float x, float y) => Math.Abs(x - y) <= tolerance;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(float obj) => 0;
    }
}
