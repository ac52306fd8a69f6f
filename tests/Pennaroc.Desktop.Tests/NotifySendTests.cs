/*
 * Hands NotifySendNotifier a small shell script in place of the real notify-send and checks the
 * argument list that reaches it. The script writes its arguments to a file, the test polls for
 * that file, and the list is then split at "--": only the app name may stand before it, the title
 * and text must follow untouched.
 */
using Pennaroc.Desktop.Host;
using Pennaroc.Engine;
using Xunit;

namespace Pennaroc.Desktop.Tests;

/// <summary>What reaches notify-send: the texts as texts, whatever they start with.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class NotifySendTests : WithTempFolder
{
    [Theory]
    [InlineData("--icon=/etc/passwd", "plain text")]
    [InlineData("Fire at the harbour", "-u critical")]
    [InlineData("-", "--")]
    public async Task A_text_that_looks_like_an_option_comes_after_the_end_of_the_options(string title, string text)
    {
        // A stand-in notify-send that writes down its arguments, one a line.
        string args = Path.Combine(Dir, "args.txt"), program = Path.Combine(Dir, "notify-send");
        // Written under a .part name and then renamed, so the polling loop below can't read a
        // half-written list.
        File.WriteAllText(program, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > {args}.part && mv {args}.part {args}\n");
        File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.UserWrite);

        Assert.True(new NotifySendNotifier(new Log(null, echoToConsole: false), "Pennaroc", program).Show(title, text));
        for (int i = 0; i < 500 && !File.Exists(args); i++) await Task.Delay(10, TestContext.Current.CancellationToken);

        var given = File.ReadAllLines(args);
        int end = Array.IndexOf(given, "--");
        Assert.True(end >= 0, string.Join(" ", given));
        Assert.Equal([title, text], given[(end + 1)..]);
        Assert.All(given[..end], a => Assert.StartsWith("--app-name=", a));
    }
}
