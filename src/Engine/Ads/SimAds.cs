namespace PuzzleTrio.Engine.Ads;

/// <summary>What a load asks for; the simulated network only notes the test devices.</summary>
public sealed class AdRequest
{
    public IReadOnlyList<string> TestDevices { get; init; } = Array.Empty<string>();
    public static AdRequest Empty { get; } = new();
}

public sealed class AdErrorEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

public enum SimAdState { New, Loading, Loaded, Showing, Done, Destroyed }

public enum SimAdEvent { Loaded, LoadFailed, Opening, Closed, LeftApplication, EarnedReward, ShowFailed }

/// <summary>One ad object of the network. Its events are raised on the network's thread.</summary>
public abstract class SimAd
{
    private volatile SimAdState _state = SimAdState.New;
    private volatile string _adapterClassName = "";

    private protected SimAd(SimAdNetwork network, string unitId) { Network = network; UnitId = unitId; }

    public SimAdNetwork Network { get; }
    public string UnitId { get; }
    public SimAdState State { get => _state; private protected set => _state = value; }
    public bool IsDestroyed => _state == SimAdState.Destroyed;
    public bool IsLoaded => _state == SimAdState.Loaded;
    /// <summary>Class name of the network adapter that filled the last load; empty when unknown.</summary>
    public string AdapterClassName => _adapterClassName;

    public event EventHandler? Loaded;
    public event EventHandler<AdErrorEventArgs>? LoadFailed;
    public event EventHandler? Opening;
    public event EventHandler? Closed;

    /// <summary>
    /// Raises one event now on the calling thread, whatever the ad's state: the test hand that
    /// plays a network out of order.
    /// </summary>
    public void Emit(SimAdEvent e)
    {
        switch (e)
        {
            case SimAdEvent.Loaded: if (!IsDestroyed) { State = SimAdState.Loaded; OnFilled(); } Loaded?.Invoke(this, EventArgs.Empty); break;
            case SimAdEvent.LoadFailed: LoadFailed?.Invoke(this, new AdErrorEventArgs("No fill")); break;
            case SimAdEvent.Opening: Opening?.Invoke(this, EventArgs.Empty); break;
            case SimAdEvent.Closed: Closed?.Invoke(this, EventArgs.Empty); break;
            default: EmitOwn(e); break;
        }
    }

    private protected virtual void EmitOwn(SimAdEvent e) { }

    public virtual void Load(AdRequest request)
    {
        if (IsDestroyed || _state == SimAdState.Showing) return;
        _state = SimAdState.Loading;
        bool filled = Network.Roll() < Network.Settings.Fill;
        string adapter = Network.Roll() < 0.9 ? "LocalSimAdapter" : "";
        Network.Post(Network.Latency, () =>
        {
            if (IsDestroyed)
            {
                if (!Network.Strikes(AdFault.Stray)) return;
            }
            else if (filled) { _adapterClassName = adapter; _state = SimAdState.Loaded; OnFilled(); }
            else _state = SimAdState.New;
            if (filled) Loaded?.Invoke(this, EventArgs.Empty);
            else LoadFailed?.Invoke(this, new AdErrorEventArgs("No fill"));
        });
        OnLoadRequested();
    }

    private protected virtual void OnLoadRequested() { }

    /// <summary>A load was filled (on the network's thread, before the loaded event).</summary>
    private protected virtual void OnFilled() { }

    public virtual void Destroy()
    {
        if (IsDestroyed) return;
        bool wasShowing = _state == SimAdState.Showing;
        _state = SimAdState.Destroyed;
        if (wasShowing) Network.Overlay.Dismiss(this);
        // A destroyed object may still speak up late; the game must ignore it.
        if (Network.Strikes(AdFault.Stray)) Network.Post(1 + Network.Roll() * 3, () => Closed?.Invoke(this, EventArgs.Empty));
    }

    private protected void RaiseOpening(double delay) => Network.Post(delay, () => Opening?.Invoke(this, EventArgs.Empty));

    /// <summary>Raises the close as the faults in force say: late, twice, or never.</summary>
    private protected void RaiseClosed(double delay, bool lost, bool twice, bool late)
    {
        if (lost) return;
        double at = delay + (late ? Network.LateBy() : 0);
        Network.Post(at, () => Closed?.Invoke(this, EventArgs.Empty));
        if (twice) Network.Post(at + 0.05 + Network.Roll() * 0.5, () => Closed?.Invoke(this, EventArgs.Empty));
    }

    private protected bool BeginShow()
    {
        if (_state != SimAdState.Loaded) return false;
        _state = SimAdState.Showing;
        return true;
    }

    private protected void EndShow()
    {
        if (_state == SimAdState.Showing) _state = SimAdState.Done;
    }
}

/// <summary>A banner strip across the bottom (or top) of the window.</summary>
public sealed class SimBanner : SimAd
{
    public const float StripHeight = 100f;

    internal SimBanner(SimAdNetwork network, string unitId, bool onBottom) : base(network, unitId) { OnBottom = onBottom; }

    public bool OnBottom { get; }
    /// <summary>Shown in the window while it has an ad and is not hidden.</summary>
    public bool Visible { get; private set; } = true;

