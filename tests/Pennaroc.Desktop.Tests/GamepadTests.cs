/*
 * Tests gamepad support without a pad, in two halves. The first plays recorded frames through the
 * host's device input into the engine's input state and checks the resulting actions and axes. The
 * second feeds text to the mapping reader, checking which lines are accepted, how a bad one is
 * reported, and in which order the file and the environment variable are joined.
 */
using System.Text;
using Pennaroc.Desktop.Input;
using Pennaroc.Engine;
using Pennaroc.Engine.Storage;
using Pennaroc.Game.App;
using Pennaroc.Game.Core;
using Raylib_cs;
using Xunit;

namespace Pennaroc.Desktop.Tests;

/// <summary>A pad that plays back recorded frames: which buttons were down and where the axes stood.</summary>
internal sealed class RecordedPad(params RecordedPad.Frame[] frames) : IPadSource
{
    public sealed record Frame(bool Plugged, GamepadButton[] Down, Dictionary<GamepadAxis, float> Axes);

    /// <summary>
    /// Starts before the first frame, so Advance must be called once before anything is read; until
    /// then the index is out of range.
    /// </summary>
    private int _at = -1;

    public static Frame At(GamepadButton[]? down = null, Dictionary<GamepadAxis, float>? axes = null, bool plugged = true) =>
        new(plugged, down ?? [], axes ?? new Dictionary<GamepadAxis, float>());

    /// <summary>On to the next recorded frame (the last one holds).</summary>
    public void Advance() => _at = Math.Min(_at + 1, frames.Length - 1);

    private Frame Now => frames[_at];
    /// <summary>
    /// Null on the first frame, where a button that is down therefore counts as newly pressed.
    /// </summary>
    private Frame? Before => _at > 0 ? frames[_at - 1] : null;

    public bool IsAvailable(int pad) => pad == 0 && Now.Plugged;
    public bool IsButtonDown(int pad, GamepadButton button) => Now.Down.Contains(button);
    public bool IsButtonPressed(int pad, GamepadButton button) => Now.Down.Contains(button) && !(Before?.Down.Contains(button) ?? false);
    /// <summary>
    /// An axis the frame does not list reads 0. For a trigger that is the middle of its travel, not
    /// rest, which is why the frames below give trigger values explicitly.
    /// </summary>
    public float Axis(int pad, GamepadAxis axis) => Now.Axes.TryGetValue(axis, out float v) ? v : 0f;
}

public sealed class GamepadTests
{
    /// <summary>
    /// Builds an engine that touches no files: settings in memory, a log without a path, and the
    /// real game's input description. The empty scene is loaded at once so that Step has an active
    /// scene to run.
    /// </summary>
    private static GameEngine Engine()
    {
        var engine = new GameEngine(new EngineServices
        {
            Settings = SettingsStore.InMemory(),
            Log = new Log(null, echoToConsole: false),
            Input = GameApp.Description.Input,
        });
        engine.Scenes.Register(new SceneDefinition(0, "Test", _ => { }));
        engine.Scenes.LoadImmediately(0);
        return engine;
    }

    /// <summary>
    /// Triggers run from -1 when released to 1 when fully pulled, unlike sticks, which rest at 0.
    /// </summary>
    private static readonly Dictionary<GamepadAxis, float> TriggersAtRest = new()
    {
        [GamepadAxis.LeftTrigger] = -1f,
        [GamepadAxis.RightTrigger] = -1f,
    };

    [Fact]
    public void Recorded_pad_frames_reach_the_game_as_actions_and_axes_through_the_host_input_path()
    {
        // One recorded frame for each call of Frame() below, in the same order; adding or removing
        // one shifts all the checks after it.
        var pad = new RecordedPad(
            // A pressed; trigger not yet seen at rest
            RecordedPad.At([GamepadButton.RightFaceDown], new() { [GamepadAxis.RightTrigger] = 0f }),
            RecordedPad.At([GamepadButton.RightFaceDown], TriggersAtRest),                                // A held
            RecordedPad.At([], new() { [GamepadAxis.RightTrigger] = 1f, [GamepadAxis.LeftX] = 0.05f, [GamepadAxis.LeftTrigger] = -1f }),
            RecordedPad.At([GamepadButton.MiddleRight],
                new() { [GamepadAxis.RightTrigger] = -1f, [GamepadAxis.LeftX] = -1f, [GamepadAxis.LeftTrigger] = 1f }),
            RecordedPad.At(plugged: false));
        var engine = Engine();
        var game = GameApp.Description;
        var input = new DeviceInput(new BindingTable(engine.Settings, engine.Log, game.Controls, game.Input),
            game.Input.Axes.Count)
        { Pads = pad };
        var state = engine.Input;
        int accept = (int)GameAction.Accept, pause = (int)GameAction.Pause;
        int throttle = (int)GameAxis.Throttle, steer = (int)GameAxis.Steer;

        // One host frame: the pad moves on, the devices are sampled, and the sample is applied to
        // the engine's input. The order matters, since sampling before advancing would read the
        // previous frame. The checks run before engine.Step(), on the state the step is about to
        // see.
        void Frame()
        {
            pad.Advance();
            input.Sample(engine);
            input.ApplyTo(state, firstStepOfFrame: true);
        }

        Frame();
        Assert.True(state.WasPressed(accept));
        Assert.True(state.IsDown(accept));
        Assert.Equal(0f, state.Axis(throttle)); // a trigger reading 0 before it was seen at rest is not half a throttle
        Assert.True(input.Bindings!.PadLastUsed);
        engine.Step();

        Frame();
        // Still held from the frame before, so the action is down but no longer newly pressed.
        Assert.False(state.WasPressed(accept));
        Assert.True(state.IsDown(accept));
        engine.Step();

        Frame();
        Assert.False(state.IsDown(accept));
        // The second frame showed this trigger at rest at -1, so its reading now counts, and a
        // full pull of 1 gives full throttle.
        Assert.Equal(1f, state.Axis(throttle));
        Assert.Equal(0f, state.Axis(steer)); // inside the dead zone
        engine.Step();

        Frame();
        Assert.True(state.WasPressed(pause));
        // Both triggers feed one axis: the right one is back at rest and adds 0, the left one is
        // fully pulled and takes away 1.
        Assert.Equal(-1f, state.Axis(throttle)); // the left trigger brakes
        Assert.Equal(-1f, state.Axis(steer));
        engine.Step();

        Frame(); // unplugged: everything lets go
        Assert.False(state.IsDown(pause));
        Assert.Equal(0f, state.Axis(throttle));
        Assert.Equal(0f, state.Axis(steer));
    }

