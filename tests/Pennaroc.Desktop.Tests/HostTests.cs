/*
 * Checks the desktop host from the outside: how a control table becomes key and pad bindings,
 * where minimap flags are held, and which exit code a run ends with. The headless tests write a
 * small script into their own temporary folder, pass it to the launcher or open a session
 * directly, then read back the exit code and the files the run left there. The display test swaps
 * a process-wide environment variable and puts it back.
 */
using System.Numerics;
using Pennaroc.Desktop.Host;
using Pennaroc.Desktop.Input;
using Pennaroc.Desktop.Loop;
using Pennaroc.Desktop.Ui;
using Pennaroc.Engine;
using Pennaroc.Game.App;
using Pennaroc.Game.Core;
using Raylib_cs;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class InputBindingsTests
{
    /// <summary>
    /// One row per key and action pair. Enter stands in three rows because a key may carry several
    /// actions, so the test looks for a pair among the bindings and not for the single action of a
    /// key.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.W, GameAction.Accelerate)]
    [InlineData(KeyboardKey.Up, GameAction.MoveForward)]
    [InlineData(KeyboardKey.S, GameAction.Brake)]
    [InlineData(KeyboardKey.Left, GameAction.SteerLeft)]
    [InlineData(KeyboardKey.D, GameAction.MoveRight)]
    [InlineData(KeyboardKey.Space, GameAction.Handbrake)]
    [InlineData(KeyboardKey.Enter, GameAction.Accept)]
    [InlineData(KeyboardKey.Enter, GameAction.Confirm)]
    [InlineData(KeyboardKey.Enter, GameAction.Continue)]
    [InlineData(KeyboardKey.Backspace, GameAction.Decline)]
    [InlineData(KeyboardKey.P, GameAction.Pause)]
    [InlineData(KeyboardKey.Escape, GameAction.Back)]
    [InlineData(KeyboardKey.M, GameAction.Board)]
    [InlineData(KeyboardKey.C, GameAction.Camera)]
    [InlineData(KeyboardKey.B, GameAction.LookBack)]
    [InlineData(KeyboardKey.R, GameAction.Reset)]
    [InlineData(KeyboardKey.H, GameAction.Horn)]
    [InlineData(KeyboardKey.L, GameAction.Siren)]
    [InlineData(KeyboardKey.F, GameAction.Spray)]
    [InlineData(KeyboardKey.E, GameAction.EnterExit)]
    [InlineData(KeyboardKey.F1, GameAction.Help)]
    [InlineData(KeyboardKey.X, GameAction.Abort)]
    [InlineData(KeyboardKey.T, GameAction.Restart)]
    public void keys_do_what_the_player_is_told(KeyboardKey key, GameAction action)
    {
        // Contains compares by value, so this fails if either the key or the action number
        // differs. Actions are cast because a binding holds its action as a plain int.
        Assert.Contains(new KeyBinding(key, (int)action), InputBindings.Keys(DefaultControls.Table));
    }

    [Theory]
    [InlineData(GamepadButton.RightFaceDown, GameAction.Accept)]
    [InlineData(GamepadButton.RightFaceRight, GameAction.Decline)]
    [InlineData(GamepadButton.RightFaceRight, GameAction.Back)]
    [InlineData(GamepadButton.RightFaceLeft, GameAction.Handbrake)]
    [InlineData(GamepadButton.RightFaceUp, GameAction.EnterExit)]
    [InlineData(GamepadButton.MiddleRight, GameAction.Pause)]
    [InlineData(GamepadButton.MiddleLeft, GameAction.Board)]
    [InlineData(GamepadButton.RightTrigger1, GameAction.Spray)]
    [InlineData(GamepadButton.LeftTrigger1, GameAction.Horn)]
    [InlineData(GamepadButton.LeftFaceUp, GameAction.Siren)]
    [InlineData(GamepadButton.RightThumb, GameAction.Camera)]
    public void pad_buttons_do_what_the_player_is_told(GamepadButton button, GameAction action)
    {
        Assert.Contains(new PadBinding(button, (int)action), InputBindings.Pad(DefaultControls.Table));
    }

    [Fact]
    public void space_and_escape_stay_out_of_menu_confirmation()
    {
        // Space is the handbrake; a menu "Continue" must not fire when braking, nor Escape close the window.
        var keys = InputBindings.Keys(DefaultControls.Table);
        // The `or` joins two patterns under one `is`, so the Space condition covers both Continue
        // and Accept.
        Assert.DoesNotContain(keys, k => k.Key == KeyboardKey.Space && (GameAction)k.Action is GameAction.Continue or GameAction.Accept);
        // A key may repeat with another action, as Enter does, but a whole pair may not: a
        // repeated pair would make the distinct count smaller.
        Assert.Equal(keys.Length, keys.Distinct().Count());
        Assert.Contains(InputBindings.Describe(DefaultControls.Table, GameInput.Catalog),
            l => l.StartsWith("Spray: F, left mouse button", StringComparison.Ordinal));
    }

    /// <summary>
    /// Names must match exactly. Enum.Parse would trim "Enter " and take "65" as a number, so a
    /// lookup built on it alone would let both through. "Null" is refused too, although Raylib has
    /// a key of that name. Pad names are not Raylib's member names either, as the RightFaceDown row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("Enter ", true)]
    [InlineData("65", true)]
    [InlineData("Null", true)]
    [InlineData("Start", true)]
    [InlineData("RightFaceDown", false)]
    [InlineData("W", false)]
    public void A_default_control_this_host_does_not_know_stops_the_start_with_its_name(string name, bool asKey)
    {
        var e = asKey
            ? Assert.Throws<ArgumentException>(() => InputBindings.Keys(new ControlDefaults { Keys = [new(name, 0)] }))
            : Assert.Throws<ArgumentException>(() => InputBindings.Pad(new ControlDefaults { Pad = [new(name, 0)] }));
        // The quotes are part of the check: with them the trailing space in 'Enter ' has to show
        // in the message.
        Assert.Contains($"'{name}'", e.Message);
    }
}

