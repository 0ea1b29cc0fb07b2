/*
 * Feeds small hand-written tables to the Configs loaders and checks both the rows they keep and
 * the lines they log. Each test puts texts into the in-memory provider under the table's path and
 * then calls a loader; a path without text acts as a missing file. Rows are refused one at a time
 * with an error that names table and line, while a missing table gives a warning and an empty
 * collection. The collections are static, so Dispose loads them again from an empty provider.
 */
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Logging;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;

namespace PuzzleTrio.Game.Tests.Core;

public class ConfigsTests : IDisposable
{
    private readonly MemoryResources _res = new();
    private readonly MemoryLogSink _log = new();

    /// <summary>
    /// Nothing is loaded here, unlike in the tests of the shipped tables: each test must fill
    /// _res.Texts first and then call the loader itself.
    /// </summary>
    public ConfigsTests()
    {
        Resources.Provider = _res;
        Log.Sink = _log;
    }

    public void Dispose()
    {
        Resources.Provider = new MemoryResources();
        Configs.LoadConfig();
    }

    [Fact]
    public void Every_table_loads_in_file_order_and_a_bad_row_is_skipped_with_its_line()
    {
        _res.Texts["Config/Life"] = "#ID,Number,Percent\n9,2,50\n3,4,30\n1,x,1\n5,8,20\n";
        _res.Texts["Config/Life3"] = "#ID,Number,Percent\n3,1,10\n1,2,10\n2,3,10\n";
        // The second row has three values. Columns count from 0, so the absent Item is the
        // "missing column 3" of the message.
        _res.Texts["Config/Player"] = "#ID,Lv,Exp,Item\n1,1,100,0\n2,2,150\n120,120,99999,50\n";
        _res.Texts["Config/Achive"] = "#ID,Type,Next,Value,Item,Title,Desc\n101,1,102,10,5,TXT_NO_1,TXT_NO_2\n102,1,0,20,10,TXT_NO_3,TXT_NO_4\n";
        // Both rows use the same key. The first one stays, so Value is 3 below, and the second is
        // logged as a duplicate.
        _res.Texts["Config/Task"] = "#ID,Value,Item,Desc\n100101,3,10,TXT_NO_5\n100101,4,10,TXT_NO_6\n";
        // Covers quoted fields: the outer quotes go away and a doubled quote inside becomes a
        // single one.
        _res.Texts["Config/Language"] = "#ID,CN,TW,EN\nTXT_NO_10001,\"开始\",開始,\"Say \"\"go\"\"\"\n";
        _res.Texts["Config/TG001"] = "#ID\n1,Ch1,m,1,150,joinpips/1,5,10,20\n";
        _res.Texts["Config/TG00101"] = "#ID\n1001,1002,1,1\n";
        // A kind may be given by name or by number: 3 is read as VIDEO, while the unknown name
        // POPUP costs its row. Four rows thus leave three orders, and the '#' in the first splits
        // its placements.
        _res.Texts["Config/AdConfig"] = "#type\nBANNER,admob,unit-b,p1#p2\nVIDEO,admob,unit-v,p3\nPOPUP,admob,unit-x,p4\n3,admob,unit-n,p5\n";
        // The direction is case-sensitive, so "in" is refused, whereas the spaces around 30 are
        // accepted.
        _res.Texts["Config/InterstitialZone"] = "#Name\nstart,IN,120\nlevel,in,60\ntask,OUT, 30 \n";

        Configs.LoadConfig();

        Assert.Equal(["9", "3", "5"], Configs.TLifes.Keys);
        Assert.Equal(["3", "1", "2"], Configs.TLife3.Keys);
        Assert.Equal([1, 2, 3], Configs.TLife3.Values.Select(l => l.Number));
        Assert.Equal(["1", "120"], Configs.TPlayers.Keys);
        Assert.Equal(99999, Configs.TPlayers["120"].Exp);
        Assert.Equal(102, Configs.TAchives["101"].Next);
        Assert.Equal("TXT_NO_4", Configs.TAchives["102"].Desc);
        Assert.Equal(3, Configs.TTasks["100101"].Value);
        Assert.Equal("Say \"go\"", Configs.TLanguages["TXT_NO_10001"].L_EN);
        Assert.Equal("開始", Configs.TLanguages["TXT_NO_10001"].L_ZH_TW);
        Assert.Equal(0, Configs.TG001["1"].Star);
        Assert.Equal(150, Configs.TG001["1"].Levels);
        Assert.Equal(1002, Configs.TG00101["1001"].Next);

        Assert.Equal(3, Configs.TOrders.Count);
        Assert.Equal(["p1", "p2"], Configs.TOrders[0].placementID);
        Assert.Equal(AdType.VIDEO, Configs.TOrders[1].adType);
        Assert.Equal(AdType.VIDEO, Configs.TOrders[2].adType);

        Assert.Equal(["start", "task"], Configs.TInterstitialZones.Select(z => z.Name));
        Assert.Equal(InterstitialZone.WHEN.OUT, Configs.TInterstitialZones[1].When);
        Assert.Equal(30, Configs.TInterstitialZones[1].Interval);

        var errors = _log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // Collection needs exactly these five errors in this order, so it also fixes the sequence
        // in which LoadConfig goes through the tables. Moving a loader means moving its line here.
        Assert.Collection(errors,
            e => Assert.StartsWith("Configs.LoadLifes Config/Life line 4 skipped", e),
            e => Assert.StartsWith("Configs.LoadPlayers Config/Player line 3 skipped: missing column 3", e),
            e => Assert.StartsWith("Configs.LoadTasks Config/Task line 3 skipped: duplicate key 100101", e),
            e => Assert.StartsWith("Configs.LoadAdConfig Config/AdConfig line 4 skipped", e),
            e => Assert.StartsWith("Configs.LoadInterstitialZone Config/InterstitialZone line 3 skipped", e));
    }

