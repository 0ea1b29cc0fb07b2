using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Game.Tests.Frontend;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Keyboard;

/// <summary>Every screen and dialog a player can reach, by Tab alone.</summary>
public class EveryStopTests
{
    public static TheoryData<string> Stops()
    {
        var d = new TheoryData<string>();
        foreach (var (name, _) in ScreenWalk.Stops) d.Add(name);
        return d;
    }

    [Theory, MemberData(nameof(Stops))]
    public void Tab_reaches_every_button_of_the_popup_in_front_and_the_ring_stays_on_the_canvas(string stop)
    {
        using var host = ScreenWalk.At(stop, ScreenWalk.English);
        var live = Focus.LiveControls();
        var seen = new HashSet<Node>();
        host.Key(Keys.Tab);
        for (int i = 0; i <= live.Count + 1; i++)
        {
            if (Focus.CurrentNode is { } at)
            {
                seen.Add(at);
                var r = Focus.RingRect;
                Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= 720 && r.YMax <= 1280, $"{at.Path}: ring {r}");
            }
            host.Key(Keys.Tab);
        }
        Assert.NotEmpty(seen);
        // A popup in front: each enabled button it shows is reached. (Behind a screen's own guide the
        // buttons it dims take no taps either, and the flows cover the screens.)
        if (DialogManager.Instance?.Top is not { } front) return;
        var buttons = front.GetComponentsInChildren<Component>().Where(c => c is IFocusable { CanFocus: true } && c.isActiveAndEnabled && Shown(c.node));
        foreach (var b in buttons)
            Assert.True(seen.Contains(b.node), $"'{b.node.Path}' is never reached; reached: {string.Join(", ", seen.Select(n => n.Name))}");
    }

    // On the canvas, not scaled away, not faded out: a button the player can see.
    private static bool Shown(Node n)
    {
        var c = HeadlessHost.CenterOf(n);
        if (c.X < 0 || c.Y < 0 || c.X > 720 || c.Y > 1280 || n.LossyScale.X < 0.05f) return false;
        for (var p = n; p != null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { } g && (g.alpha < 0.05f || !g.interactable || !g.blocksRaycasts)) return false;
        return n.GetComponent<Graphic>() is not { } gr || gr.color.A > 0.05f;
    }
}
