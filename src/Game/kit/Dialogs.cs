using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Kit;


public enum ConfirmType
{
    /// <summary>A single confirm button.</summary>
    OK = 0,
    /// <summary>OK and cancel (the default).</summary>
    OkAndCancel = 1,
    /// <summary>Video and cancel.</summary>
    VEDIO = 2,
    /// <summary>Shown like OkAndCancel.</summary>
    VEDIO2 = 3,
    /// <summary>The buttons as the template lays them out.</summary>
    GRADE = 4,
}

/// <summary>Shared by the standard dialogs: a close is taken once, so a fast double tap never closes the popup underneath.</summary>
public abstract class DialogBase : Component
{
    private bool m_closing;

    /// <summary>True once one of the dialog's own buttons closed it.</summary>
    public bool IsClosing => m_closing;

    /// <summary>False when the dialog is already closing (the tap is ignored).</summary>
    protected bool BeginClose()
    {
        if (m_closing) return false;
        m_closing = true;
        return true;
    }

    /// <summary>Closes this dialog (not whatever may have opened above it meanwhile).</summary>
    protected void CloseTop() => DialogManager.Instance?.Close(node);

    protected static void Wire(Button? b, Action a) { if (b != null) b.AddListener(a); }
}

/// <summary>A message with OK / cancel, a single confirm, or video / cancel buttons.</summary>
public sealed class Confirm : DialogBase, IBackAction
{
    public ConfirmType m_type = ConfirmType.OkAndCancel;
    public Text? m_txt_content, m_txt_value, m_txt_title;
    public Button? m_btn_ok, m_btn_cancel, m_btn_confirm, m_btn_vedio;
    public Action? m_onClickOkHandle, m_onClickCancelHandle;

    protected override void Awake()
    {
        Wire(m_btn_ok, OnClickOk);
        Wire(m_btn_confirm, OnClickOk);
        Wire(m_btn_vedio, OnClickOk);
        Wire(m_btn_cancel, OnClickCancel);
        // The dialog is drawn once before Start runs; without this its first frame shows every button.
        ApplyType();
    }

    protected override void Start()
    {
        ApplyType();
    }

    public void SetType(ConfirmType type)
    {
        m_type = type;
        ApplyType();
    }

    private void ApplyType()
    {
        switch (m_type)
        {
            case ConfirmType.OK: Show(ok: false, cancel: false, confirm: true, video: false); break;
            case ConfirmType.OkAndCancel:
            case ConfirmType.VEDIO2: Show(ok: true, cancel: true, confirm: false, video: false); break;
            case ConfirmType.VEDIO: Show(ok: false, cancel: true, confirm: false, video: true); break;
            default: break; // GRADE keeps the template's layout
        }
    }

    private void Show(bool ok, bool cancel, bool confirm, bool video)
    {
        m_btn_ok?.node.SetActive(ok);
        m_btn_cancel?.node.SetActive(cancel);
        m_btn_confirm?.node.SetActive(confirm);
        m_btn_vedio?.node.SetActive(video);
    }

    public void SetText(string txt, bool isID)
    {
        if (m_txt_content == null) return;
        Ui.SetText(m_txt_content, txt, isID);
    }

    /// <summary>Shows the number when the dialog has a place for one.</summary>
    public void SetValue(int value)
    {
        if (m_txt_value != null) m_txt_value.text = Ui.FormatNumber(value);
    }

    public void SetCallFunc(Action? okCallFunc, Action? cancelCallFunc)
    {
        m_onClickOkHandle = okCallFunc;
        m_onClickCancelHandle = cancelCallFunc;
    }

    public void OnClickOk()
    {
        if (!BeginClose()) return;
        SoundHelper.Play("btn_click");
        CloseTop();
        Utils.SafeCallback(m_onClickOkHandle);
    }

    public void OnClickCancel()
    {
        if (!BeginClose()) return;
        SoundHelper.Play("btn_click");
        CloseTop();
        Utils.SafeCallback(m_onClickCancelHandle);
    }

    // Back is the dialog's cancel; a notice with one button has that button as its cancel too.
    public void OnBack() => OnClickCancel();
}

