using System.Diagnostics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Host;

/// <summary>
/// Opens checked http/https links in the player's browser: on Windows through the shell (ShellExecute, as Windows
/// programs open a web address), elsewhere with xdg-open. The address is the parsed absolute URI, passed as one
/// argument and never through a command shell.
/// </summary>
public sealed class SystemLinkOpener(Log log, bool? windows = null) : ILinkOpener
{
    private readonly bool _windows = windows ?? OperatingSystem.IsWindows();

    public bool Open(string url)
    {
        if (!LinkPolicy.TryParse(url, out var uri))
        {
            log.Error($"refused to open a link that is not http or https: {url}");
            return false;
        }
        try
        {
            using var p = Process.Start(StartInfo(uri, _windows));
            // The shell may hand the address to a browser already running and start no process of its own.
            return _windows || p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }

    /// <summary>How the link is handed over: the shell's verb on Windows, xdg-open with one argument elsewhere.</summary>
    internal static ProcessStartInfo StartInfo(Uri checkedUri, bool windows)
    {
        if (windows) return new ProcessStartInfo(checkedUri.AbsoluteUri) { UseShellExecute = true };
        var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        psi.ArgumentList.Add(checkedUri.AbsoluteUri);
        return psi;
    }
}
