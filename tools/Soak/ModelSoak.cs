/*
 * Drives one drag-merge model through many bot games without a screen, and supplies the config
 * tables the soak games need. Run sets up the host, the tables and the guide flag, then hands the
 * same model and bot to PlayGame for each game. PlayGame makes one move at a time and has
 * Invariants check the model and the store after each. Exceptions end the current game, not the
 * run, and everything found gathers in one SoakReport.
 */
using System.Diagnostics;
using PuzzleTrio.Engine;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Soak;

/// <summary>Plays through the model alone, in the order the screen calls it, as fast as it goes.</summary>
public static class ModelSoak
{
    /// <summary>
    /// Compared with report.Moves, which runs on across games, so restores are checked at moves
    /// 997, 1994 and so on, not once per game.
    /// </summary>
    private const int RestoreEvery = 997;

    public static SoakReport Run(SoakOptions o)
    {
        var report = new SoakReport { Seed = o.Seed, Through = "model" };
        using var host = HeadlessHost.Create(dataDir: o.DataDir, persist: o.DataDir != null, seed: o.Seed);
        GM.GetInstance().Init();
        Spawn.Load(report);
        Prefs.SetInt(M003.KEY_GUIDE, 0); // the first game is the guided one, as for a new player
        var bot = new Bot(new Rng(o.Seed));
        // The XOR gives the model a different seed from the bot's, while both still follow from
        // o.Seed and repeat with it.
        var model = new M003(new Rng(o.Seed ^ 0x5eed));
        var watch = Stopwatch.StartNew();
        for (int g = 0; g < o.Games; g++)
        {
            try
            {
                // StartUp runs once, while the guide flag is still 0; later games reuse the model
                // through StartNewGame.
                if (g == 0) model.StartUp(); else model.StartNewGame();
                if (g == 0) Prefs.SetInt(M003.KEY_GUIDE, 1);
                PlayGame(model, bot, report);
            }
            catch (Exception e) { report.Exception(e); }
            // A game cut short by an exception counts too, so Games ends equal to o.Games.
            report.Games++;
            report.BestScore = Math.Max(report.BestScore, model.MaxScore);
        }
        report.Seconds = watch.Elapsed.TotalSeconds;
        report.Exceptions += World.ExceptionCount;
        report.LogErrors = host.LogLines.Lines.Count(l => l.Level is PuzzleTrio.Engine.Logging.LogLevel.Error or PuzzleTrio.Engine.Logging.LogLevel.Assert);
        return report;
    }

    private static void PlayGame(M003 m, Bot bot, SoakReport report)
    {
        // Taken afresh for each game, so the drop to a new game's score is not reported as "score
        // fell".
        int lastScore = m.Score;
        bool continued = false;
        while (true)
        {
            // A continue needs a draw of 0 from bot.Next(3) and is taken at most once a game; any
            // other game over ends the loop.
            if (m.IsGameOver())
            {
                // Now and then take the continue a finish panel offers: a full tray, same board.
                if (continued || bot.Next(3) != 0) return;
                continued = true;
                m.FillLife(0);
            }
            try
            {
                // UseProp returns true, so a draw of 0 spends the turn on a prop and the empty
                // body skips the placement. A negative result from PlaceAndSettle is counted as a
                // break and ends the game.
                if (bot.Next(40) == 0 && UseProp(m, bot)) { }
                else if (m.PlaceAndSettle(bot.ChooseCell(m)) < 0) { report.Break("a legal move was refused", m.ToText()); return; }
            }
            catch (Exception e) { report.Exception(e); return; }
            report.Moves++;
            Invariants.Check(m, ref lastScore, report);
            if (report.Moves % RestoreEvery == 0) Invariants.CheckRestore(m, report);
        }
    }

    private static bool UseProp(M003 m, Bot bot)
    {
        // Prop ids start at 1 but the price table at 0: prop 2 costs COMMON_CONFIG_PROP[1].
        int prop = 1 + bot.Next(3);
        var gm = GM.GetInstance();
        int price = Constant.COMMON_CONFIG_PROP[prop - 1];
        if (!gm.isFullGEM(price)) gm.AddDiamond(price, false);
        // Set before the call below, which is given only the target cell.
        m.CurPropId = prop;
        m.UsePropAndSettle(bot.Next(M003.CELLS));
        return true;
    }
}

/// <summary>The shipped tables, with stand-ins for those that do not ship yet.</summary>
public static class Spawn
{
    public static void Load(SoakReport report)
    {
        Configs.LoadConfig();
        if (Configs.TAchives.Count == 0)
        {
            Console.Error.WriteLine("soak: no Config/Achive table shipped; using stand-in achievement chains");
            for (int kind = 1; kind <= 7; kind++)
                Configs.TAchives.Add($"{kind}01", new TAchive { ID = kind * 100 + 1, Type = kind, Value = 1000, Item = 10 });
        }
        if (Configs.TTasks.Count == 0)
            foreach (var id in new[] { TaskData.TYPE_PLAY, TaskData.TYPE_VIDEO, TaskData.TYPE_SHARE })
                Configs.TTasks.Add(id.ToString(), new TTask { ID = id, Value = 3, Item = 10 });
        ProfileEffects.Wire();
        AchiveData.Initialize();
        TaskData.Initialize();
        if (Configs.TLife3.Count == 0)
        {
            Console.Error.WriteLine("soak: no Config/Life3 table shipped; using a stand-in spawn table");
            int id = 1;
            // The key is read before id++ takes effect, so the first row has key "1" and ID 1. The
            // percents add up to 100.
            foreach (var (number, percent) in new[] { (1, 40), (2, 20), (3, 8), (-1, 20), (-2, 12) })
                Configs.TLife3.Add((id).ToString(), new TLife { ID = id++, Number = number, Percent = percent });
        }
        report.SpawnRows = Configs.TLife3.Count;
    }
}
