using System.Runtime.InteropServices;

namespace PuzzleTrio.Engine.Storage;

/// <summary>
/// One unit of sets, opened by <see cref="IPrefs.Batch"/> and ended by disposing it. Leaving the
/// block normally (including by return or break) commits every set made inside it at once; leaving
/// it by an exception undoes them all, so the store is as it was when the batch opened. A batch
/// opened inside another folds into it: nothing is committed before the outermost one ends, and an
/// inner batch left by an exception undoes only its own sets, so an outer block that catches the
/// fault can still commit the rest. Reads inside a batch see its own sets.
/// </summary>
/// <remarks>
/// The block needs no closing call: a forgotten call would silently lose a move. Whether an
/// exception is leaving the block is asked of the runtime when the batch is disposed, compared with
/// what was in flight when it opened, so a batch opened inside a catch or finally handler still
/// commits when its own block ends normally.
/// </remarks>
public abstract class PrefsBatch : IDisposable
{
    private readonly IntPtr _inFlightAtOpen = Marshal.GetExceptionPointers();
    private bool _ended;

    /// <summary>Nesting level: 1 for the outermost batch.</summary>
    protected int Level { get; }

    protected PrefsBatch(int level) => Level = level;

    public void Dispose()
    {
        if (_ended) return;
        _ended = true;
        var inFlight = Marshal.GetExceptionPointers();
        bool faulted = inFlight != IntPtr.Zero && inFlight != _inFlightAtOpen;
        End(keep: !faulted);
        GC.SuppressFinalize(this);
    }

    /// <summary>Keeps (folds into the outer batch, or commits when outermost) or undoes this batch's sets.</summary>
    protected abstract void End(bool keep);
}
