/*
 * Builds the home screen as one node tree: the top bar, the game chooser, the bottom menu bar and
 * a covering panel that starts hidden. Register files the builder under the main scene's path, and
 * BuildMainScene calls BuildChooser and BuildBottomBar for the larger parts. The finished nodes
 * are then stored in the fields of MainScene and GameList, which run the screen from there.
 * Creation order matters, since later siblings are drawn above earlier ones, and so do several
 * node names, because GameList finds parts of its tiles by name.
 */
using PuzzleTrio.Engine.Rendering;
using static PuzzleTrio.Game.Kit.UiBits;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Progression;

namespace PuzzleTrio.Game.Frontend;


/// <summary>Builds the home screen and its chooser.</summary>
public static class HomeTemplates
{
    public const string MainScenePath = "Prefabs/MainScene";
    /// <summary>The statistics page; a game-wing template, opened by its path.</summary>
    public const string StatsPagePath = "Prefabs/Stats";

    /// <summary>
    /// Files the home screen and has the progression templates filed along with it. It has to run
    /// before the main scene's path is loaded.
    /// </summary>
    public static void Register()
    {
        Templates.Register(MainScenePath, BuildMainScene);
        ProgressionTemplates.Register();
    }

    // ---- the home screen ----

    private const float TopHeight = 130f;
    /// <summary>
    /// Shared by BuildBottomBar, which gives the bar this height, and BuildChooser, which keeps the
    /// tile list clear of it. Changing it moves both.
    /// </summary>
    private const float BarHeight = 200f;

