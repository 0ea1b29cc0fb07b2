using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using static PuzzleTrio.Game.Tests.HomeScreen.HomeFixture;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.DotJoin;

/// <summary>
/// A home screen with a small dot-join catalogue: two plain chapters (0 free, 1 for 100
/// diamonds), a plain chapter 2 with a broken level file, and bridge chapter 10.
/// </summary>
internal static class DotJoinFixture
{
    // 3 × 3, three rows of one colour each.
    public const string Plain = "3;0,1,2;5,4,3;6,7,8";
    // 4 × 4, colour 1 across the bridge at cell 5, colour 2 down through it.
    // 6 × 6, twelve colours of three cells each.
    public static readonly string Twelve = "6;" + string.Join(";", Enumerable.Range(0, 12).Select(k => $"{3 * k},{3 * k + 1},{3 * k + 2}"));
    public const string Bridge = "4;5;a`0,4,5,6,7,3,2;b`1,5,9,8,12,13,14,10,11,15";

    /// <summary>A kept board as the game stores it: the stamp of its plain record, then the board.</summary>
    public static string Stamped(string state, string record = Plain)
    {
        if (!DotJoinLevel.TryParse(record, false, out var level, out var error)) throw new ArgumentException(error, nameof(record));
        return DotJoinSave.Stamp(level!) + state;
    }

    public static MemoryResources Tables()
    {
        var r = HomeScreen.HomeFixture.Tables();
        r.Texts["Config/TG001"] = "#ID,Name,Mark,Type,Levels,Map,Item,Exp,Coin\n" +
            "0,TXT_NO_90000,0,0,7,c0,10,5,0\n" +
            "1,TXT_NO_90001,A,0,2,c1,20,6,100\n" +
            "2,TXT_NO_90002,0,0,2,broken,20,6,0\n" +
            "3,TXT_NO_90002,0,0,2,nofile,20,6,0\n" +
            "4,TXT_NO_90002,0,0,2,short,20,6,0\n" +
            "10,TXT_NO_90010,B,1,2,c10,30,7,0\n";
        var levels = new System.Text.StringBuilder("#ID,Next,Level,Pack\n");
        for (int i = 1; i <= 7; i++) levels.Append($"{1000 + i},{(i < 7 ? 1001 + i : 1101)},{i},0\n");
        levels.Append("1101,1102,1,1\n1102,1201,2,1\n1201,1202,1,2\n1202,1301,2,2\n1301,1302,1,3\n1302,1401,2,3\n1401,1402,1,4\n1402,1151,2,4\n1151,1152,1,10\n1152,0,2,10\n");
        r.Texts["Config/TG00101"] = levels.ToString();
        r.Texts["joinpips/c0"] = string.Join("|", Enumerable.Repeat(Plain, 7));
        r.Texts["joinpips/c1"] = Plain + "|" + Twelve;
        r.Texts["joinpips/broken"] = Plain + "|3;0,1,2;5,4";
        r.Texts["joinpips/short"] = Plain;
        r.Texts["joinpips/c10"] = Bridge + "|" + Bridge;
        r.Texts["Config/Achive"] += "301,3,0,5,10,TXT_NO_20001,TXT_NO_20002\n";
        r.Texts["Config/Language"] += "TXT_NO_90000,入门,入門,Start\nTXT_NO_90001,进阶,進階,Next\nTXT_NO_90002,坏,壞,Broken\nTXT_NO_90010,桥,橋,Bridges\n";
        return r;
    }

    public static HeadlessHost Start(Action? beforeHome = null, string? dataDir = null, FakeDeviceServices? device = null)
    {
        GameState.ResetForNewRun();
        var host = HeadlessHost.Create(dataDir, resources: Tables(), device: device);
        GameBoot.Register();
        beforeHome?.Invoke();
        host.Start(GameBoot.HomeScene);
        host.Frames(2);
        return host;
    }

    public static G001 Catalogue() => World.FindObjectOfType<G001>() ?? throw new InvalidOperationException("no catalogue page");

    /// <summary>Shows the catalogue page of a type, as the home screen does.</summary>
    public static G001 OpenCatalogue(HeadlessHost host, int type)
    {
        GlobalEventHandle.EmitClickPageButtonHandle("G001", type);
        host.Frames(2);
        return Catalogue();
    }

    public static G00101 ChapterButton(G001 page, int chapter) => page.m_lvs.Single(b => b.m_id == chapter);

    /// <summary>The play screen, opened at a level as the catalogue does; its ad doors recorded in the list.</summary>
    public static G0011 OpenLevel(HeadlessHost host, int levelId, List<string>? ads = null)
    {
        // The first tile opens the first level while nothing is passed; the model then opens the one asked for.
        host.Tap(Tile(1));
        host.Run(0.5f);
        // With a level passed the tile shows the catalogue, which opens levels by the page event.
        if (World.FindObjectOfType<G0011>() == null) GlobalEventHandle.EmitClickPageButtonHandle("Game01", levelId);
        host.Run(0.5f);
        var screen = World.FindObjectOfType<G0011>() ?? throw new InvalidOperationException("no play screen: " + string.Join(" / ", host.LogLines.Lines.Select(l => l.Message).Where(m => m.Contains("DotJoin"))));
        if (levelId != screen.Model.CheckPoint && !screen.Model.StartNewGame(levelId)) throw new InvalidOperationException($"level {levelId} did not open: " + string.Join(" / ", host.LogLines.Lines.Select(l => l.Message).Where(m => m.Contains("DotJoin"))));
        if (ads != null)
        {
            screen.ShowInterstitial = (zone, done) => { ads.Add("interstitial " + zone); done(false); };
            screen.CanShowVideo = () => true;
            screen.ShowVideo = (zone, done) => { ads.Add("video " + zone); done(PuzzleTrio.Game.Core.VideoOutcome.Watched); };
        }
        return screen;
    }

    /// <summary>Solves the open level as the board would report it, and runs to the pass dialog.</summary>
    public static Pass Win(HeadlessHost host, G0011 screen, int moves = 3)
    {
        screen.Model.ApplyWin(moves);
        screen.Model.showVictory();
        host.Run(0.6f);
        return screen.PassDialog ?? throw new InvalidOperationException("no pass dialog");
    }

    public static void Press(HeadlessHost host, Button? b)
    {
        host.Tap(HeadlessHost.CenterOf(b!.node));
        host.Run(0.5f);
    }
}
