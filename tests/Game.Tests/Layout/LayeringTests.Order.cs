/*
 * Compiles the game's sources in memory with Roslyn and checks every arrow from one file to
 * another against the layer order kept in Layers. ReadFileArrows builds the compilation once,
 * behind the lazy FileGraph, and the facts that judge the real sources share the result.
 * Layers.Breaks judges the whole graph and Layers.Why a single pair. One fact compares the breaks
 * with KnownBreaks in both directions, a theory pins the rules on sample paths, and the last fact
 * adds two bad arrows to the real graph to show they are caught.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using PuzzleTrio.Deps;

namespace PuzzleTrio.Game.Tests.Layout;

// The layer order of every folder of the game wing, over the file arrows the compiler resolves.
public partial class LayeringTests
{
    /// <summary>
    /// Compiling the whole game is slow, so it happens on first use and only once. Lazy also keeps
    /// an exception thrown by the factory, so when the sources do not compile, each fact that reads
    /// this fails with the same message.
    /// </summary>
    private static readonly Lazy<List<(string From, string To)>> FileGraph = new(ReadFileArrows);

    // The project's implicit usings: the compiler sees them, the sources do not name them.
    private const string ImplicitUsings = """
        global using global::System;
        global using global::System.Collections.Generic;
        global using global::System.IO;
        global using global::System.Linq;
        global using global::System.Net.Http;
        global using global::System.Threading;
        global using global::System.Threading.Tasks;
        """;

    /// <summary>
    /// Gives distinct (from, to) pairs of paths relative to src/Game with forward slashes, the form
    /// KnownBreaks and the sample cases use. It needs the source tree on disk, not only the built
    /// assembly.
    /// </summary>
    private static List<(string From, string To)> ReadFileArrows()
    {
        var src = SourceRoot();
        var opts = new CSharpParseOptions(LanguageVersion.Preview);
        var trees = Sources().Select(f => CSharpSyntaxTree.ParseText(f.Text, opts, path: Path.Combine(src, f.Relative))).ToList();
        // The usings that no source file names go in as one extra tree. Its path "<generated>" is
        // a marker: Rel maps it to null and the query below leaves the tree out, so it never
        // counts as a file of the game.
        trees.Add(CSharpSyntaxTree.ParseText(ImplicitUsings + ProjectUsings(src), opts, path: "<generated>"));
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        // The runtime folder can hold native libraries next to the managed ones, and those cannot
        // serve as metadata references. The engine's assembly lies elsewhere and is added by
        // itself.
        var refs = Directory.GetFiles(runtime, "*.dll").Where(IsManaged)
            .Append(typeof(Node).Assembly.Location)
            .Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
        var comp = CSharpCompilation.Create("LayerCheck", trees, refs,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        // A name the compiler cannot resolve would give no arrow, and a break could then go
        // unseen. So any error fails the check, and the first five are enough to show the cause.
        var errors = comp.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).Take(5).ToList();
        Assert.True(errors.Count == 0, "The game's sources do not compile for the layer check:\n" + string.Join("\n", errors));
        string? Rel(string path) => path == "<generated>" ? null : Path.GetRelativePath(src, path).Replace('\\', '/');
        // The trees are read in parallel, so the order of the list may differ from run to run.
        // Compare it as a set.
        return trees.Where(t => t.FilePath != "<generated>").AsParallel()
            .SelectMany(t => Layers.FileArrows(comp, t, Rel))
            .Select(a => (a.From, a.To)).Distinct().ToList();
    }

    // Usings the project file adds for every source (<Using Include="…" />).
    private static string ProjectUsings(string src) =>
        string.Concat(System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(Path.Combine(src, "Game.csproj")), @"<Using\s+Include=""([\w.]+)""\s*/>")
            .Select(m => $"\nglobal using global::{m.Groups[1].Value};"));

    /// <summary>
    /// Reading the assembly name is the test: a file without a managed manifest throws
    /// BadImageFormatException. Other exceptions are let through.
    /// </summary>
    private static bool IsManaged(string dll)
    {
        try { System.Reflection.AssemblyName.GetAssemblyName(dll); return true; }
        catch (BadImageFormatException) { return false; }
    }

    [Fact]
    public void Every_folder_uses_only_the_folders_below_it()
    {
        var found = Layers.Breaks(FileGraph.Value);
        var known = KnownBreaks.ToHashSet();
        var fresh = found.Where(b => !known.Contains((b.From, b.To))).ToList();
        // The reverse check keeps KnownBreaks honest: an entry that the graph no longer shows as a
        // break fails the fact until it is deleted.
        var mended = KnownBreaks.Where(k => !found.Any(b => (b.From, b.To) == k)).ToList();
        Assert.True(fresh.Count == 0 && mended.Count == 0,
            (fresh.Count == 0 ? "" : "Arrows against the layer order (raise an event or take an interface that app/ wires):\n"
                + string.Join("\n", fresh.Select(b => $"  {b.From} -> {b.To}: {b.Why}")) + "\n")
            + (mended.Count == 0 ? "" : "No longer a break, delete it from KnownBreaks:\n"
                + string.Join("\n", mended.Select(k => $"  (\"{k.From}\", \"{k.To}\")"))));
    }

    /// <summary>
    /// Each row is from, to and the exact text Layers.Why must return, with null for an allowed
    /// arrow. The paths are judged as text, so a row may name a file that does not exist, such as
    /// games/stray/Thing.cs.
    /// </summary>
    public static TheoryData<string, string, string?> OrderCases => new()
    {
        // Down the order, within a folder, and into a game from app are fine.
        { "frontend/GameList.cs", "core/GM.cs", null },
        { "core/GM.cs", "core/Configs.cs", null },
        { "app/GameBoot.cs", "games/dragmerge/G003.cs", null },
        { "games/dragmerge/G003.cs", "games/dragmerge/M003.cs", null },
        { "games/dragmerge/M003.cs", "games/dragmerge/DragMergeBoard.cs", null },
        // Up the order, sideways between games, and out of place folders are not.
        { "core/GM.cs", "progression/AchiveData.cs", "uses a folder above it" },
        { "diagnostics/OrvelHelper.cs", "core/TaskManager.cs", "uses a folder above it" },
        { "games/tapmerge/M002.cs", "games/dragmerge/DragMergeBoard.cs", "one game uses another" },
        { "games/stray/Thing.cs", "core/GM.cs", "folder games/stray has no place in the layer order" },
        // A model, a board or the shared logic names no view, even in its own folder or below it.
        { "games/dragmerge/M003.Moves.cs", "games/dragmerge/G00302.cs", "a model or board names a view" },
        { "games/tapmerge/TapMergeBoard.cs", "kit/Ui.cs", "a model or board names a view" },
        // The base kit serves every page and never uses one.
        { "frontend/MainScene.cs", "kit/DialogManager.cs", null },
        { "kit/UiUtils.cs", "frontend/Setting.cs", "uses a folder above it" },
        { "games/dotjoin/M001.cs", "games/dotjoin/CatalogueTemplates.cs", "a model or board names a view" },
        { "games/common/SavedText.cs", "games/pieces/NewBest.cs", "the games' shared logic names a view" },
    };

    [Theory]
    [MemberData(nameof(OrderCases))]
    public void The_order_allows_down_and_forbids_up_sideways_and_model_to_view(string from, string to, string? why) =>
        Assert.Equal(why, Layers.Why(from, to));

    [Fact]
    public void The_check_sees_an_added_upward_arrow_and_a_model_naming_its_view()
    {
        // The real graph with two arrows more: the check must not go blind to either.
        var upward = ("core/GM.cs", "frontend/MainScene.cs");
        var modelToView = ("games/dragmerge/M003.cs", "games/dragmerge/G003.cs");
        // Had the real graph already held one of these arrows, finding it below would prove
        // nothing about the added one.
        Assert.DoesNotContain(FileGraph.Value, a => a == upward || a == modelToView);
        var found = Layers.Breaks(FileGraph.Value.Append(upward).Append(modelToView)).Select(b => (b.From, b.To)).ToHashSet();
        Assert.Contains(upward, found);
        Assert.Contains(modelToView, found);
    }
}
