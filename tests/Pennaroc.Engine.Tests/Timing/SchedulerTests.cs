/*
 * Checks the scheduled calls of a component: which operations ran, in what order, and at what
 * engine time. Each test gets a fresh engine and a Caller from Setup, schedules operations by name
 * with Invoke or InvokeRepeating, moves time on by stepping the engine, and then reads the list
 * the Caller filled. A call can run only within a step, at or after its due time, so the upper
 * time bounds allow one GameEngine.FixedStep of lateness.
 */
namespace Pennaroc.Engine.Tests.Timing;

public class SchedulerTests
{
    private static (GameEngine engine, Caller caller) Setup()
    {
        // Filled by the scene callback, which has to run before EngineWith returns for the tuple
        // to hold a real Caller.
        Caller c = null!;
        var engine = TinyScene.EngineWith(s => c = s.Create("Caller").AddComponent<Caller>());
        return (engine, c);
    }

    [Fact]
    public void pause_holds_scheduled_calls_and_resume_lets_them_fire()
    {
        var (engine, c) = Setup();
        c.Invoke(Caller.OpA, 1f);
        c.Invoke(Caller.OpB, 0.5f);
        // Stops before either call is due (0.5 and 1), so both are pending when time stands still.
        // The later 0.65 brings scaled time to about 1.05, past both.
        engine.RunFor(0.4);
        engine.Time.TimeScale = 0f;
        engine.Steps(600); // ten real seconds of pause
        Assert.Empty(c.Calls);
        Assert.True(c.IsInvoking(Caller.OpA));

        engine.Time.TimeScale = 1f;
        engine.RunFor(0.65);
        Assert.Equal(["B", "A"], c.Names);
        Assert.InRange(c.Calls[1].time, 1.0, 1.0 + GameEngine.FixedStep);
    }

    [Fact]
    public void cancel_by_name_cancels_every_same_name_schedule()
    {
        var (engine, c) = Setup();
        c.Invoke(Caller.OpA, 1f);
        c.InvokeRepeating(Caller.OpA, 0.5f, 0.5f);
        c.Invoke(Caller.OpB, 1f);
        c.CancelInvoke(Caller.OpA);
        Assert.False(c.IsInvoking(Caller.OpA));
        engine.RunFor(2);
        Assert.Equal(["B"], c.Names);
    }

    [Fact]
    public void two_schedules_of_one_name_both_fire()
    {
        var (engine, c) = Setup();
        c.Invoke(Caller.OpA, 0.5f);
        c.Invoke(Caller.OpA, 0.5f);
        c.Invoke(Caller.OpA, 1f);
        // 0.6 s passes the two calls due at 0.5 and leaves the third; the next 0.6 s reaches 1.2
        // and passes the one due at 1.
        engine.RunFor(0.6);
        Assert.Equal(2, c.Calls.Count);
        engine.RunFor(0.6);
        Assert.Equal(3, c.Calls.Count);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.7f)]
    [InlineData(1f)]
    [InlineData(3f)]
    public void repeating_call_fires_once_per_interval_without_drift(float interval)
    {
        var (engine, c) = Setup();
        c.InvokeRepeating(Caller.OpA, interval, interval);
        engine.Steps(6000); // 100 s

        // The small addition keeps a quotient just under a whole number from losing a call: 0.1f
        // is slightly more than 0.1, so 100 / 0.1f is about 999.99999 and would truncate to 999.
        // For 0.7 it changes nothing, as 142.857 still gives 142.
        Assert.Equal((int)(100.0 / interval + 1e-4), c.Calls.Count);
        for (int k = 0; k < c.Calls.Count; k++)
        {
            // The due time is counted from the start, not from the previous call, so lateness that
            // added up from call to call would leave the window.
            double due = (k + 1) * (double)interval;
            Assert.InRange(c.Calls[k].time, due - 1e-4, due + GameEngine.FixedStep + 1e-4);
        }
    }

    [Fact]
    public void repeating_call_catches_up_once_per_interval_after_a_long_frame()
    {
        var (engine, c) = Setup();
        c.InvokeRepeating(Caller.OpA, 0.1f, 0.1f);
        // One frame of 0.55 s spans the due times 0.1 to 0.5, hence five calls. The sixth, due at
        // 0.6, falls in the 0.1 s that follows.
        engine.Step(0.55f);
        Assert.Equal(5, c.Calls.Count);
        engine.RunFor(0.1);
        Assert.Equal(6, c.Calls.Count);
    }

    [Fact]
    public void call_scheduled_from_inside_a_call_fires_after_its_own_delay()
    {
        var (engine, c) = Setup();
        c.OnA = () => c.Invoke(Caller.OpB, 0.5f);
        c.Invoke(Caller.OpA, 1f);
        engine.RunFor(2);
        Assert.Equal(["A", "B"], c.Names);
        Assert.InRange(c.Calls[1].time - c.Calls[0].time, 0.5, 0.5 + GameEngine.FixedStep);
    }

    [Fact]
    public void call_that_schedules_itself_with_no_delay_runs_once_per_frame()
    {
        var (engine, c) = Setup();
        // The new call is due at once while the current one is still running. If the same frame
        // picked it up, the frame would never end; it has to wait for the next step.
        c.OnA = () => c.Invoke(Caller.OpA, 0f);
        c.Invoke(Caller.OpA, 0f);
        engine.Steps(10);
        Assert.Equal(10, c.Calls.Count);
    }

    [Fact]
    public void unknown_operation_and_bad_interval_are_refused()
    {
        var (_, c) = Setup();
        Assert.Throws<ArgumentException>(() => c.Invoke("Missing", 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.InvokeRepeating(Caller.OpA, 1f, 0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.InvokeRepeating(Caller.OpA, 1f, float.NaN));
    }

    [Theory]
    [InlineData(1e-30f)]
    [InlineData(1e-6f)]
    [InlineData(float.Epsilon)]
    public void An_interval_shorter_than_a_step_repeats_once_a_step_instead_of_holding_the_frame(float interval)
    {
        var (engine, c) = Setup();
        c.InvokeRepeating(Caller.OpA, 0f, interval);
        c.Invoke(Caller.OpB, float.NaN); // a delay that is not a number runs at once
        engine.Steps(60);
        // Each of the 60 steps gives one A however many tiny intervals fit in it; the range leaves
        // room for one more from the zero first delay.
        Assert.InRange(c.Calls.Count(call => call.name == "A"), 60, 61);
        Assert.Single(c.Calls, call => call.name == "B");
    }

    private sealed class Caller : Component
    {
        public const string OpA = "A", OpB = "B";
        public readonly List<(string name, double time)> Calls = new();
        /// <summary>
        /// Runs after A has recorded itself, so whatever it schedules comes later in Calls.
        /// </summary>
        public Action? OnA;
        public List<string> Names => Calls.ConvertAll(x => x.name);
        // Private on purpose: operations are found by name whatever their access.
        private void A() { Calls.Add(("A", Time.Time)); OnA?.Invoke(); }
        public void B() => Calls.Add(("B", Time.Time));
    }
}
