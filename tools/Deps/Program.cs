/*
 * Prints the dependency figures of a checkout, taken from the arrows between its source files. The
 * top-level code reads the options, Project.Load asks MSBuild for each project's files and
 * references, Graph.Edges compiles them in memory and resolves names into file arrows, and
 * Figures.Lines turns the arrows into key=value lines, with Scc.Find supplying the circles. The
 * order of the projects matters: Load returns dependencies first, and Edges can only link a
 * project to compilations it has already made. File paths in the arrows are relative to the root
 * and use forward slashes, which the prefix tests in Figures count on. Bad options or a missing
 * solution end with code 2, while a failing dotnet command throws.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using PuzzleTrio.Deps;

// Usage: Deps [--root DIR] [--edges FILE] [--breaks]
// Prints the dependency figures of a checkout as key=value lines (see README.md beside this file).
string root = Directory.GetCurrentDirectory();
string? edgesOut = null;
bool listBreaks = false;
for (int i = 0; i < args.Length; i++)
{
    // An option that needs a value matches only when another argument follows, so a trailing
    // "--root" falls through to the default case and is reported as unknown. The ++i takes the
    // value and keeps the loop from reading it as an option.
    switch (args[i])
    {
        case "--root" when i + 1 < args.Length: root = args[++i]; break;
        case "--edges" when i + 1 < args.Length: edgesOut = args[++i]; break;
        case "--breaks": listBreaks = true; break;
        default:
            Console.Error.WriteLine($"unknown option '{args[i]}'\nusage: Deps [--root DIR] [--edges FILE] [--breaks]");
            return 2;
    }
}
root = Path.GetFullPath(root);
var slnx = Path.Combine(root, "PuzzleTrio.slnx");
if (!File.Exists(slnx)) { Console.Error.WriteLine($"no PuzzleTrio.slnx in {root}"); return 2; }

var projects = Project.Load(root, slnx);
var edges = Graph.Edges(root, projects);
// A dictionary promises no order, so arrows and the names on each are sorted ordinally to make two
// runs comparable line by line.
if (edgesOut != null)
    File.WriteAllLines(edgesOut, edges.OrderBy(e => e.Key.From, StringComparer.Ordinal).ThenBy(e => e.Key.To, StringComparer.Ordinal)
        .Select(e => $"{e.Key.From}\t{e.Key.To}\t{string.Join(",", e.Value.Order(StringComparer.Ordinal))}"));
// Lines is an iterator, so each figure is printed as soon as it is worked out, and a failure part
// way leaves the earlier ones on the console.
foreach (var line in Figures.Lines(root, edges, listBreaks)) Console.WriteLine(line);
return 0;

/// <summary>A project of the solution as MSBuild sees it: files, references, assembly settings.</summary>
sealed record Project(string Name, string Dir, string AssemblyName, bool Exe, List<string> Compile, List<string> References,
    List<string> ProjectRefs, string GlobalUsings)
{
    public static List<Project> Load(string root, string slnx)
    {
        var paths = XDocument.Load(slnx).Descendants("Project").Select(p => Path.GetFullPath(Path.Combine(root, (string)p.Attribute("Path")!))).ToList();
        // Release is what ships (and sets the desktop's runtime); its restore must be in place before reading.
        Run(root, "restore", slnx, "-nologo", "-v", "q", "-p:Configuration=Release");
        // Each parallel read writes only its own slot, so no lock is needed and the solution's
        // order is kept.
        var loaded = new Project?[paths.Count];
        // One MSBuild evaluation per project; they are independent, so a few at once.
        Parallel.For(0, paths.Count, new ParallelOptions { MaxDegreeOfParallelism = 4 }, i => loaded[i] = Read(root, paths[i]));
        // Keyed by directory because ProjectRefs holds directories too; two projects in one
        // directory would throw here as a duplicate key.
        var byPath = loaded.ToDictionary(p => p!.Dir, p => p!);
        // Dependencies first, so each compilation can reference those it uses.
        var order = new List<Project>();
        var done = new HashSet<string>();
        // Adds a project after those it refers to: if A uses B and B uses C, the order becomes C,
        // B, A. Marking it done before the descent adds a shared dependency once and stops a
        // circle from recursing forever. References to projects outside the solution are passed
        // over.
        void Visit(Project p)
        {
            if (!done.Add(p.Dir)) return;
            foreach (var r in p.ProjectRefs) if (byPath.TryGetValue(r, out var q)) Visit(q);
            order.Add(p);
        }
        foreach (var p in loaded) Visit(p!);
        return order;
    }

    /// <summary>
    /// Runs dotnet in the root and returns its standard output; a nonzero exit code throws with
    /// both streams in the message.
    /// </summary>
    private static string Run(string root, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var proc = Process.Start(psi)!;
        // Both streams are drained while the process runs. Waiting first could hang, since a child
        // blocks once a redirected pipe is full.
        var stdout = proc.StandardOutput.ReadToEndAsync();
        var stderr = proc.StandardError.ReadToEndAsync();
        proc.WaitForExit();
        if (proc.ExitCode != 0)
            throw new InvalidOperationException($"dotnet {string.Join(' ', args)} failed:\n{stdout.Result}{stderr.Result}");
        return stdout.Result;
    }

    private static Project Read(string root, string csproj)
    {
        // The target is run, not just the project evaluated, because ReferencePath is filled only
        // by resolving the references. The -getItem and -getProperty switches make MSBuild print
        // the results as JSON.
        var output = Run(root, "msbuild", csproj, "-nologo", "-p:Configuration=Release", "-t:ResolveAssemblyReferences",
            "-getItem:ReferencePath", "-getItem:Compile", "-getItem:Using", "-getItem:InternalsVisibleTo", "-getItem:ProjectReference",
            "-getProperty:AssemblyName", "-getProperty:OutputType");
        using var json = JsonDocument.Parse(output);
        var props = json.RootElement.GetProperty("Properties");
        var items = json.RootElement.GetProperty("Items");
        // An item type the output lacks counts as an empty list, and missing metadata below as an
        // empty string, so callers need no null checks.
        IEnumerable<JsonElement> Items(string name) => items.TryGetProperty(name, out var a) ? a.EnumerateArray() : [];
        string Meta(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";
        string dir = Path.GetDirectoryName(csproj)!;

        // Files under obj are dropped from Compile below, and with them the global usings and
        // assembly attributes the SDK generates there, so the same text is rebuilt from the items.
        var usings = new StringBuilder();
        foreach (var u in Items("Using"))
        {
            // The alias is tested first, then Static; an item System.IO with neither becomes
            // "global using global::System.IO;".
            string id = Meta(u, "Identity"), alias = Meta(u, "Alias");
            if (alias.Length > 0) usings.Append($"global using {alias} = global::{id};\n");
            else if (Meta(u, "Static") == "true") usings.Append($"global using static global::{id};\n");
            else usings.Append($"global using global::{id};\n");
        }
        // These must follow the usings, as C# allows no using directive after an assembly
        // attribute. Without them, names of another project's internals would not bind properly.
        foreach (var v in Items("InternalsVisibleTo"))
            usings.Append($"[assembly: System.Runtime.CompilerServices.InternalsVisibleTo(\"{Meta(v, "Identity")}\")]\n");

        return new Project(
            Path.GetFileNameWithoutExtension(csproj), dir,
            props.GetProperty("AssemblyName").GetString()!,
            props.GetProperty("OutputType").GetString() is "Exe" or "WinExe",
            Items("Compile").Select(c => Meta(c, "FullPath")).Where(f => !f.Contains("/obj/") && !f.Contains("/bin/")).ToList(),
            // Other projects' outputs are replaced by their compilations.
            Items("ReferencePath").Select(r => Meta(r, "FullPath")).Where(f => !f.StartsWith(root + "/", StringComparison.Ordinal)).ToList(),
            Items("ProjectReference").Select(r => Meta(r, "FullPath")).Select(p => Path.GetDirectoryName(p)!).ToList(),
            usings.ToString());
    }
}

static class Graph
{
    /// <summary>File arrows (user, used) with the names used, both ends in the checkout.</summary>
    public static Dictionary<(string From, string To), HashSet<string>> Edges(string root, List<Project> projects)
    {
        var opts = new CSharpParseOptions(LanguageVersion.Preview);
        var comps = new Dictionary<string, CSharpCompilation>();
        // Relies on dependencies coming first: a referenced project not yet in comps is skipped,
        // and names from it would then give no arrows. Referring to the compilation rather than a
        // built assembly keeps source locations on its symbols, which is what lets an arrow cross
        // projects.
        foreach (var p in projects)
        {
            var trees = p.Compile.AsParallel().AsOrdered()
                .Select(f => CSharpSyntaxTree.ParseText(File.ReadAllText(f), opts, path: f)).ToList();
            // The made-up path marks this tree, so that it takes part in binding but is neither
            // scanned nor accepted as an arrow's end.
            trees.Add(CSharpSyntaxTree.ParseText(p.GlobalUsings, opts, path: "<generated>"));
            var refs = p.References.Select(r => (MetadataReference)MetadataReference.CreateFromFile(r)).ToList();
            foreach (var d in p.ProjectRefs) if (comps.TryGetValue(d, out var c)) refs.Add(c.ToMetadataReference());
            // The output kind matters for binding, because top-level statements are an error in a
            // library. The assembly name must be the real one for InternalsVisibleTo to match.
            comps[p.Dir] = CSharpCompilation.Create(p.AssemblyName, trees, refs,
                new CSharpCompilationOptions(p.Exe ? OutputKind.ConsoleApplication : OutputKind.DynamicallyLinkedLibrary,
                    allowUnsafe: true, nullableContextOptions: NullableContextOptions.Enable));
        }
        var all = comps.Values.SelectMany(c => c.SyntaxTrees.Where(t => t.FilePath != "<generated>").Select(t => (c, t))).ToList();
        // Files are scanned in parallel but merged below on one thread, so the plain dictionary
        // and sets need no lock.
        var found = all.AsParallel().SelectMany(x => FileArrows(root, x.c, x.t)).ToList();
        var edges = new Dictionary<(string, string), HashSet<string>>();
        foreach (var (from, to, name) in found)
        {
            // The first arrow of a pair creates its set; later ones only add names, so a pair
            // counts as one arrow however often it is used.
            if (!edges.TryGetValue((from, to), out var set)) edges[(from, to)] = set = new(StringComparer.Ordinal);
            set.Add(name);
        }
        return edges;
    }

    /// <summary>
    /// A null from the path function tells Layers.FileArrows to ignore that file, both as user and
    /// as used.
    /// </summary>
    private static List<(string From, string To, string Name)> FileArrows(string root, CSharpCompilation c, SyntaxTree t) =>
        Layers.FileArrows(c, t, path => path == "<generated>" ? null : Rel(root, path));

    private static string Rel(string root, string path) => Path.GetRelativePath(root, path).Replace('\\', '/');
}

static partial class Figures
{
    private static bool Prod(string f) => f.StartsWith("src/", StringComparison.Ordinal);

    /// <summary>The folder a file counts under: an engine folder, a game wing folder, each game apart, or a project.</summary>
    public static string Folder(string f)
    {
        // For example, "src/Game/games/dotjoin/M001.cs" gives "src/Game/games/dotjoin",
        // "src/Game/core/GM.cs" gives "src/Game/core", a file directly in src/Engine gives
        // "src/Engine/(root)", and "tools/Deps/Layers.cs" gives "tools/Deps".
        var p = f.Split('/');
        if (p[0] == "src" && p[1] == "Engine") return p.Length > 3 ? string.Join('/', p[..3]) : "src/Engine/(root)";
        if (p[0] == "src" && p[1] == "Game")
        {
            if (p.Length > 3 && p[2] == "games") return string.Join('/', p[..4]);
            return p.Length > 3 ? string.Join('/', p[..3]) : "src/Game/(root)";
        }
        return string.Join('/', p[..Math.Min(2, p.Length)]);
    }

    /// <summary>
    /// Matches exactly one part name made of letters, so "X.Part.cs" matches but "X.cs" and
    /// "X.A.B.cs" do not and stay units of their own.
    /// </summary>
    [GeneratedRegex(@"^([A-Za-z0-9_]+)\.([A-Za-z]+)\.cs$")]
    private static partial Regex PartFile();

    /// <summary>A partial class's part (X.Part.cs) counts as the class's own file (X.cs in its folder).</summary>
    private static string Unit(string root, string f)
    {
        var dir = Path.GetDirectoryName(f)!;
        var m = PartFile().Match(Path.GetFileName(f));
        if (!m.Success) return f;
        // The name alone is not enough: X.cs must exist beside the part, and the part's text must
        // declare a partial type X. Otherwise the file remains its own unit.
        var main = Path.Combine(dir, m.Groups[1].Value + ".cs").Replace('\\', '/');
        if (!File.Exists(Path.Combine(root, main))) return f;
        var text = File.ReadAllText(Path.Combine(root, f));
        return Regex.IsMatch(text, @"partial\s+(class|struct|record)\s+" + Regex.Escape(m.Groups[1].Value) + @"\b") ? main : f;
    }

    public static IEnumerable<string> Lines(string root, Dictionary<(string From, string To), HashSet<string>> edges, bool listBreaks)
    {
        var prod = edges.Keys.Where(e => Prod(e.From) && Prod(e.To)).ToList();
        // Files come from the disk as well as from the arrows, so one without arrows still counts.
        // Adding the arrows' ends ensures that the lookups in adj below find every key.
        var files = Directory.GetFiles(Path.Combine(root, "src"), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(root, f).Replace('\\', '/'))
            .Where(f => !f.Contains("/bin/") && !f.Contains("/obj/"))
            .Concat(prod.SelectMany(e => new[] { e.From, e.To })).Distinct().Order(StringComparer.Ordinal).ToList();
        var adj = files.ToDictionary(f => f, _ => new SortedSet<string>(StringComparer.Ordinal));
        foreach (var (a, b) in prod) adj[a].Add(b);

        yield return $"files.src={files.Count}";
        yield return $"arrows.src={prod.Count}";

        // Folder circles.
        var fadj = new Dictionary<string, SortedSet<string>>();
        foreach (var f in files) fadj.TryAdd(Folder(f), new(StringComparer.Ordinal));
        // Arrows inside one folder are left out, so only use between folders can form a circle.
        foreach (var (a, b) in prod)
            if (Folder(a) != Folder(b)) fadj[Folder(a)].Add(Folder(b));
        // Find also returns sets of one, which are no circles. Each set arrives sorted, so c[0] is
        // its ordinally first folder and settles ties.
        var circles = Scc.Find(fadj).Where(c => c.Count > 1).OrderByDescending(c => c.Count).ThenBy(c => c[0], StringComparer.Ordinal).ToList();
        yield return $"folder_circles={circles.Count}";
        for (int i = 0; i < circles.Count; i++) yield return $"folder_circle.{i + 1}={circles[i].Count}:{string.Join(",", circles[i])}";
        // A circle belongs to a wing by its first folder. One that spans src/Engine and src/Game
        // counts under the engine, because "src/Engine/" sorts first.
        var game = circles.Where(c => c[0].StartsWith("src/Game/", StringComparison.Ordinal)).ToList();
        yield return $"game.folder_circles={game.Count}";
        // Arrows against the game wing's layer order (the layering tests hold the same list).
        const string gameRoot = "src/Game/";
        // The prefix is cut because Layers expects paths below src/Game: "src/Game/core/GM.cs" is
        // passed as "core/GM.cs".
        var breaks = Layers.Breaks(prod.Where(e => e.From.StartsWith(gameRoot, StringComparison.Ordinal) && e.To.StartsWith(gameRoot, StringComparison.Ordinal))
            .Select(e => (e.From[gameRoot.Length..], e.To[gameRoot.Length..])));
        yield return $"game.layer_breaks={breaks.Count}";
        if (listBreaks)
            foreach (var b in breaks) yield return $"game.layer_break={b.From} -> {b.To}: {b.Why}";
        var engine = circles.Where(c => c[0].StartsWith("src/Engine/", StringComparison.Ordinal)).ToList();
        yield return $"engine.folder_circles={engine.Count}";
        yield return $"engine.folder_circle_max={(engine.Count == 0 ? 0 : engine.Max(c => c.Count))}";

        // The largest file circle in the game wing, raw and with partial parts merged.
        bool InGame(string f) => f.StartsWith("src/Game/", StringComparison.Ordinal);
        var gadj = files.Where(InGame).ToDictionary(f => f, f => new SortedSet<string>(adj[f].Where(InGame), StringComparer.Ordinal));
        // Merging changes the circles: X.cs and X.Part.cs using each other form a circle of two in
        // the raw graph, but become one node without an arrow to itself in the merged one.
        var unitOf = files.ToDictionary(f => f, f => Unit(root, f));
        var uadj = new Dictionary<string, SortedSet<string>>();
        foreach (var f in files.Where(InGame)) uadj.TryAdd(unitOf[f], new(StringComparer.Ordinal));
        foreach (var (a, b) in prod)
            if (InGame(a) && InGame(b) && unitOf[a] != unitOf[b]) uadj[unitOf[a]].Add(unitOf[b]);
        // Sets of one are dropped, so sizes 5, 3 and 1 give 5, and a graph without circles gives
        // 0.
        int Largest(Dictionary<string, SortedSet<string>> g) => Scc.Find(g).Select(c => c.Count).Where(n => n > 1).DefaultIfEmpty(0).Max();
        yield return $"game.file_circle_max={Largest(gadj)}";
        yield return $"game.file_circle_max_merged={Largest(uadj)}";

        // Reach: files used transitively over production arrows, the class's own parts not counted.
        var named = new List<string> { "GM", "M002", "M003", "M0011", "DragMergeBoard", "TapMergeBoard", "DotJoinBoard", "Configs", "Order", "AdManager" };
        var screens = files.Where(f => f.StartsWith("src/Game/games/", StringComparison.Ordinal) && unitOf[f] == f
            && Regex.IsMatch(Path.GetFileName(f), @"^G\d+\.cs$")).Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal);
        foreach (var name in named.Concat(screens))
        {
            // The files are sorted, so if several share the name, the ordinally first path is
            // taken.
            var main = files.FirstOrDefault(f => Path.GetFileName(f) == name + ".cs" && unitOf[f] == f);
            if (main == null) { yield return $"reach.{name}=missing"; continue; }
            // The walk starts from all parts of the class at once, and they are taken out again at
            // the end. If X.Part.cs uses Y, Y uses Z and Z uses X.cs, the reach is 2.
            var start = files.Where(f => unitOf[f] == main).ToHashSet();
            var seen = new HashSet<string>(start);
            var todo = new Stack<string>(start);
            while (todo.Count > 0)
                foreach (var w in adj[todo.Pop()])
                    if (seen.Add(w)) todo.Push(w);
            seen.ExceptWith(start);
            yield return $"reach.{name}={seen.Count}";
            yield return $"reach_game.{name}={seen.Count(InGame)}";
            yield return $"reach_engine.{name}={seen.Count(f => f.StartsWith("src/Engine/", StringComparison.Ordinal))}";
        }
    }
}

static class Scc
{
    /// <summary>Strongly connected sets (Tarjan, iterative), each sorted.</summary>
    public static List<List<string>> Find(Dictionary<string, SortedSet<string>> adj)
    {
        // index is the order in which nodes are first met; low is the smallest index a node is
        // known to lead back to among those still on the stack. A node where the two end up equal
        // closes a set.
        var index = new Dictionary<string, int>();
        var low = new Dictionary<string, int>();
        var onStack = new HashSet<string>();
        var stack = new Stack<string>();
        var result = new List<List<string>>();
        int next = 0;
        foreach (var start in adj.Keys.Order(StringComparer.Ordinal))
        {
            if (index.ContainsKey(start)) continue;
            // Stands in for the call stack, so a long chain of files cannot overflow it. It holds
            // the current path only, while stack also keeps finished nodes whose set is still
            // open.
            var work = new Stack<(string V, IEnumerator<string> It)>();
            void Enter(string v)
            {
                index[v] = low[v] = next++;
                stack.Push(v); onStack.Add(v);
                // A node that is used but has no entry in adj is treated as having no arrows.
                work.Push((v, (adj.TryGetValue(v, out var s) ? s : []).GetEnumerator()));
            }
            Enter(start);
            while (work.Count > 0)
            {
                // Peek copies the tuple, but the enumerator is held through an interface and so is
                // one shared object: MoveNext advances it for the next round too.
                var (v, it) = work.Peek();
                if (it.MoveNext())
                {
                    var w = it.Current;
                    if (!index.ContainsKey(w)) Enter(w);
                    else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
                    continue;
                }
                work.Pop();
                // The node is finished, so what it leads back to now holds for the node that
                // entered it as well.
                if (work.Count > 0) low[work.Peek().V] = Math.Min(low[work.Peek().V], low[v]);
                // With A→B, B→A and B→C, the indexes are 0, 1 and 2. C closes alone; B gets low 0
                // from A and stays open; A ends with low 0, equal to its index, and pops B and A
                // as one set.
                if (low[v] != index[v]) continue;
                var comp = new List<string>();
                string x;
                do { x = stack.Pop(); onStack.Remove(x); comp.Add(x); } while (x != v);
                // Figures.Lines reads the first member as the smallest, so this order is part of
                // the result.
                comp.Sort(StringComparer.Ordinal);
                result.Add(comp);
            }
        }
        return result;
    }
}
