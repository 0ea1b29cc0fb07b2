namespace PuzzleTrio.Engine.Rendering;

/// <summary>RGBA pixels, row 0 at the top, 4 bytes a pixel, straight (not premultiplied) alpha.</summary>
public sealed class Bitmap
{
    public Bitmap(int width, int height) : this(width, height, new byte[width * height * 4]) { }

    // Over a borrowed, cleared buffer at least width x height x 4 long.
    internal Bitmap(int width, int height, byte[] pixels)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public void Set(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public Color Get(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Color.FromRgb(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

/// <summary>Nine-slice borders in sprite pixels.</summary>
public readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public bool IsEmpty => Left == 0 && Top == 0 && Right == 0 && Bottom == 0;
}

/// <summary>
/// An image drawn by code: the painter runs once, on first use, and the backend keeps the
/// rasterised result. <see cref="BackendHandle"/> belongs to the backend.
/// </summary>
public sealed class Sprite(string name, int width, int height, Action<Bitmap> painter, SpriteBorder border = default)
{
    private Bitmap? _bitmap;

    public string Name { get; } = name;
    public int Width { get; } = width;
    public int Height { get; } = height;
    public SpriteBorder Border { get; } = border;
    /// <summary>
    /// The picture looks the same turned to any angle about its centre (a soft round glow): an image of
    /// it is drawn unturned, so turning it changes no pixel and redraws nothing.
    /// </summary>
    public bool SameAtAnyAngle { get; init; }
    public object? BackendHandle { get; set; }

    // A worker may be painting the sprite ahead of its first use (see Sprites.PaintAhead).
    private readonly object _gate = new();

    public Bitmap Rasterize()
    {
        lock (_gate)
        {
            if (_bitmap != null) return _bitmap;
            var b = new Bitmap(Width, Height);
            if (_packed != null)
            {
                PixelRuns.Unpack(_packed, b.Pixels);
                _packed = null;
            }
            else painter(b);
            return _bitmap = b;
        }
    }

    /// <summary>
    /// Hands the sprite's pixels to <paramref name="upload"/> in a borrowed buffer, then drops them as
    /// <see cref="ReleasePixels"/> does. A backend that uploads each sprite once leaves no bitmap behind:
    /// a fresh one per sprite filled the large-object heap and set off full collections mid-game.
    /// </summary>
    public T UploadOnce<T>(Func<Bitmap, T> upload)
    {
        lock (_gate)
        {
            if (_bitmap != null)
            {
                var kept = upload(_bitmap);
                ReleasePixels();
                return kept;
            }
            int bytes = Width * Height * 4;
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(bytes);
            try
            {
                if (_packed != null) PixelRuns.Unpack(_packed, buffer);
                else
                {
                    Array.Clear(buffer, 0, bytes);
                    painter(new Bitmap(Width, Height, buffer));
                }
                var result = upload(new Bitmap(Width, Height, buffer));
                ReleasePixels();
                return result;
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
        }
    }

    /// <summary>Drops the pixels once the backend has uploaded them.</summary>
    public void ReleasePixels()
    {
        lock (_gate) { _bitmap = null; _packed = null; _uploaded = true; }
    }

    private bool _uploaded;
    // Painted ahead and not drawn yet: kept as runs of equal pixels (art is mostly clear or flat), a
    // fraction of the bitmap, and unpacked when first drawn.
    private uint[]? _packed;

    /// <summary>Paints the sprite now unless the backend already has it (for a worker).</summary>
    public void PaintAhead()
    {
        lock (_gate)
        {
            if (_uploaded || _bitmap != null || _packed != null) return;
            // Painted into a borrowed buffer: only the packed form stays, and painting every sprite
            // ahead leaves no megabytes of bitmaps behind for the collector.
            int bytes = Width * Height * 4;
            var buffer = System.Buffers.ArrayPool<byte>.Shared.Rent(bytes);
            try
            {
                Array.Clear(buffer, 0, bytes);
                painter(new Bitmap(Width, Height, buffer));
                _packed = PixelRuns.Pack(buffer.AsSpan(0, bytes));
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
        }
    }
}

/// <summary>
/// RGBA pixels as runs: a word with the top bit set repeats the next pixel (low bits) times, any other
/// word says how many pixels follow as they are.
/// </summary>
internal static class PixelRuns
{
    private const uint Repeat = 0x8000_0000u;
    private const int MinRun = 3; // a shorter run costs no less than its pixels

    public static uint[] Pack(ReadOnlySpan<byte> rgba)
    {
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba);
        // Runs of at least three save a word each and pay for the literal headers between them, so
        // the packed form is never more than one word longer than the pixels.
        var rented = System.Buffers.ArrayPool<uint>.Shared.Rent(px.Length + 1);
        try
        {
            int o = 0, i = 0, literalAt = -1;
            while (i < px.Length)
            {
                int run = 1;
                while (i + run < px.Length && px[i + run] == px[i]) run++;
                if (run >= MinRun)
                {
                    literalAt = -1;
                    rented[o++] = Repeat | (uint)run;
                    rented[o++] = px[i];
                    i += run;
                    continue;
                }
                if (literalAt < 0) { literalAt = o++; rented[literalAt] = 0; }
                for (int k = 0; k < run; k++) rented[o++] = px[i + k];
                rented[literalAt] += (uint)run;
                i += run;
            }
            return rented.AsSpan(0, o).ToArray();
        }
        finally { System.Buffers.ArrayPool<uint>.Shared.Return(rented); }
    }

    public static void Unpack(uint[] packed, byte[] rgba)
    {
        var px = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, uint>(rgba.AsSpan());
        int o = 0;
        for (int i = 0; i < packed.Length;)
        {
            uint head = packed[i++];
            int n = (int)(head & ~Repeat);
            if ((head & Repeat) != 0) px.Slice(o, n).Fill(packed[i++]);
            else { packed.AsSpan(i, n).CopyTo(px.Slice(o)); i += n; }
            o += n;
        }
    }
}

/// <summary>Sprites by path ("Sprites/…"). The game's art module registers painters.</summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> Loaded = new();
    private static readonly Dictionary<string, Func<Sprite>> Factories = new();
    private static readonly HashSet<string> Missing = new();

    public static void Register(string path, Func<Sprite> factory) => Factories[path] = factory;

    // Folders of art painted ahead only once something in them is first asked for (a game's board art).
    private static readonly List<string> OnFirstUse = new();
    private static readonly HashSet<string> FirstUsed = new();
    private static bool _paintingAhead;

    /// <summary>
    /// Leaves the art under <paramref name="folder"/> out of <see cref="PaintAhead()"/>: it is painted ahead
    /// once the first of it is loaded (the game it belongs to is opening), so art of games not played
    /// holds no memory.
    /// </summary>
    public static void PaintOnFirstUse(string folder)
    {
        if (!OnFirstUse.Contains(folder)) OnFirstUse.Add(folder);
    }

    private static string? FirstUseFolder(string path)
    {
        foreach (var f in OnFirstUse) if (path.StartsWith(f, StringComparison.Ordinal)) return f;
        return null;
    }

    /// <summary>The sprite at path, or null (logged once per path) when none is registered.</summary>
    public static Sprite? Load(string path)
    {
        if (Loaded.TryGetValue(path, out var s)) return s;
        if (!Factories.TryGetValue(path, out var f))
        {
            if (Missing.Add(path)) Logging.Log.Warning($"Sprites.Load no sprite at {path}");
            return null;
        }
        s = Loaded[path] = f();
        if (_paintingAhead && FirstUseFolder(path) is { } folder && FirstUsed.Add(folder))
            _ = PaintAhead(p => p.StartsWith(folder, StringComparison.Ordinal));
        return s;
    }

    public static IEnumerable<Sprite> All => Loaded.Values;

    /// <summary>
    /// Paints every registered sprite on a worker, so that a dialog or effect shown for the first time
    /// does not stall its frame painting its art; a folder left for first use (<see cref="PaintOnFirstUse"/>)
    /// waits until it is opened. Call on the main thread; the backend still uploads each one when it is
    /// first drawn.
    /// </summary>
    public static Task PaintAhead()
    {
        _paintingAhead = true;
        foreach (var path in Loaded.Keys)
            if (FirstUseFolder(path) is { } opened) FirstUsed.Add(opened);
        return PaintAhead(p => FirstUseFolder(p) is not { } f || FirstUsed.Contains(f));
    }

    private static Task PaintAhead(Func<string, bool> which)
    {
        var all = new List<Sprite>();
        foreach (var path in Factories.Keys.ToList())
            if (which(path) && Load(path) is { } s) all.Add(s);
        return Task.Run(() =>
        {
            foreach (var s in all)
            {
                try { s.PaintAhead(); }
                catch (Exception ex) { Logging.Log.Warning($"Sprites.PaintAhead {s.Name}: {ex.Message}"); }
            }
        });
    }
}

/// <summary>Fonts by name. The game registers them with the code points its texts need.</summary>
public static class Fonts
{
    public const string DefaultName = "default";

    public sealed record FontInfo(string Name, string RelativePath, int[] CodePoints);

    private static readonly Dictionary<string, FontInfo> Registered = new();

    /// <summary>The font used by texts that name none; the game switches it with the language.</summary>
    public static string Current { get; set; } = DefaultName;

    /// <summary>Bumped on every registration so a backend knows to reload.</summary>
    public static int Version { get; private set; }

    public static void Register(string name, string relativePath, IEnumerable<int> codePoints)
    {
        Registered[name] = new FontInfo(name, relativePath, codePoints.Distinct().OrderBy(c => c).ToArray());
        Version++;
    }

    public static FontInfo? Get(string name) => Registered.GetValueOrDefault(name);

    /// <summary>
    /// Where the backend hears that a font is about to be shown at a size (a list of languages, each
    /// in its own script), so it can make it ahead instead of in the frame that first draws it.
    /// </summary>
    public static Action<string, float>? Preparer { get; set; }

    /// <summary>A hint that text in <paramref name="name"/> of <paramref name="size"/> canvas pixels will be drawn soon.</summary>
    public static void Prepare(string name, float size) => Preparer?.Invoke(name, size);
}
