using EngineNode = PuzzleTrio.Engine.Node;

namespace PuzzleTrio.Game.Games.Pieces;


/// <summary>Where a merge game shows its combo badge: never over the "+score" floaters of the move that made it.</summary>
public static class ComboBadge
{
    // Floaters rise this far while they show.
    private const float Rise = 40;

    /// <summary>
    /// Puts the badge (at rest size) at <paramref name="home"/>, or at <paramref name="away"/> when a live floater
    /// named <paramref name="floater"/> under <paramref name="screen"/> would be hidden by it at home.
    /// </summary>
    public static void Place(EngineNode badge, Vector2 home, Vector2 away, EngineNode screen, string floater)
    {
        var scale = badge.LocalScale;
        badge.LocalScale = Vector3.One;
        badge.AnchoredPosition = home;
        if (Covers(badge, screen, floater)) badge.AnchoredPosition = away;
        badge.LocalScale = scale;
    }

    internal static bool Covers(EngineNode badge, EngineNode screen, string floater)
    {
        var b = CanvasRect(badge, 0);
        foreach (var n in screen.Descendants())
        {
            if (n.Name != floater || !n.ActiveInHierarchy || n.IsDestroyed) continue;
            var f = CanvasRect(n, Rise);
            if (Math.Min(b.R, f.R) > Math.Max(b.L, f.L) && Math.Min(b.T, f.T) > Math.Max(b.B, f.B)) return true;
        }
        return false;
    }

    private static (float L, float B, float R, float T) CanvasRect(EngineNode n, float up)
    {
        var r = n.LocalRect;
        var a = n.LocalToCanvasPoint(new Vector2(r.X, r.Y));
        var c = n.LocalToCanvasPoint(new Vector2(r.X + r.Width, r.Y + r.Height + up));
        return (Math.Min(a.X, c.X), Math.Min(a.Y, c.Y), Math.Max(a.X, c.X), Math.Max(a.Y, c.Y));
    }
}
