/*
 * Boots the game on a headless host for the home screen tests and gives them short ways to reach
 * its nodes. The start methods all go through Boot, which resets global state, creates the host,
 * registers templates, applies the caller's preferences and only then starts the scene. Tests must
 * dispose the returned host before starting another on the same data directory.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using Node = PuzzleTrio.Engine.Node;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.HomeScreen;

/// <summary>A home screen on a headless host with small tables and a stand-in drag-merge screen.</summary>
internal static class HomeFixture
{
    /// <summary>Screens built from the stand-in game template, across the whole run.</summary>
    public static int GameScreensBuilt;

    /// <summary>
    /// Builds a new set on each call, so one host cannot pass changes to another. Tests calculate
    /// with these numbers: level 1 needs 100 experience, reaching level 2 pays 25 and level 3 pays
    /// 19. There are no dot-join level rows, which some tests depend on.
    /// </summary>
    public static MemoryResources Tables() => new()
    {
        Texts =
        {
            ["Config/Player"] = "#ID,Lv,Exp,Item\n1,1,100,10\n2,2,150,25\n3,3,200,19\n4,4,300,30\n120,120,999,50\n",
            ["Config/Achive"] = "#ID,Type,Next,Value,Item,Title,Desc\n" +
                "101,1,102,2,5,TXT_NO_20001,TXT_NO_20002\n102,1,103,3,8,TXT_NO_20001,TXT_NO_20002\n103,1,0,10,20,TXT_NO_20001,TXT_NO_20002\n" +
                "201,2,0,64,10,TXT_NO_20001,TXT_NO_20002\n601,6,0,10,10,TXT_NO_20001,TXT_NO_20002\n",
            ["Config/Task"] = "#ID,Value,Item,Desc\n100101,3,10,TXT_NO_20003\n100102,1,15,TXT_NO_20003\n100103,1,20,TXT_NO_20003\n",
            ["Config/Language"] = "#ID,CN,TW,EN\nTXT_NO_10003,最高,最高,Best\nTXT_NO_10045,来玩,來玩,Come and play \nTXT_NO_20001,达到{0},達到{0},Reach {0}\nTXT_NO_20002,说明,說明,About\nTXT_NO_20003,做{0}次,做{0}次,Do it {0} times\nTXT_NO_50006,已领取,已領取,Already collected\n",
        },
    };

    /// <summary>
    /// Skips the splash and runs two frames, so the home screen is set up when the test gets the
    /// host.
    /// </summary>
    public static HeadlessHost Start(string? dataDir = null, FakeDeviceServices? device = null, Action? beforeHome = null) =>
        Boot(GameBoot.HomeScene, dataDir, device, beforeHome);

    /// <summary>A start as the player sees it: the splash first.</summary>
    public static HeadlessHost StartFromSplash(string? dataDir = null, bool realGames = false) =>
        Boot(GameBoot.SplashScene, dataDir, null, null, frames: 0, realGames);

    private static HeadlessHost Boot(string scene, string? dataDir, FakeDeviceServices? device, Action? beforeHome, int frames = 2, bool realGames = false)
    {
        GameState.ResetForNewRun();
        var host = HeadlessHost.Create(dataDir, resources: Tables(), device: device);
        GameBoot.Register();
        if (!realGames) Templates.Register("Prefabs/G003", parent =>
        {
            GameScreensBuilt++;
            var n = new Node("G003", parent);
            n.Stretch();
            return n;
        });
        // Runs once the host exists, because Prefs needs its storage, and before the scene starts,
        // because the home screen reads preferences while it is being built.
        beforeHome?.Invoke();
        host.Start(scene);
        host.Frames(frames);
        return host;
    }

    /// <summary>Marks the first-start guide as done so the chooser shows its list.</summary>
    public static void SkipGuide() => Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1);

    /// <summary>
    /// Looks the chooser up in the given host each time; a reference kept from an earlier start
    /// would belong to a scene that is gone.
    /// </summary>
    public static GameList Chooser(HeadlessHost host) => host.Get("MainScene/panel_content/gamelist/GameContral").GetComponent<GameList>()!;
    public static MainScene Home(HeadlessHost host) => host.Get("MainScene").GetComponent<MainScene>()!;
    public static string Tile(int i) => $"MainScene/panel_content/gamelist/GameContral/list/item{i}";
    public static string Bar(string name) => "MainScene/panel_content/menubar/" + name;

    /// <summary>Texts of the toasts on screen, newest first.</summary>
    public static List<string> Toasts() => ToastManager.GetInstance()?.ToastList.Select(t => t.text?.text ?? "").ToList() ?? [];

    /// <summary>The popup in front, or null.</summary>
    public static Node? TopPopup() => DialogManager.GetInstance()?.Top;
}
