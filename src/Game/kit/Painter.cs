using PuzzleTrio.Engine.Rendering;

namespace PuzzleTrio.Game.Kit;

/// <summary>Signed distance in bitmap pixels (x right, y down): negative inside, positive outside.</summary>
public delegate float Sdf(Vector2 p);

/// <summary>Shapes as signed-distance functions, so edges come out anti-aliased at any size.</summary>
public static class Shapes
{
    public static Sdf Circle(Vector2 c, float r) => p => Vector2.Distance(p, c) - r;

    public static Sdf Ellipse(Vector2 c, Vector2 radii)
    {
        // Scaled-circle approximation: good enough for the soft shapes we draw.
        float k = MathF.Min(radii.X, radii.Y);
        return p =>
        {
            var q = (p - c) / radii;
            return (q.Length() - 1f) * k;
        };
    }

    /// <summary>A rectangle centred at c with the given full size and corner radius.</summary>
    public static Sdf RoundRect(Vector2 c, Vector2 size, float r)
    {
        var h = size / 2 - new Vector2(r);
        return p =>
        {
            var d = Vector2.Abs(p - c) - h;
            var outside = Vector2.Max(d, Vector2.Zero).Length();
            return outside + MathF.Min(MathF.Max(d.X, d.Y), 0) - r;
        };
    }

    /// <summary>A rounded line segment from a to b with radius r.</summary>
    public static Sdf Capsule(Vector2 a, Vector2 b, float r) => p =>
    {
        var pa = p - a; var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0, 1);
        return (pa - ba * h).Length() - r;
    };

    /// <summary>Any simple polygon (points in order, either winding).</summary>
    public static Sdf Polygon(params Vector2[] v)
    {
        var pts = (Vector2[])v.Clone();
        return p =>
        {
            float d = Vector2.DistanceSquared(p, pts[0]);
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i, i++)
            {
                var e = pts[j] - pts[i];
                var w = p - pts[i];
                var b = w - e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-6f), 0, 1);
                d = MathF.Min(d, b.LengthSquared());
                bool c1 = p.Y >= pts[i].Y, c2 = p.Y < pts[j].Y, c3 = e.X * w.Y > e.Y * w.X;
                if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) inside = !inside;
            }
            return (inside ? -1 : 1) * MathF.Sqrt(d);
        };
    }

    /// <summary>A star with n points, outer and inner radii, first point straight up.</summary>
    public static Sdf Star(Vector2 c, float outer, float inner, int n = 5, float roundness = 0)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / n;
            float r = (i % 2 == 0 ? outer : inner) - roundness;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Inflate(Polygon(pts), roundness);
    }

    /// <summary>A heart centred at c, about w wide.</summary>
    public static Sdf Heart(Vector2 c, float w)
    {
        float r = w * 0.27f;
        var left = Circle(c + new Vector2(-w * 0.22f, -w * 0.12f), r);
        var right = Circle(c + new Vector2(w * 0.22f, -w * 0.12f), r);
        var tip = Polygon(c + new Vector2(-w * 0.47f, -w * 0.02f), c + new Vector2(w * 0.47f, -w * 0.02f), c + new Vector2(0, w * 0.42f));
        return Inflate(Union(Union(left, right), Inflate(tip, -w * 0.02f)), 0);
    }

    public static Sdf Ring(Vector2 c, float r, float thickness) => p => MathF.Abs(Vector2.Distance(p, c) - r) - thickness / 2;

    public static Sdf Union(Sdf a, Sdf b) => p => MathF.Min(a(p), b(p));
    public static Sdf Union(params Sdf[] all) => p => { float d = float.MaxValue; foreach (var s in all) d = MathF.Min(d, s(p)); return d; };
    public static Sdf Subtract(Sdf a, Sdf cut) => p => MathF.Max(a(p), -cut(p));
    public static Sdf Intersect(Sdf a, Sdf b) => p => MathF.Max(a(p), b(p));
    /// <summary>Grows (positive) or shrinks (negative) a shape; growing also rounds its corners.</summary>
    public static Sdf Inflate(Sdf s, float by) => p => s(p) - by;
    public static Sdf Move(Sdf s, Vector2 by) => p => s(p - by);

    /// <summary>Turns a shape by degrees (clockwise on screen) about a centre.</summary>
    public static Sdf Rotate(Sdf s, Vector2 about, float degrees)
    {
        float a = -degrees * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        return p =>
        {
            var d = p - about;
            return s(about + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos));
        };
    }
}

/// <summary>Colour as a function of the pixel position.</summary>
public delegate Color Paint(Vector2 p);

