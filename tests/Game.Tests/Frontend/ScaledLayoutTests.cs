using static PuzzleTrio.Game.Tests.Frontend.OverlapTests;
using PuzzleTrio.Game.Core;
using PuzzleTrio.Game.Kit;

namespace PuzzleTrio.Game.Tests.Frontend;

/// <summary>
/// Every screen and dialog at the smallest and the largest interface scale (and one between), in English
/// and Chinese, light and dark: each text stays in its box, each control the player can reach lies inside
/// the window, clear of the other controls, and big enough to hit.
/// </summary>
public class ScaledLayoutTests
{
    // 24 pixels in the smallest window (360 x 640 shows the canvas at half size).
    private const float MinTouch = 48;

    private static (float L, float B, float R, float T) Grow((float L, float B, float R, float T) b, float by) => (b.L - by, b.B - by, b.R + by, b.T + by);

    private static bool Inside((float L, float B, float R, float T) inner, (float L, float B, float R, float T) outer, float slack) =>
        inner.L >= outer.L - slack && inner.R <= outer.R + slack && inner.B >= outer.B - slack && inner.T <= outer.T + slack;

    private static float Area((float L, float B, float R, float T) b) => (b.R - b.L) * (b.T - b.B);

    private static bool Within(Node n, Node root)
    {
        for (Node? p = n; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    // The smallest size the text may be laid out at, on the node (under a shrunk game body it is larger).
    private static float Floor(Node n, Text t)
    {
        float f = ReadabilityTests.IsChinese(t.text) ? Math.Max(Text.ReadableFloor, Text.ReadableFloorWide) : Text.ReadableFloor;
        for (var p = n.Parent; p != null; p = p.Parent)
            if (p.GetComponent<ShrinksToFit>() != null && Math.Abs(p.LocalScale.Y) is > 0.05f and < 1) return f / Math.Abs(p.LocalScale.Y);
        return f;
    }

    internal static List<string> Faults(string where)
    {
        var faults = new List<string>();
        var half = World.CanvasSize / 2;
        var canvas = (-half.X, -half.Y, half.X, half.Y);
        foreach (var (n, t) in ScreenWalk.LiveTexts())
        {
            // A text held up at the readable floor may outgrow its box (the floor wins); one that grew never leaves it.
            var ink = Ink(n, t);
            if (!Inside(ink, Rect(n), 3) && t.ResolvedFontSize > Math.Max(t.fontSize, Floor(n, t)) + 0.5f)
                faults.Add($"{where}: \"{t.text}\" ({n.Path}) at {t.ResolvedFontSize} runs out of its box");
        }
        var controls = Focus.LiveControls().Select(c => c.node).ToList();
        var shown = controls.Select(c => Shown(c, Rect(c))).ToList();
        // A text that grew stays off the controls beside it (its own button's label lies on it by design).
        var popup = DialogManager.Instance?.Top;
        var toasts = World.FindRoot("Canvas")?.Find("Toasts");
        foreach (var (n, t) in ScreenWalk.LiveTexts())
        {
            // Messages float over everything and take no touch.
            if (toasts != null && Within(n, toasts)) continue;
            // What is in front: the top popup, or the screen when none is open.
            if (popup != null ? !Within(n, popup) : Within(n, DialogManager.Instance!.node)) continue;
            if (t.ResolvedFontSize <= Math.Max(t.fontSize, Floor(n, t)) + 0.5f) continue;
            var ink = Shown(n, Ink(n, t));
            // Nor under an icon beside it on its own button (a picture smaller than the button, not its face).
            if (n.Parent is { } owner && owner.GetComponent<Button>() != null)
                foreach (var icon in owner.Children)
                    if (icon != n && icon.ActiveInHierarchy && icon.GetComponent<Image>() is { enabled: true } img && img.sprite != null
                        && Area(Rect(icon)) < Area(Rect(owner)) / 2 && Cross(ink, Rect(icon), 3))
                        faults.Add($"{where}: \"{t.text}\" ({n.Path}) runs under the icon {icon.Name}");
            for (int i = 0; i < controls.Count; i++)
                if (!Within(n, controls[i]) && !Within(controls[i], n) && Cross(ink, shown[i], 3))
                    faults.Add($"{where}: \"{t.text}\" ({n.Path}) runs under {controls[i].Path}");
        }
        for (int i = 0; i < controls.Count; i++)
        {
            var c = controls[i];
            var whole = Rect(c);
            bool clipped = shown[i] != whole;
            if (!Inside(shown[i], canvas, 2)) faults.Add($"{where}: {c.Path} {shown[i]} lies outside the window");
            // A row half scrolled out of its list is whole once scrolled in.
            if (!clipped && Math.Min(whole.R - whole.L, whole.T - whole.B) < MinTouch - 0.5f)
                faults.Add($"{where}: {c.Path} is {whole.R - whole.L:0} x {whole.T - whole.B:0}, under {MinTouch} to touch");
            for (int j = i + 1; j < controls.Count; j++)
            {
                var o = controls[j];
                if (Within(c, o) || Within(o, c)) continue;
                if (Cross(shown[i], shown[j], 2)) faults.Add($"{where}: {c.Path} overlaps {o.Path}");
            }
        }
        return faults;
    }

    [Theory]
    [MemberData(nameof(ScreenWalk.ScaledCases), MemberType = typeof(ScreenWalk))]
    public void Texts_stay_in_their_boxes_and_controls_in_the_window_clear_of_each_other_and_big_enough(string stop, int language, int scale, bool dark)
    {
        using var host = ScreenWalk.At(stop, language, scale, dark ? () => Looks.Choice = Looks.ChooseDark : null);
        Assert.Equal(dark ? Looks.Dark : Looks.Light, Looks.Current);
        var faults = Faults($"{stop} at {scale}%{(dark ? " dark" : "")}");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        Assert.Equal(0, World.ExceptionCount);
    }

    [Theory]
    [InlineData("tap-merge", "G002/m_panel_area/m_game_body")]
    [InlineData("drag-merge", "G003/m_adapt_body")]
    [InlineData("dot-join", "G0011/m_panel_area/m_game_body")]
    public void The_top_bar_grows_over_the_chooser_and_gives_a_game_its_whole_height_back(string stop, string body)
    {
        float BodyScale()
        {
            var n = World.Find("MainScene/panel_content/gamelist/GameContral/content/" + body)!;
            return n.LocalScale.Y * n.LayoutScale;
        }
        float atDesign;
        using (ScreenWalk.At(stop, ScreenWalk.English)) atDesign = BodyScale();
        using var host = ScreenWalk.At("home", ScreenWalk.English, Style.UiScaleMax);
        var top = World.Find("MainScene/top")!;
        Assert.True(top.SizeDelta.Y > 130.5f, "the bar grows over the chooser");
        ScreenWalk.Stops.First(s => s.Name == stop).Go(host);
        host.Run(0.5f);
        Assert.Equal(130f, top.SizeDelta.Y);
        Assert.Equal(atDesign, BodyScale(), 3);
        GlobalEventHandle.EmitDoGoHome();
        host.Run(1.5f);
        Assert.True(top.SizeDelta.Y > 130.5f, "and again once back on the chooser");
        Assert.Equal(0, World.ExceptionCount);
    }
}
