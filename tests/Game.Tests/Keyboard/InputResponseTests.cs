using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Rendering;
using PuzzleTrio.Game.Games.DotJoin;
using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.TapMerge;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Keyboard;

/// <summary>
/// A key press or a click shows its effect in the very frame it arrived in. Counted in frames as the
/// window counts them: a frame is drawn when its picture differs from the last one drawn.
/// </summary>
public class InputResponseTests
{
    // What the window does after each frame: draw when the picture changed, where it changed.
    private static List<Rect> Drawn(HeadlessHost h)
    {
        if (!h.NeedsRedraw) return [];
        List<Rect> where = DrawList.FullDamage ? [new Rect(0, 0, GameHost.CanvasWidth, GameHost.CanvasHeight)] : [.. DrawList.DamageRects];
        h.Draw();
        return where;
    }

    // Canvas pixels from the top-left, y down, as the damage is given.
    private static Rect OnCanvas(Node n)
    {
        var r = n.LocalRect;
        var a = n.LocalToCanvasPoint(r.Min);
        var b = n.LocalToCanvasPoint(r.Max);
        var min = Vector2.Min(a, b);
        var max = Vector2.Max(a, b);
        return new Rect(min.X + GameHost.CanvasWidth / 2f, GameHost.CanvasHeight / 2f - max.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Touches(List<Rect> drawn, Rect r) =>
        drawn.Any(d => d.X < r.XMax && r.X < d.XMax && d.Y < r.YMax && r.Y < d.YMax);

    /// <summary>
    /// The place the input changes stood still in the frame before it (other parts of the screen may
    /// move); in the frame that brings the input, it has acted and that place is drawn.
    /// </summary>
    private static void AnsweredInItsFrame(HeadlessHost h, string what, Action input, Func<bool> happened, Func<Node> where)
    {
        h.Frame();
        Drawn(h); // the last picture drawn, to compare with
        h.Frame();
        var before = Drawn(h);
        input();
        Assert.True(happened(), $"{what}: it did not act in the frame it arrived in");
        var after = Drawn(h);
        var place = OnCanvas(where());
        Assert.False(Touches(before, place), $"{what}: its place {place} was still moving before it");
        Assert.True(Touches(after, place), $"{what}: its effect at {place} was not drawn in the frame it arrived in");
    }

    private static string? Top() => DialogManager.Instance?.Top?.Name;

    private static readonly Dictionary<string, Action<KeyDriver>> Cases = new()
    {
        ["home: Tab shows the ring"] = d => AnsweredInItsFrame(d.Host, "Tab", () => d.Host.Key(Keys.Tab), () => Focus.Visible, () => Focus.Ring!),
        ["home: an arrow moves the ring"] = d =>
        {
            d.Host.Key(Keys.Tab);
            d.Host.Run(0.5f);
            var before = Focus.CurrentNode;
            AnsweredInItsFrame(d.Host, "Down", () => d.Host.Key(Keys.Down), () => Focus.CurrentNode != before, () => Focus.Ring!);
        },
        ["home: Enter opens the settings"] = d =>
        {
            d.FocusOn("btnSet");
            d.Host.Run(0.5f);
            AnsweredInItsFrame(d.Host, "Enter", () => d.Host.Key(Keys.Enter), () => Top() == "DialogSet", () => DialogManager.Instance!.Top!);
        },
        ["home: a click opens the settings"] = d =>
        {
            var at = HeadlessHost.CenterOf(HeadlessHost.FindByName("btnSet")!);
            d.Host.PointerMove(at);
            d.Host.PointerDown(at);
            d.Host.Run(0.5f);
            AnsweredInItsFrame(d.Host, "the release", () => d.Host.PointerUp(at), () => Top() == "DialogSet", () => DialogManager.Instance!.Top!);
        },
        ["settings: Escape closes it"] = d =>
        {
            d.Choose("btnSet");
            // Its close button: the home screen's own animations run on under the rest of it.
            var close = DialogManager.Instance!.Top!.FindDeep("btnClose")!;
            AnsweredInItsFrame(d.Host, "Escape", () => d.Host.Key(Keys.Back), () => Top() != "DialogSet", () => close);
        },
        ["dot-join: an arrow moves the cursor, Enter picks up"] = d =>
        {
            d.Choose("item1", 0.5f);
            var c = World.FindObjectOfType<G0011>()!.m_connect;
            d.Right();
            int at = c.KeyCell;
            d.Host.Run(0.5f);
            var cursor = d.Host.Find(c.node.Path + "/" + Connect.KeyCursorName) ?? HeadlessHost.FindByName(Connect.KeyCursorName)!;
            AnsweredInItsFrame(d.Host, "an arrow", () => d.Host.Key(c.Board!.X(at) == 0 ? Keys.Right : Keys.Left), () => c.KeyCell != at, () => cursor);
            var board = c.Board!;
            int dot = board.Line(1)[0];
            while (c.KeyCell != dot)
            {
                int dx = board.X(dot) - board.X(c.KeyCell), dy = board.Y(dot) - board.Y(c.KeyCell);
                d.Arrow(Math.Sign(dx), dx != 0 ? 0 : Math.Sign(dy));
            }
            d.Host.Run(0.5f);
            AnsweredInItsFrame(d.Host, "Enter", () => d.Host.KeyDown(Keys.Enter), () => board.isHolding, () => cursor);
        },
        ["tap-merge: a number key shoots"] = d =>
        {
            d.Choose("item2", 0.5f);
            var screen = World.FindObjectOfType<G002>()!;
            d.Host.Run(0.5f);
            AnsweredInItsFrame(d.Host, "3", () => d.Host.Key(Keys.Digit(3)), () => screen.KeyAim == 2, () => HeadlessHost.FindByName(G002.KeyCursorName)!);
        },
        ["drag-merge: an arrow moves the cursor"] = d =>
        {
            d.Choose("item4", 0.5f);
            var screen = World.FindObjectOfType<G003>()!;
            d.Right();
            int at = screen.KeyCell;
            d.Host.Run(0.5f);
            AnsweredInItsFrame(d.Host, "an arrow", () => d.Host.Key(at % 5 == 0 ? Keys.Right : Keys.Left), () => screen.KeyCell != at, () => HeadlessHost.FindByName(G003.KeyCursorName)!);
        },
    };

    public static TheoryData<string> CaseNames() => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void An_input_is_drawn_in_the_frame_it_arrives_in(string name)
    {
        using var d = KeyDriver.Home(pad: false);
        Cases[name](d);
    }
}
