using System.Text.RegularExpressions;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace PuzzleTrio.Deps;

/// <summary>
/// File arrows read by Roslyn, and the game wing's layer order checked over them. Shared by the
/// Deps tool and the layering tests, so both count the same arrows the same way.
/// </summary>
public static partial class Layers
{
    /// <summary>
    /// The folders of src/Game, lowest first: a folder uses only folders before it. Folders on one
    /// rank (the three games) never use each other.
    /// </summary>
    public static readonly string[][] Order =
    [
        ["diagnostics"], ["core"], ["util"], ["promotion"], ["progression"], ["kit"], ["frontend"],
        ["games/common"], ["games/pieces"], ["games/pathsearch"],
        ["games/dotjoin", "games/dragmerge", "games/tapmerge"],
        ["games/stats"], ["app"],
    ];

    private static readonly Dictionary<string, int> Rank = Order
        .SelectMany((folders, rank) => folders.Select(f => (f, rank)))
        .ToDictionary(x => x.f, x => x.rank, StringComparer.Ordinal);

    /// <summary>An arrow against the order: where it goes and why it may not.</summary>
    public sealed record Break(string From, string To, string Why);

    /// <summary>The folder of a path under src/Game ("core/GM.cs" → "core", "games/dotjoin/M001.cs" → "games/dotjoin").</summary>
    public static string Folder(string file)
    {
        var p = file.Split('/');
        if (p.Length >= 3 && p[0] == "games") return p[0] + "/" + p[1];
        return p.Length >= 2 ? p[0] : ".";
    }

    [GeneratedRegex(@"^M\d+(\.\w+)?\.cs$")]
    private static partial Regex ModelFile();

    [GeneratedRegex(@"^\w+Board(\.\w+)?\.cs$")]
    private static partial Regex BoardFile();

    [GeneratedRegex(@"^(G\d+(\.\w+)?|\w+Templates?)\.cs$")]
    private static partial Regex ViewFile();

    private static string Name(string file) => file[(file.LastIndexOf('/') + 1)..];

    /// <summary>A game's model or board: rules and effects, which must stay free of views.</summary>
    public static bool IsModelOrBoard(string file) =>
        Folder(file).StartsWith("games/", StringComparison.Ordinal) && (ModelFile().IsMatch(Name(file)) || BoardFile().IsMatch(Name(file)));

    /// <summary>Something drawn: the base kit, the front end, the screens' shared pieces, a screen or piece (G…), a template.</summary>
    public static bool IsView(string file) =>
        Folder(file) is "kit" or "frontend" or "games/pieces" || ViewFile().IsMatch(Name(file));

    /// <summary>Why an arrow between two files of src/Game is against the order; null when it is not.</summary>
    public static string? Why(string from, string to)
    {
        string a = Folder(from), b = Folder(to);
        if ((IsModelOrBoard(from) || a == "games/common") && IsView(to))
            return a == "games/common" ? "the games' shared logic names a view" : "a model or board names a view";
        if (a == b) return null;
        if (!Rank.TryGetValue(a, out int ra)) return $"folder {a} has no place in the layer order";
        if (!Rank.TryGetValue(b, out int rb)) return $"folder {b} has no place in the layer order";
        if (ra == rb) return "one game uses another";
        return rb > ra ? "uses a folder above it" : null;
    }

    /// <summary>Every arrow against the order, sorted.</summary>
    public static List<Break> Breaks(IEnumerable<(string From, string To)> arrows) =>
        arrows.Distinct()
            .Select(e => Why(e.From, e.To) is { } why ? new Break(e.From, e.To, why) : null)
            .OfType<Break>()
            .OrderBy(x => x.From, StringComparer.Ordinal).ThenBy(x => x.To, StringComparer.Ordinal)
            .ToList();

    /// <summary>Which other source files one file uses, with the names it uses, as the compiler resolves them.</summary>
    public static List<(string From, string To, string Name)> FileArrows(Compilation c, SyntaxTree t, Func<string, string?> relative)
    {
        var res = new List<(string, string, string)>();
        string? from = relative(t.FilePath);
        if (from == null) return res;
        var model = c.GetSemanticModel(t);
        foreach (var sn in t.GetRoot().DescendantNodes().OfType<SimpleNameSyntax>())
        {
            var info = model.GetSymbolInfo(sn);
            var sym = info.Symbol ?? info.CandidateSymbols.FirstOrDefault();
            if (sym == null || sym is INamespaceSymbol) continue;
            var def = sym.OriginalDefinition;
            string label = sym is INamedTypeSymbol ? sym.Name : sym.ContainingType?.Name + "." + sym.Name;
            foreach (var loc in def.Locations)
            {
                if (!loc.IsInSource || relative(loc.SourceTree!.FilePath) is not { } to) continue;
                if (to != from) res.Add((from, to, label));
            }
        }
        return res;
    }
}
