using System.Numerics;
using System.Runtime.InteropServices;
using PuzzleTrio.Engine.Hosting;
using PuzzleTrio.Engine.Rendering;
using Raylib_cs;
using EColor = PuzzleTrio.Engine.Color;
using ERect = PuzzleTrio.Engine.Rect;
using RColor = Raylib_cs.Color;

namespace PuzzleTrio.Desktop;

/// <summary>
/// Draws the engine's frame into a canvas-sized texture, which is then shown letterboxed in the window;
/// or, where the window can show parts of its back buffer, straight into the window (see <see cref="WindowCopy"/>).
/// Shapes come from small anti-aliased textures (a rounded corner nine-slice per radius, one circle)
/// so their edges stay smooth without multisampling.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    public static readonly RColor BarColor = new(24, 26, 33, 255);
    public static readonly RColor CanvasClearColor = new(16, 18, 24, 255);
    private const int CircleTextureSize = 256;
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly RaylibFonts _fonts;
    private readonly Dictionary<int, Texture2D> _corners = new();
    private readonly List<Texture2D> _spriteTextures = new();
    private readonly Stack<ERect> _clips = new();
    private readonly Vector2[] _fan = new Vector2[64];
    private readonly List<ILayerPicture> _layers = new();
    private RenderTexture2D _canvas;
    private bool _canvasLoaded, _fitted;
    private float _scale = 1f;
    private const float MaxScale = 3f;
    private const int MinTextureWidth = 90;
    private Texture2D _circle;

    // Drawing straight into the window: the canvas's place there and what this frame changed.
    private readonly WindowCopy? _windowCopy;
    private bool _direct;
    private int _originX, _originY, _windowW, _windowH, _bufferW, _bufferH;
    private readonly List<(int X, int Y, int W, int H)> _changed = new();

    /// <summary>PUZZLETRIO_PRESENT=texture keeps the canvas texture and its copy even where the window could be drawn into.</summary>
    public static readonly bool TextureOnly = Environment.GetEnvironmentVariable("PUZZLETRIO_PRESENT") == "texture";

    public RaylibRenderer(RaylibFonts fonts)
    {
        _fonts = fonts;
        _circle = MakeCircleTexture(CircleTextureSize);
        _windowCopy = TextureOnly ? null : WindowCopy.TryOpen();
    }

    /// <summary>
    /// Pixels the frames drawn so far asked the rasteriser to fill (each shape's box within its clip, and
    /// each clear): under a software renderer the picture's cost, counted the same however busy the machine.
    /// </summary>
    public long Filled { get; private set; }

    // A shape's box in canvas pixels, within the clip, in drawn pixels.
    private void Fills(in DrawQuad q)
    {
        var box = new ERect(q.TopLeft.X, q.TopLeft.Y, q.Size.X, q.Size.Y);
        if (q.Rotation != 0)
        {
            // Turned: the box round it.
            float r = MathF.Sqrt(q.Size.X * q.Size.X + q.Size.Y * q.Size.Y);
            box = new ERect(q.Pivot.X - r, q.Pivot.Y - r, 2 * r, 2 * r);
        }
        if (_clips.Count > 0) box = Intersect(_clips.Peek(), box);
        Filled += (long)(MathF.Max(0, box.Width) * MathF.Max(0, box.Height) * _scale * _scale);
    }

    private void Clears(int windowPixels) => Filled += _clips.Count > 0 ? (long)(_clips.Peek().Width * _clips.Peek().Height * _scale * _scale) : windowPixels;

    /// <summary>How frames reach the window, for the log.</summary>
    public string PresentMode => _windowCopy != null
        ? $"drawn into the window, changed parts shown ({WindowCopy.RendererName})"
        : "drawn into a canvas texture, copied to the window" + (TextureOnly ? " (asked for)" : "");

    // Canvas size in drawn pixels: the texture's size, or the part of the window the canvas covers.
    private int PixelWidth => (int)MathF.Round(GameHost.CanvasWidth * _scale);
    private int PixelHeight => (int)MathF.Round(GameHost.CanvasHeight * _scale);

    /// <summary>
    /// Sizes the canvas texture to the pixels the window shows it with, so the picture is drawn once
    /// at its final size and copied 1:1 (a smaller window draws fewer pixels, a big or high-DPI one stays
    /// sharp). True when the texture changed.
    /// </summary>
    public bool FitResolution(float windowPixelsPerCanvasPixel)
    {
        int w = Math.Clamp((int)MathF.Round(GameHost.CanvasWidth * windowPixelsPerCanvasPixel), MinTextureWidth, (int)(GameHost.CanvasWidth * MaxScale));
        if (_fitted && w == PixelWidth) return false;
        _fitted = true;
        _scale = w / (float)GameHost.CanvasWidth;
        _fonts.ShownScale = _scale;
        DrawList.PixelsPerCanvasPixel = _scale;
        // The texture is made when a frame first needs it: drawn into the window it is not needed.
        UnloadCanvas();
        DropLayers(all: true);
        DrawList.Invalidate();
        return true;
    }

    /// <summary>
    /// Chooses how this frame reaches the window. Straight into it where the canvas maps 1:1 and the
    /// window can show parts of its back buffer; a change of place or size then redraws it whole.
    /// </summary>
    public void Place(Letterbox box, int windowWidth, int windowHeight)
    {
        bool direct = _windowCopy != null && MathF.Abs(box.Scale / _scale - 1f) < 0.01f;
        int ox = (int)MathF.Round(box.OffsetX), oy = (int)MathF.Round(box.OffsetY);
        if (direct != _direct || (direct && (ox != _originX || oy != _originY || windowWidth != _windowW || windowHeight != _windowH)))
            DrawList.Invalidate();
        _direct = direct;
        // Made here, before the frame works out what to redraw: a new texture is drawn whole.
        if (direct) UnloadCanvas(); else LoadCanvas();
        _originX = direct ? ox : 0;
        _originY = direct ? oy : 0;
        _windowW = windowWidth;
        _windowH = windowHeight;
    }

    private void UnloadCanvas()
    {
        if (!_canvasLoaded) return;
        Raylib.UnloadRenderTexture(_canvas);
        _canvasLoaded = false;
    }

    private void LoadCanvas()
    {
        if (_canvasLoaded) return;
        _canvas = Raylib.LoadRenderTexture(PixelWidth, PixelHeight);
        Raylib.SetTextureFilter(_canvas.Texture, TextureFilter.Bilinear);
        _canvasLoaded = true;
        DrawList.Invalidate();
    }

    /// <summary>
    /// Redraws the canvas texture from the host's draw list: all of it, or only the regions that
    /// changed since the last frame. Under a software renderer the pixels drawn are the cost.
    /// </summary>
    public void RenderCanvas(GameHost host)
    {
        DropLayers(all: false);
        host.RenderLayers(this);
        if (!_direct)
        {
            LoadCanvas();
            Raylib.BeginTextureMode(_canvas);
        }
        Raylib.BeginMode2D(new Camera2D { Zoom = _scale, Offset = new Vector2(_originX, _originY) });
        // Colour blends as usual, but alpha accumulates towards opaque: with plain alpha blending the
        // texture's own alpha drops at soft edges and the bars would show through as dark rims.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        if (DrawList.FullDamage)
        {
            if (_direct)
            {
                // The bars, then the canvas inside them: the window is its own canvas now. Only the bars
                // get the bar colour, so no pixel is cleared twice.
                ClearBars();
                PushClip(new ERect(0, 0, GameHost.CanvasWidth, GameHost.CanvasHeight));
                _changed.Add((0, 0, _windowW, _windowH));
            }
            Raylib.ClearBackground(CanvasClearColor);
            Clears(PixelWidth * PixelHeight);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            host.Render(this);
            while (_clips.Count > 0) PopClip();
            Raylib.EndBlendMode();
        }
        else
        {
            var damage = DrawList.DamageRects;
            for (int i = 0; i < damage.Count; i++)
            {
                // Clears and redraws only inside the region; clips inside the scene nest within it.
                PushClip(damage[i]);
                if (_direct) _changed.Add(WindowPixels(damage[i]));
                Raylib.ClearBackground(CanvasClearColor);
                Clears(0);
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                host.RenderRegion(this, damage[i]);
                while (_clips.Count > 0) PopClip();
                Raylib.EndBlendMode();
            }
            host.EndRegions();
        }
        Raylib.EndMode2D();
        if (!_direct) Raylib.EndTextureMode();
    }

    // The window outside the canvas, in bands above, below and beside it.
    private void ClearBars()
    {
        int x0 = _originX, y0 = _originY, x1 = _originX + PixelWidth, y1 = _originY + PixelHeight;
        void Band(int x, int y, int w, int h)
        {
            if (w <= 0 || h <= 0) return;
            Raylib.BeginScissorMode(x, y, w, h);
            Raylib.ClearBackground(BarColor);
            Filled += (long)w * h;
        }
        Band(0, 0, _windowW, y0);
        Band(0, y1, _windowW, _windowH - y1);
        Band(0, y0, x0, y1 - y0);
        Band(x1, y0, _windowW - x1, y1 - y0);
        Raylib.EndScissorMode();
    }

    /// <summary>
    /// Something was drawn over the picture in the window (window pixels, top-left): it is shown this
    /// frame, and the picture under it is drawn again on the next.
    /// </summary>
    public void DrewOver(int x, int y, int width, int height)
    {
        if (!_direct) return;
        _changed.Add((x, y, width, height));
        DrawList.Touch(new ERect((x - _originX) / _scale, (y - _originY) / _scale, width / _scale, height / _scale));
    }

    /// <summary>
    /// Ends the frame (in place of EndDrawing; the window's events are read by the frame loop). Drawn into the window, only what changed is shown, or all
    /// of it when <paramref name="whole"/> (now and then, in case the window was uncovered).
    /// </summary>
    /// <returns>True when the whole window was shown.</returns>
    public bool EndPresent(bool whole)
    {
        bool resized = _windowW != _bufferW || _windowH != _bufferH;
        if (!_direct || _windowCopy == null || resized)
        {
            // The window's buffers take a new size only at a swap, and copying from a buffer of the old
            // size into the new window fails: swap once, then draw the next frame whole into the new one.
            if (_direct && resized) DrawList.Invalidate();
            _bufferW = _windowW;
            _bufferH = _windowH;
            _changed.Clear();
            // Not EndDrawing: it reads the window's events too, and the frame loop reads them at the
            // start of the next frame, after its wait.
            Rlgl.DrawRenderBatchActive();
            Raylib.SwapScreenBuffer();
            return true;
        }
        Rlgl.DrawRenderBatchActive();
        foreach (var c in _changed) whole |= c == (0, 0, _windowW, _windowH);
        if (whole) _windowCopy.Show(0, 0, _windowW, _windowH, _windowH);
        else foreach (var (x, y, w, h) in _changed) _windowCopy.Show(x, y, w, h, _windowH);
        _changed.Clear();
        return whole;
    }

    /// <summary>Shows the canvas texture in the window (call between BeginDrawing and EndDrawing).</summary>
    public void Present(Letterbox box)
    {
        // Drawn into the window, the picture is already there.
        if (_direct || !_canvasLoaded) return;
        // Render textures are stored bottom-up: flip the source.
        var src = new Rectangle(0, 0, _canvas.Texture.Width, -_canvas.Texture.Height);
        // Whole-pixel placement and, when the texture was sized for it, an exact 1:1 copy (no blur).
        float ratio = box.Scale / _scale;
        if (MathF.Abs(ratio - 1f) < 0.01f) ratio = 1f;
        var dst = new Rectangle(MathF.Round(box.OffsetX), MathF.Round(box.OffsetY), _canvas.Texture.Width * ratio, _canvas.Texture.Height * ratio);
        // The canvas covers most of the window: paint only the bars around it, not the whole window twice.
        int ww = Raylib.GetScreenWidth(), wh = Raylib.GetScreenHeight();
        var bar = BarColor;
        if (dst.X > 0) Raylib.DrawRectangle(0, 0, (int)dst.X + 1, wh, bar);
        if (dst.X + dst.Width < ww) Raylib.DrawRectangle((int)(dst.X + dst.Width) - 1, 0, ww, wh, bar);
        if (dst.Y > 0) Raylib.DrawRectangle(0, 0, ww, (int)dst.Y + 1, bar);
        if (dst.Y + dst.Height < wh) Raylib.DrawRectangle(0, (int)(dst.Y + dst.Height) - 1, ww, wh, bar);
        // The canvas is opaque, so the copy need not blend: a software renderer then never reads the
        // window back (measured: a tenth less CPU on a screen redrawn every frame). Drawing the scene
        // straight into the window instead of copying cost a fifth more CPU there, so it is not done.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(_canvas.Texture, src, dst, Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public static RColor ToRaylib(EColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    private static Rectangle Dest(in DrawQuad q) => new(q.Pivot.X, q.Pivot.Y, q.Size.X, q.Size.Y);

    public void DrawRect(in DrawQuad quad, EColor color)
    {
        if (color.A <= 0) return;
        Fills(quad);
        Raylib.DrawRectanglePro(Dest(quad), quad.Origin, quad.Rotation, ToRaylib(color));
    }

    public void DrawRoundedRect(in DrawQuad quad, float cornerRadius, EColor color)
    {
        if (color.A <= 0 || quad.Size.X <= 0 || quad.Size.Y <= 0) return;
        float r = MathF.Min(cornerRadius, MathF.Min(quad.Size.X, quad.Size.Y) / 2f);
        if (r < 0.5f) { DrawRect(quad, color); return; }
        int key = CornerKey(r);
        if (!_corners.TryGetValue(key, out var tex)) _corners[key] = tex = MakeCornerTexture(key);
        int border = key + 1;
        var info = new NPatchInfo
        {
            Source = new Rectangle(0, 0, tex.Width, tex.Height),
            Left = border, Top = border, Right = border, Bottom = border,
            Layout = NPatchLayout.NinePatch,
        };
        // The texture has one clear pixel all round; grow the quad by it so the shape keeps its size.
        const float grow = 1f;
        var q = quad;
        var dest = new Rectangle(q.Pivot.X, q.Pivot.Y, q.Size.X + 2 * grow, q.Size.Y + 2 * grow);
        Fills(quad);
        Raylib.DrawTextureNPatch(tex, info, dest, q.Origin + new Vector2(grow, grow), q.Rotation, ToRaylib(color));
    }

    /// <summary>
    /// The corner texture used for a radius: exact while small, in coarser steps when large (a pixel or
    /// two off a big curve cannot be seen), so animated radii do not fill memory with textures.
    /// </summary>
    public static int CornerKey(float radius)
    {
        int r = Math.Max(1, (int)MathF.Round(radius));
        if (r <= 32) return r;
        int step = r <= 128 ? 4 : 16;
        return Math.Min((r + step / 2) / step * step, 640);
    }

    public void DrawEllipse(in DrawQuad quad, EColor color, float fillAmount = 1f)
    {
        if (color.A <= 0 || fillAmount <= 0 || quad.Size.X <= 0 || quad.Size.Y <= 0) return;
        var tint = ToRaylib(color);
        Fills(quad);
        if (fillAmount >= 1f)
        {
            var src = new Rectangle(0, 0, _circle.Width, _circle.Height);
            Raylib.DrawTexturePro(_circle, src, Dest(quad), quad.Origin, quad.Rotation, tint);
            return;
        }
        // A sector from 12 o'clock clockwise: a fan over the circle texture, its outer points on the
        // quad's edge so the texture's soft rim makes the curve.
        int steps = Math.Clamp((int)MathF.Ceiling(fillAmount * 48), 1, _fan.Length - 1);
        float end = fillAmount * MathF.Tau;
        for (int i = 0; i <= steps; i++)
        {
            float a = end * i / steps;
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
            _fan[i] = d / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y)); // onto the unit square
        }
        var half = quad.Size / 2f;
        var centre = -quad.Origin + half; // relative to the pivot
        Rlgl.PushMatrix();
        Rlgl.Translatef(quad.Pivot.X, quad.Pivot.Y, 0);
        if (quad.Rotation != 0) Rlgl.Rotatef(quad.Rotation, 0, 0, 1);
        Rlgl.SetTexture(_circle.Id);
        // Quads, not triangles: starting a batch of another kind would drop the texture just set.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int i = 0; i < steps; i++)
        {
            // Counter-clockwise on screen, as the batch culls the other winding.
            Vertex(centre, half, Vector2.Zero);
            Vertex(centre, half, _fan[i + 1]);
            Vertex(centre, half, _fan[i]);
            Vertex(centre, half, _fan[i]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.PopMatrix();
    }

    private static void Vertex(Vector2 centre, Vector2 half, Vector2 unit)
    {
        Rlgl.TexCoord2f((unit.X + 1) / 2f, (unit.Y + 1) / 2f);
        Rlgl.Vertex2f(centre.X + unit.X * half.X, centre.Y + unit.Y * half.Y);
    }

    public void DrawSprite(Sprite sprite, in DrawQuad quad, ERect uv, EColor tint)
    {
        if (tint.A <= 0 || quad.Size.X <= 0 || quad.Size.Y <= 0) return;
        var tex = TextureOf(sprite);
        var c = ToRaylib(tint);
        Fills(quad);
        if (!sprite.Border.IsEmpty)
        {
            var b = sprite.Border;
            var info = new NPatchInfo
            {
                Source = new Rectangle(0, 0, tex.Width, tex.Height),
                Left = b.Left, Top = b.Top, Right = b.Right, Bottom = b.Bottom,
                Layout = NPatchLayout.NinePatch,
            };
            Raylib.DrawTextureNPatch(tex, info, Dest(quad), quad.Origin, quad.Rotation, c);
            return;
        }
        var src = new Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, Dest(quad), quad.Origin, quad.Rotation, c);
    }

    private Texture2D TextureOf(Sprite sprite)
    {
        if (sprite.BackendHandle is Texture2D t) return t;
        var tex = sprite.UploadOnce(bmp => Upload(bmp.Pixels, bmp.Width, bmp.Height));
        _spriteTextures.Add(tex);
        sprite.BackendHandle = tex;
        return tex;
    }

    public void DrawText(string text, string font, float size, float spacing, in DrawQuad quad, EColor color)
    {
        if (string.IsNullOrEmpty(text) || color.A <= 0 || size <= 0) return;
        Fills(quad);
        Raylib.DrawTextPro(_fonts.Get(font, size), text, quad.Pivot, quad.Origin, quad.Rotation, size, spacing, ToRaylib(color));
    }

    // Layers are drawn at the canvas' resolution; a layer gone with its scene gives its texture back.
    private void DropLayers(bool all)
    {
        for (int i = _layers.Count - 1; i >= 0; i--)
        {
            var l = _layers[i];
            if (!all && !l.IsDestroyed) continue;
            if (l.BackendHandle is RenderTexture2D t) Raylib.UnloadRenderTexture(t);
            l.Forget();
            _layers.RemoveAt(i);
        }
    }

    public void RenderLayer(ILayerPicture layer)
    {
        var rect = layer.PictureRect;
        int w = Math.Max(1, (int)MathF.Ceiling(rect.Width * _scale)), h = Math.Max(1, (int)MathF.Ceiling(rect.Height * _scale));
        if (layer.BackendHandle is RenderTexture2D old && (old.Texture.Width != w || old.Texture.Height != h))
        {
            Raylib.UnloadRenderTexture(old);
            layer.Forget();
            _layers.Remove(layer);
        }
        var regions = layer.ChangedRegions;
        if (layer.BackendHandle is not RenderTexture2D rt)
        {
            rt = Raylib.LoadRenderTexture(w, h);
            // Copied texel for texel, at whole pixels of the target.
            Raylib.SetTextureFilter(rt.Texture, TextureFilter.Point);
            layer.BackendHandle = rt;
            _layers.Add(layer);
            regions = null;
        }
        // Drawn as on the canvas; from a clear start this leaves colours multiplied by their coverage.
        var (ox, oy) = (_originX, _originY);
        _originX = _originY = 0; // scissor in the layer's own pixels
        Raylib.BeginTextureMode(rt);
        Raylib.BeginMode2D(new Camera2D { Zoom = _scale });
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        if (regions == null)
        {
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            layer.DrawContent(this);
            Raylib.EndBlendMode();
        }
        else
            foreach (var r in regions)
            {
                PushClip(r);
                Raylib.ClearBackground(new RColor(0, 0, 0, 0));
                Raylib.BeginBlendMode(BlendMode.CustomSeparate);
                layer.DrawContent(this, r);
                while (_clips.Count > 0) PopClip();
                Raylib.EndBlendMode();
            }
        Raylib.EndMode2D();
        Raylib.EndTextureMode();
        (_originX, _originY) = (ox, oy);
    }

    public void DrawLayer(ILayerPicture layer, in DrawQuad quad, EColor tint)
    {
        if (tint.A <= 0 || layer.BackendHandle is not RenderTexture2D rt) return;
        // Render textures are stored bottom-up: flip the source.
        var src = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height);
        var rect = layer.PictureRect;
        var size = new Vector2(rt.Texture.Width / _scale, rt.Texture.Height / _scale);
        Rectangle dest;
        var origin = quad.Origin;
        if (quad.Rotation == 0 && MathF.Abs(quad.Size.X - rect.Width) < 0.01f && MathF.Abs(quad.Size.Y - rect.Height) < 0.01f)
        {
            // Unscaled: its top-left on a whole pixel of the target, so the copy is exact.
            var tl = quad.TopLeft;
            dest = new Rectangle(MathF.Round(tl.X * _scale) / _scale, MathF.Round(tl.Y * _scale) / _scale, size.X, size.Y);
            origin = Vector2.Zero;
        }
        else dest = Dest(quad) with { Width = quad.Size.X * size.X / rect.Width, Height = quad.Size.Y * size.Y / rect.Height };
        // The picture's colours are already multiplied by their coverage.
        byte a = (byte)Math.Clamp((int)MathF.Round(tint.A * 255f), 0, 255);
        Fills(quad);
        Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        Raylib.DrawTexturePro(rt.Texture, src, dest, origin, quad.Rotation, new RColor(a, a, a, a));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    public void PushClip(ERect canvasRect)
    {
        var r = canvasRect;
        if (_clips.Count > 0) r = Intersect(_clips.Peek(), r);
        _clips.Push(r);
        Scissor(r);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (_clips.Count > 0) Scissor(_clips.Peek());
        else Raylib.EndScissorMode();
    }

    private void Scissor(ERect r)
    {
        var (x, y, w, h) = WindowPixels(r);
        // Raylib flips y itself (texture or window), so top-left coordinates go straight in.
        Raylib.BeginScissorMode(x, y, w, h);
    }

    /// <summary>The drawn pixels a canvas rectangle touches, kept on the canvas (texture pixels, or window pixels drawn into the window).</summary>
    private (int X, int Y, int W, int H) WindowPixels(ERect r)
    {
        // Beneath the camera's zoom.
        int x0 = Math.Max(0, (int)MathF.Floor(r.X * _scale)), y0 = Math.Max(0, (int)MathF.Floor(r.Y * _scale));
        int x1 = Math.Min(PixelWidth, (int)MathF.Ceiling(r.XMax * _scale)), y1 = Math.Min(PixelHeight, (int)MathF.Ceiling(r.YMax * _scale));
        return (x0 + _originX, y0 + _originY, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Overlap of two top-left rectangles; empty (zero size) when they do not meet.</summary>
    public static ERect Intersect(ERect a, ERect b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new ERect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    /// <summary>Coverage of a rounded square of side <paramref name="side"/> with corner radius <paramref name="radius"/> at a pixel centre.</summary>
    public static float RoundedCoverage(float px, float py, float side, float radius)
    {
        float cx = Math.Clamp(px, radius, side - radius), cy = Math.Clamp(py, radius, side - radius);
        float d = MathF.Sqrt((px - cx) * (px - cx) + (py - cy) * (py - cy));
        float edge = MathF.Min(MathF.Min(px, side - px), MathF.Min(py, side - py));
        // Inside the straight edges the rim is the square's own border; at corners the arc.
        float cov = d > 0 ? radius - d + 0.5f : edge + 0.5f;
        return Math.Clamp(cov, 0f, 1f);
    }

    private static Texture2D MakeCornerTexture(int radius)
    {
        // Side = corner rim (radius + 1 clear pixel) twice, plus a 2 px stretchable middle.
        int border = radius + 1, side = 2 * border + 2;
        var px = new byte[side * side * 4];
        float inset = 1f; // the clear pixel all round
        for (int y = 0; y < side; y++)
        for (int x = 0; x < side; x++)
        {
            float a = RoundedCoverage(x + 0.5f - inset, y + 0.5f - inset, side - 2 * inset, radius);
            int i = (y * side + x) * 4;
            px[i] = px[i + 1] = px[i + 2] = 255;
            px[i + 3] = (byte)MathF.Round(a * 255f);
        }
        return Upload(px, side, side);
    }

    /// <summary>
    /// A white disc with a soft one-pixel rim, every mipmap level drawn at its own size (small circles stay
    /// round; and the GPU's own mipmap pass costs a tenth of a second at start under a software renderer).
    /// </summary>
    private static Texture2D MakeCircleTexture(int side)
    {
        int levels = 0, total = 0;
        for (int s = side; s >= 1; s /= 2) { levels++; total += s * s * 4; }
        var px = new byte[total];
        int offset = 0;
        for (int s = side; s >= 1; s /= 2)
        {
            float c = s / 2f, r = MathF.Max(c - s / (float)side, 0.25f);
            for (int y = 0; y < s; y++)
            for (int x = 0; x < s; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy) + 0.5f, 0f, 1f);
                int i = offset + (y * s + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)MathF.Round(a * 255f);
            }
            offset += s * s * 4;
        }
        return Upload(px, side, side, levels);
    }

    private static Texture2D Upload(byte[] rgba, int w, int h, int mipmaps = 1)
    {
        Texture2D tex;
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = mipmaps, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>The window's current picture as PNG bytes (call after drawing, before EndDrawing).</summary>
    public static byte[] CaptureWindowPng()
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* data;
            fixed (byte* ext = ".png\0"u8) data = Raylib.ExportImageToMemory(img, (sbyte*)ext, &size);
            if (data == null || size <= 0) throw new IOException("the window picture could not be encoded as PNG");
            var bytes = new byte[size];
            Marshal.Copy((nint)data, bytes, 0, size);
            Raylib.MemFree(data);
            return bytes;
        }
        finally { Raylib.UnloadImage(img); }
    }

    public void Dispose()
    {
        foreach (var t in _corners.Values) Raylib.UnloadTexture(t);
        _corners.Clear();
        foreach (var t in _spriteTextures) Raylib.UnloadTexture(t);
        _spriteTextures.Clear();
        foreach (var s in Sprites.All) s.BackendHandle = null;
        DropLayers(all: true);
        Raylib.UnloadTexture(_circle);
        UnloadCanvas();
    }
}
