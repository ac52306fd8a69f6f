using System.Diagnostics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// The desktop's notification pop-ups through notify-send (libnotify), when it is installed. Title and text go as
/// separate arguments after "--", never through a shell, so a text starting with '-' is shown, not read as an
/// option. Without notify-send, nothing is shown and the game says so once.
/// </summary>
/// <param name="program">notify-send's path; by default found on PATH.</param>
public sealed class NotifySendNotifier(Log log, string appName, string? program = null) : ISystemNotifier
{
    private readonly string? _program = program ?? FindOnPath("notify-send");
    private bool _toldMissing;

    public bool Show(string title, string text)
    {
        if (_program == null)
        {
            if (!_toldMissing) log.Info("no desktop notification service (notify-send not found); notifications show in the game only");
            _toldMissing = true;
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo(_program) { UseShellExecute = false };
            psi.ArgumentList.Add("--app-name=" + appName);
            psi.ArgumentList.Add("--");
            psi.ArgumentList.Add(title);
            psi.ArgumentList.Add(text);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Info($"could not show a desktop notification: {ex.Message}");
            return false;
        }
    }

    private static string? FindOnPath(string name)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
