using PuzzleTrio.Game.Games.DragMerge;
using PuzzleTrio.Game.Games.Pieces;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

/// <summary>
/// On every screen and dialog, in English and Chinese, no two live texts of what is in front (the top popup,
/// or the screen when none is open) draw over each other, a popup's texts stay within its sides, and a
/// result panel leaves the game's score in sight.
/// </summary>
public class OverlapTests
{
    /// <summary>Canvas box (centre origin, y up) of the laid-out lines of a text, as drawn at rest.</summary>
    internal static (float L, float B, float R, float T) Ink(Node n, Text t)
    {
        var r = n.LocalRect;
        var pref = t.PreferredSize;
        float w = pref.X, h = pref.Y;
        float x = t.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => r.X,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.X + r.Width - w,
            _ => r.X + (r.Width - w) / 2,
        };
        float y = t.alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => r.Y + r.Height - h,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => r.Y,
            _ => r.Y + (r.Height - h) / 2,
        };
        return Box(n, x, y, x + w, y + h);
    }

    /// <summary>The part of a box that the clipping lists around the node leave in sight (empty when scrolled out).</summary>
    internal static (float L, float B, float R, float T) Shown(Node n, (float L, float B, float R, float T) box)
    {
        for (var p = n.Parent; p != null; p = p.Parent)
        {
            if (p.GetComponent<RectMask>() == null) continue;
            var v = Rect(p);
            box = (Math.Max(box.L, v.L), Math.Max(box.B, v.B), Math.Min(box.R, v.R), Math.Min(box.T, v.T));
        }
        return box;
    }

    internal static (float L, float B, float R, float T) Box(Node n, float x0, float y0, float x1, float y1)
    {
        var a = n.LocalToCanvasPoint(new Vector2(x0, y0));
        var b = n.LocalToCanvasPoint(new Vector2(x1, y1));
        return (Math.Min(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.X, b.X), Math.Max(a.Y, b.Y));
    }

    internal static (float L, float B, float R, float T) Rect(Node n)
    {
        var r = n.LocalRect;
        return Box(n, r.X, r.Y, r.X + r.Width, r.Y + r.Height);
    }

    // Overlap of more than a couple of pixels both ways: glyph boxes carry some air, touching is fine.
    internal static bool Cross((float L, float B, float R, float T) a, (float L, float B, float R, float T) b, float slack = 3) =>
        Math.Min(a.R, b.R) - Math.Max(a.L, b.L) > slack && Math.Min(a.T, b.T) - Math.Max(a.B, b.B) > slack;

    private static bool Within(Node n, Node root)
    {
        for (Node? p = n; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    private static Node? FrontPopup() => DialogManager.Instance?.Top;

    /// <summary>What is wrong with the stop as it stands.</summary>
    internal static List<string> Faults(string where)
    {
        var faults = new List<string>();
        var popup = FrontPopup();
        var toasts = World.FindRoot("Canvas")?.Find("Toasts") ?? World.Find("MainScene/Canvas/Toasts");
        var texts = ScreenWalk.LiveTexts()
            .Where(x => popup == null ? !Within(x.Node, DialogManager.Instance!.node) : Within(x.Node, popup))
            .Where(x => toasts == null || !Within(x.Node, toasts))
            .Select(x => (x.Node, x.Text, Ink: Shown(x.Node, Ink(x.Node, x.Text))))
            .Where(x => x.Ink.R > x.Ink.L && x.Ink.T > x.Ink.B)
            .ToList();
        for (int i = 0; i < texts.Count; i++)
            for (int j = i + 1; j < texts.Count; j++)
            {
                var (a, ta, ia) = texts[i];
                var (b, tb, ib) = texts[j];
                if (Within(a, b) || Within(b, a)) continue;
                if (Cross(ia, ib)) faults.Add($"{where}: \"{ta.text}\" ({a.Path}) overlaps \"{tb.text}\" ({b.Path})");
            }
        // A wrapped line never starts with a closing mark, which belongs to the word before it.
        foreach (var (n, t, _) in texts)
            foreach (var line in t.Lines.Skip(1))
                if (line.Length > 0 && "。，、！？：；）」".Contains(line[0]))
                    faults.Add($"{where}: \"{t.text}\" ({n.Path}) starts a line with \"{line}\"");
        if (popup != null)
        {
            // The panel the popup draws (a stretched popup holds it as "panel"); a badge on it stays inside its sides.
            var body = popup.Find("panel") ?? popup;
            var side = Rect(body);
            foreach (var (n, t, ink) in texts)
                if (ink.L < side.L - 2 || ink.R > side.R + 2) faults.Add($"{where}: \"{t.text}\" ({n.Path}) runs past the side of {popup.Name}");
            foreach (var part in Drawn(popup))
                if (part.Name == NewBest.NodeName && (Rect(part).L < side.L - 2 || Rect(part).R > side.R + 2))
                    faults.Add($"{where}: {part.Path} runs past the side of {popup.Name}");
            // A result panel is read beside the score it is about.
            var score = ScreenScore();
            bool showsScore = popup.GetComponentsInChildren<Text>().Any(t => t.node.Name.Contains("score", StringComparison.OrdinalIgnoreCase));
            if (score != null && !showsScore)
                foreach (var part in Drawn(popup))
                    if (Cross(Rect(part), Ink(score.node, score)))
                    {
                        faults.Add($"{where}: {part.Path} covers the score \"{score.text}\" ({score.node.Path})");
                        break;
                    }
        }
        return faults;
    }

    // The popup's drawn parts, leaving out layers that cover the whole screen (a dimming mask).
    private static IEnumerable<Node> Drawn(Node popup)
    {
        foreach (var n in popup.Descendants().Prepend(popup))
        {
            if (!n.ActiveInHierarchy || n.GetComponent<Graphic>() is not { } g || !g.enabled) continue;
            if (g is Image img && img.color.A * img.alpha <= 0.05f) continue;
            var r = Rect(n);
            if (r.R - r.L >= World.CanvasSize.X - 1 && r.T - r.B >= World.CanvasSize.Y / 2) continue;
            yield return n;
        }
    }

    // The score of the game being played, when one is.
    private static Text? ScreenScore()
    {
        foreach (var name in new[] { "txt_score", "m_txt_score" })
        {
            var n = PuzzleTrio.Engine.Hosting.HeadlessHost.FindByName(name);
            if (n != null && n.ActiveInHierarchy && !Within(n, DialogManager.Instance!.node) && (n.GetComponent<Text>() ?? n.GetComponentsInChildren<Text>().FirstOrDefault()) is { } t) return t;
        }
        return null;
    }

    [Theory]
    [InlineData(22)] // the top row, under the badge's usual place
    [InlineData(2)]  // the bottom row
    public void The_combo_badge_leaves_the_moves_score_floaters_in_sight(int cell)
    {
        using var host = ScreenWalk.Home(ScreenWalk.English, () => Prefs.SetInt(M003.KEY_GUIDE, 1));
        host.Tap("MainScene/panel_content/gamelist/GameContral/list/item4");
        host.Run(2f);
        var screen = World.FindObjectOfType<G003>()!;
        screen.blocks[cell]!.ShowScore();
        screen.m_dobleTotal = 2;
        screen.PlayDoubleAni();
        host.Run(0.3f);

        var badge = Rect(screen.m_img_double);
        var floaters = screen.node.Descendants().Where(n => n.Name == ScorePopTemplate.Name && n.ActiveInHierarchy).ToList();
        Assert.NotEmpty(floaters);
        foreach (var f in floaters)
        {
            var t = f.Find("txt")!;
            Assert.False(Cross(badge, Ink(t, t.GetComponent<Text>()!)), $"the badge {badge} hides the floater {Ink(t, t.GetComponent<Text>()!)}");
        }
    }

    [Theory]
    [MemberData(nameof(ScreenWalk.Cases), MemberType = typeof(ScreenWalk))]
    public void Nothing_in_front_overlaps_or_runs_past_its_panel_and_results_leave_the_score_in_sight(string stop, int language)
    {
        using var host = ScreenWalk.At(stop, language);
        var faults = Faults(stop);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    private static bool Clipped(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p.GetComponent<RectMask>() != null) return true;
        return false;
    }

    [Theory]
    [MemberData(nameof(ScreenWalk.LargeCases), MemberType = typeof(ScreenWalk))]
    public void At_the_largest_interface_scale_nothing_in_front_overlaps_or_runs_off_the_canvas(string stop, int language, int scale)
    {
        using var host = ScreenWalk.At(stop, language, scale);
        var faults = Faults($"{stop} at {scale}%");
        var half = World.CanvasSize / 2;
        foreach (var (n, t) in ScreenWalk.LiveTexts())
        {
            // A clipped list cuts what is scrolled out of it at its own edge.
            if (Clipped(n)) continue;
            var ink = Ink(n, t);
            if (ink.L < -half.X - 2 || ink.R > half.X + 2 || ink.B < -half.Y - 2 || ink.T > half.Y + 2)
                faults.Add($"{stop} at {scale}%: \"{t.text}\" ({n.Path}) runs off the canvas");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
