/*
 * Covers both ends of finding installed apps. DesktopApplications works out its folders from
 * environment variables and answers a prefix with the matching ids, each followed by a comma. The
 * manager asks an IInstalledPackageQuery for the publisher's prefixes and turns the answers into
 * InstalledApps. The first tests use real files in a temporary folder, the last feeds the manager
 * fixed answers.
 */
using Pennaroc.Game.Platform.Packages;

namespace Pennaroc.Game.Tests.Services;

/// <summary>Which of the publisher's apps count as installed: desktop entries, and how the manager reads the answer.</summary>
public sealed class InstalledAppsTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("pennaroc-apps-test-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// Writes one file below a data folder's "applications" folder, creating any subfolder named in
    /// the relative path. The default body is an ordinary visible entry.
    /// </summary>
    private string Entry(string dataDir, string relative, string body = "[Desktop Entry]\nType=Application\nName=Game\n")
    {
        var path = Path.Combine(_root, dataDir, "applications", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, body);
        return path;
    }

    [Fact]
    public void Desktop_entries_in_the_xdg_data_folders_are_the_installed_apps()
    {
        Entry("user", "com.lumvaro.bus.desktop");
        Entry("system", "com.lumvaro.ferry.desktop");
        Entry("system", "com.kavrin.quiz.desktop");
        Entry("system", "org.example.editor.desktop");
        Entry("system", "com.lumvaro.notes.txt");
        Entry("system", "com.lumvaro.tow.desktop");
        // The user removed the tow truck game: a hidden entry of the same id masks the system one.
        Entry("user", "com.lumvaro.tow.desktop", "[Desktop Entry]\nName=Tow\nHidden=true\n");
        Entry("system", "games/com.lumvaro.heli.desktop"); // id "games-com.lumvaro.heli"
        // The relative folder and the empty piece after the last colon are dropped from
        // XDG_DATA_DIRS. The user's folder comes first, and that order is what lets its hidden tow
        // entry mask the system one.
        var query = DesktopApplications.FromEnvironment(new Dictionary<string, string?>
        {
            ["XDG_DATA_HOME"] = Path.Combine(_root, "user"),
            ["XDG_DATA_DIRS"] = Path.Combine(_root, "system") + ":relative/ignored:",
            ["HOME"] = "/nonexistent",
        });
        Assert.Equal([Path.Combine(_root, "user", "applications"), Path.Combine(_root, "system", "applications")],
            query.ApplicationFolders);
        // Five other files are left out here: another publisher's, a foreign editor, a text file,
        // the masked tow and heli, whose id starts with "games-".
        Assert.Equal("com.lumvaro.bus,com.lumvaro.ferry,", query.GetPackageList("com.lumvaro."));
        Assert.Equal("com.kavrin.quiz,", query.GetPackageList("com.kavrin."));
        Assert.Equal("", query.GetPackageList("com.nobody."));
    }

    /// <summary>
    /// With only HOME given, the player's own folder is built from it and still comes before the
    /// two system ones.
    /// </summary>
    [Fact]
    public void Without_xdg_variables_the_standard_folders_are_used()
    {
        var query = DesktopApplications.FromEnvironment(new Dictionary<string, string?> { ["HOME"] = "/home/player" });
        Assert.Equal(["/home/player/.local/share/applications", "/usr/local/share/applications", "/usr/share/applications"],
            query.ApplicationFolders);
    }

    /// <summary>
    /// Any prefix other than "com.lumvaro." gets the second answer.
    /// </summary>
    private sealed class Answers(string? lumvaro, string? kavrin) : IInstalledPackageQuery
    {
        public string? GetPackageList(string prefix) => prefix == "com.lumvaro." ? lumvaro : kavrin;
    }

    /// <summary>
    /// The answer is split at commas, pieces are trimmed and blank ones dropped, so "
    /// com.lumvaro.bus , ,com.lumvaro.ferry, \n" leaves two names. A null answer counts as an empty
    /// one, and the first publisher's apps come before the second's.
    /// </summary>
    [Theory]
    [InlineData("com.lumvaro.bus,com.lumvaro.ferry,", "com.kavrin.quiz,", "com.lumvaro.bus|com.lumvaro.ferry|com.kavrin.quiz")]
    [InlineData(" com.lumvaro.bus , ,com.lumvaro.ferry, \n", null, "com.lumvaro.bus|com.lumvaro.ferry")]
    [InlineData("", null, "")]
    [InlineData(null, null, "")]
    [InlineData(",", null, "")]
    public void The_query_answer_becomes_the_installed_list(string? lumvaro, string? kavrin, string expected)
    {
        using var p = new PromoScene(new FakeWeb(), packages: new Answers(lumvaro, kavrin));
        p.Frames(1);
        Assert.Equal(expected, string.Join("|", p.Manager.InstalledApps));
        // A lone comma is an answer that isn't empty yet holds no names, and this case has its own
        // log line.
        if (lumvaro == ",") Assert.Contains(p.Log.Since(0), l => l.Text == "Installed package array length was 0");
    }
}
