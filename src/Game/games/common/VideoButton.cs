/// <summary>
/// Keeps a rewarded-video button honest: dimmed and labelled while no video can be shown, and
/// a tap then says so instead of acting. Checked a few times a second, as ads load in the background.
/// </summary>
public sealed class VideoButton : Component
{
    public const string NO_VIDEO_TOAST = "TXT_NO_10046";
    private const float RecheckEvery = 0.5f;
    private const float DimAlpha = 0.45f;

    private float m_next;
    private Node? m_label;

    /// <summary>Whether the button showed a video as possible at its last check.</summary>
    public bool Available { get; private set; } = true;

    /// <summary>Puts the check on a button.</summary>
    public static VideoButton Attach(Node button) => button.GetComponent<VideoButton>() ?? button.AddComponent<VideoButton>();

    /// <summary>True when a video can be shown now; otherwise tells the player, marks the button and gives false.</summary>
    public static bool Ready(Node? button)
    {
        bool can = GameServices.IsPossibleToShowVideo();
        if (button != null && !button.IsDestroyed) Attach(button).Show(can);
        if (!can) GameServices.ShowToast(NO_VIDEO_TOAST);
        return can;
    }

    protected override void Start() => Show(GameServices.IsPossibleToShowVideo());

    protected override void Update()
    {
        m_next -= Time.unscaledDeltaTime;
        if (m_next > 0) return;
        Show(GameServices.IsPossibleToShowVideo());
    }

    private void Show(bool can)
    {
        m_next = RecheckEvery;
        if (can == Available && (can || m_label != null)) return;
        Available = can;
        // Only the button's face dims: the label says why and must stay readable.
        var face = node.GetComponent<Image>();
        if (face != null) face.alpha = can ? 1f : DimAlpha;
        if (m_label == null || m_label.IsDestroyed)
        {
            var text = Ui.Label(node, "unavailable", "", Style.TextSmall, Style.Ink, new Vector2(node.Width + 60, 34), new Vector2(0, node.Height / 2 + 20));
            Ui.Localize(text, HomeText.VIDEO_UNAVAILABLE);
            m_label = text.node;
        }
        m_label.SetActive(!can);
    }
}
