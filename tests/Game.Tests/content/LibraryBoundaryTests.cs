/*
 * Enforces the library rules by scanning the repository's text, not its loaded assemblies.
 * RepositoryRoot climbs from the test binaries to the solution folder, SourceFiles lists the files
 * under four top folders, and Relative gives the slash-separated paths that the rules compare. C#
 * files lose their comments before the search for a library's name, while project files are
 * matched as raw text. A last test tries the name pattern and the comment stripping on small
 * samples.
 */
using System.Text.RegularExpressions;

namespace KartRace.Game.Tests.Content;

/// <summary>
/// Each third-party library stays behind its facade: the physics library in src/Engine/Physics, the window library in
/// src/Engine.Desktop. The package references keep their compile assets private; this scan also catches a second
/// reference to the package, or a fully qualified name in a project that happens to see it.
/// </summary>
public partial class LibraryBoundaryTests
{
    public static TheoryData<string, string, string, string> Libraries => new()
    {
        // library, its package, the only project that may reference the package, the only folder that may name it
        { "Jitter2", "Jitter2", "src/Engine/KartRace.Engine.csproj", "src/Engine/Physics/" },
        { "Raylib_cs", "Raylib-cs", "src/Engine.Desktop/KartRace.Desktop.csproj", "src/Engine.Desktop/" },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void Library_IsNamedOnlyInsideItsFacade(string ns, string package, string owner, string facade)
    {
        var root = RepositoryRoot();
        // Both scans add to one list, so a single failure names all the offending sources and
        // projects.
        var offenders = new List<string>();
        // The word boundaries demand the whole name: Jitter2.World matches, Jitter2D does not. A
        // name inside a string literal counts too, since only comments are stripped.
        var use = new Regex($@"\b(global::)?{Regex.Escape(ns)}\b");
        foreach (var file in SourceFiles(root, "*.cs"))
        {
            var relative = Relative(root, file);
            if (relative.StartsWith(facade, StringComparison.Ordinal))
            {
                continue;
            }
            var code = WithoutComments(File.ReadAllText(file));
            if (use.IsMatch(code))
            {
                offenders.Add(relative);
            }
        }
        // The closing quote pins the full package name, so a longer name that merely starts the
        // same way does not match. Case is ignored, as NuGet does with package ids.
        var reference = new Regex($@"<PackageReference\s+Include=""{Regex.Escape(package)}""", RegexOptions.IgnoreCase);
        foreach (var file in SourceFiles(root, "*.csproj"))
        {
            var relative = Relative(root, file);
            if (relative != owner && reference.IsMatch(File.ReadAllText(file)))
            {
                offenders.Add(relative);
            }
        }
        Assert.True(offenders.Count == 0, $"{ns} named outside {facade}: {string.Join(", ", offenders)}");
    }

    [Theory]
    [InlineData("Jitter2")]
    [InlineData("Raylib-cs")]
    [InlineData("System.CommandLine")]
    public void PackageReferences_KeepTheirCompileAssetsPrivate(string package)
    {
        var root = RepositoryRoot();
        // The match runs on to the end of the opening tag, across line breaks if need be, so that
        // the tag's other attributes can be inspected. PrivateAssets must therefore be an
        // attribute; a child element would not count.
        var reference = new Regex($@"<PackageReference\s+Include=""{Regex.Escape(package)}""[^>]*>", RegexOptions.IgnoreCase);
        int found = 0;
        foreach (var file in SourceFiles(root, "*.csproj"))
        {
            var relative = Relative(root, file);
            // Only projects under src are held to this rule; bench, tools and tests are passed
            // over.
            if (!relative.StartsWith("src/", StringComparison.Ordinal))
            {
                continue;
            }
            foreach (Match m in reference.Matches(File.ReadAllText(file)))
            {
                found++;
                Assert.True(m.Value.Contains("PrivateAssets=\"compile\"", StringComparison.Ordinal),
                    $"{relative}: {package} must be referenced with PrivateAssets=\"compile\" so it does not flow to the projects above");
            }
        }
        // Without this count, a renamed or dropped package would pass with nothing checked.
        Assert.True(found > 0, $"no project in src references {package}");
    }

    [Fact]
    public void Scan_FindsALibraryNamedInCode_AndIgnoresComments()
    {
        var use = new Regex(@"\b(global::)?Jitter2\b");
        Assert.Matches(use, WithoutComments("using Jitter2.Dynamics;\nclass A { }"));
        Assert.Matches(use, WithoutComments("var w = new global::Jitter2.World();"));
        Assert.DoesNotMatch(use, WithoutComments("// the Jitter2 step\n/* Jitter2 */ class A { }"));
    }

    private static string RepositoryRoot()
    {
        // Parent is null above the drive's root, which ends the climb in the exception below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "KartRace.sln")))
            {
                return dir.FullName;
            }
        }
        throw new InvalidOperationException("KartRace.sln not found above " + AppContext.BaseDirectory);
    }

    private static IEnumerable<string> SourceFiles(string root, string pattern)
    {
        foreach (var top in new[] { "src", "bench", "tools", "tests" })
        {
            var dir = Path.Combine(root, top);
            // EnumerateFiles throws on a missing directory, so an absent top folder is skipped.
            if (!Directory.Exists(dir))
            {
                continue;
            }
            foreach (var file in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories))
            {
                var rel = Relative(root, file);
                // Build output may hold generated or copied sources, and this test class itself
                // names the libraries in its strings. The tests on rel work on Windows only
                // because Relative has already turned backslashes into slashes.
                if (rel.Contains("/bin/", StringComparison.Ordinal) || rel.Contains("/obj/", StringComparison.Ordinal)
                    || rel == "tests/Game.Tests/content/LibraryBoundaryTests.cs")
                {
                    continue;
                }
                yield return file;
            }
        }
    }

    private static string Relative(string root, string file) => Path.GetRelativePath(root, file).Replace('\\', '/');

    // Comments may name a library (a note on why the facade does something); only code counts.
    private static string WithoutComments(string code) => Comments().Replace(code, " ");

    /// <summary>
    /// Singleline lets the dot cross line breaks, which block comments need. The line-comment
    /// branch uses [^\n] instead, or it would swallow the rest of the text, and the lazy .*? stops
    /// at the first closing mark.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();
}