    /// <summary>
    /// A valid line that also uses the rarer binding forms, so these must be accepted too: a hat
    /// direction (h0.1), half axes (-a0, +a4) and an inverted axis (~).
    /// </summary>
    private const string Good = "03000000de280000ff11000001000000,Steam Virtual Gamepad,a:b0,b:b1,x:b2,y:b3,back:b6,start:b7," +
        "leftx:a0,lefty:a1,rightx:a3,righty:a4,lefttrigger:a2,righttrigger:a5,dpup:h0.1,-leftx:-a0,+righty:+a4~,platform:Linux,";

    /// <summary>
    /// Each row breaks one thing: no comma-separated fields, an ID of 12 digits, an ID of 32
    /// characters ending in g, a blank name, an unknown binding letter, a name without a binding, a
    /// hat without a direction, and a line that binds nothing but its platform.
    /// </summary>
    [Theory]
    [InlineData("not a mapping", "expected a GUID")]
    [InlineData("03000000de28,Pad,a:b0,", "32-digit hexadecimal")]
    [InlineData("03000000de280000ff1100000100000g,Pad,a:b0,", "32-digit hexadecimal")]
    [InlineData("03000000de280000ff11000001000000, ,a:b0,", "no name")]
    [InlineData("03000000de280000ff11000001000000,Pad,a:q0,", "'a:q0' does not bind")]
    [InlineData("03000000de280000ff11000001000000,Pad,a,", "not a name:binding pair")]
    [InlineData("03000000de280000ff11000001000000,Pad,dpup:h0,", "does not bind")]
    [InlineData("03000000de280000ff11000001000000,Pad,platform:Linux,", "no button or axis")]
    public void A_bad_mapping_line_is_named_with_where_it_is_and_why_and_the_good_lines_still_count(string bad, string why)
    {
        var log = new Log(null, echoToConsole: false);
        var good = new StringBuilder();
        int n = GamepadMappings.Check($"# my pads\n\n{Good}\n{bad}\r\n{Good.Replace("Steam", "Other")}\n", "gamecontrollerdb.txt", good,
            log);

        Assert.Equal(2, n);
        // Only accepted lines are passed on, in their order and each ended by \n; the comment and
        // the blank line are dropped.
        Assert.Equal($"{Good}\n{Good.Replace("Steam", "Other")}\n", good.ToString());
        var error = Assert.Single(log.Since(0), l => l.Level == LogLevel.Error);
        Assert.Contains("gamecontrollerdb.txt line 4", error.Text);
        Assert.Contains(why, error.Text);
    }

    [Fact]
    public void Mappings_come_from_the_data_folder_file_then_the_SDL_variable()
    {
        string dir = Directory.CreateTempSubdirectory("pennaroc-pads-").FullName;
        try
        {
            var log = new Log(null, echoToConsole: false);
            Assert.Equal("", GamepadMappings.Gather(dir, new Dictionary<string, string?>(), log));
            File.WriteAllText(Path.Combine(dir, GamepadMappings.FileName), Good + "\n");
            // The second line of the variable is broken on purpose, to check that errors there are
            // numbered within the variable and not after the file's lines.
            var env = new Dictionary<string, string?> { [GamepadMappings.EnvironmentVariable] = Good.Replace("Steam", "Env") + "\nbroken" };
            string all = GamepadMappings.Gather(dir, env, log);
            Assert.Equal($"{Good}\n{Good.Replace("Steam", "Env")}\n", all);
            Assert.Contains(log.Since(0), l =>
                l.Level == LogLevel.Error && l.Text.Contains($"{GamepadMappings.EnvironmentVariable} line 2", StringComparison.Ordinal));
            // The count covers both sources: one good line from the file and one from the
            // variable.
            Assert.Contains(log.Since(0), l => l.Text.Contains("2 extra mappings", StringComparison.Ordinal));
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
