using Pennaroc.Desktop.Loop;
using Xunit;

namespace Pennaroc.Desktop.Tests;

public class BenchFreezeTests
{
    [Fact]
    public void stops_time_the_given_steps_into_the_last_scene_and_reports_only_the_settled_frozen_frames()
    {
        var freeze = new BenchFreeze(3);
        // Steps in the menu count for nothing once the town comes.
        Assert.False(freeze.Stepped("Menu"));
        Assert.False(freeze.Stepped("Menu"));
        Assert.Equal(new[] { false, false, true, false }, new[] { "Town", "Town", "Town", "Town" }.Select(freeze.Stepped));
        // The settling frames' (slow) times are left out; then 40 frames of 20..59 ms.
        for (int i = 0; i < BenchFreeze.SettleFrames; i++) freeze.Drawn(1.0);
        for (int i = 0; i < 40; i++) freeze.Drawn((59 - i) / 1000.0);
        var line = freeze.Report();
        Assert.NotNull(line);
        Assert.Contains("40 frozen frames of scene Town", line);
        Assert.Contains("20.00 ms at fastest, 24.00 at the 10th percentile, 40.00 at the median", line);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("soon")]
    [InlineData("-5")]
    [InlineData("0")]
    public void is_off_unless_the_environment_names_a_number_of_steps(string? value)
    {
        var before = Environment.GetEnvironmentVariable(BenchFreeze.Variable);
        try
        {
            Environment.SetEnvironmentVariable(BenchFreeze.Variable, value);
            var warnings = new List<string>();
            var freeze = BenchFreeze.FromEnvironment(warnings.Add);
            Assert.False(freeze.On);
            Assert.False(freeze.Stepped("Town"));
            freeze.Drawn(0.01);
            Assert.Null(freeze.Report());
            // A value that is there but not a number of steps says so.
            Assert.Equal(string.IsNullOrEmpty(value) ? 0 : 1, warnings.Count);
        }
        finally
        {
            Environment.SetEnvironmentVariable(BenchFreeze.Variable, before);
        }
    }
}
