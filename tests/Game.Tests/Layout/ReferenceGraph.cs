/*
 * Turns one assembly into a graph of folder dependencies, using reflection, the raw IL of method
 * bodies and the portable PDB. The constructor places methods, then types, then walks every type;
 * each stage reads what the one before stored. Walk and WalkIl pass what they find to Use, which
 * fills Uses and Edges, while WalkIl alone fills MemberUses. A caller that can place further types
 * calls MapDeclarations, which redoes the walk, and only then reads the tables or asks for
 * Circles.
 */
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace PuzzleTrio.Game.Tests.Layout;

/// <summary>
/// Which types each folder of the game uses, read from the compiled code: signatures, fields,
/// base types and every type, method and field named in method bodies. A method's folder is the
/// folder of its source file (from the debug symbols), so partial classes split across folders
/// count where each part lives.
/// </summary>
public sealed class ReferenceGraph
{
    /// <summary>
    /// DeclaredOnly keeps an inherited member with the type that declares it; otherwise a base
    /// class's uses would be counted again for each derived type.
    /// </summary>
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public
        | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Opcode tables for WalkIl, filled once from the runtime's own list so that operand sizes need
    /// not be written out here.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OneByte = new(), TwoByte = new();

    static ReferenceGraph()
    {
        foreach (var f in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)f.GetValue(null)!;
            // A two-byte opcode is stored by its second byte: ceq is 0xFE01 and goes under 0x01,
            // which is what WalkIl looks up after reading the 0xFE prefix.
            if (op.Size == 1) OneByte[op.Value] = op;
            else TwoByte[unchecked((short)(op.Value & 0xFF))] = op;
        }
    }

    private readonly Assembly _game;
    private readonly string _sourceRoot;
    /// <summary>
    /// Keyed by metadata token, which is unique only within one module; MethodFolder checks the
    /// module before looking here.
    /// </summary>
    private readonly Dictionary<int, string> _methodFolder = new();
    /// <summary>
    /// Keyed by outermost type, so nested types share one entry. An entry is not replaced once set.
    /// </summary>
    private readonly Dictionary<Type, string> _typeFolder = new();

    /// <summary>(from folder, to folder) → the uses, as "FromType -> ToType".</summary>
    public Dictionary<(string From, string To), HashSet<string>> Edges { get; } = new();

    /// <summary>Types used per type of the game (outermost declaring type, with every kind of use).</summary>
    public Dictionary<Type, HashSet<Type>> Uses { get; } = new();

    /// <summary>Methods and fields of other types named in each type's code, as "Type.Member".</summary>
    public Dictionary<Type, HashSet<string>> MemberUses { get; } = new();

    public ReferenceGraph(Assembly game, string sourceRoot)
    {
        _game = game;
        _sourceRoot = Path.GetFullPath(sourceRoot);
        // The order matters: MapType counts the method folders read here, and Walk needs every
        // type placed, since an edge is dropped when its target has no folder. That is why mapping
        // and walking are separate loops.
        ReadSymbols();
        foreach (var t in game.GetTypes()) MapType(t);
        foreach (var t in game.GetTypes()) Walk(t);
    }

    /// <summary>Folder of a source path: "core", "frontend", "games/dragmerge", …</summary>
    public static string FolderOf(string relative)
    {
        // "games/dragmerge/X.cs" gives "games/dragmerge", but "games/X.cs" has only two parts and
        // gives "games". A file directly in the root gives ".".
        var parts = relative.Replace('\\', '/').Split('/');
        if (parts.Length >= 3 && parts[0] == "games") return "games/" + parts[1];
        return parts.Length >= 2 ? parts[0] : ".";
    }

    /// <summary>
    /// Null means the type could not be placed, or belongs to another assembly.
    /// </summary>
    public string? FolderOf(Type t)
    {
        t = Outermost(t);
        return _typeFolder.GetValueOrDefault(t);
    }

    public static Type Outermost(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t;
    }

    private void ReadSymbols()
    {
        // The symbols must lie beside the assembly in portable format; if the file is missing,
        // opening it throws and no graph is built.
        var pdb = Path.ChangeExtension(_game.Location, ".pdb");
        using var stream = File.OpenRead(pdb);
        using var provider = MetadataReaderProvider.FromPortablePdbStream(stream);
        var reader = provider.GetMetadataReader();
        foreach (var handle in reader.MethodDebugInformation)
        {
            var info = reader.GetMethodDebugInformation(handle);
            // A method without a single source document gets no entry, and Walk falls back to the
            // folder of its type.
            if (info.Document.IsNil) continue;
            var name = reader.GetString(reader.GetDocument(info.Document).Name);
            var full = Path.GetFullPath(name);
            // Only documents under the source root count, so the paths recorded in the PDB must
            // match the tree that the caller passed in.
            if (!full.StartsWith(_sourceRoot, StringComparison.Ordinal)) continue;
            // Debug rows run parallel to method definitions, so the converted handle gives the
            // same token that reflection reports as MetadataToken.
            int token = MetadataTokens.GetToken(handle.ToDefinitionHandle());
            _methodFolder[token] = FolderOf(Path.GetRelativePath(_sourceRoot, full));
        }
    }

    private string? MethodFolder(MethodBase m) =>
        m.Module == _game.ManifestModule && _methodFolder.TryGetValue(m.MetadataToken, out var f) ? f : null;

    // A type lives where most of its methods do; one without methods (an enum, a plain record of fields) gets the folder of its users' guess: none.
    private void MapType(Type t)
    {
        // Runs for nested types too, but the first type under an outermost one that has a placed
        // method decides the folder for all. With three methods in core and two in frontend the
        // answer is core; on a tie the folder met first wins.
        var outer = Outermost(t);
        var folders = t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All))
            .Select(MethodFolder).Where(f => f != null).Cast<string>();
        var best = folders.GroupBy(f => f).OrderByDescending(g => g.Count()).FirstOrDefault()?.Key;
        if (best != null && !_typeFolder.ContainsKey(outer)) _typeFolder[outer] = best;
    }

    /// <summary>Folders of types that declare no method (enums, field-only types), from their source declaration.</summary>
    public void MapDeclarations(Func<Type, string?> declaredIn)
    {
        foreach (var t in _game.GetTypes())
        {
            var outer = Outermost(t);
            // A folder found through symbols takes precedence over one from a declaration.
            if (_typeFolder.ContainsKey(outer)) continue;
            var f = declaredIn(outer);
            if (f != null) _typeFolder[outer] = f;
        }
        // The first walk dropped edges to types that had no folder yet, so the tables are emptied
        // and built again with the fuller map.
        Edges.Clear();
        Uses.Clear();
        MemberUses.Clear();
        foreach (var t in _game.GetTypes()) Walk(t);
    }

    private void Walk(Type t)
    {
        // Uses are booked on the outermost type, so closures and iterator classes nested in a type
        // count as that type's own code.
        var owner = Outermost(t);
        string? typeFolder = FolderOf(owner);
        if (t.BaseType != null) Use(owner, typeFolder, t.BaseType);
        foreach (var i in t.GetInterfaces()) Use(owner, typeFolder, i);
        foreach (var f in t.GetFields(All)) Use(owner, typeFolder, f.FieldType);
        foreach (var m in t.GetMethods(All).Cast<MethodBase>().Concat(t.GetConstructors(All)))
        {
            // A method counts where its own source file lies, so one part of a partial class can
            // create an edge that the other parts do not. Base types, interfaces and fields have
            // only the type's folder.
            string? folder = MethodFolder(m) ?? typeFolder;
            if (m is MethodInfo mi) Use(owner, folder, mi.ReturnType);
            foreach (var p in m.GetParameters()) Use(owner, folder, p.ParameterType);
            var body = m.GetMethodBody();
            // Abstract and extern methods have no body; their signature has been counted already.
            if (body == null) continue;
            foreach (var v in body.LocalVariables) Use(owner, folder, v.LocalType);
            var il = body.GetILAsByteArray();
            if (il != null) WalkIl(m, il, owner, folder);
        }
    }

    /// <summary>
    /// Steps through the instructions one by one. Each case must advance by the exact operand size,
    /// or operand bytes would be read as opcodes from there on.
    /// </summary>
    private void WalkIl(MethodBase m, byte[] il, Type owner, string? folder)
    {
        // Tokens that mention type parameters can be resolved only with the generic arguments of
        // the enclosing type and method.
        var typeArgs = m.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        var methodArgs = m.IsGenericMethod ? m.GetGenericArguments() : null;
        int i = 0;
        while (i < il.Length)
        {
            OpCode op;
            if (il[i] == 0xFE) { op = TwoByte[il[i + 1]]; i += 2; }
            else { op = OneByte[il[i]]; i += 1; }
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8 or OperandType.InlineR: i += 8; break;
                // The operand is a 4-byte count followed by that many 4-byte targets: three
                // targets take 4 + 4 * 3 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member = null;
                    // A token that cannot be resolved is left out; the position has already moved
                    // past it, so the walk goes on.
                    try { member = m.Module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member is Type tt) Use(owner, folder, tt);
                    else if (member != null)
                    {
                        if (member.DeclaringType != null)
                        {
                            // Handing over the method lets Use take the folder of that method's
                            // source file instead of its type's main folder.
                            Use(owner, folder, member.DeclaringType, member as MethodBase);
                            if (!MemberUses.TryGetValue(owner, out var named)) MemberUses[owner] = named = new HashSet<string>();
                            // A member of a nested type is listed under the outermost type's name.
                            // The owner's own members are recorded as well.
                            named.Add(Outermost(member.DeclaringType).Name + "." + member.Name);
                        }
                        if (member is FieldInfo fi) Use(owner, folder, fi.FieldType);
                    }
                    break;
                // The remaining operand kinds, such as long branches, 32-bit integers, strings and
                // short floats, take four bytes.
                default: i += 4; break;
            }
        }
    }

    private void Use(Type owner, string? from, Type used, MethodBase? method = null)
    {
        // Strips a type down to named ones: arrays, references and pointers give their element,
        // and a generic type gives its arguments plus its open definition. List<Foo[]> records
        // both List<> and Foo.
        if (used.HasElementType) { Use(owner, from, used.GetElementType()!); return; }
        if (used.IsGenericType && !used.IsGenericTypeDefinition)
            foreach (var a in used.GetGenericArguments()) Use(owner, from, a);
        if (used.IsGenericParameter) return;
        var target = used.IsGenericType ? used.GetGenericTypeDefinition() : used;
        if (!Uses.TryGetValue(owner, out var set)) Uses[owner] = set = new HashSet<Type>();
        set.Add(target);
        // Uses has taken the type by now, whatever its assembly; edges are kept only between
        // placed types of the game.
        if (from == null || target.Assembly != _game) return;
        string? to = (method != null ? MethodFolder(method) : null) ?? FolderOf(target);
        // Uses within one folder make no edge, so no folder points at itself.
        if (to == null || to == from) return;
        if (!Edges.TryGetValue((from, to), out var uses)) Edges[(from, to)] = uses = new HashSet<string>();
        uses.Add($"{owner.Name} -> {Outermost(target).Name}");
    }

    /// <summary>Groups of folders that reach each other (strongly connected, more than one folder).</summary>
    public List<HashSet<string>> Circles()
    {
        var nodes = Edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().ToList();
        var next = nodes.ToDictionary(n => n, n => Edges.Keys.Where(e => e.From == n).Select(e => e.To).ToList());
        // Depth-first search along the edges; the seen set ends it when folders form a loop.
        bool Reaches(string a, string b)
        {
            var seen = new HashSet<string> { a };
            var todo = new Stack<string>(next[a]);
            while (todo.Count > 0)
            {
                var n = todo.Pop();
                if (n == b) return true;
                if (seen.Add(n)) foreach (var m in next[n]) todo.Push(m);
            }
            return false;
        }
        var groups = new List<HashSet<string>>();
        foreach (var n in nodes)
        {
            if (groups.Any(g => g.Contains(n))) continue;
            // With edges a to b, b to a and c to a, the result is the one group {a, b}: c reaches
            // a but nothing leads back. Mutual reach splits the folders into separate groups, so
            // one already in a group needs no second look.
            var g = nodes.Where(m => m == n || (Reaches(n, m) && Reaches(m, n))).ToHashSet();
            if (g.Count > 1) groups.Add(g);
        }
        return groups;
    }
}
