/*
 * Checks the game's structure in two ways: over a graph of type references read from the compiled
 * assembly, and by regex over the source text. Build makes the graph once, with Sources()
 * supplying the folder of types that the assembly alone cannot place. The graph facts look for
 * circles between folders, for core reaching upward, and for boards that use more than plain
 * rules. The text facts look for spellings the compiled code no longer shows, such as a bare
 * number in place of a named constant. Each fact gathers its offenders and fails with the full
 * list.
 */
using System.Text.RegularExpressions;
using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Tests.Layout;

/// <summary>
/// The walls of the game wing, read from the compiled game: the games sit on the app's shared
/// layers and never the other way round, and a board is plain rules.
/// </summary>
public partial class LayeringTests
{
    /// <summary>
    /// Shared by all the graph facts, so treat the graph as read-only once it is built; a change
    /// made in one fact would show in the others.
    /// </summary>
    private static readonly Lazy<ReferenceGraph> Graph = new(Build);

    private static string SourceRoot()
    {
        // Climbs from the test's output folder until a folder holds the solution file, so the
        // depth of the build output does not matter. At the drive's root Parent is null and the
        // assertion below fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "PuzzleTrio.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "src", "Game");
    }

    /// <summary>
    /// Yields paths relative to src/Game with the platform's own separator, so callers that compare
    /// with "/" replace the backslashes first. Files are read lazily, again on each enumeration.
    /// </summary>
    private static IEnumerable<(string Relative, string Text)> Sources()
    {
        var src = SourceRoot();
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var rel = Path.GetRelativePath(src, file);
            // Build output under the project folder holds generated sources, which are not the
            // game's own code.
            if (rel.StartsWith("bin", StringComparison.Ordinal) || rel.StartsWith("obj", StringComparison.Ordinal)) continue;
            yield return (rel, File.ReadAllText(file));
        }
    }

    private static ReferenceGraph Build()
    {
        var src = SourceRoot();
        var graph = new ReferenceGraph(typeof(GM).Assembly, src);
        // Enums and field-only types have no method to place them; their declaration does.
        var declared = new Dictionary<string, HashSet<string>>();
        foreach (var (rel, text) in Sources())
        {
            foreach (Match m in Regex.Matches(text, @"\b(?:class|struct|enum|interface|record)\s+(\w+)"))
            {
                // One name may be declared in several files. A partial class spread over one
                // folder still gives a set of one, while the same name in two folders gives a set
                // of two.
                if (!declared.TryGetValue(m.Groups[1].Value, out var set)) declared[m.Groups[1].Value] = set = new HashSet<string>();
                set.Add(ReferenceGraph.FolderOf(rel));
            }
        }
        // A generic type's reflection name carries its arity, as in "Pool`1", while the source
        // says only "Pool", so the part after the backtick is cut. A name found in more than one
        // folder gives null here, because a guess could put the type in the wrong layer.
        graph.MapDeclarations(t => declared.TryGetValue(t.Name.Split('`')[0], out var s) && s.Count == 1 ? s.First() : null);
        return graph;
    }

    /// <summary>
    /// Shows up to six of the uses behind an arrow, and an empty list for an arrow the graph does
    /// not have.
    /// </summary>
    private static string Describe(ReferenceGraph g, string from, string to) =>
        $"{from} -> {to}: " + string.Join(", ", g.Edges.GetValueOrDefault((from, to))?.Take(6) ?? []);

    [Fact]
    public void No_game_folder_is_in_an_import_circle_with_the_front_end_or_progression()
    {
        var g = Graph.Value;
        // A circle counts only when it holds a game folder together with kit, frontend or
        // progression. Circles among the games alone, or among the shared layers alone, are not
        // this fact's concern.
        var bad = g.Circles()
            .Where(c => c.Any(f => f.StartsWith("games/", StringComparison.Ordinal)) && (c.Contains("kit") || c.Contains("frontend") || c.Contains("progression")))
            .ToList();
        Assert.True(bad.Count == 0, "Circles: " + string.Join(" | ", bad.Select(c => string.Join(", ", c.OrderBy(x => x))))
            + "\nThe shared layers reach a game only through its entry in app/GameEntries.cs.\n"
            + string.Join("\n", g.Edges.Keys.Where(e => e.From is "kit" or "frontend" or "progression" && e.To.StartsWith("games/", StringComparison.Ordinal)).Select(e => Describe(g, e.From, e.To))));
    }

    [Fact]
    public void The_core_uses_no_screen_game_or_boot()
    {
        var g = Graph.Value;
        var bad = g.Edges.Keys.Where(e => e.From == "core" && (e.To is "app" or "kit" or "frontend" || e.To.StartsWith("games/", StringComparison.Ordinal))).ToList();
        Assert.True(bad.Count == 0, string.Join("\n", bad.Select(e => Describe(g, e.From, e.To))));
    }

    // Plain values of the engine a board may hold: a colour, the random source.
    private static readonly HashSet<string> EngineValues = ["Color", "Rng"];
    // What of the core a board may use: table rows, and text helpers that touch no store.
    private static readonly HashSet<string> CoreData = ["TLife", "TPlayer"];
    /// <summary>
    /// Entries are "Type.Member". A board may name these types only through these members: one call
    /// to another member of StoredText makes the whole use a problem.
    /// </summary>
    private static readonly HashSet<string> CorePure = ["StoredText.Show", "StoredText.TryParseInt", "Counter.Add", "Counter.Times"];

    [Fact]
    public void A_board_is_plain_rules()
    {
        var g = Graph.Value;
        var game = typeof(GM).Assembly;
        // Boards are found by name and place, as top-level types under games/ whose name ends in
        // "Board". The assertion below keeps the fact from passing on an empty list if that naming
        // changes.
        var boards = game.GetTypes().Where(t => t.DeclaringType == null && t.Name.EndsWith("Board", StringComparison.Ordinal)
            && g.FolderOf(t) is { } f && f.StartsWith("games/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(boards);
        var problems = new List<string>();
        foreach (var board in boards)
        {
            string home = g.FolderOf(board)!;
            // The board and every game type it reaches inside its own folder and the shared game helpers.
            var seen = new HashSet<Type> { board };
            // A breadth-first walk over the types a board reaches, so a forbidden use hidden
            // behind a helper is found too and reported under the board's name.
            var todo = new Queue<Type>(seen);
            while (todo.Count > 0)
            {
                var t = todo.Dequeue();
                foreach (var used in g.Uses.GetValueOrDefault(t) ?? [])
                {
                    // A nested type is judged by its outermost type, since that is the one with a
                    // folder and an entry in the allowed lists.
                    var outer = ReferenceGraph.Outermost(used);
                    if (used.Assembly == typeof(Node).Assembly)
                    {
                        if (!EngineValues.Contains(used.Name)) problems.Add($"{board.Name}: {t.Name} uses the engine's {used.Name}");
                        continue;
                    }
                    // Types of other assemblies, such as the base library, are free to use. Outer
                    // names that start with '<' are made by the compiler and have no folder.
                    if (used.Assembly != game || outer.Name.StartsWith('<')) continue;
                    string? folder = g.FolderOf(outer);
                    if (folder == home || folder == "games/common")
                    {
                        // Add returns false for a type met before, so types that refer to each
                        // other do not keep the loop running.
                        if (seen.Add(outer)) todo.Enqueue(outer);
                    }
                    else if (folder == "core" && CoreData.Contains(outer.Name)) { }
                    else if (folder == "core" && (g.MemberUses.GetValueOrDefault(t) ?? []).Where(m => m.StartsWith(outer.Name + ".", StringComparison.Ordinal)) is var named
                             && named.Any() && named.All(CorePure.Contains)) { }
                    else problems.Add($"{board.Name}: {t.Name} uses {outer.Name} of {folder ?? "?"}");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct()));
    }

    [Fact]
    public void Achievement_kinds_and_daily_tasks_are_counted_by_name()
    {
        // Matches a call whose first argument starts with a digit, such as
        // AchiveData.GetInstance().Foo(3. A named constant there does not match.
        var bare = Sources()
            .SelectMany(f => Regex.Matches(f.Text, @"(?:AchiveData|TaskData)\.GetInstance\(\)\.\w+\(\d+").Select(m => $"{f.Relative}: {m.Value}"))
            .ToList();
        Assert.True(bare.Count == 0, "Use AchiveData.TYPE_… / TaskData.TYPE_…:\n" + string.Join("\n", bare));
    }

    [Fact]
    public void Going_home_is_one_call()
    {
        var spelled = Sources()
            .Where(f => f.Relative.Replace('\\', '/') != "core/Pages.cs")
            .SelectMany(f => Regex.Matches(f.Text, @"EmitClickPageButtonHandle\(\s*""main""").Select(m => $"{f.Relative}: {m.Value}"))
            .ToList();
        Assert.True(spelled.Count == 0, "Use Pages.GoHome():\n" + string.Join("\n", spelled));
    }

    [Fact]
    public void The_lower_floors_write_the_store_only_under_their_own_keys()
    {
        // A key belongs to the class that names it; others ask that class, so one place reads and writes it.
        string[] floors = ["core", "diagnostics", "util", "progression", "kit", "frontend"];
        // The class before ".KEY" must equal the file name up to its first dot, so a partial file
        // GM.Save.cs may use GM.KEY_X, while Prefs.GetInt(GM.KEY_X) in Other.cs is reported.
        var foreign = Sources()
            .Where(f => floors.Contains(ReferenceGraph.FolderOf(f.Relative)))
            .SelectMany(f => Regex.Matches(f.Text, @"Prefs\.\w+\(\s*(\w+)\.(?:KEY|Key)\w*")
                .Where(m => m.Groups[1].Value != Path.GetFileNameWithoutExtension(f.Relative).Split('.')[0])
                .Select(m => $"{f.Relative}: {m.Value}"))
            .ToList();
        Assert.True(foreign.Count == 0, "Read or write another class's key through that class:\n" + string.Join("\n", foreign));
    }
}
