using Arrowsong.Engine.Objects;

namespace Arrowsong.Engine.Tests;

/// <summary>The headless clock stands still in frames that wait on work off the main thread, and steps again after.</summary>
public sealed class HeldClockTests
{
    private const double Step = 1.0 / 60.0;
    private static readonly TimeSpan WorkTime = TimeSpan.FromMilliseconds(300);

    // reports a wait in every frame until the work (on another thread) is done
    private sealed class Waiter : Component
    {
        public Task Work = Task.CompletedTask;
        public bool Reported;

        protected internal override void Update()
        {
            Reported = !Work.IsCompleted;
            if (Reported) GameEngine.RequireCurrent().ReportWaitingOnRealWork();
        }
    }

    //  frame:     0     1     2  …  n     n+1
    //  reports:         |=========|             while the work (300 ms of wall time) runs
    //  real time: t    t+s   t+s … t+s   t+2s   held from the frame after the first report to the one after the last
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wait_on_real_work_holds_the_clock_until_the_work_is_done_unless_turned_off(bool holds)
    {
        using var t = new TestEngine(_ => new GameObject("Waiter").AddComponent<Waiter>());
        t.Backend.HoldsClockForRealWork = holds;
        var waiter = EngineObject.FindFirstObjectByType<Waiter>()!;
        t.Frames(1);
        var time = t.Engine.Time;
        double realAtStart = time.RealTime, gameAtStart = time.TimeAsDouble;

        waiter.Work = Task.Delay(WorkTime);
        t.Frames(1);
        Assert.True(waiter.Reported);
        int laterFrames = 0;
        // up to the first frame that saw the work done and reported no wait
        do
        {
            t.Frames(1);
            laterFrames++;
        } while (waiter.Reported);
        double realAtEnd = time.RealTime, gameAtEnd = time.TimeAsDouble;
        t.Frames(1);

        if (holds)
        {
            // the first waiting frame still stepped: it was the one to report
            Assert.Equal(realAtStart + Step, realAtEnd, 6);
            Assert.Equal(gameAtStart + Step, gameAtEnd, 6);
            Assert.Equal(laterFrames, t.Backend.HeldFrames);
            Assert.InRange(time.HeldTime, WorkTime.TotalSeconds * 0.9, 60);
            Assert.Equal(t.Backend.HeldSeconds, time.HeldTime);
        }
        else
        {
            Assert.Equal(realAtStart + (laterFrames + 1) * Step, realAtEnd, 6);
            Assert.Equal(0, t.Backend.HeldFrames);
            Assert.Equal(0, time.HeldTime);
        }
        Assert.Equal(realAtEnd + Step, time.RealTime, 6);
    }
}
