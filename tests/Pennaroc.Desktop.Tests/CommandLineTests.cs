/*
 * Checks what CommandLine.Parse makes of an argument array, what it refuses, and what HelpText
 * prints, against the game's own description. The tests share nothing but that description, which
 * they only read, so they can run in any order. Scenario names such as "drive" and "fires" are
 * literals here and must match what the description declares.
 */
using Pennaroc.Engine;
using Pennaroc.Game.App;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class CommandLineTests
{
    private static readonly GameDescription Game = GameApp.Description;

    [Fact]
    public void reads_every_option_in_both_forms()
    {
        // Mixes separate values (--seed -7) with joined ones (--data-dir=/tmp/x). The -7 also
        // shows that a single leading dash can start a value, while a following "--headless"
        // counts as a missing one in the refusals below.
        var o = CommandLine.Parse(["--headless", "--script", "run.txt", "--data-dir=/tmp/x", "--seed", "-7", "--frames=120",
            "--bench", "2.5", "--bench-scenario", "fires", "--window", "800x600", "--fullscreen"], Game);
        Assert.True(o.Headless);
        Assert.Equal("run.txt", o.ScriptPath);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(120, o.Frames);
        Assert.Equal(2.5, o.BenchSeconds);
        Assert.Equal("fires", o.BenchScenarioFor(Game));
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Fullscreen);
        Assert.False(o.Help);
    }

    [Fact]
    public void defaults_to_a_window_of_1280_by_720()
    {
        var o = CommandLine.Parse([], Game);
        Assert.Equal((1280, 720), (o.WindowWidth, o.WindowHeight));
        Assert.False(o.Headless);
        Assert.Null(o.Seed);
        Assert.Equal("drive", o.BenchScenarioFor(Game));
    }

    /// <summary>
    /// Each row holds a fragment of the expected message, then the arguments, which params gathers
    /// into args. A bare "--script" and "--script --headless" must therefore fail with the same
    /// words.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--speed'", "--speed")]
    [InlineData("unexpected argument 'play'", "play")]
    [InlineData("--script needs a value", "--script")]
    [InlineData("--script needs a value", "--script", "--headless")]
    [InlineData("--frames: '0'", "--frames", "0")]
    [InlineData("--frames: 'ten'", "--frames", "ten")]
    [InlineData("--seed: '1.5'", "--seed", "1.5")]
    [InlineData("--bench: '-1'", "--bench=-1")]
    [InlineData("--window: '1280'", "--window", "1280")]
    [InlineData("outside 320x240", "--window", "100x100")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--bench-scenario: 'race' is not one of drive, fires, empty", "--bench-scenario", "race")]
    public void refuses_what_it_cannot_run_with_a_message_naming_it(string expected, params string[] args)
    {
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse(args, Game));
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void help_lists_options_script_steps_actions_and_exit_codes()
    {
        var help = CommandLine.HelpText(Game);
        // Written by hand, so a new option goes unchecked until it is added here; the loops over
        // verbs, actions, scenarios and flags follow the live tables.
        string[] options = ["--help", "--headless", "--script", "--data-dir", "--seed", "--frames", "--bench", "--window", "--fullscreen"];
        foreach (var option in options) Assert.Contains(option, help);
        foreach (var verb in ScriptRunner.Verbs.Values) Assert.Contains(verb, help);
        foreach (var action in Game.Input.Actions) Assert.Contains(action, help);
        foreach (var scenario in Game.BenchScenarios) Assert.Contains(scenario.Name, help);
        foreach (var flag in Game.Flags) Assert.Contains(flag.Name, help);
        Assert.Contains("exit codes", help);
        // Every option line keeps at least two spaces between the option and what it does.
        foreach (var line in help.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal)))
            Assert.Matches(@"^  --\S+( \S+)?  +\S", line);
    }

    [Fact]
    public void the_games_own_switches_are_passed_on_and_take_no_value()
    {
        Assert.Empty(CommandLine.Parse(["--headless"], Game).GameFlags);
        // The switch stands before another option and must come back alone in GameFlags, so it
        // neither takes "--headless" as its value nor passes it on.
        var o = CommandLine.Parse([GameApp.AdFailFlag, "--headless"], Game);
        Assert.Equal([GameApp.AdFailFlag], o.GameFlags);
        var ex = Assert.Throws<UsageException>(() => CommandLine.Parse([GameApp.AdFailFlag + "=yes"], Game));
        Assert.Contains("takes no value", ex.Message);
    }
}