public static class Fills
{
    public static Paint Solid(Color c) => _ => c;

    /// <summary>From top at y0 to bottom at y1, clamped.</summary>
    public static Paint Vertical(Color top, Color bottom, float y0, float y1) =>
        p => Color.Lerp(top, bottom, Math.Clamp((p.Y - y0) / MathF.Max(y1 - y0, 1e-3f), 0, 1));

    public static Paint Radial(Color inner, Color outer, Vector2 c, float r) =>
        p => Color.Lerp(inner, outer, Math.Clamp(Vector2.Distance(p, c) / MathF.Max(r, 1e-3f), 0, 1));
}

/// <summary>
/// Paints shapes into a sprite's bitmap. Works in premultiplied floats and writes the bitmap
/// once at the end, so layered translucent shapes blend without banding.
/// </summary>
public sealed class Painter
{
    private readonly Bitmap _bitmap;
    private readonly float[] _px;

    public int Width => _bitmap.Width;
    public int Height => _bitmap.Height;
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => Size / 2;

    private Painter(Bitmap bitmap, float[] px)
    {
        _bitmap = bitmap;
        _px = px;
    }

    /// <summary>Runs the drawing and stores the result in the bitmap.</summary>
    public static void Paint(Bitmap bitmap, Action<Painter> draw)
    {
        // A borrowed buffer: a fresh one per sprite (a quarter to half a megabyte each) filled the
        // large-object heap and set off full collections while a screen opened.
        int n = bitmap.Width * bitmap.Height * 4;
        var px = System.Buffers.ArrayPool<float>.Shared.Rent(n);
        try
        {
            Array.Clear(px, 0, n);
            var p = new Painter(bitmap, px);
            draw(p);
            p.Commit();
        }
        finally { System.Buffers.ArrayPool<float>.Shared.Return(px); }
    }

    public void Fill(Sdf shape, Color color) => Fill(shape, Fills.Solid(color));

    public void Fill(Sdf shape, Paint paint, float feather = 1f)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = shape(p);
                float cov = Math.Clamp(0.5f - d / feather, 0, 1);
                if (cov <= 0) continue;
                Blend(x, y, paint(p), cov);
            }
    }

    /// <summary>A soft copy of the shape, offset and blurred by roughly blur pixels.</summary>
    public void Shadow(Sdf shape, Vector2 offset, float blur, Color color)
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - offset;
                float d = shape(p);
                float t = Math.Clamp(0.5f - d / MathF.Max(blur, 1f), 0, 1);
                float cov = t * t * (3 - 2 * t);
                if (cov <= 0) continue;
                Blend(x, y, color, cov);
            }
    }

    /// <summary>A light band across the top part of a shape, for the glossy look of buttons.</summary>
    public void Gloss(Sdf shape, float fromY, float toY, float strength = 0.35f)
    {
        Fill(p => MathF.Max(shape(p), MathF.Max(fromY - p.Y, p.Y - toY)),
             p => Color.White.WithAlpha(strength * (1 - Math.Clamp((p.Y - fromY) / MathF.Max(toY - fromY, 1), 0, 1))));
    }

    private void Blend(int x, int y, Color c, float coverage)
    {
        int i = (y * Width + x) * 4;
        float a = c.A * coverage;
        float k = 1 - a;
        _px[i] = c.R * a + _px[i] * k;
        _px[i + 1] = c.G * a + _px[i + 1] * k;
        _px[i + 2] = c.B * a + _px[i + 2] * k;
        _px[i + 3] = a + _px[i + 3] * k;
    }

    private void Commit()
    {
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = (y * Width + x) * 4;
                float a = _px[i + 3];
                if (a > 0) { _bitmap.Set(x, y, new Color(_px[i] / a, _px[i + 1] / a, _px[i + 2] / a, a)); continue; }
                _bitmap.Set(x, y, EdgeColour(x, y));
            }
    }

    // Transparent pixels take their neighbours' colour, so filtering never pulls in black fringes.
    private Color EdgeColour(int x, int y)
    {
        float r = 0, g = 0, b = 0, w = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, ny = y + dy;
                if ((uint)nx >= (uint)Width || (uint)ny >= (uint)Height) continue;
                int j = (ny * Width + nx) * 4;
                float a = _px[j + 3];
                if (a <= 0) continue;
                r += _px[j]; g += _px[j + 1]; b += _px[j + 2]; w += a;
            }
        return w > 0 ? new Color(r / w, g / w, b / w, 0) : new Color(1, 1, 1, 0);
    }
}
