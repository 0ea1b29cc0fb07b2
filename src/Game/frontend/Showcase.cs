/*
 * Registers a scene for each pair of dialog name and language tag, nine names times three tags
 * making 27. Opening one runs Build, which puts up the home screen and adds an Opener holding the
 * chosen dialog and language. On its third update the Opener sets the language and opens the
 * dialog.
 */
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Frontend;

/// <summary>
/// Developer scenes that open one standard dialog over the home screen in a chosen language,
/// for looking at the art: "ui/DialogPause/en", "ui/DialogSet/tc", … (start with --scene).
/// </summary>
public static class Showcase
{
    /// <summary>
    /// Each name needs a matching case in Opener.Update: a name without one would still get its
    /// three scenes, but they would open no dialog.
    /// </summary>
    public static readonly string[] Dialogs = ["DialogConfirm", "DialogConfirm2", "DialogGrade", "DialogPause", "DialogGameover", "DialogPass", "DialogSet", "DialogSetLanguages", "Toasts"];
    private static readonly (string Tag, int Code)[] Languages = [("en", Language.CODE_ENGLISH), ("sc", Language.CODE_CHINESE), ("tc", Language.CODE_CHINESE_TRADITIONAL)];

    public static void Register()
    {
        foreach (var d in Dialogs)
            foreach (var (tag, code) in Languages)
            {
                string dialog = d;
                int lang = code;
                Scenes.Register($"ui/{d}/{tag}", () => Build(dialog, lang));
            }
    }

    private static void Build(string dialog, int language)
    {
        AdManager.Install();
        new Node("Main").AddComponent<Main>();
        if (Templates.Exists("Prefabs/MainScene")) Templates.Load("Prefabs/MainScene");
        // The fallback canvas is built when there is neither a dialog manager nor a root Canvas,
        // so it never doubles an existing one.
        if (DialogManager.Instance == null && World.FindRoot("Canvas") == null)
        {
            var canvas = new Node("Canvas").Stretch();
            Ui.Backdrop(canvas);
            FrontEnd.Install(canvas);
        }
        var opener = new Node("ShowcaseOpener").AddComponent<Opener>();
        opener.dialog = dialog;
        opener.language = language;
    }

    private sealed class Opener : Component
    {
        public string dialog = "";
        public int language;
        private int m_frames;

        protected override void Update()
        {
            // Let the home screen settle a few frames first.
            if (++m_frames != 3) return;
            // Build skips its fallback when a Canvas exists without a dialog manager; that Canvas
            // is reused here.
            if (DialogManager.Instance == null)
            {
                var canvas = World.FindRoot("Canvas") ?? new Node("Canvas").Stretch();
                FrontEnd.Install(canvas);
            }
            // Set before the switch, so texts looked up while the dialog is built come in this
            // language.
            Language.GetInstance().Set(language);
            switch (dialog)
            {
                case "DialogConfirm": UiUtils.ShowConfirmOrCancel(null, null, "TXT_NO_10029", true); break;
                case "DialogConfirm2": PuzzleTrio.Game.Kit.VideoReward.ShowConfirm(50, "TXT_NO_10029", ConfirmType.VEDIO); break;
                case "DialogGrade": UiUtils.ShowGrade(UiUtils.LaunchAppDetail); break;
                case "DialogPause": UiUtils.ShowPause(12480, null, null, null); break;
                case "DialogGameover": UiUtils.ShowGameover(3560, 12480, null, null, null); break;
                case "DialogPass": UiUtils.ShowPass(12, 20, null, null, null, null)?.SetAdsGold("+60"); break;
                case "DialogSet": Setting.Show(); break;
                case "DialogSetLanguages":
                    var set = Setting.Show();
                    if (set?.m_lang_btn != null) set.m_lang_btn.isOn = true;
                    break;
                case "Toasts":
                    ToastManager.Show("TXT_NO_10008", true);
                    ToastManager.Show("TXT_NO_61019", true);
                    // A type other than 0 makes ShowAT look the id up among the daily tasks; with
                    // no row for it, no banner appears.
                    ProgressToasts.ShowAT(1, 100101);
                    IndicatorWithMessage.Hide();
                    break;
            }
        }
    }
}
