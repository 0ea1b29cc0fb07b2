/*
 * Fills the shared static tables from CSV assets, and other code then reads those tables directly.
 * LoadConfig runs one loader per table group, and each loader goes through LoadMap or LoadList
 * into ForEachRow, which parses a line and hands the item to a callback that answers null for a
 * kept row or the reason for skipping it. Trouble is contained at two levels: a bad row costs only
 * itself, while an exception that escapes a loader is logged by Guard and the next loader runs.
 * The tables are empty until LoadConfig has run.
 */
using System.Globalization;
using System.Text;
using PuzzleTrio.Engine;
using PuzzleTrio.Game.Diagnostics;

namespace PuzzleTrio.Game.Core;

/// <summary>
/// Every tuning table, loaded once at start-up. Maps keep file order: the spawn draws and the
/// achievement chains walk them in that order.
/// </summary>
public static class Configs
{
    /// <summary>
    /// Tap-merge spawn rows from Config/Life; TLife3 holds the same row type for drag-merge, under
    /// different limits on Number.
    /// </summary>
    public static readonly OrderedDictionary<string, TLife> TLifes = new();
    public static readonly OrderedDictionary<string, TLife> TLife3 = new();
    public static readonly OrderedDictionary<string, TPlayer> TPlayers = new();
    public static readonly OrderedDictionary<string, TAchive> TAchives = new();
    public static readonly OrderedDictionary<string, TTask> TTasks = new();
    public static readonly OrderedDictionary<string, TLanguage> TLanguages = new();
    public static readonly OrderedDictionary<string, TG001> TG001 = new();
    public static readonly OrderedDictionary<string, TG00101> TG00101 = new();
    /// <summary>
    /// A list has no key, so repeated rows are kept, in file order.
    /// </summary>
    public static readonly List<TOrder> TOrders = new();
    public static readonly List<InterstitialZone> TInterstitialZones = new();

    /// <summary>Loads every table. A missing or damaged table never stops the start-up.</summary>
    public static void LoadConfig(bool admobIsTest = false)
    {
        Guard(nameof(LoadLifes), LoadLifes);
        Guard(nameof(LoadPlayers), LoadPlayers);
        Guard(nameof(LoadAchives), LoadAchives);
        Guard(nameof(LoadTasks), LoadTasks);
        Guard(nameof(LoadLanguage), LoadLanguage);
        Guard(nameof(LoadG001), LoadG001);
        Guard(nameof(LoadG00101), LoadG00101);
        Guard(nameof(LoadAdConfig), () => LoadAdConfig(admobIsTest));
        Guard(nameof(LoadInterstitialZone), LoadInterstitialZone);
    }

    /// <summary>
    /// Largest drag-merge piece, either sign: the saved tray keeps pieces of at most two digits,
    /// so a larger spawn number would make every saved tray unreadable.
    /// </summary>
    public const int MAX_DRAG_PIECE = 99;

    public static void LoadLifes()
    {
        LoadMap(nameof(LoadLifes), "Config/Life", TLifes, TLife.FromRow, r => Key(r.ID), CheckTapSpawn);
        LoadMap(nameof(LoadLifes), "Config/Life3", TLife3, TLife.FromRow, r => Key(r.ID), CheckDragSpawn);
    }

    public static void LoadPlayers()
    {
        LoadMap(nameof(LoadPlayers), "Config/Player", TPlayers, TPlayer.FromRow, r => Key(r.ID), CheckPlayer);
        // An empty table was already reported while reading, so only a table that has rows is
        // checked for the top level's row, which GM looks up to limit experience there.
        if (TPlayers.Count > 0 && !TPlayers.ContainsKey(Key(Constant.CONSTANT_MAXLV)))
            Debugger.LogError($"Configs.{nameof(LoadPlayers)} Config/Player has no row {Constant.CONSTANT_MAXLV}; experience at the top level is not capped by the table");
    }

    public static void LoadAchives() => LoadMap(nameof(LoadAchives), "Config/Achive", TAchives, TAchive.FromRow, r => Key(r.ID), CheckAchive);
    public static void LoadTasks() => LoadMap(nameof(LoadTasks), "Config/Task", TTasks, TTask.FromRow, r => Key(r.ID), CheckTask);
    /// <summary>
    /// The ID is already text here and serves as the key unchanged.
    /// </summary>
    public static void LoadLanguage() => LoadMap(nameof(LoadLanguage), "Config/Language", TLanguages, TLanguage.FromRow, r => r.ID);
    /// <summary>
    /// Inside this class the bare name TG001 means the dictionary, so the row type has to be
    /// written with its full namespace.
    /// </summary>
    public static void LoadG001() => LoadMap(nameof(LoadG001), "Config/TG001", TG001, global::PuzzleTrio.Game.Core.TG001.FromRow, r => Key(r.ID));
    public static void LoadG00101() => LoadMap(nameof(LoadG00101), "Config/TG00101", TG00101, global::PuzzleTrio.Game.Core.TG00101.FromRow, r => Key(r.ID));

    /// <summary>The test table holds the ad network's test unit ids.</summary>
    public static void LoadAdConfig(bool admobIsTest = false) =>
        LoadList(nameof(LoadAdConfig), admobIsTest ? "Config/AdConfig_Test" : "Config/AdConfig", TOrders, TOrder.FromRow);

    public static void LoadInterstitialZone() =>
        LoadList(nameof(LoadInterstitialZone), "Config/InterstitialZone", TInterstitialZones, InterstitialZone.FromRow,
            z => z.Interval < 0 ? $"Interval {z.Interval} is negative" : null);

