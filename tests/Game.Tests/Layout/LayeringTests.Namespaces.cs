/*
 * Checks that each source file under src/Game that declares a type has exactly one namespace, the
 * one its folder path stands for. NamespaceOfFolder turns a path into a namespace through the
 * FolderWords table, and the fact compares that with what a regex finds in each text from
 * Sources(). All mismatches are gathered first, so one run reports them together. The theory pins
 * the mapping itself, including the null for an unknown folder.
 */
using System.Text.RegularExpressions;

namespace PuzzleTrio.Game.Tests.Layout;

// A type's namespace says where its file is, so a reader finds it from a using line alone.
public partial class LayeringTests
{
    /// <summary>
    /// Keys are matched by exact case, so a folder must be spelled here as it is on disk. The table
    /// is needed because the casing of a word such as DragMerge cannot be derived from "dragmerge".
    /// </summary>
    private static readonly Dictionary<string, string> FolderWords = new(StringComparer.Ordinal)
    {
        ["app"] = "App", ["core"] = "Core", ["diagnostics"] = "Diagnostics", ["frontend"] = "Frontend",
        ["progression"] = "Progression", ["promotion"] = "Promotion", ["util"] = "Util", ["games"] = "Games",
        ["common"] = "Common", ["pieces"] = "Pieces", ["kit"] = "Kit", ["pathsearch"] = "PathSearch", ["dotjoin"] = "DotJoin",
        ["dragmerge"] = "DragMerge", ["tapmerge"] = "TapMerge", ["stats"] = "Stats",
    };

    internal static string? NamespaceOfFolder(string folder)
    {
        var words = new List<string> { "PuzzleTrio", "Game" };
        foreach (var part in folder.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            // One unknown part makes the whole path null, not a shorter namespace: "games/newgame"
            // gives null although "games" is known.
            if (!FolderWords.TryGetValue(part, out var word)) return null;
            words.Add(word);
        }
        return string.Join('.', words);
    }

    [Fact]
    public void Every_file_of_the_game_wing_declares_the_namespace_of_its_folder()
    {
        var wrong = new List<string>();
        foreach (var (rel, text) in Sources())
        {
            var file = rel.Replace('\\', '/');
            var folder = Path.GetDirectoryName(file)!.Replace('\\', '/');
            var want = NamespaceOfFolder(folder);
            // A file of global usings declares no type, so it has no namespace to be in.
            if (!Regex.IsMatch(text, @"\b(class|struct|enum|interface|record|delegate)\s+\w+")) continue;
            // The count matters as well as the name, so a file with two namespace declarations is
            // reported even when one of them is right.
            var declared = Regex.Matches(text, @"^\s*namespace\s+([\w.]+)", RegexOptions.Multiline).Select(m => m.Groups[1].Value).ToList();
            if (want == null) wrong.Add($"{file}: folder '{folder}' has no namespace word yet (add it to FolderWords)");
            else if (declared.Count != 1 || declared[0] != want)
                wrong.Add($"{file}: declares {(declared.Count == 0 ? "no namespace" : string.Join(", ", declared))}, its folder's is {want}");
        }
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Theory]
    [InlineData("core", "PuzzleTrio.Game.Core")]
    [InlineData("games/dragmerge", "PuzzleTrio.Game.Games.DragMerge")]
    [InlineData("games/newgame", null)]
    public void A_folder_maps_to_one_namespace_and_an_unknown_folder_is_reported(string folder, string? want) =>
        Assert.Equal(want, NamespaceOfFolder(folder));
}
