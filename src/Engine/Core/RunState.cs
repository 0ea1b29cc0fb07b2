namespace PuzzleTrio.Engine;

/// <summary>
/// Everything that belongs to one run of the game and would otherwise sit in a static field:
/// singletons, event listeners, values read once from the store, warned-once sets. Each such
/// value is a <see cref="RunSlot{T}"/>; its value lives in the current run, so starting a new run
/// (a new host does) empties every slot at once and none can be forgotten.
/// </summary>
public sealed class RunState
{
    private static int s_slots;
    private static volatile RunState s_current = new();

    private readonly object _gate = new();
    private volatile object?[] _cells = new object?[64];

    private RunState() { }

    public static RunState Current => s_current;

    /// <summary>Starts a fresh run: every slot reads its initial value again.</summary>
    public static void Begin() => s_current = new RunState();

    internal static int NewSlot() => Interlocked.Increment(ref s_slots) - 1;

    internal RunCell<T> Cell<T>(int index, Func<T>? initial)
    {
        var cells = _cells;
        if (index < cells.Length && cells[index] is RunCell<T> cell) return cell;
        return CreateCell(index, initial);
    }

    private RunCell<T> CreateCell<T>(int index, Func<T>? initial)
    {
        lock (_gate)
        {
            var cells = _cells;
            if (index < cells.Length && cells[index] is RunCell<T> made) return made;
            if (index >= cells.Length)
            {
                var grown = new object?[Math.Max(cells.Length * 2, index + 1)];
                Array.Copy(cells, grown, cells.Length);
                cells = grown;
            }
            // The initial value is made under the lock so two threads never see two different ones.
            var cell = new RunCell<T> { Value = initial != null ? initial() : default! };
            Volatile.Write(ref cells[index], cell);
            _cells = cells;
            return cell;
        }
    }
}

internal sealed class RunCell<T>
{
    public T Value = default!;
}

/// <summary>
/// A static value of one run: declare it <c>static readonly</c> and read or write <see cref="Value"/>.
/// The initial value (default, or made by the factory) is what each new run starts with.
/// </summary>
public sealed class RunSlot<T>
{
    private readonly int _index = RunState.NewSlot();
    private readonly Func<T>? _initial;

    public RunSlot() { }

    /// <param name="initial">Makes the run's first value, once per run, when the slot is first read.</param>
    public RunSlot(Func<T> initial) => _initial = initial;

    public T Value
    {
        get => RunState.Current.Cell(_index, _initial).Value;
        set => RunState.Current.Cell(_index, _initial).Value = value;
    }

    /// <summary>Puts the slot back to its initial value in this run.</summary>
    public void Reset() => Value = _initial != null ? _initial() : default!;
}