    /// <summary>
    /// Creates the tree from back to front and fills MainScene's fields last, when the nodes they
    /// refer to exist. The MainScene component itself is added early because the button listeners
    /// capture it.
    /// </summary>
    private static Node BuildMainScene(Node? parent)
    {
        var root = new Node("MainScene", parent);
        root.Stretch();
        var scene = root.AddComponent<MainScene>();
        Ui.Backdrop(root);

        // Content first so the top bar, coins and overlay draw above the games.
        var panel = Ui.Fill(root, "panel_content");
        // On a stretched node a negative size delta shrinks it against its parent. Taking off 130
        // and shifting down by 65 leaves the bottom edge in place and lowers the top edge by 130,
        // just under the top bar. The two lines must change together.
        panel.SizeDelta = new Vector2(0, -TopHeight);
        panel.AnchoredPosition = new Vector2(0, -TopHeight / 2);
        var page = Ui.Fill(panel, "gamelist");
        var chooser = BuildChooser(page);
        var bar = BuildBottomBar(panel, scene);

        // Stretched across the width and hung from the upper edge, so the bar keeps its height of
        // 130 on a canvas of another size.
        var top = new Node("top", root) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, TopHeight) };
        var strip = Looks.Tint(Ui.Image(top, "bar", Art.Rounded, new Vector2(700, 104), new Vector2(0, -4)), l => l.Panel.WithAlpha(0.92f));
        strip.raycastTarget = false;

        var lvBtn = Ui.Image(top, "btnLevel", Art.RoundButton(ButtonKind.Orange), new Vector2(100, 100), new Vector2(-296, -2)).node;
        var lvButton = lvBtn.AddComponent<Button>();
        lvButton.pressScale = Style.ButtonPress;
        // The button's own node is passed along, so the one handler in MainScene can tell which
        // button was pressed.
        lvButton.AddListener(() => scene.OnClickButton(lvBtn));
        var lvText = Ui.OutlinedLabel(lvBtn, "txtLevel", "1", Style.TextHeading, Style.Orange.Lip, new Vector2(80, 60), new Vector2(0, 3));
        var expBack = Ui.Image(top, "expBar", Art.BarTrack, new Vector2(220, 34), new Vector2(-120, -4));
        expBack.raycastTarget = false;
        // Two units smaller than its track on each side, so the track shows as a rim. The bar
        // grows by fillAmount, from 0 for empty, and not by changing its width.
        var fill = Ui.Image(expBack.node, "imeExpProgress", Art.BarFill, new Vector2(216, 30), Vector2.Zero);
        fill.fillMethod = FillMethod.Horizontal; fill.fillAmount = 0; fill.raycastTarget = false;

        var goldBack = Ui.Image(top, "gold", Art.Slot, new Vector2(220, 70), new Vector2(130, -4)).node;
        goldBack.GetComponent<Image>()!.raycastTarget = false;
        var icon = BuildDiamond(goldBack, "icon_gold", 56);
        icon.AnchoredPosition = new Vector2(-82, 0);
        var goldText = Ui.Label(goldBack, "txtGold", "0", Style.TextHeading, Style.Ink, new Vector2(120, 56), new Vector2(2, 0));
        // Sits on the label's node. The scene is given this component instead of the Text, so
        // changes to the amount go through it.
        var counter = goldText.node.AddComponent<OverlayNumber>();
        var add = Ui.RoundButton(goldBack, "btnGoldAdd", Art.Icons.Plus, ButtonKind.Green, 52, new Vector2(88, 0));
        add.AddListener(() => scene.OnClickButton(add.node));
        SoonTag(add.node, new Vector2(0, -40));

        var set = Ui.RoundButton(top, "btnSet", Art.Icons.Settings, ButtonKind.Blue, 88, new Vector2(300, -4));
        set.AddListener(() => scene.OnClickButton(set.node));

        // The last argument is a function so that the layout can ask at any time whether the tile
        // list is showing; a plain bool would keep the answer from build time. The list is
        // inactive while a game runs.
        top.AddComponent<TopBarLayout>().Bind(panel, strip.node, lvBtn, expBack.node, fill.node, goldBack, set.node, () => chooser.gamelist.ActiveInHierarchy);

        var ads = new Node("AdsPosition", root) { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, SizeDelta = Vector2.Zero };

        var layer = Ui.Fill(root, "layer");
        // Created after the bars and the chooser, so the tinted cover lies over them when shown.
        // The tip text inside is left active and the parent is switched off, so activating the
        // panel brings up both.
        var handle = Ui.Fill(root, "panel_handle");
        Looks.Tint(handle.AddComponent<Image>(), l => l.Mask);
        var tips = Ui.OutlinedLabel(handle, "txt_tips", "", Style.TextHeading, Style.Ink, new Vector2(640, 56), new Vector2(0, 330));
        tips.node.SetActive(true);
        handle.SetActive(false);

        // The popup stack gets its own canvas above the home screen and lives as long as the scene.
        FrontEnd.Install(new Node("Canvas").Stretch());

        // The scene reaches the widgets through these fields. The chooser's content and gamelist
        // are the same nodes GameList switches on and off, not copies, so a change made through
        // either component shows in the other.
        scene.AdsPosition = ads;
        scene.panel_cotent = panel;
        scene.m_bar_menu = bar;
        scene.m_layer = layer;
        scene.m_icon_gold = icon;
        scene.m_txt_Gold = counter;
        scene.m_txt_Level = lvText;
        scene.imeExpProgress = fill;
        scene.gameContral = chooser;
        scene.content = chooser.content;
        scene.gamelist = chooser.gamelist;
        scene.panel_handle = handle;
        return root;
    }

    /// <summary>
    /// Builds the menu bar along the lower edge of the panel. Its five buttons come from one table
    /// and send their node to MainScene; the name in the table also decides which extras a button
    /// gets, so renaming an entry here loses its tag, badge or dot.
    /// </summary>
    private static Node BuildBottomBar(Node panel, MainScene scene)
    {
        var bar = new Node("menubar", panel) { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, BarHeight) };
        var back = Ui.Image(bar, "back", Art.Panel, new Vector2(700, 170), Vector2.Zero);
        // Anchors and pivot are moved to the bottom centre before the position is set, so the 8 is
        // the gap under the panel.
        back.node.AnchorMin = back.node.AnchorMax = new Vector2(0.5f, 0);
        back.node.Pivot = new Vector2(0.5f, 0);
        back.node.AnchoredPosition = new Vector2(0, 8);
        (string name, string label, string icon, ButtonKind kind)[] buttons =
        [
            ("btnShop", "shop", Art.Icons.Diamond, ButtonKind.Red),
            ("btnAch", "ach", Art.Icons.Trophy, ButtonKind.Green),
            ("btnAds", "ads", Art.Icons.Video, ButtonKind.Orange),
            ("btnShare", "share", Art.Icons.Share, ButtonKind.Blue),
            ("btnSkin", "skin", Art.Icons.Star, ButtonKind.Grey),
        ];
        // Collects the five captions, so a long translation is matched by its neighbours instead
        // of standing out in a smaller size.
        var same = bar.AddComponent<SameTextSize>();
        for (int i = 0; i < buttons.Length; i++)
        {
            var (name, label, iconPath, kind) = buttons[i];
            var img = Ui.Image(bar, name, Art.Button(kind), new Vector2(122, 128), Vector2.Zero);
            var n = img.node;
            n.AnchorMin = n.AnchorMax = new Vector2(0.5f, 0);
            // Buttons stand 132 apart, at x -264, -132, 0, 132 and 264. At 122 wide that leaves 10
            // between neighbours, so a sixth would need a new spacing.
            n.LocalPosition = new Vector3(-264 + 132 * i, 120, 0);
            var b = n.AddComponent<Button>();
            b.pressScale = Style.ButtonPress;
            Ui.Icon(n, "Icon", iconPath, 60, new Vector2(0, 18)).node.AddComponent<GrowWithInterface>().most = 1.2f;
            // The caption's box reaches the button's lip, so a larger text size has room to grow it.
            var caption = Ui.OutlinedLabel(n, "Text", "", Style.TextCaption, Style.SwatchOf(kind).Lip, new Vector2(116, 40), new Vector2(0, -38));
            Ui.Localize(caption, HomeText.BarLabel(label));
            same.Add(caption);
            b.AddListener(() => scene.OnClickButton(n));
            if (name is "btnShop" or "btnSkin") SoonTag(n, new Vector2(0, 70));
            if (name == "btnAds")
            {
                var badge = Looks.Tint(Ui.Image(n, "time", Art.Toast, new Vector2(112, 40), new Vector2(0, 70)), l => l.ToastBg);
                badge.raycastTarget = false;
                Ui.Label(badge.node, "Text", "05:00", Style.TextCaption, Style.OnColor, new Vector2(100, 34));
                VideoButton.Attach(n);
                // This button ends up with two listeners: the general one above, which reports to
                // MainScene, and BtnVideo's own. The timer badge is handed to BtnVideo, which
                // needs it set before it runs.
                var video = n.AddComponent<BtnVideo>();
                video.m_time = badge.node;
                b.AddListener(video.OnClick);
            }
            if (name == "btnAch")
            {
                var dot = Ui.Icon(n, "dot", Art.Dot, 30, new Vector2(48, 52), Style.Red.Bottom);
                // Hidden until DotManager, which is added to the scene's node and given the dot
                // here, turns it on.
                dot.node.SetActive(false);
                scene.AddComponent<DotManager>().m_achievDot = dot.node;
            }
        }
        return bar;
    }

    /// <summary>
    /// Builds the tile list and the area where a chosen game runs, and fills the GameList fields.
    /// The fields must be set before GameList starts, since its Start switches list, content and
    /// return button at once.
    /// </summary>
    private static GameList BuildChooser(Node page)
    {
        var root = Ui.Fill(page, "GameContral");
        // The list clips its tiles a little above the menu bar, where the video button's notice shows.
        const float listFoot = BarHeight + 40;
        var list = Ui.Fill(root, "list");
        // Takes 200 + 40 = 240 off the foot: the height shrinks by 240 and the centre rises by
        // 120, so the top edge stays put. The game area below is not shortened and keeps the full
        // height.
        list.SizeDelta = new Vector2(0, -listFoot);
        list.AnchoredPosition = new Vector2(0, listFoot / 2);
        var content = Ui.Fill(root, "content");
        var chooser = root.AddComponent<GameList>();
        chooser.gamelist = list;
        chooser.content = content;

        var title = LangLabel(list, "title", HomeText.TITLE, Style.TextTitle, Style.OnColor, new Vector2(640, 62), new Vector2(0, 401));
        title.outlineColor = Style.Blue.Lip;
        title.outlineWidth = Style.LabelOutline;
        var statsBtn = Ui.RoundButton(list, "btnStats", Art.Icons.Menu, ButtonKind.Blue, 80, new Vector2(290, 405));
        statsBtn.AddListener(() => MainScene.OpenPage(StatsPagePath));
        Text[] scores = new Text[4];
        for (int i = 0; i < 4; i++)
        {
            // Tiles go down in steps of 200 from y 285, so at 85, -115 and -315; being 186 high,
            // they leave 14 between them.
            var tile = Ui.Panel(list, "item" + (i + 1), new Vector2(660, 186), new Vector2(0, 285 - 200 * i)).node;
            tile.AddComponent<Button>().pressScale = 0.97f;
            Box(tile, "stripe", new Vector2(150, 150), new Vector2(-232, 0), Style.TileColors[i]);
            // GameList looks up "cover", "stats" and "resume" with Find and passes over a missing
            // one, so a renamed node would stop rocking or updating without an error.
            var cover = BuildCover(tile, i);
            cover.AnchoredPosition = new Vector2(-232, 0);
            LangLabel(tile, "name", HomeText.TileName(i + 1), Style.TextHeading, Style.Ink, new Vector2(430, 54), new Vector2(85, 46), TextAnchor.MiddleLeft);
            // A copy for the colour callback. The loop has one i for its whole run, so a callback
            // that captured it and ran later would read 4, past the last tile.
            int tileIndex = i;
            scores[i] = Looks.Tint(Ui.Label(tile, "txtScore", "", Style.TextSmall, null, new Vector2(430, 40), new Vector2(85, -4), TextAnchor.MiddleLeft), l => l.TileScoreColor(tileIndex));
            Ui.Label(tile, "stats", "", Style.TextCaption, Style.InkMuted, new Vector2(430, 34), new Vector2(85, -48), TextAnchor.MiddleLeft);
            var resume = Ui.Image(tile, "resume", Art.Button(ButtonKind.Green), new Vector2(150, 52), new Vector2(225, 52));
            resume.raycastTarget = false;
            var rt = Ui.OutlinedLabel(resume.node, "Text", "", Style.TextCaption, Style.Green.Lip, new Vector2(130, 36), new Vector2(0, 2));
            Ui.Localize(rt, HomeText.RESUME);
            // GameList.RefreshTileState shows the badge when the tile's game can be resumed.
            resume.node.SetActive(false);
            // List order carries meaning: GameList treats position i as tile i + 1 and works out
            // the game id from that.
            chooser.m_item_list.Add(tile);
        }
        // Bound after the loop, when the list holds its four tiles.
        list.AddComponent<ChooserLayout>().Bind(title.node, statsBtn.node, chooser.m_item_list);
        chooser.m_txt_maxScore01 = scores[0];
        chooser.m_txt_maxScore02 = scores[1];
        chooser.m_txt_maxScore03 = scores[2];
        chooser.m_txt_maxScore04 = scores[3];

        // Anchored to the upper left corner of the chooser's root, outside the list, so it can be
        // shown while the list is hidden. GameList.Init hides it.
        var ret = Ui.RoundButton(root, "btnReturn", Art.Icons.Back, ButtonKind.Orange, 84, Vector2.Zero);
        ret.node.AnchorMin = ret.node.AnchorMax = new Vector2(0, 1);
        ret.node.AnchoredPosition = new Vector2(58, -52);
        ret.AddListener(chooser.OnClickReturn);
        chooser.m_btn_return = ret;
        return chooser;
    }

    /// <summary>A small picture of each game on its tile.</summary>
    private static Node BuildCover(Node tile, int index)
    {
        // The parts hang below this one node, so GameList can rock the whole picture by turning
        // it. The caller sets its position on the tile.
        var cover = new Node("cover", tile) { SizeDelta = new Vector2(120, 120) };
        var white = Color.White;
        switch (index)
        {
            case 0:
            case 2:
                // Tiles 1 and 3 show a corner path: a vertical bar at x -32 and a horizontal one
                // at y -36, with a third bar for tile 3. The circles come last so that they cover
                // the path's two ends.
                Box(cover, "path", new Vector2(18, 78), new Vector2(-32, -6), white.WithAlpha(0.8f));
                Box(cover, "path2", new Vector2(84, 18), new Vector2(2, -36), white.WithAlpha(0.8f));
                if (index == 2) Box(cover, "bridge", new Vector2(18, 70), new Vector2(20, 14), white.WithAlpha(0.6f));
                Box(cover, "a", new Vector2(38, 38), new Vector2(-32, 32), white, circle: true);
                Box(cover, "b", new Vector2(38, 38), new Vector2(40, -36), white, circle: true);
                break;
            default:
                for (int r = 0; r < 2; r++)
                    for (int c = 0; c < 2; c++)
                    {
                        // Cells of 52 placed 56 apart make a two by two grid with gaps of 4. Those
                        // on the diagonal (r == c) are solid, the other two paler.
                        var cell = Box(cover, $"c{r}{c}", new Vector2(52, 52), new Vector2(-28 + 56 * c, 28 - 56 * r), white.WithAlpha(r == c ? 1f : 0.75f)).node;
                        // The second tile gets 2 on the diagonal and 4 beside it, the fourth gets
                        // 3 and +1.
                        string mark = index == 1 ? (r == c ? "2" : "4") : (r == c ? "3" : "+1");
                        Ui.Label(cell, "n", mark, Style.TextSmall, Style.TileColors[index] * Color.FromRgb(200, 200, 200), new Vector2(48, 40));
                    }
                break;
        }
        return cover;
    }
}