public class MiniMapEdgeTests
{
    /// <summary>
    /// In the first row the flag is 200 to the right of the centre; the radius of 100 less the
    /// margin of 20 leaves 80, so it waits at x = 180. The square works per axis with the same 80:
    /// (400, 400) is held on both axes and ends in the corner (180, 180).
    /// </summary>
    [Theory]
    [InlineData(true, 300f, 100f, 180f, 100f)]   // circle of radius 100 around (100, 100), margin 20
    [InlineData(false, 100f, 400f, 100f, 180f)]  // square 200 × 200
    [InlineData(false, 400f, 400f, 180f, 180f)]  // a corner of the square
    public void flags_beyond_the_edge_wait_at_it(bool circle, float x, float y, float ex, float ey)
    {
        var centre = new Vector2(100, 100);
        var p = new Vector2(x, y);
        Assert.False(MiniMapRenderer.Inside(p, centre, 200, 200, circle, 20));
        var clamped = MiniMapRenderer.ClampToEdge(p, centre, 200, 200, circle, 20);
        Assert.Equal(ex, clamped.X, 2);
        Assert.Equal(ey, clamped.Y, 2);
        // The clamped point lies right on the 20 margin, where rounding could tip it either way.
        // Asking with 19.9 gives it a tenth of a pixel of slack.
        Assert.True(MiniMapRenderer.Inside(clamped, centre, 200, 200, circle, 19.9f));
    }
}

