using System.Text.RegularExpressions;
using Xunit;

namespace Mirlix.Tests.Architecture;

/// <summary>
/// A file's namespace is its folder's: the system's folders under "src" (lower-case subsystem folders read as their
/// names, "game/shell/Phone" as "Mirlix.Game.Shell.Phone"), the content's under "content", and the game's test projects'
/// under "tests": each project's folder is its root namespace ("tests/Mirlix.Tests.Game.Show.TShow" is
/// "Mirlix.Tests.Game.Show.TShow", "tests/Mirlix.Tests/Data" is "Mirlix.Tests.Data"). The engine keeps one namespace for all its folders: its entry classes (`Input`, `Physics`,
/// `Resources`) carry their folders' names.
/// </summary>
public partial class NamespaceFolderTests
{
    private static readonly Dictionary<string, string> SubsystemNames = new(StringComparer.Ordinal)
    {
        ["foundation"] = "Foundation",
        ["kernel"] = "Kernel",
        ["data"] = "Data",
        ["scenes"] = "Scenes",
        ["ui"] = "UI",
        ["server"] = "Server",
        ["publishing"] = "Publishing",
        ["economy"] = "Economy",
        ["social"] = "Social",
        ["game"] = "Game",
        ["content"] = "Content",
        ["shell"] = "Shell",
        ["beauty"] = "Beauty",
        ["show"] = "Show",
        ["composition"] = "Composition",
    };

    /// <summary>Files that declare a namespace of their own inside their folder's, each with its reason.</summary>
    private static readonly Dictionary<string, string> OwnNamespaces = new(StringComparer.Ordinal)
    {
        ["tests/Mirlix.Tests/Foundation/ReflectionHelperTests.cs"] = "types the reflection helpers look up by namespace",
    };

    [GeneratedRegex(@"^namespace ([\w.]+);", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>The namespace a file in this folder (relative to the tree's root, with '/') declares, or null.</summary>
    public static string? Expected(string relativeFile)
    {
        var parts = relativeFile.Split('/')[..^1];
        return parts switch
        {
            ["src", .. var rest] => string.Join('.', ["Mirlix", .. rest.Select(p => SubsystemNames.GetValueOrDefault(p, p))]),
            ["content", "tools", ..] => null,
            ["content", .. var rest] => string.Join('.', ["Mirlix.Content", .. rest]),
            ["tests", var project, .. var rest] when IsGameTestProject(project) => string.Join('.', [project, .. rest]),
            _ => null,
        };
    }

    [Theory]
    [InlineData("src/game/shell/Phone/GamePhoneView.cs", "Mirlix.Game.Shell.Phone")]
    [InlineData("src/ui/UiThing.cs", "Mirlix.UI")]
    [InlineData("content/Wardrobe/Hair.cs", "Mirlix.Content.Wardrobe")]
    [InlineData("content/tools/ArtBuild/Program.cs", null)]
    [InlineData("tests/Mirlix.Tests/Game/Show/ShowSceneTests.cs", "Mirlix.Tests.Game.Show")]
    [InlineData("tests/Mirlix.Tests.Game.Show.TShow/ShowSceneTests.cs", "Mirlix.Tests.Game.Show.TShow")]
    [InlineData("tests/Mirlix.Tests.Game.Shell/MapHubTests.cs", "Mirlix.Tests.Game.Shell")]
    [InlineData("tests/Mirlix.Testing/KernelFixture.cs", "Mirlix.Testing")]
    [InlineData("tests/Mirlix.Testing/TestAssembly/TestPictures.cs", "Mirlix.Testing.TestAssembly")]
    [InlineData("tests/Mirlix.GameServer/Program.cs", null)]
    [InlineData("platform/engine/Core/World.cs", null)]
    public void A_folder_names_its_namespace(string file, string? space) => Assert.Equal(space, Expected(file));

    [Fact]
    public void Every_file_declares_its_folders_namespace()
    {
        var root = TreeRoot();
        var wrong = new List<string>();
        var testProjects = Directory.GetDirectories(Path.Combine(root, "tests")).Select(Path.GetFileName).OfType<string>()
            .Where(IsGameTestProject).Select(name => "tests/" + name).ToList();
        Assert.Contains("tests/Mirlix.Tests", testProjects);
        Assert.Contains("tests/Mirlix.Testing", testProjects);
        foreach (var top in new[] { "src", "content" }.Concat(testProjects))
        {
            foreach (var path in Directory.EnumerateFiles(Path.Combine(root, top), "*.cs", SearchOption.AllDirectories))
            {
                var relative = Path.GetRelativePath(root, path).Replace('\\', '/');
                if (relative.Contains("/bin/", StringComparison.Ordinal) || relative.Contains("/obj/", StringComparison.Ordinal) ||
                    OwnNamespaces.ContainsKey(relative) || Expected(relative) is not { } expected)
                {
                    continue;
                }

                var declared = NamespaceLine().Match(File.ReadAllText(path));
                if (declared.Success && declared.Groups[1].Value != expected)
                {
                    wrong.Add($"{relative}: {declared.Groups[1].Value} (its folder's is {expected})");
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong));
    }

    /// <summary>The game's test projects and their shared library: "Mirlix.Tests", "Mirlix.Tests.Game.Show",
    /// "Mirlix.Testing" (not the test game server, "Mirlix.GameServer").</summary>
    private static bool IsGameTestProject(string folder) =>
        folder == "Mirlix.Testing" || folder == "Mirlix.Tests" || folder.StartsWith("Mirlix.Tests.", StringComparison.Ordinal);

    private static string TreeRoot()
    {
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "MirlixVestra.slnx")))
        {
            folder = Path.GetDirectoryName(folder) ?? throw new InvalidOperationException("the source tree was not found");
        }

        return folder;
    }
}
