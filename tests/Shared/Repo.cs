namespace Pennaroc.Testing;

/// <summary>The repository's folders, for tests that read its scripts and sources.</summary>
public static class Repo
{
    /// <summary>The folder holding Pennaroc.slnx, found upwards from the test's output folder.</summary>
    public static string Root { get; } = Find();

    public static string Scripts => Path.Combine(Root, "scripts");

    private static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pennaroc.slnx"))) return dir.FullName;
        throw new InvalidOperationException("no Pennaroc.slnx above " + AppContext.BaseDirectory);
    }
}