    [Fact]
    public void Missing_tables_load_empty_with_one_line_each_and_a_reload_replaces_rows()
    {
        _res.Texts["Config/Player"] = "#ID\n1,1,100,0\n";
        Configs.LoadConfig();
        Assert.Single(Configs.TPlayers);
        Assert.Empty(Configs.TLifes);
        Assert.Empty(Configs.TOrders);
        Assert.Single(_log.Lines, l => l.Message.Contains("Config/Life3", StringComparison.Ordinal));
        // Ten tables are read and only Player has a text, which leaves nine warnings. A new table
        // in LoadConfig raises this number.
        Assert.Equal(9, _log.Lines.Count(l => l.Level == LogLevel.Warning));

        _res.Texts["Config/Player"] = "#ID\n2,2,100,0\n";
        // The second load must not add to the first: key 1 has to be gone, not joined by key 2.
        Configs.LoadPlayers();
        Assert.Equal(["2"], Configs.TPlayers.Keys);
    }

    [Fact]
    public void Test_switch_reads_the_test_order_table()
    {
        _res.Texts["Config/AdConfig"] = "BANNER,admob,live,p\n";
        _res.Texts["Config/AdConfig_Test"] = "BANNER,admob,test,p\n";
        Configs.LoadConfig(admobIsTest: true);
        Assert.Equal("test", Configs.TOrders.Single().primaryKey);
    }

    [Fact]
    public void A_header_without_hash_is_data_and_fails_only_its_own_row()
    {
        _res.Texts["Config/Life3"] = "ID,Number,Percent\n1,2,3\n";
        // One call loads both Life and Life3. The header lacks its '#', so it is tried as a row
        // and fails on its words, while the row after it still loads.
        Configs.LoadLifes();
        Assert.Equal(["1"], Configs.TLife3.Keys);
        Assert.True(_log.Contains("Config/Life3 line 1 skipped"));
    }

