/*
 * Reads the repository's C# files as plain text and checks test names and line lengths. Both tests
 * take their files from one shared search under the repository root, and collect every offence
 * before asserting, so a single failing run lists them all.
 */
using System.Text.RegularExpressions;

namespace Pennaroc.Architecture.Tests;

/// <summary>Habits of the source that no compiler rule covers.</summary>
public partial class HabitTests
{
    /// <summary>
    /// Group 1 is the method name; the return type must directly follow public or async on the same
    /// line.
    /// </summary>
    [GeneratedRegex(@"^\s*public (?:async )?(?:void|Task) (\w+)\(")]
    private static partial Regex TestMethod();

    [GeneratedRegex(@"^\s*\[(Fact|Theory)\b")]
    private static partial Regex TestAttribute();

    /// <summary>
    /// Build output is skipped. The separators on both sides make the whole folder name match, so a
    /// folder called objects is still read.
    /// </summary>
    private static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Repo.Root, folder), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));

    /// <summary>Test names are snake_case words (a_new_key_replaces_the_main_one), the way the names read in a run's list.</summary>
    [Fact]
    public void every_test_is_named_in_snake_case_words()
    {
        var wrong = new List<string>();
        foreach (string file in Sources("tests"))
        {
            var lines = File.ReadAllLines(file);
            for (int i = 0; i < lines.Length; i++)
            {
                var m = TestMethod().Match(lines[i]);
                if (!m.Success) continue;
                bool test = false;
                // Walks up through the unbroken run of lines starting with a bracket, so a Theory
                // above several InlineData rows is still found. A blank line or a comment ends the
                // walk.
                for (int j = i - 1; j >= 0 && lines[j].TrimStart().StartsWith('['); j--) test |= TestAttribute().IsMatch(lines[j]);
                string name = m.Groups[1].Value;
                if (test && !name.Contains('_')) wrong.Add($"{Path.GetRelativePath(Repo.Root, file)}:{i + 1}: {name}");
            }
        }
        Assert.True(wrong.Count == 0, "tests not named in snake_case words:\n" + string.Join("\n", wrong));
    }

    /// <summary>The longest line .editorconfig allows (max_line_length); reviews read the code side by side.</summary>
    public const int MaxColumns = 140;

    [Fact]
    public void no_line_of_the_sources_or_the_tests_is_over_140_columns()
    {
        var over = new List<string>();
        foreach (string folder in new[] { "src", "tests" })
            foreach (string file in Sources(folder))
            {
                int n = 0;
                foreach (string line in File.ReadLines(file))
                {
                    n++;
                    // A line of exactly 140 characters passes, and a tab counts as one.
                    if (line.Length > MaxColumns) over.Add($"{Path.GetRelativePath(Repo.Root, file)}:{n}: {line.Length} columns");
                }
            }
        Assert.True(over.Count == 0, $"lines over {MaxColumns} columns:\n" + string.Join("\n", over));
    }
}
