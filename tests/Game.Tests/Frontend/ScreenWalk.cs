/*
 * Drives a headless host from a fresh home screen to named stops, so that layout checks can look
 * at the same set of screens. At calls Home, which resets the game state, starts the home scene
 * and gives the banner its strip, and then runs the matching entry of Stops; entries that need a
 * game go through Chapters or Tile first. Cases, LargeCases and ScaledCases cross the stop names
 * with languages, scales and looks for theories. LiveTexts takes no host: it reads the static
 * World, so it sees whatever the last step left there.
 */
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Services;
using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using PuzzleTrio.Game.Tests.Spine;
using PuzzleTrio.Game.App;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

/// <summary>
/// Every screen and dialog a player can reach, on the shipped tables and texts, each from a fresh home
/// screen in the language asked for, with the banner in its strip. Checks look at each stop as it stands.
/// </summary>
internal static class ScreenWalk
{
    /// <summary>
    /// One-based indexes for Language.StoreIndex and SetByIndex. They are not the Language.CODE_
    /// values that Language.Set takes, so the two must not be mixed.
    /// </summary>
    public const int English = 1, Chinese = 2, TraditionalChinese = 3;
    private static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "Content");
    /// <summary>
    /// Ends in a slash so that an item name can follow directly; Tile trims it to find the list
    /// node itself.
    /// </summary>
    private const string List = "MainScene/panel_content/gamelist/GameContral/list/";

    /// <summary>
    /// Builds the home screen that each stop starts from. beforeStart runs after the defaults here
    /// are written, so a caller can override them, and before Start, so its values are in place
    /// when the home scene comes up. The caller owns the returned host.
    /// </summary>
    public static HeadlessHost Home(int languageIndex, Action? beforeStart = null)
    {
        GameState.ResetForNewRun();
        var host = HeadlessHost.Create(resources: new FolderResources(ContentRoot));
        GameBoot.Register();
        Prefs.SetInt(GameList.KEY_GUIDE_GAMESTART, 1);
        Language.StoreIndex(languageIndex);
        beforeStart?.Invoke();
        host.Start(GameBoot.HomeScene);
        host.Run(1f);
        Language.GetInstance().SetByIndex(languageIndex);
        // The banner takes its strip at the bottom, so the game screens fit into less room and shrink.
        GlobalEventHandle.EmitAdsLayoutHandle(PuzzleTrio.Engine.Ads.SimBanner.StripHeight);
        // Gives the home screen frames to settle into the reduced height before a stop taps or
        // measures anything.
        host.Run(0.5f);
        return host;
    }

    /// <summary>The stops by name, each a way from the home screen to one screen or dialog.</summary>
    public static readonly (string Name, Action<HeadlessHost> Go)[] Stops =
    [
        ("home", _ => { }),
        ("settings", h => { h.Tap("MainScene/top/btnSet"); h.Run(1f); }),
        ("language list", h =>
        {
            h.Tap("MainScene/top/btnSet"); h.Run(1f);
            // Opens the list through its toggle instead of a tap, so the dialog must already be up
            // for the lookup to find it.
            World.FindObjectOfType<Setting>()!.m_lang_btn!.isOn = true; h.Run(0.5f);
        }),
        ("achievements", h => { h.Tap("MainScene/panel_content/menubar/btnAch"); h.Run(1f); }),
        ("daily tasks", h =>
        {
            h.Tap("MainScene/panel_content/menubar/btnAch"); h.Run(1f);
            // The tab is found by name and tapped by its path, so the stop does not depend on
            // where the tab sits within the page.
            h.Tap(HeadlessHost.FindByName("tabTask")!.Path); h.Run(0.5f);
        }),
        ("level-up", h => { GM.GetInstance().AddExp(500); h.Run(1f); }),
        ("quit confirm", h => { h.Back(); h.Run(1f); }),
        ("notice", h => { UiUtils.ShowConfirm(null, "TXT_NO_10038", true); h.Run(1f); }),
        ("pause", h => { UiUtils.ShowPause(12480, null, null, null); h.Run(1f); }),
        ("game over", h => { UiUtils.ShowGameover(3560, 12480, null, null, null); h.Run(1f); }),
        ("pass", h => { UiUtils.ShowPass(12, 20, null, null, null, null)?.SetAdsGold("+40"); h.Run(1f); }),
        ("rating", h => { UiUtils.ShowGrade(null); h.Run(1f); }),
        ("video offer", h => { VideoReward.ShowConfirm(50, "TXT_NO_10029", ConfirmType.VEDIO); h.Run(1f); }),
        ("toasts", h =>
        {
            // All three are raised before another frame runs, and the run that follows is short,
            // so the stop is looked at soon after they appear.
            ToastManager.Show("TXT_NO_10008", true);
            ToastManager.Show("TXT_NO_10033", true);
            ProgressToasts.ShowAT(1, 100101);
            h.Run(0.5f);
        }),
        ("statistics", h => { h.Tap("MainScene/panel_content/gamelist/GameContral/list/btnStats"); h.Run(1f); }),
        ("daily page", h =>
        {
            Chapters(h, 0);
            // The daily button belongs to the chapter page, which is why Chapters has to run
            // first.
            h.Tap(World.FindObjectOfType<G001>()!.node.Find("btnDaily")!.Path); h.Run(1f);
        }),
        ("plain chapters", h => { Chapters(h, 0); }),
        ("bridge chapters", h => { Chapters(h, 1); }),
        ("bridge levels", h =>
        {
            Chapters(h, 1);
            h.Tap(World.FindObjectOfType<G001>()!.m_lvs[0].node.Path); h.Run(1f);
        }),
        ("dot-join", h => { Tile(h, 1); }),
        ("tap-merge", h => { Tile(h, 2); }),
        ("dot-join bridges", h => { Tile(h, 3); }),
        ("drag-merge", h => { Tile(h, 4); }),
        ("dot-join 12x12 with letters", h =>
        {
            // Written before the game opens, so that the board comes up with the setting in place.
            Prefs.SetInt(DotJoinKeys.SYMBOLS, 1);
            Tile(h, 3);
            GM.GetInstance().SaveG001ScoreRecord(22, 0);
            GlobalEventHandle.EmitClickPageButtonHandle("Game01", 2051);
            h.Run(1.5f);
        }),
        ("drag-merge continue", h =>
        {
            Prefs.SetInt(M003.KEY_GUIDE, 1);
            Tile(h, 4);
            // The panel is shown from its template and loaded by hand, so the stop needs no game
            // played to its end.
            var panel = World.FindObjectOfType<G003>()!.ShowPanel(DragMergeFinish.TemplatePath);
            panel!.GetComponent<DragMergeFinish>()!.Load(5);
            h.Run(1f);
        }),
        ("drag-merge result", h =>
        {
            Prefs.SetInt(M003.KEY_GUIDE, 1);
            Tile(h, 4);
            UiUtils.ShowDialog(G00300.TemplatePath, true)!.GetComponent<G00300>()!.Load(340, 340);
            h.Run(1f);
        }),
        ("tap-merge continue", h =>
        {
            Tile(h, 2);
            TapMergeFinish.OpenFor(64);
            h.Run(1f);
        }),
        ("tap-merge result", h =>
        {
            Tile(h, 2);
            UiUtils.ShowDialog(G00200.TEMPLATE, true)!.GetComponent<G00200>()!.Load(1340, 1340);
            h.Run(1f);
        }),
    ];

    /// <summary>
    /// Raises the page event directly instead of tapping a tile; type 0 gives the plain chapters
    /// and 1 the bridge ones. The second of run time lets the page come up, since callers look for
    /// G001 right afterwards.
    /// </summary>
    private static void Chapters(HeadlessHost h, int type)
    {
        GlobalEventHandle.EmitClickPageButtonHandle("G001", type);
        h.Run(1f);
    }

    /// <summary>
    /// Opens a game from the home screen by its place in the list: 1 dot-join, 2 tap-merge, 3
    /// dot-join bridges, 4 drag-merge.
    /// </summary>
    private static void Tile(HeadlessHost h, int tile)
    {
        // At a large text size the tiles no longer all fit: scroll the list as a player would, until the tile shows whole.
        var list = World.Find(List.TrimEnd('/'))!;
        var item = list.Find($"item{tile}")!;
        var scroll = list.GetComponent<DragScroll>()!;
        // Y points up, so the loop goes on while the tile's bottom edge lies below the list's. If
        // a step moves the tile by 20 canvas units, one hanging 130 too low needs seven steps. A
        // tile that already fits takes none, and the cap of 100 steps keeps a tile that never fits
        // from looping forever.
        for (int i = 0; i < 100 && ShippedLayoutTests.CanvasRect(item).Y < ShippedLayoutTests.CanvasRect(list).Y; i++) scroll.Offset += 20;
        h.Run(0.1f);
        h.Tap($"{List}item{tile}");
        h.Run(2f);
    }

    /// <summary>
    /// Rows carry the stop's name, not its delegate, so that each case is readable in the test
    /// results; At turns the name back into the way there.
    /// </summary>
    public static TheoryData<string, int> Cases()
    {
        var d = new TheoryData<string, int>();
        foreach (var lang in new[] { English, Chinese, TraditionalChinese })
            foreach (var (name, _) in Stops) d.Add(name, lang);
        return d;
    }

    /// <summary>Every stop at the largest interface scale, in English and Chinese.</summary>
    public static TheoryData<string, int, int> LargeCases()
    {
        var d = new TheoryData<string, int, int>();
        foreach (var lang in new[] { English, Chinese })
            foreach (var (name, _) in Stops) d.Add(name, lang, Style.UiScaleMax);
        return d;
    }

    /// <summary>Every stop at the smallest, a middle and the largest interface scale, in English and Chinese and in both looks.</summary>
    public static TheoryData<string, int, int, bool> ScaledCases()
    {
        // Five rows for each stop and language: both end scales in both looks, plus the middle
        // scale. The 28 stops in two languages make 280.
        var d = new TheoryData<string, int, int, bool>();
        foreach (var (name, _) in Stops)
            foreach (var lang in new[] { English, Chinese })
            {
                foreach (int scale in new[] { Style.UiScaleMin, Style.UiScaleMax })
                    foreach (bool dark in new[] { false, true })
                        d.Add(name, lang, scale, dark);
                // The middle is tried in the light look alone. With ends of 100 and 200 it comes
                // to 150.
                d.Add(name, lang, (Style.UiScaleMin + Style.UiScaleMax) / 2, false);
            }
        return d;
    }

    /// <summary>Goes to the stop from a fresh home screen and leaves the host there.</summary>
    public static HeadlessHost At(string stop, int languageIndex, int scale = Style.UiScaleMin, Action? beforeStart = null)
    {
        // At the smallest scale UiScale is left unassigned, so the walk runs on the default.
        // Another scale is set before the caller's own beforeStart, which can therefore still
        // change it.
        var host = Home(languageIndex, () => { if (scale != Style.UiScaleMin) Style.UiScale = scale; beforeStart?.Invoke(); });
        // The name must match exactly; First throws on an unknown one.
        Stops.First(s => s.Name == stop).Go(host);
        return host;
    }

    /// <summary>Active, drawn texts with something to read.</summary>
    public static IEnumerable<(Node Node, Text Text)> LiveTexts()
    {
        // This is a lazy iterator: the world is read while the caller enumerates, so put the
        // result in a list before running more frames.
        foreach (var root in World.RootNodes)
            foreach (var n in root.Descendants().Prepend(root))
            {
                if (!n.ActiveInHierarchy) continue;
                var t = n.GetComponent<Text>();
                // An alpha of 0.05 or less counts as invisible, which leaves out texts that have
                // all but faded away.
                if (t == null || !t.enabled || string.IsNullOrWhiteSpace(t.text) || t.color.A <= 0.05f) continue;
                yield return (n, t);
            }
    }
}
