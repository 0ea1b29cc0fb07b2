using Utils = PuzzleTrio.Game.Core.Utils;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Frontend;

/// <summary>A booted game with the popup layer in place and a few texts in three languages.</summary>
internal static class FrontHost
{
    public const string Texts =
        "#ID,CN,TW,EN\n" +
        "TXT_NO_61001,确定,確定,OK\n" +
        "TXT_NO_61002,取消,取消,Cancel\n" +
        "TXT_NO_61003,提示,提示,Notice\n" +
        "TXT_NO_61005,设置,設定,Settings\n" +
        "TXT_NO_10002,关卡,關卡,Level\n" +
        "TXT_NO_10029,确定退出吗？,確定退出嗎？,Quit the game?\n" +
        "TXT_NO_10044,完成每日任务：{0},完成每日任務：{0},Daily task complete: {0}\n" +
        "TXT_NO_4001,玩{0}局,玩{0}局,Play {0} games\n" +
        "TXT_NO_4002,看{0}次视频,看{0}次影片,Watch {0} videos\n";

    public static MemoryResources Resources()
    {
        var res = TestGame.Tables();
        res.Texts["Config/Language"] = Texts;
        return res;
    }

    /// <summary>beforeStart runs with the store in place, before the home scene wakes (stored values read at start).</summary>
    public static HeadlessHost Boot(string? dataDir = null, Action? beforeStart = null)
    {
        var host = TestGame.Boot(dataDir: dataDir, res: Resources(), scene: Scene, beforeStart: () =>
        {
            Scenes.Register(Scene, BuildScene);
            beforeStart?.Invoke();
        });
        host.Frames(2);
        return host;
    }

    private const string Scene = "FrontTest";

    // The start-up objects of the home scene and a bare canvas with the front end, so these
    // tests see only the popup, toast and sound layers.
    private static void BuildScene()
    {
        PuzzleTrio.Game.Promotion.AdManager.Install();
        new Node("Main").AddComponent<PuzzleTrio.Game.Core.Main>();
        FrontEnd.Install(new Node("Canvas").Stretch());
    }

    public static DialogManager Dm => DialogManager.Instance!;

    /// <summary>Masks alive under the popup layer.</summary>
    public static int Masks => Dm.m_parent!.Children.Count(c => !c.IsDestroyed && c.Name == "DialogMask");

    /// <summary>Long enough for any pop-in or close to end.</summary>
    public static void Settle(this HeadlessHost host) => host.Run(0.6f);
}
