/*
 * Drives an ad `Order` through loading and showing with hand-written ad units, so no ad network
 * decides the outcome. A test builds an order, attaches a fake unit where one is needed, then
 * moves it by assigning `State` or calling `Load`, `Show` or `SetInit`. Results are read from the
 * state, the callbacks and the host's log. Time passes only through `host.Run`, which is what lets
 * the video poll or a delayed callback proceed. Tests that compare log lines clear the log after
 * their setup, because state changes write to it as well.
 */
using static PuzzleTrio.Game.Promotion.Order;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

public class OrderTests
{
    private sealed class FakeInterstitial : Interstitial
    {
        /// <summary>
        /// Holds the callback handed to `Load`, so the test chooses when the load ends and with
        /// which result. It stays null until the order has actually asked the unit to load.
        /// </summary>
        public Action<bool>? Loaded;
        public bool ready;
        public override void Initialize() { }
        public override bool IsLoadableImpl() => true;
        public override bool IsLoadedImpl() => ready;
        public override void Load(Action<bool>? onLoaded) => Loaded = onLoaded;
    }

    private sealed class FakeVideo : Video
    {
        public int Polls, AvailableOnPoll = int.MaxValue;
        public override void OnInit() { }
        /// <summary>
        /// Counts first and compares afterwards: with `AvailableOnPoll` at 5 the answers are four
        /// times false, then true on the fifth call. The default of `int.MaxValue` is out of reach
        /// within a test's run.
        /// </summary>
        public override bool IsAvailableImpl() => ++Polls >= AvailableOnPoll;
        public override bool IsLoadedImpl() => false;
    }

    private sealed class FakeBanner : Banner
    {
        public int Shown;
        public override void Initialize() { }
        public override bool IsLoadedImpl() => true;
        public override void Show() => Shown++;
    }

    /// <summary>
    /// Seven allowed steps and four that skip or reverse part of the path. A disallowed step is
    /// still carried out, so the rule only shows in the log.
    /// </summary>
    [Theory]
    [InlineData(STATE.None, STATE.Init, true)]
    [InlineData(STATE.Init, STATE.Loading, true)]
    [InlineData(STATE.Loading, STATE.Loaded, true)]
    [InlineData(STATE.Loading, STATE.LoadFailed, true)]
    [InlineData(STATE.Loaded, STATE.Show, true)]
    [InlineData(STATE.Show, STATE.Init, true)]
    [InlineData(STATE.LoadFailed, STATE.Init, true)]
    [InlineData(STATE.Loading, STATE.Show, false)]
    [InlineData(STATE.Init, STATE.Loaded, false)]
    [InlineData(STATE.Loaded, STATE.Loading, false)]
    [InlineData(STATE.None, STATE.Loading, false)]
    public void Interstitial_state_changes_off_the_path_are_reported_and_still_made(STATE from, STATE to, bool expected)
    {
        using var host = AdsFixture.Boot(AdsFixture.Silent);
        var o = new Order { adType = AdType.INTERSTITIAL };
        // Walk to the starting state along the path, then forget what that logged.
        foreach (var s in new[] { STATE.Init, STATE.Loading, from == STATE.LoadFailed ? STATE.LoadFailed : STATE.Loaded, STATE.Show })
        {
            // Checked before each assignment, so the walk stops on the wanted state. For
            // `LoadFailed` it assigns Init, Loading and LoadFailed, then breaks ahead of Show; for
            // `Show` it makes all four assignments.
            if (o.State == from) break;
            o.State = s;
        }
        if (from == STATE.None) o = new Order { adType = AdType.INTERSTITIAL };
        Assert.Equal(from, o.State);
        host.LogLines.Clear();
        o.State = to;
        Assert.Equal(to, o.State);
        Assert.Equal(!expected, host.LogLines.Contains($"[ASSERT] Order.State {from}->{to}"));
    }

    [Fact]
    public void A_new_interstitial_order_loads_through_init_and_a_failure_says_so()
    {
        using var host = AdsFixture.Boot(AdsFixture.Silent);
        var unit = new FakeInterstitial();
        var o = new Order { adType = AdType.INTERSTITIAL, instance = unit };
        var results = new List<bool>();
        host.LogLines.Clear();
        o.Load(results.Add);
        var states = host.LogLines.Lines.Select(l => l.Message).Where(m => m.StartsWith("AdManager.Order.State")).ToList();
        Assert.Equal(["AdManager.Order.State - OD(Init) ADN() ADT(INTERSTITIAL)", "AdManager.Order.State - OD(Loading) ADN() ADT(INTERSTITIAL)"], states);
        // Plays the network's failed answer. The order must turn it into LoadFailed and pass a
        // single false on to its caller.
        unit.Loaded!(false);
        Assert.Equal(STATE.LoadFailed, o.State);
        Assert.Equal([false], results);
    }

