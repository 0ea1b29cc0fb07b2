/*
 * Builds the simulated network's ads out of nodes under one root that is made on first use and
 * again if it was destroyed. Interstitials and videos share a single slot: Begin resets its state,
 * the Driver on the root advances the clock through Tick, and Refresh turns that clock into
 * countdown texts and the video's bar. The close button and the back key both end in CloseTapped,
 * which empties the slot before telling the ad. The banner strip has its own node and runs beside
 * the slot.
 */
using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Engine.Ads;

/// <summary>
/// What the network shows in the window, as nodes above everything else, so the renderer, the
/// screenshots and the headless host all see it: the banner strip, the interstitial card and the
/// rewarded video. Main thread only.
/// </summary>
public sealed class AdOverlay
{
    public const string RootName = "AdOverlay";
    public const int SortOrder = 30000;
    /// <summary>A press this soon after an ad appeared was meant for what lay under it: it is no visit to the sponsor.</summary>
    public const float ClickGuardSeconds = 0.5f;

    private static readonly Color Sky = Color.FromHex("#2B4C7E");
    private static readonly Color Gold = Color.FromHex("#F2B632");
    private static readonly Color Ink = Color.FromHex("#FFFFFF");
    private static readonly Color Card = Color.FromHex("#FDF6E3");
    private static readonly Color CardInk = Color.FromHex("#3B3024");

    private Node? _root;
    /// <summary>
    /// The banner shown last. It stays set when the strip is hidden, so visibility is judged by the
    /// node instead.
    /// </summary>
    private SimBanner? _banner;
    private Node? _bannerNode;
    private SimAd? _full;
    private Node? _fullNode;
    private double _shownFor;
    /// <summary>
    /// Seconds a video must play before it pays; 0 for an interstitial, whose countdown uses
    /// CloseAfter.
    /// </summary>
    private double _length;
    private bool _paid;

    /// <summary>The full-screen ad on screen, if any.</summary>
    public SimAd? FullScreen => _full;
    public bool BannerShowing => _bannerNode is { IsDestroyed: false } && _bannerNode.ActiveSelf;
    /// <summary>Seconds the current full-screen ad has been on screen.</summary>
    public double ShownFor => _shownFor;
    /// <summary>
    /// A video may be closed at any time, at the price of its reward; an interstitial waits, so
    /// with CloseAfter at 3 it refuses at 2.9 s and allows at 3.0 s. With no ad up this is true,
    /// which is why CloseTapped tests _full first.
    /// </summary>
    public bool CanClose => _full is SimRewarded || _shownFor >= CloseAfter;
    private double CloseAfter => _full?.Network.Settings.CloseAfter ?? 0;

    private Node Root()
    {
        if (_root is { IsDestroyed: false }) return _root;
        _root = new Node(RootName) { DontDestroyOnLoad = true }.Stretch();
        _root.AddComponent<SortingOverride>().sortingOrder = SortOrder;
        _root.AddComponent<Driver>().Overlay = this;
        // These nodes hung under the old root, so they are forgotten with it. _full is left alone
        // because Begin has already set it when it gets here.
        _bannerNode = null;
        _fullNode = null;
        return _root;
    }

    // ---- banner ----

