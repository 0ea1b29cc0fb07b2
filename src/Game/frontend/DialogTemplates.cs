/*
 * Builds the node trees of the dialogs, messages and effects in code and files them under the path
 * names they are loaded by. FrontEnd.Register runs at boot and, through DialogTemplates.Register,
 * hands the builders to Templates; a builder runs later, with the parent it is given. A dialog
 * builder creates the widgets, stores those the dialog works with in its component's fields and
 * returns the root node. FrontEnd.Install then adds the layers and managers that show dialogs and
 * messages to a canvas, so the templates have to be registered before anything is shown there.
 */
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Frontend;

/// <summary>The standard dialogs' templates, built with the shared widgets.</summary>
internal static class DialogTemplates
{
    /// <summary>
    /// The path strings are the keys callers load by, so a renamed path must change at its callers
    /// too. The two title sprites registered at the end must match the names given to BuildPause,
    /// which puts "Sprites/" in front: "title_pause" is drawn as "Sprites/title_pause".
    /// </summary>
    public static void Register()
    {
        Templates.Register(DialogManager.MaskTemplate, p => Ui.Mask(p, "DialogMask").node);
        Templates.Register("Prefabs/DialogConfirm", p => BuildConfirm(p, "DialogConfirm", withValue: false));
        Templates.Register("Prefabs/DialogConfirm2", p => BuildConfirm(p, "DialogConfirm2", withValue: true));
        Templates.Register("Prefabs/DialogGrade", BuildGrade);
        Templates.Register("Prefabs/DialogPause", p => BuildPause<Pause>(p, "DialogPause", UiText.Paused, "title_pause"));
        Templates.Register("Prefabs/DialogGameover", p => BuildPause<Gameover>(p, "DialogGameover", UiText.GameOver, "title_gameover"));
        Templates.Register("Prefabs/DialogPass", BuildPass);
        Templates.Register("Prefabs/DialogSet", SettingTemplate.Build);
        SettingTemplate.Register();
        RegisterEffects();
        Art.RegisterTitle("Sprites/title_pause");
        Art.RegisterTitle("Sprites/title_gameover");
    }

    private static void RegisterEffects()
    {
        Templates.Register("Prefabs/Toast", p =>
        {
            var bg = Ui.Image(p, "Toast", Art.Toast, new Vector2(560, 88));
            // Keeps the toast's background from catching touches while it is on screen.
            bg.raycastTarget = false;
            var t = bg.node.AddComponent<Toast>();
            t.image = bg;
            t.text = Ui.Label(bg.node, "Text", "", Style.TextSmall, Style.OnColor, new Vector2(520, 64));
            return bg.node;
        });
        Templates.Register("Prefabs/Tenesmus", p =>
        {
            var bg = Ui.Image(p, "Tenesmus", Art.Banner, new Vector2(640, 130));
            bg.raycastTarget = false;
            // Rest just above the top edge; the banner drops into view from there.
            var rest = p == null ? new Vector2(0, 715) : p.CanvasToLocal(new Vector2(0, World.CanvasSize.Y / 2 + 75));
            // Takes just the height of the converted point; x stays 0 so the banner is centred on
            // its parent. The conversion matters because a parent may be shifted and scaled, as
            // the toast anchor is. The 75 is half the banner's height of 130 plus a gap of 10, and
            // 715 is the same sum for a canvas 1280 high (640 + 75).
            bg.node.LocalPosition = new Vector3(0, rest.Y, 0);
            var b = bg.node.AddComponent<Tenesmus>();
            Ui.Icon(bg.node, "icon", Art.Icons.Trophy, 84, new Vector2(-250, 0));
            b.text = Ui.Label(bg.node, "Text", "", Style.TextBody, Style.OnColor, new Vector2(470, 96), new Vector2(40, 0), TextAnchor.MiddleLeft);
            return bg.node;
        });
        Templates.Register(ParticlesControl.EffectTemplate, p =>
        {
            var root = Ui.Node(p, "eff_comp", new Vector2(10));
            // The burst component sits on the child, so code that holds the root has to look below
            // it to find the ParticleBurst.
            Ui.Node(root, "child", new Vector2(10)).AddComponent<ParticleBurst>();
            return root;
        });
        for (int d = 0; d <= 9; d++)
        {
            // Declared inside the loop so that the builder registered in this round keeps its own
            // digit. Were d captured instead, the ten builders would share one variable and read
            // 10 once the loop had ended.
            string digit = d.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Templates.Register("Prefabs/number/combo_" + digit, p =>
            {
                var n = Ui.Node(p, "combo_" + digit, new Vector2(48, 80));
                var t = Ui.OutlinedLabel(n, "Text", digit, 76, Style.Orange.Lip, new Vector2(60, 90));
                t.color = Style.Gold;
                t.outlineWidth = 4;
                t.shadowColor = Style.Shadow;
                return n;
            });
        }
    }