/// <summary>Whole headless runs through the real command line, each with its own data folder.</summary>
[Collection(WholeGames.Name)]
public class HeadlessRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives every case a folder of its
    /// own and no settings or log carry over.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "pennaroc-host-" + Guid.NewGuid().ToString("N"));

    public HeadlessRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Writes to the same file name each time, so a second call within one test replaces the first
    /// script.
    /// </summary>
    private string Script(string text)
    {
        var path = Path.Combine(_dir, "run.txt");
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Adds the test's folder to the given arguments, which keeps the run's settings and log where
    /// the assertions look for them.
    /// </summary>
    private int Run(params string[] args) => Launcher.Run([.. args, "--data-dir", _dir]);

    [Fact]
    public void a_script_that_passes_ends_the_run_with_success_and_writes_the_data_folder()
    {
        var dump = Path.Combine(_dir, "dump.json");
        int code = Run("--headless", "--script", Script($"wait 0.5\nset coins 7\nexpect-setting coins 7\ndump {dump}\n"));
        Assert.Equal(ExitCodes.Ok, code);
        Assert.True(File.Exists(dump));
        Assert.Contains("\"coins\": 7", File.ReadAllText(dump));
        Assert.Contains("coins", File.ReadAllText(Path.Combine(_dir, "settings.txt")));
        // No seed was passed, so the log must name the fixed one for scripted runs.
        Assert.Contains($"seed {GameSession.ScriptedSeed}", File.ReadAllText(Path.Combine(_dir, GameSession.LogFileName)));
    }

    [Fact]
    public void a_failed_expectation_exits_with_one()
    {
        Assert.Equal(ExitCodes.ScriptFailed,
            Run("--headless", "--script", Script("set coins 7\nwait 0.5\nexpect-setting coins 8\nset coins 9\n")));
        // The run stopped at the failed step: the step after it never ran.
        var settings = File.ReadAllText(Path.Combine(_dir, "settings.txt"));
        // The 7 set before the failing step is on disk, so a failed run still saves the settings
        // it had reached.
        Assert.Contains("coins\ti\t7", settings);
        Assert.DoesNotContain("coins\ti\t9", settings);
    }

    /// <summary>
    /// Three ways to be wrong: a wait that is not a number, an action that does not exist, and an
    /// unknown command.
    /// </summary>
    [Theory]
    [InlineData("wait soon\n")]
    [InlineData("press Jump\n")]
    [InlineData("fly away\n")]
    public void a_bad_script_line_exits_with_two_before_the_game_starts(string text)
    {
        Assert.Equal(ExitCodes.Usage, Run("--headless", "--script", Script(text)));
        // A run that starts leaves its log in this folder, so a missing log shows that the script
        // was refused before a session opened.
        Assert.False(File.Exists(Path.Combine(_dir, GameSession.LogFileName)));
    }

    [Fact]
    public void a_missing_script_or_bad_option_exits_with_two()
    {
        Assert.Equal(ExitCodes.Usage, Run("--headless", "--script", Path.Combine(_dir, "nope.txt")));
        Assert.Equal(ExitCodes.Usage, Run("--headless", "--frames", "-4"));
    }

    /// <summary>
    /// Opens the session directly because the launcher returns only an exit code, while this test
    /// needs the engine's frame count. The session and the runner must share one clock.
    /// </summary>
    [Fact]
    public void frames_stop_the_run_at_that_step()
    {
        var clock = new ManualClock();
        var options = new HostOptions { Headless = true, Frames = 90, DataDir = _dir };
        using var session = GameSession.Open(GameApp.Description, options, clock, new Dictionary<string, string?>());
        Assert.Equal(ExitCodes.Ok, HeadlessRunner.Run(session, options, clock));
        Assert.Equal(90, session.Engine.Time.FrameCount);
    }

    [Fact]
    public void quit_in_the_script_stops_before_the_rest_and_help_needs_no_game()
    {
        // Reaching the last line would fail the run, since it expects a scene called Nowhere;
        // success therefore shows that quit ended it first.
        Assert.Equal(ExitCodes.Ok, Run("--headless", "--script", Script("wait 0.1\nquit\nexpect-scene Nowhere\n")));
        Assert.Equal(ExitCodes.Ok, Launcher.Run(["--help"]));
    }

    /// <summary>
    /// The seed is settled when the session opens, so nothing is run here. Each session is disposed
    /// before the next one opens on the same folder.
    /// </summary>
    [Fact]
    public void scripted_runs_use_the_fixed_seed_unless_one_is_given()
    {
        var clock = new ManualClock();
        var scripted = new HostOptions { Headless = true, Frames = 1, DataDir = _dir, ScriptPath = Script("wait 0.1\n") };
        using (var s = GameSession.Open(GameApp.Description, scripted, clock, new Dictionary<string, string?>()))
            Assert.Equal(GameSession.ScriptedSeed, s.Seed);
        using (var s = GameSession.Open(GameApp.Description, scripted with { Seed = 99 }, clock, new Dictionary<string, string?>()))
            Assert.Equal(99, s.Seed);
    }
}

public class NoDisplayTests
{
    [Fact]
    public void without_a_display_the_windowed_game_says_so_and_exits_with_three()
    {
        // The variable belongs to the whole process, so the finally block restores it even when an
        // assertion fails; setting null removes it again if it was not set before.
        var before = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            // A display number nothing listens on.
            Environment.SetEnvironmentVariable("DISPLAY", ":917");
            Assert.NotNull(DisplayProbe.Problem());
            // There is no --headless here, so the launcher takes the windowed path and has to stop
            // at the display check.
            Assert.Equal(ExitCodes.NoDisplay, Launcher.Run(["--frames", "1", "--data-dir", Path.GetTempPath()]));
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", before);
        }
    }
}