    // Like a real banner view, it keeps its last ad on screen while the next one loads, and when
    // that load finds nothing.
    private volatile bool _hasAd;

    public event EventHandler? LeftApplication;

    private protected override void EmitOwn(SimAdEvent e) { if (e == SimAdEvent.LeftApplication) LeftApplication?.Invoke(this, EventArgs.Empty); }

    /// <summary>Canvas pixels of the strip once it has an ad; 0 before.</summary>
    public float HeightPx => _hasAd ? StripHeight : 0;
    public float WidthPx => _hasAd ? World.CanvasSize.X : 0;

    private protected override void OnFilled() => _hasAd = true;

    public void Show()
    {
        if (IsDestroyed) return;
        Visible = true;
        Network.Overlay.SetBanner(this, _hasAd || IsLoaded);
    }

    public void Hide()
    {
        Visible = false;
        Network.Overlay.SetBanner(this, false);
    }

    public override void Destroy()
    {
        Network.Overlay.SetBanner(this, false);
        base.Destroy();
    }

    /// <summary>The player tapped the strip: the sponsor's page "opens", and the player comes back.</summary>
    internal void UserClicked()
    {
        RaiseOpening(0.02);
        Network.Post(0.05, () => LeftApplication?.Invoke(this, EventArgs.Empty));
        RaiseClosed(0.5, lost: false, twice: false, late: false);
    }
}

/// <summary>A full-screen ad with a close button that appears after a few seconds.</summary>
public sealed class SimInterstitial : SimAd
{
    internal SimInterstitial(SimAdNetwork network, string unitId) : base(network, unitId) { }

    public event EventHandler? LeftApplication;

    private protected override void EmitOwn(SimAdEvent e) { if (e == SimAdEvent.LeftApplication) LeftApplication?.Invoke(this, EventArgs.Empty); }

    public void Show()
    {
        if (!BeginShow()) return;
        if (Network.Strikes(AdFault.Show))
        {
            // Nothing appears; the network only says it is over.
            EndShow();
            RaiseClosed(Network.Latency * 0.2, lost: false, twice: false, late: false);
            return;
        }
        Network.Overlay.PresentInterstitial(this);
        RaiseOpening(0.02 + Network.Roll() * 0.1);
    }

    internal void UserClicked() => Network.Post(0.02, () => LeftApplication?.Invoke(this, EventArgs.Empty));

    internal void UserClosed()
    {
        EndShow();
        RaiseClosed(0.03, Network.Strikes(AdFault.Lost), Network.Strikes(AdFault.Double), Network.Strikes(AdFault.Late));
    }
}

/// <summary>A rewarded video: it pays once it has played to the end; closing earlier earns nothing.</summary>
public sealed class SimRewarded : SimAd
{
    internal SimRewarded(SimAdNetwork network, string unitId) : base(network, unitId) { }

    public event EventHandler<AdRewardEventArgs>? EarnedReward;
    public event EventHandler<AdErrorEventArgs>? ShowFailed;

    private bool _late, _twice;
    private volatile bool _rewardEarned;

    /// <summary>True once this ad has paid out: the network's own record, whatever became of its events.</summary>
    public bool RewardEarned => _rewardEarned;

    /// <summary>True once this ad has been on screen (a show that failed never was).</summary>
    public bool Presented => _presented;
    private volatile bool _presented;

    private protected override void EmitOwn(SimAdEvent e)
    {
        if (e == SimAdEvent.EarnedReward) _rewardEarned = true;
        if (e == SimAdEvent.EarnedReward) EarnedReward?.Invoke(this, new AdRewardEventArgs("diamond", 1));
        else if (e == SimAdEvent.ShowFailed) ShowFailed?.Invoke(this, new AdErrorEventArgs("The ad failed to show"));
    }

    public void Show()
    {
        if (!BeginShow())
        {
            Network.Post(0.02, () => ShowFailed?.Invoke(this, new AdErrorEventArgs("The ad is not ready")));
            return;
        }
        if (Network.Strikes(AdFault.Show))
        {
            EndShow();
            Network.Post(Network.Latency * 0.2, () => ShowFailed?.Invoke(this, new AdErrorEventArgs("The ad failed to show")));
            return;
        }
        _late = Network.Strikes(AdFault.Late);
        _twice = Network.Strikes(AdFault.Double);
        _presented = true;
        Network.Overlay.PresentVideo(this, Network.Settings.VideoLength);
        RaiseOpening(0.02 + Network.Roll() * 0.1);
    }

    internal void UserWatchedToEnd()
    {
        _rewardEarned = true;
        double at = 0.02 + (_late ? Network.LateBy() : 0);
        Network.Post(at, () => EarnedReward?.Invoke(this, new AdRewardEventArgs("diamond", 1)));
        if (_twice) Network.Post(at + 0.1, () => EarnedReward?.Invoke(this, new AdRewardEventArgs("diamond", 1)));
    }

    internal void UserClosed()
    {
        EndShow();
        RaiseClosed(0.03, Network.Strikes(AdFault.Lost), _twice, _late && Network.Roll() < 0.5);
    }
}
