/*
 * Supplies small config tables and a one-call boot for tests that need the game running. Tables
 * builds the CSV texts in memory, and Boot passes them to a headless host, with a fixed clock
 * unless the caller gives another. NewDataDir and DeleteDir bracket tests that start twice on the
 * same stored data.
 */
using System.Globalization;
using System.Text;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.App;

namespace PuzzleTrio.Game.Tests.Spine;

/// <summary>Small tables and a host that has booted the game, for start-up level tests.</summary>
internal static class TestGame
{
    public static readonly DateTime Morning = new(2026, 3, 2, 10, 0, 0);

    /// <summary>Levels of 100 experience each (row "120" caps at 500); two-step chains for kinds 1 to 7; three tasks.</summary>
    public static MemoryResources Tables(string? extraAchive = null)
    {
        var res = new MemoryResources();
        var player = new StringBuilder("#ID,Lv,Exp,Item\n");
        for (int lv = 1; lv <= 120; lv++)
            player.Append(CultureInfo.InvariantCulture, $"{lv},{lv},{(lv == 120 ? 500 : 100)},{lv * 2}\n");
        res.Texts["Config/Player"] = player.ToString();

        var achive = new StringBuilder("#ID,Type,Next,Value,Item,Title,Desc\n");
        for (int k = 1; k <= 7; k++)
        {
            // Kind 3, for example, gets row 301, whose Next is 302, and row 302, whose Next of 0
            // ends the chain.
            achive.Append(CultureInfo.InvariantCulture, $"{k}01,{k},{k}02,3,10,TXT_NO_2{k}01,TXT_NO_3{k}01\n");
            achive.Append(CultureInfo.InvariantCulture, $"{k}02,{k},0,5,20,TXT_NO_2{k}02,TXT_NO_3{k}02\n");
        }
        // Appended as raw text, so the caller supplies whole rows in the same column order.
        if (extraAchive != null) achive.Append(extraAchive);
        res.Texts["Config/Achive"] = achive.ToString();

        res.Texts["Config/Task"] = "#ID,Value,Item,Desc\n100101,3,10,TXT_NO_4001\n100102,1,20,TXT_NO_4002\n100103,1,30,TXT_NO_4003\n";
        res.Texts["Config/Language"] = "#ID,CN,TW,EN\nTXT_NO_10001,开始,開始,Start\nTXT_NO_10003,最佳,最佳紀錄,Best\n";
        return res;
    }

    /// <summary>A fresh process: static game state forgotten, scenes registered, the home scene loaded.</summary>
    public static HeadlessHost Boot(string? dataDir = null, DateTime? now = null, MemoryResources? res = null,
        Action? beforeStart = null, string scene = GameBoot.HomeScene)
    {
        // The order counts: old static state goes first, the standard scenes are registered next
        // so that beforeStart can replace them, and Start comes last because it loads the scene.
        GameState.ResetForNewRun();
        var host = HeadlessHost.Create(dataDir: dataDir, now: now ?? Morning, resources: res ?? Tables());
        GameBoot.Register();
        beforeStart?.Invoke();
        host.Start(scene);
        return host;
    }

    public static string NewDataDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "puzzletrio-spine-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void DeleteDir(string dir)
    {
        // A folder that is still in use or already gone must not turn a passed test into a failed
        // one.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