    /// <summary>
    /// Creates the button with an empty caption and then ties the caption to a text id, so the
    /// words come from the language table. It relies on Ui.Button naming its caption node "Text".
    /// </summary>
    private static Button LabelledButton(Node parent, string name, string icon, string textId, ButtonKind kind, Vector2 size, Vector2 pos)
    {
        var b = Ui.Button(parent, name, icon, "", kind, size, pos);
        Ui.Localize(b.node.Find("Text")?.GetComponent<Text>(), textId);
        return b;
    }

    /// <summary>
    /// Serves both confirm templates. With a value the panel is 80 taller to make room for the
    /// diamond slot: top is then 290 - 90 = 200, which puts the message at 90, the slot at -70 and
    /// the buttons at -200. Positions count from the panel's centre, so changing the height moves
    /// the upper and lower groups apart.
    /// </summary>
    private static Node BuildConfirm(Node? parent, string name, bool withValue)
    {
        var size = new Vector2(620, withValue ? 580 : 500);
        var root = Ui.Panel(parent!, name, size).node;
        var c = root.AddComponent<Confirm>();
        c.m_txt_title = Ui.Title(root, "");
        Ui.Localize(c.m_txt_title, UiText.Notice);
        float top = size.Y / 2 - 90;
        var msg = Ui.Label(root, "txtContent", "", Style.TextBody, Style.Ink, new Vector2(size.X - 2 * Style.DialogPadding, 190), new Vector2(0, top - 110));
        c.m_txt_content = msg;
        if (withValue)
        {
            var slot = Ui.Slot(root, "value", new Vector2(300, 96), new Vector2(0, top - 270));
            Ui.Icon(slot.node, "icon", Art.Icons.Diamond, 72, new Vector2(-90, 0));
            c.m_txt_value = Ui.Label(slot.node, "txtValue", "0", Style.TextHeading, Style.Ink, new Vector2(170, 60), new Vector2(40, 0));
        }
        float y = -size.Y / 2 + 90;
        var half = new Vector2(250, Style.ButtonHeight);
        // The buttons share one row and overlap: ok and video have the same place at x 140, and
        // the single confirm button covers the middle from -160 to 160. None is hidden here, so
        // whoever shows the dialog has to leave active just the ones that fit the question.
        c.m_btn_cancel = LabelledButton(root, "btnCancel", Art.Icons.Close, UiText.Cancel, ButtonKind.Red, half, new Vector2(-140, y));
        c.m_btn_ok = LabelledButton(root, "btnOk", Art.Icons.Check, UiText.Ok, ButtonKind.Green, half, new Vector2(140, y));
        c.m_btn_vedio = LabelledButton(root, "btnVideo", Art.Icons.Video, UiText.Watch, ButtonKind.Orange, half, new Vector2(140, y));
        VideoButton.Attach(c.m_btn_vedio.node);
        c.m_btn_confirm = LabelledButton(root, "btnConfirm", Art.Icons.Check, UiText.Ok, ButtonKind.Green, new Vector2(320, Style.ButtonHeight), new Vector2(0, y));
        return root;
    }

    /// <summary>
    /// The rating dialog reuses the Confirm component and marks it with the GRADE type. The value
    /// label and the video and confirm buttons are not built, so code in Confirm that handles this
    /// type must not count on those fields.
    /// </summary>
    private static Node BuildGrade(Node? parent)
    {
        var size = new Vector2(620, 560);
        var root = Ui.Panel(parent!, "DialogGrade", size).node;
        var c = root.AddComponent<Confirm>();
        c.m_type = ConfirmType.GRADE;
        c.m_txt_title = Ui.Title(root, "", 480);
        Ui.Localize(c.m_txt_title, UiText.RateTitle);
        var stars = Ui.Node(root, "stars", new Vector2(500, 100), new Vector2(0, 110));
        // Places the stars 92 apart around the centre, at x -184, -92, 0, 92 and 184; the middle
        // one (i == 2) is larger and raised by 8.
        for (int i = 0; i < 5; i++) Ui.Icon(stars, "star" + i, Art.Icons.Star, i == 2 ? 100 : 84, new Vector2((i - 2) * 92, i == 2 ? 8 : 0));
        c.m_txt_content = Ui.Label(root, "txtContent", "", Style.TextBody, Style.Ink, new Vector2(size.X - 2 * Style.DialogPadding, 110), new Vector2(0, -20));
        Ui.Localize(c.m_txt_content, UiText.RateMessage);
        c.m_btn_ok = LabelledButton(root, "btnOk", Art.Icons.Star, UiText.Rate, ButtonKind.Green, new Vector2(340, Style.ButtonHeight), new Vector2(0, -size.Y / 2 + 90));
        c.m_btn_cancel = Ui.CloseButton(root);
        return root;
    }