    internal void SetBanner(SimBanner banner, bool show)
    {
        if (!show)
        {
            // Only the current banner can hide the strip; a hide from an earlier one leaves its
            // successor showing.
            if (_banner == banner && _bannerNode is { IsDestroyed: false }) _bannerNode.SetActive(false);
            return;
        }
        _banner = banner;
        var root = Root();
        // Read before the node is made or activated below, since either would change the answer.
        // Showing a strip that is already visible therefore does not restart its click guard.
        bool appearing = _bannerNode is not { IsDestroyed: false } || !_bannerNode.ActiveSelf;
        if (_bannerNode is not { IsDestroyed: false })
        {
            var n = new Node("Banner", root) { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), Pivot = new Vector2(0.5f, 0), SizeDelta = new Vector2(0, SimBanner.StripHeight) };
            n.AddComponent<Image>().color = Sky;
            var stripe = new Node("stripe", n) { AnchorMin = new Vector2(0, 1), AnchorMax = new Vector2(1, 1), Pivot = new Vector2(0.5f, 1), SizeDelta = new Vector2(0, 6) };
            stripe.AddComponent<Image>().color = Gold;
            stripe.GetComponent<Image>()!.raycastTarget = false;
            Label(n, "Text", "Sponsored  ·  a local test ad", 30, Ink, new Vector2(640, 60), new Vector2(0, 0));
            // Reads the field at click time: the node is reused between banners, and the click
            // must go to the one set last.
            n.AddComponent<SponsorTap>().Clicked = () => _banner?.UserClicked();
            _bannerNode = n;
        }
        if (appearing) _bannerNode.GetComponent<SponsorTap>()!.Appeared();
        _bannerNode.SetActive(true);
    }

    // ---- full-screen ads ----

    internal void PresentInterstitial(SimInterstitial ad)
    {
        Begin(ad, 0);
        var n = _fullNode!;
        n.Name = "Interstitial";
        var card = new Node("Card", n) { SizeDelta = new Vector2(600, 860) };
        var img = card.AddComponent<Image>();
        img.color = Card; img.shape = ImageShape.Rounded; img.cornerRadius = 28;
        var tap = card.AddComponent<SponsorTap>();
        tap.Appeared();
        // The ad hears of the click only while it still holds the slot.
        tap.Clicked = () =>
        {
            if (_full == ad) ad.UserClicked();
            SetText(n, "Card/Hint", "The sponsor's page would open now");
        };
        var band = new Node("band", card) { SizeDelta = new Vector2(600, 260), AnchoredPosition = new Vector2(0, 300) };
        var bandImg = band.AddComponent<Image>(); bandImg.color = Sky; bandImg.raycastTarget = false;
        Label(card, "Title", "Advertisement", 56, CardInk, new Vector2(540, 90), new Vector2(0, 40));
        Label(card, "Body", "A local test ad. Nothing leaves this computer.", 30, CardInk, new Vector2(520, 120), new Vector2(0, -80));
        Label(card, "Hint", "Tap the card to visit the sponsor", 28, Sky, new Vector2(520, 60), new Vector2(0, -300));
        CloseButton(n, new Vector2(300, 500));
        Label(n, "Countdown", "", 30, Ink, new Vector2(300, 50), new Vector2(220, 560));
        // Comes last because Refresh finds the button and the texts by name and skips missing ones
        // silently; called earlier, the countdown would stay blank until the next second.
        Refresh();
    }

    internal void PresentVideo(SimRewarded ad, double length)
    {
        Begin(ad, length);
        var n = _fullNode!;
        n.Name = "Video";
        Label(n, "Title", "Rewarded video", 52, Ink, new Vector2(600, 80), new Vector2(0, 260));
        var screen = new Node("Screen", n) { SizeDelta = new Vector2(620, 360), AnchoredPosition = new Vector2(0, 0) };
        var s = screen.AddComponent<Image>(); s.color = Sky; s.raycastTarget = false;
        Label(screen, "Play", "PLAY", 90, Gold, new Vector2(400, 160));
        var bar = new Node("Bar", n) { SizeDelta = new Vector2(620, 28), AnchoredPosition = new Vector2(0, -220) };
        var bg = bar.AddComponent<Image>(); bg.color = Color.FromHex("#555555"); bg.raycastTarget = false;
        var fill = new Node("Fill", bar).Stretch();
        var f = fill.AddComponent<Image>(); f.color = Gold; f.fillMethod = FillMethod.Horizontal; f.fillAmount = 0; f.raycastTarget = false;
        _fill = f;
        Label(n, "Status", "", 32, Ink, new Vector2(620, 60), new Vector2(0, -290));
        CloseButton(n, new Vector2(300, 560));
        Refresh();
    }

    /// <summary>
    /// Takes over the slot for a new ad. One still up loses its nodes without a UserClosed call.
    /// </summary>
    private void Begin(SimAd ad, double length)
    {
        if (_fullNode is { IsDestroyed: false }) Node.DestroyImmediate(_fullNode);
        _full = ad;
        _shownFor = 0;
        _length = length;
        _paid = false;
        // No real countdown gives this key, so the first Refresh always writes its texts.
        _shownKey = (int.MinValue, false, false);
        var n = new Node("Full", Root()).Stretch();
        n.AddComponent<Image>().color = new Color(0.05f, 0.05f, 0.08f, 0.94f);
        _fullNode = n;
    }

    private void CloseButton(Node parent, Vector2 pos)
    {
        var b = new Node("btnClose", parent) { SizeDelta = new Vector2(88, 88), AnchoredPosition = pos };
        var img = b.AddComponent<Image>(); img.color = Color.FromHex("#FFFFFFDD"); img.shape = ImageShape.Circle;
        Label(b, "Text", "X", 44, CardInk, new Vector2(88, 88));
        b.AddComponent<Button>().AddListener(CloseTapped);
    }

    /// <summary>The player asked to close the full-screen ad (its button or the back key).</summary>
    public void CloseTapped()
    {
        if (_full == null || !CanClose) return;
        var ad = _full;
        // The slot is empty before UserClosed runs, so whatever that call sets off can present
        // another ad, and a second close finds nothing to do.
        Dismiss(ad);
        switch (ad)
        {
            case SimInterstitial i: i.UserClosed(); break;
            case SimRewarded r: r.UserClosed(); break;
        }
    }

    internal void Dismiss(SimAd ad)
    {
        // A late dismissal of an ad that was replaced must not take down the new one.
        if (_full != ad) return;
        _full = null;
        if (_fullNode is { IsDestroyed: false }) Node.DestroyImmediate(_fullNode);
        _fullNode = null;
    }

    /// <summary>Runs before the frame's updates: the back key belongs to the ad while one is up.</summary>
    internal void BeforeFrame()
    {
        if (_full == null) return;
        // The node was destroyed from elsewhere: the slot is freed and the back key left for
        // others.
        if (_fullNode is not { IsDestroyed: false }) { _full = null; return; }
        // The key is consumed even when the ad cannot be closed yet, so it does not reach the game
        // underneath.
        if (Input.ConsumeKey("back")) CloseTapped();
    }

    private void Tick(float dt)
    {
        if (_full == null || _fullNode is not { IsDestroyed: false }) return;
        _shownFor += dt;
        if (_full is SimRewarded r && !_paid && _shownFor >= _length)
        {
            // Set before the call, so that a video pays once however long it stays open
            // afterwards.
            _paid = true;
            r.UserWatchedToEnd();
        }
        Refresh();
    }

    private void Refresh()
    {
        var n = _fullNode;
        if (n == null || _full == null) return;
        // Texts change once a second; building them every frame would only make garbage.
        int second = (int)Math.Ceiling((_full is SimInterstitial ? CloseAfter : _length) - _shownFor);
        // Holds all that the texts depend on. A 15 s video at 4.2 s has 10.8 s left, rounded up to
        // 11, and the key holds until 5 s have been shown.
        var key = (second, CanClose, _paid);
        // The bar moves within a second too, so it is updated even when the texts are not.
        if (key == _shownKey) { if (_full is SimRewarded) SetFill(n); return; }
        _shownKey = key;
        if (_full is SimInterstitial)
        {
            bool can = CanClose;
            n.Find("btnClose")?.SetActive(can);
            SetText(n, "Countdown", can ? "" : $"Close in {Math.Max(1, (int)Math.Ceiling(CloseAfter - _shownFor))}");
        }
        else
        {
            SetFill(n);
            SetText(n, "Status", _paid ? "Reward earned: close the video to collect it"
                : $"{Math.Max(1, (int)Math.Ceiling(_length - _shownFor))} s left · closing now earns nothing");
        }
    }

    private Image? _fill;
    private (int, bool, bool) _shownKey = (int.MinValue, false, false);

    private void SetFill(Node n)
    {
        if (_fill == null || _fill.IsDestroyed) return;
        // A length of 0 counts as finished instead of dividing by zero; 7.5 s of 15 gives 0.5, and
        // the clamp holds 1 while the clock runs on.
        _fill.fillAmount = _length <= 0 ? 1 : (float)Math.Clamp(_shownFor / _length, 0, 1);
    }

    /// <summary>
    /// The path is made of the node names given at building, so renaming a node there silently
    /// stops its updates here.
    /// </summary>
    private static void SetText(Node n, string path, string text)
    {
        var t = n.Find(path)?.GetComponent<Text>();
        if (t != null) t.text = text;
    }

    private static void Label(Node parent, string name, string text, float size, Color color, Vector2 box, Vector2 pos = default)
    {
        var n = new Node(name, parent) { SizeDelta = box, AnchoredPosition = pos };
        var t = n.AddComponent<Text>();
        // Labels take no pointer hits, leaving a press to the card, strip or button they sit on.
        t.text = text; t.fontSize = size; t.color = color; t.bestFit = true; t.minFontSize = 14; t.raycastTarget = false;
    }

    /// <summary>
    /// The sponsor's part of an ad: a click visits the sponsor, unless its press came within
    /// <see cref="ClickGuardSeconds"/> of the ad appearing (a tap meant for the game).
    /// </summary>
    private sealed class SponsorTap : Component, IPointerDownHandler, IPointerClickHandler
    {
        public Action? Clicked;
        private float _appearedAt;
        /// <summary>
        /// Decided at the press, not the release: pressed at 0.3 s and let go at 0.8 s does not
        /// count.
        /// </summary>
        private bool _pressCounts;

        /// <summary>
        /// Also drops a press begun before the ad appeared again.
        /// </summary>
        public void Appeared() { _appearedAt = Time.realtimeSinceStartup; _pressCounts = false; }

        public void OnPointerDown(PointerEventData e) => _pressCounts = Time.realtimeSinceStartup - _appearedAt >= ClickGuardSeconds;

        public void OnPointerClick(PointerEventData e)
        {
            if (!_pressCounts) return;
            _pressCounts = false;
            Clicked?.Invoke();
        }
    }

    /// <summary>Moves the overlay's clock with the host's real frame time.</summary>
    private sealed class Driver : Component
    {
        public AdOverlay? Overlay;
        /// <summary>
        /// Unscaled time keeps the countdown going when the game's own time is slowed or stopped.
        /// </summary>
        protected override void Update() => Overlay?.Tick(Time.unscaledDeltaTime);
    }
}