    [Theory]
    // table, file text (header + two rows, the second one bad), what the log says about line 3
    [InlineData("Config/Life3", "#ID,Number,Percent\n1,2,10\n2,100,10\n", "Number 100 is not a piece")]
    [InlineData("Config/Life3", "#ID,Number,Percent\n1,2,10\n2,0,10\n", "Number 0 is not a piece")]
    [InlineData("Config/Life3", "#ID,Number,Percent\n1,2,10\n2,3,-1\n", "Percent -1 is negative")]
    [InlineData("Config/Life", "#ID,Number,Percent\n1,2,10\n2,12,10\n", "Number 12 is not a power of two")]
    [InlineData("Config/Life", "#ID,Number,Percent\n1,2,10\n2,99999999999,10\n", "is not an integer")]
    [InlineData("Config/Player", "#ID,Lv,Exp,Item\n1,1,100,0\n2,2,0,5\n", "Exp 0 is below 1")]
    [InlineData("Config/Player", "#ID,Lv,Exp,Item\n1,1,100,0\n121,121,10,5\n", "ID 121 is not a level")]
    [InlineData("Config/Achive", "#ID\n101,1,0,10,5,T,D\n801,8,0,10,5,T,D\n", "Type 8 is not an achievement kind")]
    [InlineData("Config/Task", "#ID\n100101,3,10,T\n100102,0,10,T\n", "Value 0 is below 1")]
    [InlineData("Config/InterstitialZone", "#Name\nstart,IN,120\nlevel,OUT,-5\n", "Interval -5 is negative")]
    public void A_value_the_saves_or_the_rules_cannot_take_skips_its_row_with_file_and_line(string table, string text, string why)
    {
        _res.Texts[table] = text;
        Configs.LoadConfig();
        var line = Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains(table + " line 3 skipped", StringComparison.Ordinal));
        Assert.Contains(why, line.Message);
        // The last arm takes whatever is not named above, at present the zones. A case for another
        // table needs its own arm, or the wrong collection is counted.
        int rows = table switch
        {
            "Config/Life3" => Configs.TLife3.Count, "Config/Life" => Configs.TLifes.Count, "Config/Player" => Configs.TPlayers.Count,
            "Config/Achive" => Configs.TAchives.Count, "Config/Task" => Configs.TTasks.Count, _ => Configs.TInterstitialZones.Count,
        };
        Assert.Equal(1, rows);
    }

    [Fact]
    public void The_largest_drag_piece_a_table_may_hold_is_the_largest_a_saved_tray_takes()
    {
        // The limit exists as two constants, one for the table and one for the saved tray. If only
        // one is changed, a piece could be loaded that a save cannot take back.
        Assert.Equal(M003.MAX_SAVED_PIECE, Configs.MAX_DRAG_PIECE);
        // Tries the limit with both signs, since a drag piece may be negative.
        Assert.True(M003.TryParseSavedTray($"{-Configs.MAX_DRAG_PIECE},{Configs.MAX_DRAG_PIECE}", out _, out _));
    }

    /// <summary>
    /// Each of the three ways to have no rows has its own wording. In the last case a proper row
    /// follows the empty first line, yet the table still loads empty.
    /// </summary>
    [Theory]
    [InlineData("", "the file is empty")]
    [InlineData("#ID,Number,Percent\n", "only a header")]
    [InlineData("\n1,2,10\n", "starts with an empty line")]
    public void An_empty_or_header_only_table_says_so(string text, string why)
    {
        _res.Texts["Config/Life3"] = text;
        Configs.LoadLifes();
        Assert.Empty(Configs.TLife3);
        // LoadLifes also reads Config/Life, which is missing here and may log its own line, so the
        // search is tied to the Life3 message.
        var line = Assert.Single(_log.Lines, l => l.Message.Contains("Config/Life3 has no rows", StringComparison.Ordinal));
        Assert.Contains(why, line.Message);
    }
}