/// <summary>A level passed: the level, the diamonds won, a video for more, next and close.</summary>
public sealed class Pass : DialogBase, IBackAction
{
    public Text? m_txt_level, m_txt_gold, m_txt_Adsgold;
    public Button? m_btn_next, m_btn_ads, m_btn_close;
    public Action? OnClickNextHandle, OnClickAdsHandle, OnClickCloseHandle;

    protected override void Awake()
    {
        Wire(m_btn_next, OnClickNext);
        Wire(m_btn_ads, OnClickAds);
        Wire(m_btn_close, OnClickClose);
        Ui.Localize(node.Find("txtTitle")?.GetComponent<Text>(), "TXT_NO_10004");
        Ui.Localize(node.FindDeep("txtDesc")?.GetComponent<Text>(), "TXT_NO_10007");
        Ui.Localize(node.Find("btnNext/Text")?.GetComponent<Text>(), "TXT_NO_10006");
    }

    public void SetLevel(int value) => Ui.Localize(m_txt_level, "TXT_NO_10002", " " + value);
    public void SetGold(int value) { if (m_txt_gold != null) m_txt_gold.text = "+" + value; }
    public void SetAdsGold(string value) { if (m_txt_Adsgold != null) m_txt_Adsgold.text = value; }

    // Once its video is under way the video decides how the dialog is left.
    private bool VideoBusy => m_btn_ads?.GetComponent<VideoButton>()?.Busy == true;

    public void OnClickNext()
    {
        if (VideoBusy || !BeginClose()) return;
        SoundHelper.Play("btn_click");
        CloseTop();
        Utils.SafeCallback(OnClickNextHandle);
    }

    /// <summary>The video button leaves the dialog open; the caller closes it when the video is over.</summary>
    public void OnClickAds()
    {
        if (IsClosing) return;
        SoundHelper.Play("btn_click");
        Utils.SafeCallback(OnClickAdsHandle);
    }

    public void OnClickClose()
    {
        if (VideoBusy || !BeginClose()) return;
        SoundHelper.Play("btn_click");
        CloseTop();
        Utils.SafeCallback(OnClickCloseHandle);
    }

    public void OnBack() => OnClickClose();
}

/// <summary>The pause menu: home, restart and continue. Its handlers run before it closes.</summary>
public class Pause : DialogBase, IBackAction
{
    public Image? m_lb_title;
    public Text? m_lb_score, m_lb_score_value;
    public Button? m_btn_home, m_btn_refresh, m_btn_continue;
    public Action? OnClickHomeHandle, OnClickRefreshHandle, OnClickContinueHandle;

    /// <summary>Text id of the localized title image's name.</summary>
    protected virtual string TitleImageId => "IMG_NO_10001";

    protected override void Awake()
    {
        Wire(m_btn_home, OnClickHome);
        Wire(m_btn_refresh, OnClickRefresh);
        Wire(m_btn_continue, OnClickContinue);
    }

    protected override void Start()
    {
        if (m_lb_title == null) return;
        var sprite = Art.Load("Sprites/" + Ui.Tx(TitleImageId));
        if (sprite != null) m_lb_title.sprite = sprite;
    }

    public void SetScore(int score) { if (m_lb_score_value != null) m_lb_score_value.text = Ui.FormatNumber(score); }
    public void SetTitle(string id) => Ui.Localize(m_lb_score, id);

    public void OnClickHome() => Run(OnClickHomeHandle);
    public void OnClickRefresh() => Run(OnClickRefreshHandle);
    public void OnClickContinue() => Run(OnClickContinueHandle);

    // Back resumes the game, as the continue button does.
    public void OnBack() => OnClickContinue();

    private void Run(Action? handler)
    {
        if (!BeginClose()) return;
        SoundHelper.Play("btn_click");
        Utils.SafeCallback(handler);
        CloseTop();
    }
}

/// <summary>The game-over menu: as the pause menu, with the record.</summary>
public sealed class Gameover : Pause
{
    public Text? m_lb_record;
    protected override string TitleImageId => "IMG_NO_10002";
    public void SetRecord(int value) => Ui.Localize(m_lb_record, "TXT_NO_10003", " " + Ui.FormatNumber(value));
}
