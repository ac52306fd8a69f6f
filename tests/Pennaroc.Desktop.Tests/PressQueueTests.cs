/*
 * Checks how PressQueue turns recorded key presses into presses that engine steps see. Each test
 * builds a real engine with a recording component, records presses by action index, and then
 * StepSees applies the queue with the current key levels, steps once and reads back what the
 * component saw.
 */
using Pennaroc.Desktop.Input;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class PressQueueTests
{
    private const int Actions = 3;

    /// <summary>An engine whose one component records, each step, whether each action was pressed.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// One entry per engine step, indexed by action, so the last entry belongs to the latest
        /// step.
        /// </summary>
        public readonly List<bool[]> Steps = new();

        protected override void Update()
        {
            var seen = new bool[Actions];
            for (int i = 0; i < Actions; i++) seen[i] = Engine.Input.WasPressed(i);
            Steps.Add(seen);
        }
    }

    /// <summary>
    /// The scene callback fills the recorder while scene 0 loads, so the load has to come before
    /// the return.
    /// </summary>
    private static (GameEngine Engine, Recorder Recorder) Game()
    {
        var engine = new GameEngine(new EngineServices
        {
            Settings = SettingsStore.InMemory(),
            Log = new Log(null, echoToConsole: false),
            Input = new InputCatalog(["A", "B", "C"], []),
        });
        Recorder? recorder = null;
        engine.Scenes.Register(new SceneDefinition(0, "Test", s => recorder = s.Create("R").AddComponent<Recorder>()));
        engine.Scenes.LoadImmediately(0);
        return (engine, recorder!);
    }

    /// <summary>
    /// The queue must be applied before the step, because the component reads the input during it.
    /// The levels say which keys are down now, apart from any recorded presses.
    /// </summary>
    private static bool StepSees(GameEngine engine, Recorder recorder, PressQueue queue, bool[] levels, int action)
    {
        queue.ApplyTo(engine.Input, levels);
        engine.Step();
        return recorder.Steps[^1][action];
    }

    [Fact]
    public void a_tap_between_steps_reaches_the_next_step_once_even_after_frames_without_steps()
    {
        var (engine, recorder) = Game();
        var queue = new PressQueue(Actions);
        var up = new bool[Actions];
        // The key went down and up inside one drawn frame; the next frames ran no step at all.
        queue.Record(1);
        Assert.True(StepSees(engine, recorder, queue, up, 1));
        Assert.False(StepSees(engine, recorder, queue, up, 1));
        Assert.False(engine.Input.IsDown(1));
    }

    [Fact]
    public void two_quick_taps_are_two_presses_on_successive_steps()
    {
        var (engine, recorder) = Game();
        var queue = new PressQueue(Actions);
        var up = new bool[Actions];
        queue.Record(2);
        queue.Record(2);
        Assert.True(StepSees(engine, recorder, queue, up, 2));
        // Both taps were recorded before the first step, yet each step takes only one, so the
        // second waits here instead of merging with the first.
        Assert.True(StepSees(engine, recorder, queue, up, 2));
        Assert.False(StepSees(engine, recorder, queue, up, 2));
    }

    [Fact]
    public void a_held_key_is_one_press_not_two()
    {
        var (engine, recorder) = Game();
        var queue = new PressQueue(Actions);
        var down = new bool[Actions];
        down[0] = true;
        queue.Record(0);
        // The recorded press and the held level describe the same key stroke, so only this step
        // may report it.
        Assert.True(StepSees(engine, recorder, queue, down, 0));
        Assert.False(StepSees(engine, recorder, queue, down, 0));
        Assert.True(engine.Input.IsDown(0));
        Assert.Equal(0, queue.Pending(0));
    }
}
