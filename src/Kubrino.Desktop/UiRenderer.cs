using Kubrino.Platform.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Color = Kubrino.Platform.Color;
using Image = Kubrino.Platform.UI.Image;
using GpuTexture = Raylib_cs.Texture2D;

namespace Kubrino.Desktop;

/// <summary>
/// Draws every active canvas over the 3D scene, bottom canvas first, in the order the UI toolkit
/// lists its graphics: shapes, fills, icons, pictures and text, with group alpha, rotation and the
/// clip boxes of scroll views. Works in raylib's window coordinates (y down).
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly UiDrawList _list = new();
    private readonly UiFontCache _fonts = new();
    private readonly Dictionary<string, GpuTexture> _pictures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    private readonly Vector2[] _fan = new Vector2[200];

    private bool _scissorOn;
    private Rectangle _scissor;
    // window units per framebuffer pixel (they differ on high-DPI screens)
    private float _u = 1f;
    private float _windowHeight;

    public UiFontCache Fonts => _fonts;

    // The interface as last drawn, premultiplied, while it stays the same from frame to frame:
    // a still interface then costs one textured quad instead of every shape and glyph again.
    private readonly List<ItemKey> _keys = new(), _lastKeys = new();
    private RenderTexture2D _cache;
    private bool _cacheValid;
    private int _cacheWidth, _cacheHeight;

    /// <summary>Keeps a still interface in a texture and draws that (on, the default), or draws every shape each frame.</summary>
    public bool Caching { get; set; } = true;

    /// <summary>Frames drawn from the kept texture and frames it was drawn into, for the benchmark and tests.</summary>
    public int CachedFrames { get; private set; }
    public int CacheRefreshes { get; private set; }

    /// <summary>Drawn right after the particles' interface anchor (a screen's backdrop): effects that show around a card.</summary>
    public Action? AfterParticleAnchor { get; set; }

    public void Draw()
    {
        _u = Raylib.GetScreenWidth() / (float)System.Math.Max(1, Screen.width);
        _windowHeight = Screen.height * _u;
        _list.Build();
        // Only at one window unit per pixel: the texture's pixels are the framebuffer's.
        // Particles drawn over the interface move every frame: a kept picture would freeze them.
        bool still = Caching && _u == 1f && !ParticleSystem.DrawsOverInterfaceNow && Signature() && Screen.width > 0 && Screen.height > 0;
        if (!still)
        {
            _cacheValid = false;
            DrawItems();
        }
        else
        {
            if (!_cacheValid) Refresh();
            if (_cacheValid) Blit();
            else DrawItems();
        }
        _fonts.EndFrame();
    }

    private void DrawItems()
    {
        for (int i = 0; i < _list.Count; i++)
        {
            var item = _list[i];
            bool anchor = AfterParticleAnchor is not null && ReferenceEquals(item.graphic, ParticleSystem.InterfaceAnchor);
            try
            {
                if (item.alpha > 0.001f) DrawItem(item);
                if (anchor)
                {
                    SetScissor(false, default);
                    AfterParticleAnchor!();
                }
            }
            catch (Exception e) { Debug.LogException(e); }
        }
        SetScissor(false, default);
    }

    /// <summary>Draws the interface into the kept texture: colour blended as on the screen, alpha accumulated, so the texture holds premultiplied colour.</summary>
    private void Refresh()
    {
        int w = Screen.width, h = Screen.height;
        if (_cache.Id == 0 || _cacheWidth != w || _cacheHeight != h)
        {
            if (_cache.Id != 0) Raylib.UnloadRenderTexture(_cache);
            _cache = Raylib.LoadRenderTexture(w, h);
            _cacheWidth = w;
            _cacheHeight = h;
            if (_cache.Id == 0 || !Raylib.IsRenderTextureValid(_cache))
            {
                Caching = false;
                Debug.LogWarning("Kubrino: no render texture for the interface; drawing it shape by shape");
                return;
            }
            Raylib.SetTextureFilter(_cache.Texture, TextureFilter.Point);
        }
        Raylib.BeginTextureMode(_cache);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawItems();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        FindCovered();
        _cacheValid = true;
        CacheRefreshes++;
    }

    // Blending a whole-window quad costs a software renderer as much as the shapes it holds:
    // only the tiles that hold anything are drawn, in runs along each row.
    private const int Tile = 32;
    private readonly List<Rectangle> _runs = new();

    private unsafe void FindCovered()
    {
        _runs.Clear();
        var image = Raylib.LoadImageFromTexture(_cache.Texture);
        try
        {
            if (image.Data is null || image.Format != PixelFormat.UncompressedR8G8B8A8)
            {
                _runs.Add(new Rectangle(0, 0, _cacheWidth, _cacheHeight));
                return;
            }
            var pixels = (byte*)image.Data;
            int w = image.Width, h = image.Height;
            // The image comes back in the texture's rows, bottom first; runs are kept in window rows.
            for (int ty = 0; ty * Tile < h; ty++)
            {
                int y0 = ty * Tile, y1 = System.Math.Min(h, y0 + Tile);
                int start = -1;
                int tiles = (w + Tile - 1) / Tile;
                for (int tx = 0; tx <= tiles; tx++)
                {
                    bool covered = tx < tiles && Covered(pixels, w, tx * Tile, System.Math.Min(w, tx * Tile + Tile), y0, y1);
                    if (covered && start < 0) start = tx;
                    else if (!covered && start >= 0)
                    {
                        float x0 = start * Tile, x1 = System.Math.Min(w, tx * Tile);
                        _runs.Add(new Rectangle(x0, h - y1, x1 - x0, y1 - y0));
                        start = -1;
                    }
                }
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static unsafe bool Covered(byte* pixels, int w, int x0, int x1, int y0, int y1)
    {
        for (int y = y0; y < y1; y++)
        {
            var row = pixels + (long)y * w * 4;
            for (int x = x0; x < x1; x++)
                if (row[x * 4 + 3] != 0) return true;
        }
        return false;
    }

    private void Blit()
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Render textures are stored bottom row first: window rows y..y+h are texture rows height-y-h..height-y, flipped.
        foreach (var r in _runs)
            Raylib.DrawTexturePro(_cache.Texture, new Rectangle(r.X, _cacheHeight - r.Y - r.Height, r.Width, -r.Height), r, Vector2.Zero, 0f, RlColor.White);
        Raylib.EndBlendMode();
        CachedFrames++;
    }

    /// <summary>
    /// What this frame's interface draws, item by item; true when it is the same as the last
    /// frame's. Every field the drawing reads is here, so that any change draws afresh.
    /// </summary>
    private bool Signature()
    {
        _keys.Clear();
        for (int i = 0; i < _list.Count; i++)
        {
            var item = _list[i];
            var key = new ItemKey
            {
                graphic = item.graphic, screenRect = V(item.screenRect), alpha = item.alpha, clip = V(item.clip), clipped = item.clipped,
                rotation = item.rotation, scaleFactor = item.scaleFactor, scale = item.scale, color = V(item.graphic.color),
            };
            switch (item.graphic)
            {
                case Image image:
                    key.sprite = image.sprite;
                    key.aspect = image.sprite?.aspect ?? 0f;
                    key.mode = (int)image.type | (int)image.fillMethod << 4 | image.fillOrigin << 8 | (image.fillClockwise ? 1 << 16 : 0) | (image.preserveAspect ? 1 << 17 : 0);
                    key.amount = image.fillAmount;
                    key.outlineColor = V(image.outlineColor);
                    key.outlineWidth = image.outlineWidth;
                    break;
                case Text text:
                    key.text = text.text;
                    key.amount = text.fontSize;
                    key.aspect = text.lineSpacing;
                    key.mode = (int)text.alignment | (int)text.fontStyle << 8 | (text.richText ? 1 << 16 : 0) | (text.wrap ? 1 << 17 : 0) | (text.bestFit ? 1 << 18 : 0);
                    key.outlineColor = V(text.outlineColor);
                    key.outlineWidth = text.outlineWidth;
                    key.shadowColor = V(text.shadowColor);
                    key.shadowOffset = text.shadowOffset;
                    break;
            }
            _keys.Add(key);
        }
        bool same = _keys.Count == _lastKeys.Count;
        for (int i = 0; same && i < _keys.Count; i++) same = _keys[i].Equals(_lastKeys[i]);
        _lastKeys.Clear();
        _lastKeys.AddRange(_keys);
        return same;
    }

    // Exact values in types that compare without boxing: the toolkit's colours compare loosely.
    private static Vector4 V(Rect r) => new(r.x, r.y, r.width, r.height);
    private static Vector4 V(Color c) => new(c.r, c.g, c.b, c.a);

    private record struct ItemKey
    {
        public Graphic graphic;
        public Vector4 screenRect, clip, color, outlineColor, shadowColor;
        public float alpha, rotation, scaleFactor, amount, aspect, outlineWidth;
        public bool clipped;
        public Vector2 scale, shadowOffset;
        public Sprite? sprite;
        public string? text;
        public int mode;
    }

    private void DrawItem(in UiDrawItem item)
    {
        var r = item.screenRect;
        var box = new Rectangle(r.x * _u, _windowHeight - r.yMax * _u, r.width * _u, r.height * _u);
        if (box.Width <= 0f && box.Height <= 0f) return;

        Rectangle clip = default;
        bool clipped = item.clipped;
        if (clipped)
        {
            var c = item.clip;
            clip = new Rectangle(c.x * _u, _windowHeight - c.yMax * _u, c.width * _u, c.height * _u);
            if (clip.Width <= 0f || clip.Height <= 0f) return;
        }
        SetScissor(clipped, clip);

        bool rotated = System.Math.Abs(item.rotation) > 0.01f;
        if (rotated)
        {
            var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0f);
            Rlgl.Rotatef(-item.rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-centre.X, -centre.Y, 0f);
        }
        // window units per canvas unit
        float pu = item.scaleFactor * item.scale.X * _u;
        switch (item.graphic)
        {
            case Image image: DrawImage(image, box, item.alpha, pu, clipped, clip); break;
            case Text text: DrawText(text, box, item.alpha, pu, item.scaleFactor * _u, item.scale); break;
        }
        if (rotated)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
        }
    }

    // ---- images ---------------------------------------------------------------------------

    private void DrawImage(Image image, Rectangle box, float alpha, float pu, bool clipped, Rectangle clip)
    {
        var sprite = image.sprite;
        var color = ToRl(sprite is null ? image.color : image.color * sprite.tint, alpha);
        var kind = sprite?.kind ?? SpriteKind.Rect;
        if (image.preserveAspect || kind == SpriteKind.Icon) box = Fit(box, kind == SpriteKind.Icon ? 1f : sprite?.aspect ?? 1f);
        if (image.type == Image.Type.Filled)
        {
            float f = image.fillAmount;
            if (f <= 0f) return;
            if (f < 1f)
            {
                if (image.fillMethod == Image.FillMethod.Radial360)
                {
                    DrawRadial(image, kind, box, color, f);
                    return;
                }
                var part = FillPart(box, image.fillMethod, image.fillOrigin, f);
                if (clipped) part = Intersect(part, clip);
                if (part.Width <= 0f || part.Height <= 0f) return;
                SetScissor(true, part);
            }
        }
        if (color.A > 0) DrawShape(image, kind, box, color, pu);
        if (image.outlineWidth > 0f && image.outlineColor.a > 0f)
            DrawOutline(kind, sprite, box, ToRl(image.outlineColor, alpha), System.Math.Max(1f, image.outlineWidth * pu), pu);
        if (clipped || image.type == Image.Type.Filled) SetScissor(clipped, clip);
    }

    private void DrawShape(Image image, SpriteKind kind, Rectangle box, RlColor color, float pu)
    {
        var sprite = image.sprite;
        switch (kind)
        {
            case SpriteKind.RoundedRect:
                float roundness = Roundness(box, sprite!.radius * pu);
                if (roundness <= 0f) Raylib.DrawRectangleRec(box, color);
                else Raylib.DrawRectangleRounded(box, roundness, CornerSegments(sprite.radius * pu), color);
                break;
            case SpriteKind.Circle:
                Ellipse(box, color, 0f, 360f);
                break;
            case SpriteKind.Icon:
                if (!UiIcons.Draw(sprite!.name, new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f), System.Math.Min(box.Width, box.Height), color)
                    && _missing.Add("icon:" + sprite.name))
                    Debug.LogWarning($"Kubrino: no icon named \"{sprite.name}\"; drawing a placeholder");
                break;
            case SpriteKind.File:
                var tex = Picture(sprite!);
                if (tex.Id == 0) Raylib.DrawRectangleRec(box, color);
                else Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), box, Vector2.Zero, 0f, color);
                break;
            default:
                Raylib.DrawRectangleRec(box, color);
                break;
        }
    }

    private void DrawOutline(SpriteKind kind, Sprite? sprite, Rectangle box, RlColor color, float width, float pu)
    {
        switch (kind)
        {
            case SpriteKind.RoundedRect:
                float roundness = Roundness(box, sprite!.radius * pu);
                Raylib.DrawRectangleRoundedLinesEx(box, roundness, CornerSegments(sprite.radius * pu), width, color);
                break;
            case SpriteKind.Circle:
                var c = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
                float rx = box.Width / 2f, ry = box.Height / 2f;
                if (System.Math.Abs(rx - ry) < 0.5f) Raylib.DrawRing(c, rx - width, rx, 0f, 360f, Segments(rx), color);
                else Raylib.DrawEllipseLines((int)c.X, (int)c.Y, rx, ry, color);
                break;
            case SpriteKind.Icon:
                break;
            default:
                Raylib.DrawRectangleLinesEx(box, width, color);
                break;
        }
    }

    private void DrawRadial(Image image, SpriteKind kind, Rectangle box, RlColor color, float f)
    {
        float origin = (image.fillOrigin & 3) switch { 0 => -90f, 1 => 0f, 2 => 90f, _ => 180f };
        float sweep = 360f * f;
        float start = image.fillClockwise ? origin : origin - sweep;
        float end = image.fillClockwise ? origin + sweep : origin;
        if (kind == SpriteKind.Circle)
        {
            Ellipse(box, color, start, end);
            return;
        }
        // any other shape: a fan over its box, swept from the centre
        var centre = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        float hw = box.Width / 2f, hh = box.Height / 2f;
        int steps = System.Math.Clamp((int)(sweep / 2f) + 1, 2, _fan.Length - 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + (end - start) * i / steps) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            float t = MathF.Min(System.Math.Abs(d.X) > 1e-5f ? hw / System.Math.Abs(d.X) : float.MaxValue, System.Math.Abs(d.Y) > 1e-5f ? hh / System.Math.Abs(d.Y) : float.MaxValue);
            _fan[i] = centre + d * t;
        }
        for (int i = 0; i < steps; i++) Raylib.DrawTriangle(centre, _fan[i + 1], _fan[i], color);
    }

    /// <summary>A filled ellipse (or a sector of it) inscribed in <paramref name="box"/>; angles in degrees, clockwise from +x.</summary>
    private static void Ellipse(Rectangle box, RlColor color, float start, float end)
    {
        var c = new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f);
        float rx = box.Width / 2f, ry = box.Height / 2f;
        if (rx <= 0f || ry <= 0f) return;
        if (System.Math.Abs(rx - ry) < 0.5f)
        {
            Raylib.DrawCircleSector(c, rx, start, end, Segments(rx), color);
            return;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.X, c.Y, 0f);
        Rlgl.Scalef(1f, ry / rx, 1f);
        Raylib.DrawCircleSector(Vector2.Zero, rx, start, end, Segments(System.Math.Max(rx, ry)), color);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    private static Rectangle FillPart(Rectangle box, Image.FillMethod method, int origin, float f)
    {
        if (method == Image.FillMethod.Horizontal)
        {
            float w = box.Width * f;
            return origin == 1 ? new Rectangle(box.X + box.Width - w, box.Y, w, box.Height) : new Rectangle(box.X, box.Y, w, box.Height);
        }
        float h = box.Height * f;
        // Vertical origin 0 is the bottom (window y grows downwards)
        return origin == 1 ? new Rectangle(box.X, box.Y, box.Width, h) : new Rectangle(box.X, box.Y + box.Height - h, box.Width, h);
    }

    private GpuTexture Picture(Sprite sprite)
    {
        var key = sprite.path!;
        if (_pictures.TryGetValue(key, out var tex)) return tex;
        var path = Resources.Resolve(Resources.AssetsDirectory, key);
        tex = default;
        if (path is not null && RegularFile.Exists(path))
        {
            tex = Raylib.LoadTexture(path);
            if (tex.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            }
        }
        if (tex.Id == 0 && _missing.Add(key)) Debug.LogWarning($"Kubrino: picture \"{key}\" is not in {Resources.AssetsDirectory}; drawing its box");
        if (tex.Id != 0 && tex.Height > 0) sprite.aspect = tex.Width / (float)tex.Height;
        _pictures[key] = tex;
        return tex;
    }

    // ---- text -----------------------------------------------------------------------------

    private void DrawText(Text text, Rectangle box, float alpha, float pu, float unitsX, Vector2 scale)
    {
        if (string.IsNullOrEmpty(text.text) || pu <= 0f) return;
        float width = box.Width / pu, height = box.Height / (unitsX * (scale.Y == 0f ? 1f : scale.Y));
        var pieces = TextLayout.Layout(text, width, height);
        float baseAlpha = text.color.a * alpha;
        if (baseAlpha <= 0.001f) return;

        bool shadow = text.shadowColor.a > 0f;
        bool outline = text.outlineWidth > 0f && text.outlineColor.a > 0f;
        float ow = text.outlineWidth * pu;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            var pos = new Vector2(box.X + p.x * pu, box.Y + p.y * pu);
            float size = p.size * pu;
            if (shadow)
                _fonts.Draw(p.text, pos + new Vector2(text.shadowOffset.X, -text.shadowOffset.Y) * pu, size, p.bold, ToRl(text.shadowColor, alpha));
            if (outline)
            {
                var oc = ToRl(text.outlineColor, alpha);
                for (int d = 0; d < 8; d++)
                {
                    float a = d * MathF.PI / 4f;
                    _fonts.Draw(p.text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, size, p.bold, oc);
                }
            }
            var color = p.hasColor ? ToRl(p.color, baseAlpha) : ToRl(text.color, alpha);
            _fonts.Draw(p.text, pos, size, p.bold, color);
        }
    }

    // ---- helpers --------------------------------------------------------------------------

    private void SetScissor(bool on, Rectangle r)
    {
        if (!on)
        {
            if (_scissorOn) Raylib.EndScissorMode();
            _scissorOn = false;
            return;
        }
        if (_scissorOn && r.X == _scissor.X && r.Y == _scissor.Y && r.Width == _scissor.Width && r.Height == _scissor.Height) return;
        if (_scissorOn) Raylib.EndScissorMode();
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        Raylib.BeginScissorMode(x0, y0, System.Math.Max(0, x1 - x0), System.Math.Max(0, y1 - y0));
        _scissorOn = true;
        _scissor = r;
    }

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static Rectangle Fit(Rectangle box, float aspect)
    {
        if (!(aspect > 0f)) return box;
        float w = box.Width, h = box.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rectangle(box.X + (box.Width - w) / 2f, box.Y + (box.Height - h) / 2f, w, h);
    }

    private static float Roundness(Rectangle box, float radius)
    {
        float m = MathF.Min(box.Width, box.Height);
        return m <= 0f ? 0f : System.Math.Clamp(2f * radius / m, 0f, 1f);
    }

    /// <summary>Segments of a whole circle: edges stay round from small badges to large dials.</summary>
    private static int Segments(float radius) => System.Math.Clamp((int)radius, 24, 120);

    /// <summary>Segments of one rounded corner.</summary>
    private static int CornerSegments(float radius) => System.Math.Clamp((int)(radius / 2f), 6, 24);

    private static RlColor ToRl(Color c, float alpha) => new(
        (byte)(System.Math.Clamp(c.r, 0f, 1f) * 255f + 0.5f),
        (byte)(System.Math.Clamp(c.g, 0f, 1f) * 255f + 0.5f),
        (byte)(System.Math.Clamp(c.b, 0f, 1f) * 255f + 0.5f),
        (byte)(System.Math.Clamp(c.a * alpha, 0f, 1f) * 255f + 0.5f));

    public void Dispose()
    {
        if (_cache.Id != 0) Raylib.UnloadRenderTexture(_cache);
        _cache = default;
        foreach (var t in _pictures.Values) if (t.Id != 0) Raylib.UnloadTexture(t);
        _pictures.Clear();
        _fonts.Dispose();
    }
}