    /// <summary>
    /// Builds the pause and game-over dialogs from one layout. T decides which component is added,
    /// and a Gameover gets a record line but no key list. The pause panel comes to 660 + 140 = 800
    /// high, the game-over panel to 720.
    /// </summary>
    private static Node BuildPause<T>(Node? parent, string name, string titleId, string titleSprite) where T : Pause, new()
    {
        bool over = typeof(T) == typeof(Gameover);
        // The pause dialog keeps a strip at its foot for the key list (four lines of Chinese at its floor).
        float keys = over ? 0 : 140;
        var size = new Vector2(600, (over ? 720 : 660) + keys);
        var root = Ui.Panel(parent!, name, size).node;
        var p = root.AddComponent<T>();
        float top = size.Y / 2;
        // The title picture straddles the panel's upper edge: centred 8 below it and 112 high, it
        // stands out 48 above. Layouts that place the panel near the top of the screen need that
        // room.
        p.m_lb_title = Ui.Image(root, "imgTitle", "Sprites/" + titleSprite, new Vector2(440, 112), new Vector2(0, top - 8));
        p.m_lb_title.raycastTarget = false;
        var title = Ui.OutlinedLabel(p.m_lb_title.node, "txtTitle", "", Style.TextTitle, Style.Orange.Lip, new Vector2(260, 64), new Vector2(0, 8));
        Ui.Localize(title, titleId);
        p.m_lb_score = Ui.Label(root, "txtScore", "", Style.TextHeading, Style.InkMuted, new Vector2(460, 56), new Vector2(0, top - 120));
        Ui.Localize(p.m_lb_score, UiText.Score);
        var slot = Ui.Slot(root, "score", new Vector2(400, 120), new Vector2(0, top - 210));
        p.m_lb_score_value = Ui.Label(slot.node, "txtScoreValue", "0", Style.TextHuge, Style.Ink, new Vector2(360, 100));
        float y = top - 345;
        // The record line takes the space under the score, so the three buttons move down by 50.
        // With top at 360 the record sits at 55 and the buttons at -35, -150 and -265.
        if (p is Gameover g)
        {
            g.m_lb_record = Ui.Label(root, "txtRecord", "", Style.TextBody, Style.InkMuted, new Vector2(460, 48), new Vector2(0, top - 305));
            y -= 50;
        }
        var wide = new Vector2(420, Style.ButtonHeight);
        p.m_btn_continue = LabelledButton(root, "btnContinue", Art.Icons.Play, UiText.Continue, ButtonKind.Green, wide, new Vector2(0, y));
        p.m_btn_refresh = LabelledButton(root, "btnRefresh", Art.Icons.Refresh, UiText.Restart, ButtonKind.Orange, wide, new Vector2(0, y - 115));
        p.m_btn_home = LabelledButton(root, "btnHome", Art.Icons.Home, UiText.Home, ButtonKind.Blue, wide, new Vector2(0, y - 230));
        // Centres the key list in the strip at the foot, raised by 10. For the 800 high pause
        // panel that is -400 + 70 + 10 = -320, below the last button at -175.
        if (keys > 0) Ui.LabelId(root, "txtKeys", UiText.KeyList, Style.TextCaption, Style.InkMuted, new Vector2(size.X - 80, keys - 10), new Vector2(0, -size.Y / 2 + keys / 2 + 10));
        return root;
    }