    /// <summary>
    /// Lookups must format the id the same way: GM finds level 120 under "120", whatever the
    /// system's culture.
    /// </summary>
    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    // What the saved games and the rules accept; a row outside it is skipped at load, not met mid-game.
    private static string? CheckTapSpawn(TLife r) =>
        r.Number < 2 || (r.Number & (r.Number - 1)) != 0 ? $"Number {r.Number} is not a power of two from 2 (a tap-merge block)"
        : CheckWeight(r.Percent);

    /// <summary>
    /// Negative pieces are allowed: -99 passes, while 0, -100 and 100 are skipped.
    /// </summary>
    private static string? CheckDragSpawn(TLife r) =>
        r.Number == 0 || r.Number < -MAX_DRAG_PIECE || r.Number > MAX_DRAG_PIECE ? $"Number {r.Number} is not a piece from -{MAX_DRAG_PIECE} to {MAX_DRAG_PIECE} other than 0"
        : CheckWeight(r.Percent);

    /// <summary>
    /// A weight of 0 is accepted; only a negative one drops the row.
    /// </summary>
    private static string? CheckWeight(int percent) => percent < 0 ? $"Percent {percent} is negative" : null;

    /// <summary>
    /// GM.AddExp subtracts Exp for each level gained, so a row of 0 would give its level away for
    /// nothing. The first failing test supplies the logged reason.
    /// </summary>
    private static string? CheckPlayer(TPlayer r) =>
        r.ID < 1 || r.ID > Constant.CONSTANT_MAXLV ? $"ID {r.ID} is not a level from 1 to {Constant.CONSTANT_MAXLV}"
        : r.Exp < 1 ? $"Exp {r.Exp} is below 1"
        : r.Item < 0 ? $"Item {r.Item} is negative"
        : null;

    private static string? CheckAchive(TAchive r) =>
        r.Type < 1 || r.Type > 7 ? $"Type {r.Type} is not an achievement kind from 1 to 7"
        : r.Next < 0 ? $"Next {r.Next} is negative"
        : r.Value < 0 ? $"Value {r.Value} is negative"
        : r.Item < 0 ? $"Item {r.Item} is negative"
        : null;

    private static string? CheckTask(TTask r) =>
        r.Value < 1 ? $"Value {r.Value} is below 1"
        : r.Item < 0 ? $"Item {r.Item} is negative"
        : null;

    /// <summary>
    /// Catches what the row loop lets through, such as an exception other than ConfigRowException.
    /// Rows added before the failure stay in the table.
    /// </summary>
    private static void Guard(string op, Action load)
    {
        try { load(); }
        catch (Exception e) { Debugger.LogError($"Configs.{op} failed: {e.Message}"); }
    }

    private static void LoadMap<T>(string op, string path, OrderedDictionary<string, T> map, Func<CsvRow, T> parse, Func<T, string> key,
        Func<T, string?>? check = null)
    {
        // Clearing first makes a second load replace the table instead of reporting its rows as
        // duplicates.
        map.Clear();
        ForEachRow(op, path, parse, (item, line) =>
        {
            // Checked before adding, so a rejected row does not occupy its key and a later sound
            // row with that ID still gets in.
            if (check?.Invoke(item) is { } bad) return bad;
            // The first row with a key wins: of two rows with ID 5, the second is skipped as
            // "duplicate key 5".
            if (map.TryAdd(key(item), item)) return null;
            return $"duplicate key {key(item)}";
        });
    }

    private static void LoadList<T>(string op, string path, List<T> list, Func<CsvRow, T> parse, Func<T, string?>? check = null)
    {
        list.Clear();
        ForEachRow(op, path, parse, (item, _) =>
        {
            if (check?.Invoke(item) is { } bad) return bad;
            list.Add(item);
            return null;
        });
    }

    // Reads the data rows of one asset; a bad row is logged with its line and skipped.
    private static void ForEachRow<T>(string op, string path, Func<CsvRow, T> parse, Func<T, int, string?> add)
    {
        var text = Resources.LoadText(path);
        if (text == null)
        {
            Debugger.LogWarning($"Configs.{op} no table at {path}; it stays empty");
            return;
        }

        using var reader = new CsvFileReader(new MemoryStream(Encoding.UTF8.GetBytes(text)));
        // One row object is refilled for each line, so a parser must copy the fields out and not
        // hold on to the row.
        var row = new CsvRow();
        int rows = 0;
        // Stops at the first empty line as well as at the end of the text: three rows, a blank
        // line and two more rows load only three.
        while (reader.ReadRow(row))
        {
            // A header is skipped only because it starts with '#'; without that it would be parsed
            // as data. ReadRow returns true only with at least one field, so row[0] exists.
            if (row[0].StartsWith('#')) continue;
            // Counted before parsing, so a table whose rows were all rejected gets their errors
            // but not the "has no rows" warning below.
            rows++;
            string? error;
            try { error = add(parse(row), reader.LineNumber); }
            catch (ConfigRowException e) { error = e.Message; }
            if (error != null)
                Debugger.LogError($"Configs.{op} {path} line {reader.LineNumber} skipped: {PuzzleTrio.Engine.Services.OutsideFile.Clip(error, 200)}: {Cut(row.LineText)}");
        }
        if (rows == 0)
        {
            // The length is tested first because text[0] would throw on an empty file.
            string why = text.Length == 0 ? "the file is empty"
                : text[0] is '\n' or '\r' ? "it starts with an empty line, which ends a table"
                : "only a header or comments";
            Debugger.LogWarning($"Configs.{op} {path} has no rows ({why}); it stays empty");
        }
    }

    // A damaged table can hold one enormous line; the log shows its start.
    private static string Cut(string line) => line.Length <= 120 ? line : line[..120] + $"... ({line.Length} chars)";
}
