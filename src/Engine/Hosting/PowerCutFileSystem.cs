/*
 * Registers a copy of SQLite's default VFS whose open and delete entries, and whose per-file
 * method table, lead to the callbacks here; each callback forwards to the system's own function.
 * Watch installs the layer and takes a first snapshot of a folder, and it has to run before the
 * connections under test open. Open then ties each file handle to its path, Write and Truncate
 * count and raise the hook, and Sync and Delete are what change the snapshot afterwards.
 * SaveDurable copies that snapshot out. One lock guards the shared maps and counters.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace PuzzleTrio.Engine.Hosting;

/// <summary>
/// A file-system layer under SQLite for power-cut tests: it passes every call to the system's own
/// layer and, for the files of one folder, keeps what a power cut would leave of each: its content
/// as of its last completed sync. <see cref="SaveDurable"/> writes that to another folder at any
/// moment (typically from <see cref="BeforeWrite"/>), as the disk would be found after the cut.
/// Installed process-wide as the default layer; every SQLite connection opened afterwards goes
/// through it. For tests and the soak tool.
/// </summary>
public static unsafe class PowerCutFileSystem
{
    private const int SQLITE_OK = 0, SQLITE_IOERR = 10;
    private const int FileHeader = 8; // our sqlite3_file: the methods pointer, then the real file

    /// <summary>
    /// SQLite keeps its list of layers inside the loaded native library, so this name has to be the
    /// library the connections use; a layer registered in another copy would never be called.
    /// </summary>
    [DllImport("e_sqlite3", CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr sqlite3_vfs_find(IntPtr name);

    [DllImport("e_sqlite3", CallingConvention = CallingConvention.Cdecl)]
    private static extern int sqlite3_vfs_register(IntPtr vfs, int makeDefault);

    /// <summary>
    /// Native memory that stays allocated for the life of the process, because SQLite keeps using
    /// the registered structure and each open file points at the method table. A non-zero s_vfs
    /// makes later Install calls return at once.
    /// </summary>
    private static IntPtr s_real, s_vfs, s_methods;
    /// <summary>
    /// Held during the hook and during the real write, truncation, sync or delete of a watched
    /// file. It is re-entrant, so a BeforeWrite callback can call SaveDurable on the same thread
    /// without blocking itself.
    /// </summary>
    private static readonly object s_lock = new();
    /// <summary>
    /// Keyed by the address of SQLite's file structure and filled for watched files only, so a
    /// missing entry means "just pass the call on".
    /// </summary>
    private static readonly Dictionary<IntPtr, string> s_open = new();
    /// <summary>
    /// Full path to the content at the last completed sync. A null value means the file would not
    /// exist after a cut: created but not yet synced, or deleted.
    /// </summary>
    private static readonly Dictionary<string, byte[]?> s_durable = new(StringComparer.Ordinal);
    private static string? s_folder;

    /// <summary>Writes and truncations of the watched folder's files so far.</summary>
    public static long Writes { get; private set; }
    /// <summary>Completed syncs of the watched folder's files so far.</summary>
    public static long Syncs { get; private set; }

    /// <summary>Called before each write or truncation of a watched file, with its number (from 1), under the layer's lock.</summary>
    public static Action<long>? BeforeWrite { get; set; }

    /// <summary>
    /// Installs the layer (once per process) and watches this folder: what its files hold now counts
    /// as on disk.
    /// </summary>
    public static void Watch(string folder)
    {
        // Taken around the whole setup, so no watched write or sync can fall between the snapshot
        // and the reset of the counters.
        lock (s_lock)
        {
            Install();
            // The single trailing slash keeps the prefix test in Open exact: "/tmp/a/" matches
            // "/tmp/a/x.db" but not "/tmp/ab/x.db". GetFiles also returns paths with this prefix,
            // so its keys have the same form as the paths SQLite passes to Open.
            s_folder = Path.GetFullPath(folder).TrimEnd('/') + "/";
            s_durable.Clear();
            foreach (var f in Directory.GetFiles(s_folder))
                if (!f.EndsWith("-shm", StringComparison.Ordinal)) s_durable[f] = File.ReadAllBytes(f);
            Writes = Syncs = 0;
        }
    }

    /// <summary>Writes into <paramref name="target"/> what a power cut now would leave of the watched files (the shared-memory index never survives one).</summary>
    public static void SaveDurable(string target)
    {
        lock (s_lock)
        {
            Directory.CreateDirectory(target);
            // Entries with null content are skipped, so those files are missing from the target.
            // Other files already in the target are left there, so start from an empty folder for
            // a true picture.
            foreach (var (path, bytes) in s_durable)
                if (bytes != null) File.WriteAllBytes(Path.Combine(target, Path.GetFileName(path)), bytes);
        }
    }

    private static void Install()
    {
        if (s_vfs != IntPtr.Zero) return;
        // A null name asks for the current default. This must come before the registration below,
        // or the layer would find itself and forward its calls in a circle.
        s_real = sqlite3_vfs_find(IntPtr.Zero);
        if (s_real == IntPtr.Zero) throw new InvalidOperationException("SQLite has no default file-system layer");
        // All offsets here assume 8-byte pointers: two 4-byte ints, then one int padded to 8, then
        // 19 pointers make 168 bytes.
        const int vfsSize = 168; // sqlite3_vfs, version 3
        s_vfs = Marshal.AllocHGlobal(vfsSize);
        // Copying the whole structure keeps the entries not replaced below (access checks, full
        // path names, randomness, sleep, time) pointing at the system's functions, along with
        // their private data pointer.
        Buffer.MemoryCopy((void*)s_real, (void*)s_vfs, vfsSize, vfsSize);
        // SQLite allocates szOsFile bytes per open file, so the added 8 make room for both parts:
        // if the real layer needs 120, SQLite reserves 128, with our pointer at 0 and the real
        // file from 8. The callbacks are static unmanaged function pointers, so there is no
        // delegate to keep alive.
        var v = (byte*)s_vfs;
        *(int*)(v + 4) = *(int*)((byte*)s_real + 4) + FileHeader;          // szOsFile
        *(IntPtr*)(v + 16) = IntPtr.Zero;                                  // pNext
        *(IntPtr*)(v + 24) = Marshal.StringToHGlobalAnsi("powercut");      // zName
        *(IntPtr*)(v + 40) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, IntPtr, int>)&Open;
        *(IntPtr*)(v + 48) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int>)&Delete;

        // The version and its padding take 8 bytes and 16 pointers follow, 136 in all. Declaring
        // version 2 keeps SQLite from looking for the memory-map entries beyond that, so its file
        // reads come through Read.
        const int methodsSize = 136; // sqlite3_io_methods, version 2 (no memory-mapped reads)
        s_methods = Marshal.AllocHGlobal(methodsSize);
        new Span<byte>((void*)s_methods, methodsSize).Clear();
        var m = (byte*)s_methods;
        *(int*)m = 2;
        *(IntPtr*)(m + 8) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Close;
        *(IntPtr*)(m + 16) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, long, int>)&Read;
        *(IntPtr*)(m + 24) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, long, int>)&Write;
        *(IntPtr*)(m + 32) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&Truncate;
        *(IntPtr*)(m + 40) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int>)&Sync;
        *(IntPtr*)(m + 48) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&FileSize;
        *(IntPtr*)(m + 56) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int>)&Lock;
        *(IntPtr*)(m + 64) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int>)&Unlock;
        *(IntPtr*)(m + 72) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&CheckReservedLock;
        *(IntPtr*)(m + 80) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int>)&FileControl;
        *(IntPtr*)(m + 88) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&SectorSize;
        *(IntPtr*)(m + 96) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&DeviceCharacteristics;
        *(IntPtr*)(m + 104) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, IntPtr, int>)&ShmMap;
        *(IntPtr*)(m + 112) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int>)&ShmLock;
        *(IntPtr*)(m + 120) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, void>)&ShmBarrier;
        *(IntPtr*)(m + 128) = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int>)&ShmUnmap;

        // The 1 makes this the default, which connections that name no layer will get. Connections
        // already open keep the layer they were opened with.
        int rc = sqlite3_vfs_register(s_vfs, 1);
        if (rc != SQLITE_OK) throw new InvalidOperationException($"registering the power-cut layer failed ({rc})");
    }

    /// <summary>
    /// With our structure at address 1000, the real file is at 1008. Method(file, 24) reads the
    /// real table's address from 1008 and returns the pointer stored 24 bytes into that table, its
    /// write function.
    /// </summary>
    private static IntPtr Real(IntPtr file) => file + FileHeader;
    // The real file's method at this offset of sqlite3_io_methods.
    private static IntPtr Method(IntPtr file, int offset) => *(IntPtr*)(*(byte**)Real(file) + offset);

    private static string? Watched(IntPtr file)
    {
        lock (s_lock) return s_open.GetValueOrDefault(file);
    }

    /// <summary>
    /// The real open runs first, on the part behind our header. Opening a known path again keeps
    /// its snapshot, so reopening does not make unsynced content count as on disk.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Open(IntPtr vfs, IntPtr zName, IntPtr file, int flags, IntPtr outFlags)
    {
        var open = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr, int, IntPtr, int>)*(IntPtr*)((byte*)s_real + 40);
        int rc = open(s_real, zName, Real(file), flags, outFlags);
        // SQLite calls close only on a file whose methods are set.
        *(IntPtr*)file = *(IntPtr*)Real(file) == IntPtr.Zero ? IntPtr.Zero : s_methods;
        // SQLite passes a null name for temporary files; those work normally but are not tracked.
        if (rc != SQLITE_OK || zName == IntPtr.Zero) return rc;
        // An exception must not leave a callback called from native code, as that would end the
        // process; it becomes an I/O error code instead. The methods pointer is already set by
        // then, so SQLite can still close the real file.
        try
        {
            string path = Marshal.PtrToStringUTF8(zName)!;
            lock (s_lock)
            {
                if (s_folder == null || !path.StartsWith(s_folder, StringComparison.Ordinal)) return rc;
                s_open[file] = path;
                // A file created now is not on disk until its first sync.
                if (!s_durable.ContainsKey(path)) s_durable[path] = null;
            }
        }
        catch (Exception) { return SQLITE_IOERR; }
        return rc;
    }

    /// <summary>
    /// Only a successful delete changes the snapshot, and it counts as on disk at once, whatever
    /// syncDir says. It neither raises BeforeWrite nor adds to Writes.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Delete(IntPtr vfs, IntPtr zName, int syncDir)
    {
        var delete = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, int>)*(IntPtr*)((byte*)s_real + 48);
        lock (s_lock)
        {
            int rc = delete(s_real, zName, syncDir);
            if (rc == SQLITE_OK && Marshal.PtrToStringUTF8(zName) is { } path && s_durable.ContainsKey(path)) s_durable[path] = null;
            return rc;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Close(IntPtr file)
    {
        // SQLite may reuse this address for another file, which would otherwise inherit the old
        // path. The snapshot stays as it is: closing is not a sync.
        lock (s_lock) s_open.Remove(file);
        return ((delegate* unmanaged[Cdecl]<IntPtr, int>)Method(file, 8))(Real(file));
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Read(IntPtr file, IntPtr buffer, int amount, long offset) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, long, int>)Method(file, 16))(Real(file), buffer, amount, offset);

    /// <summary>
    /// The snapshot is not touched here: after two writes without a sync, SaveDurable still yields
    /// the content from before both. When the hook throws, nothing reaches the real file and SQLite
    /// sees an I/O error.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Write(IntPtr file, IntPtr buffer, int amount, long offset)
    {
        var write = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int, long, int>)Method(file, 24);
        if (Watched(file) == null) return write(Real(file), buffer, amount, offset);
        lock (s_lock)
        {
            if (!BeforeWriteSafely()) return SQLITE_IOERR;
            return write(Real(file), buffer, amount, offset);
        }
    }

    /// <summary>
    /// Shares its numbering with Write: two writes and then a truncation reach the hook as 1, 2 and
    /// 3.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Truncate(IntPtr file, long size)
    {
        var truncate = (delegate* unmanaged[Cdecl]<IntPtr, long, int>)Method(file, 32);
        if (Watched(file) == null) return truncate(Real(file), size);
        lock (s_lock)
        {
            if (!BeforeWriteSafely()) return SQLITE_IOERR;
            return truncate(Real(file), size);
        }
    }

    /// <summary>
    /// Call with s_lock held. The number goes up before the hook runs, so an operation whose hook
    /// throws is counted too; false tells the caller to give up the operation.
    /// </summary>
    private static bool BeforeWriteSafely()
    {
        try
        {
            Writes++;
            BeforeWrite?.Invoke(Writes);
            return true;
        }
        catch (Exception) { return false; }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Sync(IntPtr file, int flags)
    {
        var sync = (delegate* unmanaged[Cdecl]<IntPtr, int, int>)Method(file, 40);
        string? path = Watched(file);
        if (path == null) return sync(Real(file), flags);
        lock (s_lock)
        {
            // The real sync comes first, so a failed one leaves the previous snapshot standing.
            // The lock keeps other watched writes out until the file has been read back, so the
            // snapshot holds no bytes written after the sync.
            int rc = sync(Real(file), flags);
            if (rc != SQLITE_OK) return rc;
            try
            {
                // Everything written to the file so far is on disk now.
                s_durable[path] = File.ReadAllBytes(path);
                Syncs++;
            }
            catch (Exception) { return SQLITE_IOERR; }
            return rc;
        }
    }

    /// <summary>
    /// From here on the callbacks only swap in the real file and forward. Each offset must match
    /// the slot where Install put the same callback.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FileSize(IntPtr file, IntPtr size) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)Method(file, 48))(Real(file), size);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Lock(IntPtr file, int level) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)Method(file, 56))(Real(file), level);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Unlock(IntPtr file, int level) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)Method(file, 64))(Real(file), level);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int CheckReservedLock(IntPtr file, IntPtr result) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)Method(file, 72))(Real(file), result);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int FileControl(IntPtr file, int op, IntPtr arg) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int>)Method(file, 80))(Real(file), op, arg);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int SectorSize(IntPtr file) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)Method(file, 88))(Real(file));

    /// <summary>
    /// Passing the real answer on matters: SQLite decides from these flags which syncs and journal
    /// steps it needs, so it behaves as it would on the system's own layer.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int DeviceCharacteristics(IntPtr file) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int>)Method(file, 96))(Real(file));

    /// <summary>
    /// The write-ahead log's index is changed through this shared memory and not through Write, so
    /// those changes are neither counted nor reported to the hook.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ShmMap(IntPtr file, int page, int pageSize, int extend, IntPtr mapped) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, IntPtr, int>)Method(file, 104))(Real(file), page, pageSize, extend, mapped);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ShmLock(IntPtr file, int offset, int n, int flags) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, int>)Method(file, 112))(Real(file), offset, n, flags);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void ShmBarrier(IntPtr file) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, void>)Method(file, 120))(Real(file));

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int ShmUnmap(IntPtr file, int deleteFlag) =>
        ((delegate* unmanaged[Cdecl]<IntPtr, int, int>)Method(file, 128))(Real(file), deleteFlag);
}