    /// <summary>
    /// The level-passed dialog. Vertical positions are measured down from top, so a taller panel
    /// adds its extra space at the foot.
    /// </summary>
    private static Node BuildPass(Node? parent)
    {
        var size = new Vector2(620, 800);
        var root = Ui.Panel(parent!, "DialogPass", size).node;
        var p = root.AddComponent<Pass>();
        float top = size.Y / 2;
        Ui.Title(root, "", 460);
        // Created before the trophy so that it is drawn behind it.
        Ui.Image(root, "glow", Art.Glow, new Vector2(300), new Vector2(0, top - 190)).raycastTarget = false;
        Ui.Icon(root, "trophy", Art.Icons.Trophy, 150, new Vector2(0, top - 185));
        Ui.Icon(root, "starL", Art.Icons.Star, 70, new Vector2(-130, top - 210));
        Ui.Icon(root, "starR", Art.Icons.Star, 70, new Vector2(130, top - 210));
        p.m_txt_level = Ui.Label(root, "txtLevel", "", Style.TextHeading, Style.Ink, new Vector2(500, 56), new Vector2(0, top - 310));
        Ui.Label(root, "txtDesc", "", Style.TextSmall, Style.InkMuted, new Vector2(500, 64), new Vector2(0, top - 370));
        var slot = Ui.Slot(root, "gold", new Vector2(280, 96), new Vector2(0, top - 460));
        Ui.Icon(slot.node, "icon", Art.Icons.Diamond, 68, new Vector2(-80, 0));
        p.m_txt_gold = Ui.Label(slot.node, "txtGold", "+0", Style.TextHeading, Style.Ink, new Vector2(160, 60), new Vector2(40, 0));
        var wide = new Vector2(420, Style.ButtonHeight);
        p.m_btn_ads = Ui.Button(root, "btnAds", Art.Icons.Video, "", ButtonKind.Orange, wide, new Vector2(0, top - 580));
        // This caption is not tied to a text id as the next button's is; the label is handed to
        // Pass, which can write the reward into it.
        p.m_txt_Adsgold = p.m_btn_ads.node.Find("Text")?.GetComponent<Text>();
        VideoButton.Attach(p.m_btn_ads.node);
        Ui.TrailingIcon(p.m_btn_ads, "diamond", Art.Icons.Diamond, 52, 56);
        p.m_btn_next = LabelledButton(root, "btnNext", Art.Icons.Play, "TXT_NO_10006", ButtonKind.Green, wide, new Vector2(0, top - 695));
        p.m_btn_close = Ui.CloseButton(root);
        return root;
    }
}

/// <summary>Wires the front end into the engine and into a scene.</summary>
public static class FrontEnd
{
    /// <summary>
    /// Sorting orders of the two layers. The toast order must stay the higher one, or an open
    /// dialog would cover the messages.
    /// </summary>
    public const int PopupOrder = 100;
    public const int ToastOrder = 200;

    /// <summary>Sprites and templates; called once at boot.</summary>
    public static void Register()
    {
        // Art comes before the dialog templates because those add their title sprites to it.
        Art.Register();
        SoundBank.Register();
        DialogTemplates.Register();
        Showcase.Register();
    }

    /// <summary>
    /// Adds the popup layer (with the popup stack) and the toast layer above everything else in
    /// the canvas; the home scene calls this once.
    /// </summary>
    public static DialogManager Install(Node canvas)
    {
        // The stored text size, read when the scene that shows the player texts is built.
        Style.ApplyUiScale();
        var popups = Ui.Fill(canvas, "Popups");
        popups.AddComponent<SortingOverride>().sortingOrder = PopupOrder;
        var dm = popups.AddComponent<DialogManager>();
        // Dialogs are parented to the popup layer itself and so take its sorting order.
        dm.m_parent = popups;

        var toasts = Ui.Fill(canvas, "Toasts");
        toasts.AddComponent<SortingOverride>().sortingOrder = ToastOrder;
        // Messages never take a touch meant for the game.
        toasts.AddComponent<CanvasGroup>().blocksRaycasts = false;
        // Messages are parented to this node, 360 below the centre, so scaling it scales them with
        // it. On a canvas 720 wide the limit below is (720 - 32) / 640 = 1.075.
        var anchor = Ui.Node(toasts, "anchor", new Vector2(10), new Vector2(0, -360));
        // Messages grow with the text size as far as the widest (the 640 banner) stays on screen.
        anchor.AddComponent<GrowWithInterface>().most = (World.CanvasSize.X - 32) / 640;
        var tm = toasts.AddComponent<ToastManager>();
        tm.m_parent = anchor;
        toasts.AddComponent<ProgressToasts>();

        // Unlike the popups and toasts, this node gets no sorting override.
        Ui.Node(canvas, "Particles", new Vector2(10)).AddComponent<ParticlesControl>();
        SoundHelper.PlayBGM(SoundBank.Music, 0, true);
        return dm;
    }
}
