namespace Pennaroc.Game.Platform.Packages;

/// <summary>Which of the publisher's other apps are installed on this machine.</summary>
public interface IInstalledPackageQuery
{
    /// <summary>
    /// The ids of installed applications that start with <paramref name="prefix"/>, each followed by a comma
    /// ("com.lumvaro.bus,com.lumvaro.ferry,"); empty or null when there are none or the query is unavailable.
    /// </summary>
    string? GetPackageList(string prefix);
}

/// <summary>A fixed answer, for tests and for runs that should see nothing installed.</summary>
public sealed class FixedPackageQuery(params string[] installed) : IInstalledPackageQuery
{
    public string? GetPackageList(string prefix)
    {
        var sb = new System.Text.StringBuilder();
        foreach (var id in installed)
            if (id.StartsWith(prefix, StringComparison.Ordinal)) sb.Append(id).Append(',');
        return sb.ToString();
    }
}
