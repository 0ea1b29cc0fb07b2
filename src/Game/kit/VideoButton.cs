using PuzzleTrio.Game.Core;

namespace PuzzleTrio.Game.Kit;


/// <summary>
/// The one rule of every rewarded-video button: while no video can be shown it is dimmed and
/// labelled "No video right now" (checked twice a second, as videos load in the background), and a
/// tap then says so instead of acting. A video asked for through it keeps it busy until the video
/// has ended, so its flow can ignore the player's other buttons in between.
/// </summary>
public sealed class VideoButton : Component
{
    public const string NO_VIDEO_TOAST = "TXT_NO_10046";
    public const string LABEL = "unavailable";
    private const float RecheckEvery = 0.5f;
    private const float DimAlpha = 0.45f;

    private float m_next;
    private Node? m_label;
    private bool m_shown, m_locked;

    /// <summary>Where this button asks whether a video can be shown; the app's scheduler unless set.</summary>
    public Func<bool>? Source;
    /// <summary>Where this button asks for its video; the app's scheduler unless set.</summary>
    public Action<string, Action<VideoOutcome>>? Requester;

    /// <summary>Whether a video could be shown at the last check.</summary>
    public bool Available { get; private set; } = true;

    /// <summary>A video asked for through this button has not ended yet.</summary>
    public bool Busy { get; private set; }

    /// <summary>The button's own lock (a countdown of its own): it then shows no "no video" state.</summary>
    public bool Locked
    {
        get => m_locked;
        set { m_locked = value; Refresh(); }
    }

    /// <summary>Puts the rule on a button (once).</summary>
    public static VideoButton Attach(Node button, Func<bool>? source = null)
    {
        var vb = button.GetComponent<VideoButton>() ?? button.AddComponent<VideoButton>();
        if (source != null) vb.Source = source;
        return vb;
    }

    /// <summary>True when a video can be shown now; otherwise tells the player (through toast when given), marks the button and gives false.</summary>
    public static bool Ready(Node? button, Action<string>? toast = null)
    {
        bool can = button != null && !button.IsDestroyed ? Attach(button).Check(toast: false) : Ads.CanShowVideo();
        if (!can) (toast ?? ShowToast)(NO_VIDEO_TOAST);
        return can;
    }

    private static void ShowToast(string id) => ToastManager.Show(id, true);

    /// <summary>
    /// Shows this button's video: done gets how it ended, once, and the button is busy until then.
    /// True while the video is still under way when this returns; false when nothing was asked (no
    /// video: the toast says so; or one asked for here is still under way) or the answer came at once.
    /// </summary>
    public bool Watch(string zone, Action<VideoOutcome> done)
    {
        if (Busy || !Check(toast: true)) return false;
        Busy = true;
        bool ended = false;
        (Requester ?? Ads.RequestVideo)(zone, outcome =>
        {
            if (ended) return;
            ended = true;
            Busy = false;
            if (!IsDestroyed) Check(toast: false);
            done(outcome);
        });
        return Busy;
    }

    private bool Check(bool toast)
    {
        bool can = (Source ?? Ads.CanShowVideo)();
        Show(can);
        if (!can && toast) ShowToast(NO_VIDEO_TOAST);
        return can;
    }

    protected override void Start() => Check(toast: false);

    protected override void Update()
    {
        m_next -= Time.unscaledDeltaTime;
        if (m_next > 0) return;
        Check(toast: false);
    }

    private void Show(bool can)
    {
        m_next = RecheckEvery;
        if (m_shown && can == Available) return;
        m_shown = true;
        Available = can;
        Refresh();
    }

    private void Refresh()
    {
        if (IsDestroyed) return;
        bool dim = !Available && !m_locked;
        // Only the button's face dims: the label says why and must stay readable.
        var face = node.GetComponent<Image>();
        if (face != null) face.alpha = dim ? DimAlpha : 1f;
        if (m_label == null || m_label.IsDestroyed) m_label = node.Find(LABEL);
        if (m_label == null && dim)
        {
            var text = Ui.Label(node, LABEL, "", Style.TextSmall, Style.Ink, new Vector2(node.Width + 60, 34), new Vector2(0, node.Height / 2 + 20));
            text.raycastTarget = false;
            // Wider than its button and above it, where the dialog's other buttons may sit: it does not grow.
            text.sizeCap = Style.TextSmall;
            Ui.Localize(text, HomeText.VIDEO_UNAVAILABLE);
            m_label = text.node;
        }
        m_label?.SetActive(dim);
    }
}
