/*
 * Paints the application icon at several sizes and writes it as a PNG and as an ICO. `Ico` paints
 * each side length afresh, encodes it with `Png` and puts a directory in front of the pictures.
 * `Png` builds its file from chunks, each framed by `Chunk` with a length and a checksum from
 * `Crc32`.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using PuzzleTrio.Game.Kit;

// dotnet run --project tools/AppIcon [-- FOLDER]   (default: src/Desktop/Icon)
// Writes PuzzleTrio.png (256 px) and PuzzleTrio.ico (16 to 256 px) from AppIcon.Paint.
var folder = args.Length > 0 ? args[0] : Path.Combine("src", "Desktop", "Icon");
// Does nothing if the folder exists already; icon files in it are overwritten.
Directory.CreateDirectory(folder);
File.WriteAllBytes(Path.Combine(folder, "PuzzleTrio.png"), IconFiles.Png(AppIcon.Paint(256)));
File.WriteAllBytes(Path.Combine(folder, "PuzzleTrio.ico"), IconFiles.Ico([16, 24, 32, 48, 64, 128, 256]));
Console.WriteLine($"AppIcon: wrote PuzzleTrio.png and PuzzleTrio.ico in {Path.GetFullPath(folder)}");

static class IconFiles
{
    /// <summary>An ICO whose entries are PNG pictures (read by Windows Vista and later).</summary>
    public static byte[] Ico(int[] sides)
    {
        var pngs = sides.Select(s => Png(AppIcon.Paint(s))).ToArray();
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        // The header is a reserved 0, type 1 for an icon, and the number of entries.
        // `BinaryWriter` writes little-endian, as ICO requires.
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)sides.Length);
        // Pictures start after the 6-byte header and one 16-byte entry each: with seven sides, at
        // byte 118.
        int offset = 6 + 16 * sides.Length;
        for (int i = 0; i < sides.Length; i++)
        {
            byte side = (byte)(sides[i] >= 256 ? 0 : sides[i]); // 0 means 256
            w.Write(side); w.Write(side); w.Write((byte)0); w.Write((byte)0);
            // One colour plane, 32 bits a pixel.
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(pngs[i].Length); w.Write(offset);
            offset += pngs[i].Length;
        }
        // The order must match the entries above, whose offsets were summed in that order.
        foreach (var png in pngs) w.Write(png);
        w.Flush();
        return m.ToArray();
    }

    /// <summary>An RGBA PNG, every row unfiltered.</summary>
    public static byte[] Png(PuzzleTrio.Engine.Rendering.Bitmap b)
    {
        using var m = new MemoryStream();
        m.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // Bytes 10 to 12 stay zero: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, b.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), b.Height);
        header[8] = 8; header[9] = 6; // 8 bits a channel, RGBA
        Chunk(m, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // The compressor must be disposed before `raw` is read, because closing it writes the
            // last block and the checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
                for (int y = 0; y < b.Height; y++)
                {
                    // Each row begins with its filter type, 0 for none, so a row 256 pixels wide
                    // takes 1 + 1024 bytes before compression.
                    z.WriteByte(0);
                    z.Write(b.Pixels, y * b.Width * 4, b.Width * 4);
                }
            Chunk(m, "IDAT", raw.ToArray());
        }
        Chunk(m, "IEND", []);
        return m.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, but the checksum covers type and data, so both are joined
    /// in one array first. An empty chunk such as IEND still takes 12 bytes.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(typed));
        s.Write(n);
    }

    /// <summary>
    /// The CRC-32 that PNG prescribes, worked bit by bit from the lowest: it starts with all bits
    /// set and is inverted at the end.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var d in data)
        {
            c ^= d;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
