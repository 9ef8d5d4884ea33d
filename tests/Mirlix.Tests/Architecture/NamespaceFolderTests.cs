using System.Text.RegularExpressions;
using Xunit;

namespace Mirlix.Tests.Architecture;

/// <summary>
/// A file's namespace is its folder's: the system's folders under "src" (lower-case subsystem folders read as their
/// names, "game/shell/Phone" as "Mirlix.Game.Shell.Phone"), the content's under "content" and the tests' under
/// "tests/Mirlix.Tests". The engine keeps one namespace for all its folders: its entry classes (`Input`, `Physics`,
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
            ["tests", "Mirlix.Tests", .. var rest] => string.Join('.', ["Mirlix.Tests", .. rest]),
            _ => null,
        };
    }

    [Theory]
    [InlineData("src/game/shell/Phone/GamePhoneView.cs", "Mirlix.Game.Shell.Phone")]
    [InlineData("src/ui/UiThing.cs", "Mirlix.UI")]
    [InlineData("content/Wardrobe/Hair.cs", "Mirlix.Content.Wardrobe")]
    [InlineData("content/tools/ArtBuild/Program.cs", null)]
    [InlineData("tests/Mirlix.Tests/Game/Show/ShowSceneTests.cs", "Mirlix.Tests.Game.Show")]
    [InlineData("platform/engine/Core/World.cs", null)]
    public void A_folder_names_its_namespace(string file, string? space) => Assert.Equal(space, Expected(file));

    [Fact]
    public void Every_file_declares_its_folders_namespace()
    {
        var root = TreeRoot();
        var wrong = new List<string>();
        foreach (var top in new[] { "src", "content", "tests/Mirlix.Tests" })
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
