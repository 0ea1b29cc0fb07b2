/*
 * Keeps the list of shipped levels as comma-separated text, one ManifestRow to a line. Write sorts
 * the rows and turns each into text with ToLine; Read splits the lines back into rows and adds
 * those it cannot parse to the caller's fault list. The two directions agree only through the
 * column order, which the record's parameters, ToLine, the header and Read's indexes must keep
 * alike.
 */
using System.Globalization;
using System.Text;

namespace PuzzleTrio.LevelForge;

/// <summary>One shipped level as the forge made it.</summary>
internal sealed record ManifestRow(int Chapter, int Level, int Id, int Seed, int Size, int Colours, int Bridges, int Forced, int Trials, int Guesses, int Difficulty,
    int MinLine, int MedianLine, int MaxLine)
{
    /// <summary>
    /// Read accepts a line only with exactly this many values, so a new column means changing this
    /// number, ToLine, Header and Read's constructor call together.
    /// </summary>
    public const int Fields = 14;

    public string ToLine() => string.Join(',', new[] { Chapter, Level, Id, Seed, Size, Colours, Bridges, Forced, Trials, Guesses, Difficulty, MinLine, MedianLine, MaxLine }
        .Select(v => v.ToString(CultureInfo.InvariantCulture)));
}

/// <summary>The list of every shipped level beside the level files: "joinpips/manifest.csv".</summary>
internal static class Manifest
{
    public const string FileName = "manifest.csv";
    private const string Header = "#chapter,level,id,seed,size,colours,bridges,forced_percent,trials,guesses,difficulty,min_line,median_line,max_line";

    public static string PathIn(string contentDir) => Path.Combine(contentDir, "joinpips", FileName);

    public static void Write(string path, IEnumerable<ManifestRow> rows)
    {
        var sb = new StringBuilder();
        sb.Append(Header).Append('\n');
        sb.Append("# Written by tools/LevelForge generate; seed reproduces the level with its size's settings.\n");
        foreach (var r in rows.OrderBy(r => r.Chapter).ThenBy(r => r.Level)) sb.Append(r.ToLine()).Append('\n');
        File.WriteAllText(path, sb.ToString());
    }

    /// <summary>The rows of a manifest file; a line that does not read is reported, not skipped silently.</summary>
    public static List<ManifestRow> Read(string path, List<string> faults)
    {
        var rows = new List<ManifestRow>();
        if (!File.Exists(path))
        {
            faults.Add($"{path}: missing");
            return rows;
        }
        int lineNo = 0;
        foreach (var line in File.ReadAllLines(path))
        {
            // Counted before the skip below, so a fault names the line as a text editor numbers
            // it.
            lineNo++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var f = line.Split(',');
            var v = new int[ManifestRow.Fields];
            // The length test comes first because the parse writes into v by index, and v has only
            // Fields places. All stops at the first bad value, and the half-filled v is dropped
            // with its line.
            if (f.Length != ManifestRow.Fields || !f.Select((s, i) => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out v[i])).All(ok => ok))
            {
                faults.Add($"{path} line {lineNo}: not {ManifestRow.Fields} numbers: {line}");
                continue;
            }
            rows.Add(new ManifestRow(v[0], v[1], v[2], v[3], v[4], v[5], v[6], v[7], v[8], v[9], v[10], v[11], v[12], v[13]));
        }
        return rows;
    }
}
