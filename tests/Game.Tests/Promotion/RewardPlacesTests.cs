using UiUtils = PuzzleTrio.Game.Kit.UiUtils;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Frontend;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;
using PuzzleTrio.Game.Promotion;

namespace PuzzleTrio.Game.Tests.Promotion;

/// <summary>Every place that offers a rewarded video: watched pays, closed early pays nothing, none to show says so.</summary>
public class RewardPlacesTests
{
    public enum Outcome { Watched, ClosedEarly, Unavailable }

    // EarlyPays: what a video closed early still pays (the level-up keeps the plain reward the level earned).
    // SaysUnavailable: how the place tells the player there is no video (a toast unless given).
    // Marked: the button itself shows that no video can be shown, before it is tapped.
    private sealed record Place(string Name, Action Open, string Button, Func<int> Pays, Func<int>? EarlyPays = null, Func<bool>? SaysUnavailable = null, bool Marked = false);

    private static readonly Dictionary<string, Place> Places = new()
    {
        ["free video button"] = new("free video button", () => { }, "btnAds", () => 10),
        ["level-up doubling"] = new("level-up doubling", LevelUp, "DialogLevelup/btnVideo",
            () => World.FindObjectOfType<LevelUp>()!.multiple * GM.GetInstance().GetLevelUpReward(), () => GM.GetInstance().GetLevelUpReward(),
            // Its video button shows that it is unavailable, rather than a toast.
            () => HeadlessHost.FindByName("DialogLevelup")!.Find("btnVideo/unavailable")!.ActiveInHierarchy),
        ["double reward confirm"] = new("double reward confirm", () => PuzzleTrio.Game.Kit.VideoReward.ShowConfirm(50, "TXT_NO_10029", ConfirmType.VEDIO), "DialogConfirm2/btnVideo", () => 100),
        ["drag-merge result"] = new("drag-merge result", () => Result(G00300.TemplatePath), "G00300/btnAds", () => 40, Marked: true),
        ["tap-merge result"] = new("tap-merge result", () => Result(G00200.TEMPLATE), "G00200/btnAds", () => G00200.VIDEO_DIAMONDS, Marked: true),
    };

    private static void LevelUp()
    {
        var gm = GM.GetInstance();
        gm.AddExp(PuzzleTrio.Game.Core.Configs.TPlayers["1"].Exp + 1);
    }

    private static void Result(string template)
    {
        var panel = UiUtils.ShowDialog(template, true);
        panel?.GetComponent<G00300>()?.Load(10, 20);
        panel?.GetComponent<G00200>()?.Load(10, 20);
    }

    public static TheoryData<string, Outcome> Cases()
    {
        var data = new TheoryData<string, Outcome>();
        foreach (var place in Places.Keys)
            foreach (var outcome in Enum.GetValues<Outcome>()) data.Add(place, outcome);
        return data;
    }

    private static Node Button(string path)
    {
        var parts = path.Split('/');
        var n = HeadlessHost.FindByName(parts[0]) ?? throw new InvalidOperationException($"no {parts[0]} on screen");
        return parts.Length == 1 ? n : n.FindDeep(parts[^1]) ?? throw new InvalidOperationException($"no {path}");
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_video_reward_place(string name, Outcome outcome)
    {
        var place = Places[name];
        using var host = AdsFixture.Boot(outcome == Outcome.Unavailable ? AdsFixture.Quick with { Fill = 0 } : AdsFixture.Quick);
        if (outcome != Outcome.Unavailable) Assert.True(AdsFixture.VideoReady(host));
        else host.Run(1f);
        place.Open();
        host.Run(1f);
        int before = GM.GetInstance().Diamond;
        int pays = place.Pays(), early = place.EarlyPays?.Invoke() ?? 0;
        var button = Button(place.Button);
        if (place.Marked) Assert.Equal(outcome == Outcome.Unavailable, button.Find("unavailable")?.ActiveInHierarchy ?? false);
        host.Tap(HeadlessHost.CenterOf(Button(place.Button)));
        switch (outcome)
        {
            case Outcome.Watched: AdsFixture.WatchToEnd(host); break;
            case Outcome.ClosedEarly: AdsFixture.CloseEarly(host); break;
            case Outcome.Unavailable:
                host.Run(0.2f);
                if (place.SaysUnavailable != null) Assert.True(place.SaysUnavailable());
                else Assert.Contains("No video is available right now. Please try again later.", AdsFixture.Toasts());
                break;
        }
        host.Run(2f);
        // No video: the offer stays where it was (a result panel never starts a new game by itself).
        if (outcome == Outcome.Unavailable && place.Marked) Assert.True(!button.IsDestroyed && button.ActiveInHierarchy, "the offer left the screen");
        int expected = outcome switch { Outcome.Watched => pays, Outcome.ClosedEarly => early, _ => 0 };
        Assert.Equal(before + expected, GM.GetInstance().Diamond);
        Assert.False(AdsFixture.Ads.IsProcessingVideo);
        Assert.Equal(0, World.ExceptionCount);
    }
}
