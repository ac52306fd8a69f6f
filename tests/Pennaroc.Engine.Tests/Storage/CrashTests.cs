/*
 * Checks that settings survive the sudden death of the process writing them. RunAndKill starts the
 * probe program, waits for its first output line, lets it go on writing for a moment and kills it;
 * the tests then read the file it left. One test looks at single values, the other at pairs of
 * writes that must not be split. The nested Probe class has to supply a built program first, and
 * it accepts one only if its engine is byte for byte the engine under test.
 */
using System.Diagnostics;
using System.Text;
using Pennaroc.Engine.Storage;

namespace Pennaroc.Engine.Tests.Storage;

/// <summary>
/// Kills a real process that is writing settings and checks the file it leaves behind. The child is the small
/// Pennaroc.StoreProbe program; it is built here if its copy of the engine is missing or out of date.
/// </summary>
public sealed class CrashTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_value_set_shortly_before_a_kill_is_on_disk_and_the_file_reads_cleanly()
    {
        string probe = Probe.EnsureBuilt();
        string file = _dir.File("settings.txt");
        // The rounds share one file, so from the second on the child opens what the previous kill
        // left behind. The round number is the value expected on disk, which tells a fresh write
        // from a leftover of an earlier round.
        for (int round = 1; round <= 5; round++)
        {
            string childLog = RunAndKill(probe, [file, "round", round.ToString(System.Globalization.CultureInfo.InvariantCulture)],
                killAfterMilliseconds: 200);

            var log = new RecordingLog();
            // The file is opened through the real store, so a damaged file would show up as a
            // logged error.
            using var store = SettingsStore.Open(file, log);
            Assert.True(log.Errors.Length == 0, $"round {round}: {log}\nchild said:\n{childLog}");
            // The defaults of -1 here and below lie outside the values expected, so a missing key
            // fails the check.
            Assert.Equal(round, store.GetInt("round", -1));
            Assert.True(store.GetInt("probe.churn", -1) >= 0, $"round {round}: the churn key is missing");
        }
    }

    [Fact]
    public void Two_writes_in_one_transaction_are_on_disk_together_or_not_at_all_after_a_kill()
    {
        string probe = Probe.EnsureBuilt();
        // The same kill against plain writes: the check below would catch a split pair there. On a busy machine a
        // kill can miss the gap between the two writes a few times running, so this goes on until it catches one.
        Assert.True(SplitPairsAfterKills(probe, "apart", rounds: 16, stopAtFirstSplit: true) > 0,
            "plain writes were never caught halfway; this test would prove nothing");
        Assert.Equal(0, SplitPairsAfterKills(probe, "together", rounds: 6));
    }

    /// <summary>
    /// Returns how many rounds left the two halves of a pair unequal. With stopAtFirstSplit the
    /// loop ends at the first such round, so the result is then 0 or 1.
    /// </summary>
    private int SplitPairsAfterKills(string probe, string mode, int rounds, bool stopAtFirstSplit = false)
    {
        int split = 0;
        for (int round = 1; round <= rounds && !(stopAtFirstSplit && split > 0); round++)
        {
            // A new file for each round keeps an earlier pair from being mistaken for one written
            // in this round.
            string file = _dir.File($"pairs-{mode}-{round}.txt");
            // The delay grows by 20 ms a round, from 170 ms in round 1 to 470 ms in round 16, so
            // the kills land at different points of the child's work.
            string childLog = RunAndKill(probe, [file, "--pairs", mode], killAfterMilliseconds: 150 + 20 * round);
            var saved = StoreFiles.Read(file);
            Assert.True(saved != null, $"{mode} round {round}: the file does not read\nchild said:\n{childLog}");
            Assert.True(saved.ContainsKey("pair.a"), $"{mode} round {round}: nothing reached the disk\nchild said:\n{childLog}");
            int a = (int)saved["pair.a"];
            // A first write that landed without its partner leaves pair.b absent; -1 then makes
            // the two differ, so the pair counts as split.
            int b = saved.TryGetValue("pair.b", out var vb) ? (int)vb : -1;
            if (a != b) split++;
        }
        return split;
    }

    /// <summary>
    /// Returns what the child wrote to stderr, for use in failure messages. The child has ended by
    /// then, so the caller reads a file that nobody is still writing.
    /// </summary>
    private static string RunAndKill(string probeDll, string[] args, int killAfterMilliseconds)
    {
        var start = new ProcessStartInfo(Probe.DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(probeDll);
        foreach (var arg in args) start.ArgumentList.Add(arg);

        using var child = Process.Start(start)!;
        var stderr = new StringBuilder();
        // Lines arrive on another thread, hence the lock around the builder. A null Data marks the
        // end of the stream.
        child.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        child.BeginErrorReadLine();
        try
        {
            var ready = child.StandardOutput.ReadLineAsync();
            // The kill delay counts from the line "set", so start-up time does not eat into it. A
            // child that exits early yields null and fails here too. The message reads Result only
            // after successful completion, because on a pending task it would block.
            if (!ready.Wait(TimeSpan.FromSeconds(60)) || ready.Result != "set")
                Assert.Fail($"the probe did not start: {ready.Status} {(ready.IsCompletedSuccessfully ? ready.Result : null)}\n{stderr}");
            Thread.Sleep(killAfterMilliseconds);
        }
        finally
        {
            if (!child.HasExited) child.Kill(); // SIGKILL: no finalizers, no exit handlers
            // Without a timeout this also waits until the redirected stderr has been delivered, so
            // the returned text is complete.
            child.WaitForExit();
        }
        lock (stderr) return stderr.ToString();
    }

    private static class Probe
    {
        /// <summary>
        /// Guards _built, so that concurrent callers wait for one build instead of starting two in
        /// the same folder.
        /// </summary>
        private static readonly object Gate = new();
        private static string? _built;

        /// <summary>
        /// An unset or empty variable falls back to the dotnet found on the search path.
        /// </summary>
        public static string DotnetHost() =>
            Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

        public static string EnsureBuilt()
        {
            lock (Gate)
            {
                if (_built != null) return _built;
                // Test output is tests/Pennaroc.Engine.Tests/bin/<configuration>/<framework>/.
                var testBin = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
                string framework = testBin.Name;
                string configuration = testBin.Parent!.Name;
                // Climbs from the framework folder past the configuration, bin and project folders
                // to tests. A changed output layout breaks this, and the File.Exists assertion
                // below reports it.
                string testsFolder = testBin.Parent.Parent!.Parent!.Parent!.FullName;
                string project = Path.Combine(testsFolder, "Pennaroc.StoreProbe", "Pennaroc.StoreProbe.csproj");
                string probeBin = Path.Combine(testsFolder, "Pennaroc.StoreProbe", "bin", configuration, framework);
                string dll = Path.Combine(probeBin, "Pennaroc.StoreProbe.dll");
                Assert.True(File.Exists(project), $"cannot find the probe project at {project}");

                if (!IsCurrent(dll, probeBin))
                {
                    var build = new ProcessStartInfo(DotnetHost())
                    {
                        RedirectStandardOutput = true,
                        RedirectStandardError = true,
                        UseShellExecute = false,
                    };
                    // ReadToEnd returns only when the pipe is closed, so a build node that stayed
                    // alive holding it would stall the test. Node reuse and build servers are
                    // therefore turned off.
                    string[] args = ["build", project, "-c", configuration, "-nologo", "-v", "q", "-nodeReuse:false",
                        "--disable-build-servers"];
                    foreach (var arg in args) build.ArgumentList.Add(arg);
                    build.Environment["MSBUILDDISABLENODEREUSE"] = "1";
                    using var p = Process.Start(build)!;
                    // Both pipes are drained at once. Reading one to its end first could deadlock,
                    // with the build blocked on the other once its buffer is full.
                    var output = p.StandardOutput.ReadToEndAsync();
                    string errors = p.StandardError.ReadToEnd();
                    p.WaitForExit();
                    Assert.True(p.ExitCode == 0, $"building the probe failed:\n{output.Result}\n{errors}");
                    // A zero exit code says nothing about which engine was copied, so the
                    // comparison is repeated after the build.
                    Assert.True(IsCurrent(dll, probeBin), "the probe was built against a different engine than these tests");
                }
                // Stored only after the checks have passed; after a failure the next caller tries
                // again.
                return _built = dll;
            }
        }

        // The probe must run the engine these tests just built, not an older copy.
        private static bool IsCurrent(string dll, string probeBin)
        {
            string probeEngine = Path.Combine(probeBin, "Pennaroc.Engine.dll");
            string testEngine = Path.Combine(AppContext.BaseDirectory, "Pennaroc.Engine.dll");
            return File.Exists(dll) && File.Exists(probeEngine)
                && File.ReadAllBytes(probeEngine).AsSpan().SequenceEqual(File.ReadAllBytes(testEngine));
        }
    }
}
