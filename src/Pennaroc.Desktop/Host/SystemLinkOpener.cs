/*
 * Passes a link to the desktop by starting xdg-open: Open has LinkPolicy parse the text first, and
 * a refusal or a failed start is logged and returned as false.
 */
using System.Diagnostics;
using Pennaroc.Engine;

namespace Pennaroc.Desktop.Host;

/// <summary>Opens links with xdg-open, passing the checked address as one argument and never through a shell.</summary>
public sealed class SystemLinkOpener(Log log) : ILinkOpener
{
    public bool Open(string url)
    {
        if (!LinkPolicy.TryParse(url, out var uri))
        {
            log.Error($"refused to open a link that is not http or https: {url}");
            return false;
        }
        try
        {
            var psi = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(psi);
            // True says only that the process started; its exit code is not read.
            return p != null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"could not open {uri.AbsoluteUri}: {ex.Message}");
            return false;
        }
    }
}