    [Theory]
    [InlineData(int.MaxValue, STATE.Init, false)]
    [InlineData(5, STATE.Loaded, true)]
    public void The_video_poll_gives_up_after_a_minute_or_stops_once_available(int availableOnPoll, STATE end, bool result)
    {
        using var host = AdsFixture.Boot(AdsFixture.Silent);
        var unit = new FakeVideo { AvailableOnPoll = availableOnPoll };
        unit.Initialize();
        var o = new Order { adType = AdType.VIDEO, instance = unit };
        var results = new List<bool>();
        o.Load(results.Add);
        // 59 and then 3 seconds put the check on both sides of the one-minute limit. A unit that
        // never becomes available has no answer at 59 and a false by 62, with the order back in
        // Init rather than LoadFailed.
        host.Run(59f);
        if (result) { Assert.Equal(end, o.State); Assert.Equal(5, unit.Polls); }
        else Assert.Empty(results);
        host.Run(3f);
        Assert.Equal(end, o.State);
        Assert.Equal([result], results);
        // Three more seconds must add no polls, which shows that the polling has stopped and not
        // merely gone quiet.
        int polls = unit.Polls;
        host.Run(3f);
        Assert.Equal(polls, unit.Polls);
    }

    [Fact]
    public void A_show_without_a_zone_starts_nothing_and_calls_nothing()
    {
        using var host = AdsFixture.Boot(AdsFixture.Silent);
        var o = new Order { adType = AdType.INTERSTITIAL, instance = new FakeInterstitial { ready = true } };
        // Reaches Loaded by allowed steps. Together with a ready unit this leaves neither the
        // state nor the unit as a reason for the refusal, so the empty zone must cause it.
        o.State = STATE.Init; o.State = STATE.Loading; o.State = STATE.Loaded;
        int calls = 0;
        Assert.False(o.Show("", () => calls++, (_, _) => calls++));
        host.Run(1f);
        Assert.Equal(0, calls);
        Assert.True(host.LogLines.Contains("[ASSERT] Order.Show zone is null"));
    }

    [Fact]
    public void A_banner_show_reports_shown_right_after_and_never_closed()
    {
        using var host = AdsFixture.Boot(AdsFixture.Silent);
        var banner = new FakeBanner();
        var o = new Order { adType = AdType.BANNER, instance = banner };
        o.State = STATE.Loaded;
        var seen = new List<string>();
        // The text is built when the callback runs, so "shown after 1" proves that the banner's
        // own `Show` came first. Called too early, it would read "shown after 0".
        Assert.True(o.Show("banner", () => seen.Add($"shown after {banner.Shown}"), (_, _) => seen.Add("closed")));
        host.Run(1f);
        Assert.Equal(["shown after 1"], seen);
    }

    [Fact]
    public void A_second_video_unit_for_the_same_id_is_refused()
    {
        using var host = AdsFixture.Boot(AdsFixture.Silent);
        Assert.NotNull(Video.Create("admob", "unit-twice", null));
        Assert.Null(Video.Create("admob", "unit-twice", null));
        Assert.True(host.LogLines.Contains("[ASSERT] Video.Create Fail : Already exist instance. - unit-twice"));
        // The id is new here, so this refusal comes from the network name and not from the
        // duplicate check.
        Assert.Null(Video.Create("elsewhere", "unit-other", null));
    }

    [Theory]
    [InlineData(STATE.None)]
    [InlineData(STATE.Init)]
    public void SetInit_at_or_below_init_changes_and_logs_nothing(STATE from)
    {
        using var host = AdsFixture.Boot(AdsFixture.Silent);
        var o = new Order { adType = AdType.BANNER };
        if (from == STATE.Init) o.State = STATE.Init;
        // Drops whatever the step to Init logged; otherwise the empty-log check below would fail
        // on the setup instead of on `SetInit`.
        host.LogLines.Clear();
        o.SetInit();
        Assert.Equal(from, o.State);
        Assert.Empty(host.LogLines.Lines);
    }
}
