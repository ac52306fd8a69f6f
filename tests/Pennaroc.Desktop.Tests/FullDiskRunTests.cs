/*
 * Plays twenty wins through the launcher while the log file is a link to a device that refuses
 * every write, then reads the saved score back from the settings file. The link must exist before
 * the launch, because the run opens its log under that name.
 */
using Pennaroc.Desktop.Host;
using Pennaroc.Engine.Storage;
using Xunit;

namespace Pennaroc.Desktop.Tests;

/// <summary>A whole scripted run whose log cannot be written, as on a full disk.</summary>
[Collection(WholeGames.Name)]
public sealed class FullDiskRunTests : WithTempFolder
{
    [Fact]
    public void Wins_logged_into_a_full_disk_run_to_the_end_and_their_coins_are_saved()
    {
        // Every write to /dev/full fails with "No space left on device".
        File.CreateSymbolicLink(Path.Combine(Dir, GameSession.LogFileName), "/dev/full");
        var script = new System.Text.StringBuilder("wait 3\nclick StartButton\nclick PlayButton\nwait 3\n");
        for (int i = 0; i < 20; i++)
            script.Append("call GameManager Accept\ncall GameManager Mission_Completed_Fn 3\nwait 0.1\ncall GameManager " +
                "ContinueAD_Complete\nwait 0.1\n");
        string scriptPath = Path.Combine(Dir, "wins.txt");
        File.WriteAllText(scriptPath, script.ToString());

        Assert.Equal(ExitCodes.Ok, Launcher.Run(["--headless", "--script", scriptPath, "--data-dir", Dir]));

        using var log = new Pennaroc.Engine.Log(null, echoToConsole: false);
        using var saved = SettingsStore.OpenReadOnly(Path.Combine(Dir, SettingsStore.DefaultFileName), log);
        // This log belongs to the reading store, not to the run, so a count of 0 means the
        // settings file opened without complaint.
        Assert.Equal(0, log.ErrorCount);
        // 100 coins before the first win and 600 for each of 20 wins make 12,100. A single lost
        // win would leave 11,500.
        Assert.Equal(100 + 20 * 600, saved.GetInt("GameScore", 0));
    }
}
