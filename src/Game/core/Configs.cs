using System.Globalization;
using System.Text;
using PuzzleTrio.Engine;
using Vornik.Diagnostics;
using Vornik.Promotion;
using Vornik.ReadWriteCsv;

namespace Vornik.Config;

/// <summary>
/// Every tuning table, loaded once at start-up. Maps keep file order: the spawn draws and the
/// achievement chains walk them in that order.
/// </summary>
public static class Configs
{
    public static readonly OrderedDictionary<string, TLife> TLifes = new();
    public static readonly OrderedDictionary<string, TLife> TLife3 = new();
    public static readonly OrderedDictionary<string, TPlayer> TPlayers = new();
    public static readonly OrderedDictionary<string, TAchive> TAchives = new();
    public static readonly OrderedDictionary<string, TTask> TTasks = new();
    public static readonly OrderedDictionary<string, TLanguage> TLanguages = new();
    public static readonly OrderedDictionary<string, TG001> TG001 = new();
    public static readonly OrderedDictionary<string, TG00101> TG00101 = new();
    public static readonly List<Order> TOrders = new();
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

    public static void LoadLifes()
    {
        LoadMap(nameof(LoadLifes), "Config/Life", TLifes, TLife.FromRow, r => Key(r.ID));
        LoadMap(nameof(LoadLifes), "Config/Life3", TLife3, TLife.FromRow, r => Key(r.ID));
    }

    public static void LoadPlayers() => LoadMap(nameof(LoadPlayers), "Config/Player", TPlayers, TPlayer.FromRow, r => Key(r.ID));
    public static void LoadAchives() => LoadMap(nameof(LoadAchives), "Config/Achive", TAchives, TAchive.FromRow, r => Key(r.ID));
    public static void LoadTasks() => LoadMap(nameof(LoadTasks), "Config/Task", TTasks, TTask.FromRow, r => Key(r.ID));
    public static void LoadLanguage() => LoadMap(nameof(LoadLanguage), "Config/Language", TLanguages, TLanguage.FromRow, r => r.ID);
    public static void LoadG001() => LoadMap(nameof(LoadG001), "Config/TG001", TG001, Config.TG001.FromRow, r => Key(r.ID));
    public static void LoadG00101() => LoadMap(nameof(LoadG00101), "Config/TG00101", TG00101, Config.TG00101.FromRow, r => Key(r.ID));

    /// <summary>The test table holds the ad network's test unit ids.</summary>
    public static void LoadAdConfig(bool admobIsTest = false) =>
        LoadList(nameof(LoadAdConfig), admobIsTest ? "Config/AdConfig_Test" : "Config/AdConfig", TOrders, Order.FromRow);

    public static void LoadInterstitialZone() =>
        LoadList(nameof(LoadInterstitialZone), "Config/InterstitialZone", TInterstitialZones, InterstitialZone.FromRow);

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    private static void Guard(string op, Action load)
    {
        try { load(); }
        catch (Exception e) { Debugger.LogError($"Configs.{op} failed: {e.Message}"); }
    }

    private static void LoadMap<T>(string op, string path, OrderedDictionary<string, T> map, Func<CsvRow, T> parse, Func<T, string> key)
    {
        map.Clear();
        ForEachRow(op, path, parse, (item, line) =>
        {
            if (map.TryAdd(key(item), item)) return null;
            return $"duplicate key {key(item)}";
        });
    }

    private static void LoadList<T>(string op, string path, List<T> list, Func<CsvRow, T> parse)
    {
        list.Clear();
        ForEachRow(op, path, parse, (item, _) => { list.Add(item); return null; });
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
        var row = new CsvRow();
        while (reader.ReadRow(row))
        {
            if (row[0].StartsWith('#')) continue;
            string? error;
            try { error = add(parse(row), reader.LineNumber); }
            catch (ConfigRowException e) { error = e.Message; }
            if (error != null)
                Debugger.LogError($"Configs.{op} {path} line {reader.LineNumber} skipped: {error}: {row.LineText}");
        }
    }
}
