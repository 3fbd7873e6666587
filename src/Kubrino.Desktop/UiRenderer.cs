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
    /// <summary>
    /// Icon and picture names already reported, so that a missing one is logged once and not on
    /// each frame. Icons carry the prefix "icon:" to keep them apart from picture paths.
    /// </summary>
    private readonly HashSet<string> _missing = new(StringComparer.Ordinal);
    /// <summary>
    /// Scratch rim points for DrawRadial; the length limits a fan to 199 steps.
    /// </summary>
    private readonly Vector2[] _fan = new Vector2[200];

    /// <summary>
    /// These two fields mirror raylib's own scissor state. They are changed in SetScissor; starting
    /// or ending scissor mode elsewhere in this class would put them out of step.
    /// </summary>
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
        bool keepable = Caching && _u == 1f && !ParticleSystem.DrawsOverInterfaceNow && Screen.width > 0 && Screen.height > 0;
        var change = keepable ? Compare() : Change.Restructured;
        if (change == Change.None)
        {
            if (!_cacheValid) Refresh();
            if (_cacheValid) Blit();
            else DrawItems();
        }
        else if (change == Change.Items && SmallChange(out bool partial))
        {
            // A counter or a label changed: only its own tiles are drawn again. After a frame
            // drawn shape by shape the texture is drawn whole once, so that a counter that
            // changes every frame (a level's clock) is back on the kept texture from the next.
            if (partial) RefreshChanged();
            else Refresh();
            if (_cacheValid) Blit();
            else DrawItems();
        }
        else
        {
            _cacheValid = false;
            DrawItems();
        }
        _fonts.EndFrame();
    }

    private void DrawItems() => DrawItems(null);

    /// <param name="region">Only the items that may reach into it, scissored to it; all of them when null.</param>
    private void DrawItems(Rectangle? region)
    {
        for (int i = 0; i < _list.Count; i++)
        {
            var item = _list[i];
            if (region is { } r && !Overlaps(_reach[i], r)) continue;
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

    private static bool Overlaps(Rectangle a, Rectangle b) =>
        a.Width > 0f && a.Height > 0f && a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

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
            // A software renderer builds its state for a scissored clear on first use: paid now,
            // with the texture, rather than on the frame of the first changed counter.
            Raylib.BeginTextureMode(_cache);
            Raylib.BeginScissorMode(0, 0, Tile, Tile);
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            Raylib.EndScissorMode();
            Raylib.EndTextureMode();
        }
        Raylib.BeginTextureMode(_cache);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        DrawItems();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        _reach.Clear();
        for (int i = 0; i < _list.Count; i++) _reach.Add(Reach(_list[i], out var r) ? r : default);
        FindCovered();
        _cacheValid = true;
        CacheRefreshes++;
    }

    // Where each item of the kept texture may have put pixels (see Reach), by its place in the list.
    private readonly List<Rectangle> _reach = new();
    private readonly List<Rectangle> _dirty = new();
    // Past this share of the window a partial redraw saves nothing over drawing shape by shape.
    private const float MostRedrawnShare = 0.4f;

    /// <summary>Frames whose changed items alone were drawn again into the kept texture.</summary>
    public int PartialRefreshes { get; private set; }

    /// <summary>
    /// Finds the tiles this frame's changed items covered before and cover now (see
    /// <see cref="Reach"/>), merged into few rectangles; false when they cover too much of the
    /// window for a partial redraw to save anything over drawing shape by shape.
    /// <paramref name="partial"/> is false when the kept texture cannot be drawn in part (it is
    /// out of date, or of another size than the window): it is then to be drawn whole.
    /// </summary>
    private bool SmallChange(out bool partial)
    {
        // A resized window needs a new texture: that is a whole redraw.
        bool known = _cacheValid && _cache.Id != 0 && _cacheWidth == Screen.width && _cacheHeight == Screen.height && _reach.Count == _list.Count;
        partial = known;
        _dirty.Clear();
        float area = 0f;
        for (int i = 0; i < _changed.Count; i++)
        {
            int k = _changed[i];
            var now = Reach(_list[k], out var r) ? r : default;
            AddDirty(Snap(known ? Union(_reach[k], now) : now));
            if (known) _reach[k] = now;
        }
        // What left the interface is cleared from the texture where it was.
        if (known) foreach (var gone in _removedReach) AddDirty(Snap(gone));
        _removedReach.Clear();
        foreach (var d in _dirty) area += d.Width * d.Height;
        return area <= MostRedrawnShare * Screen.width * Screen.height;
    }

    /// <summary>
    /// Brings the kept texture up to this frame where only some items changed (a counter, a
    /// label, a bar's fill): the tiles found by <see cref="SmallChange"/> are cleared and every
    /// item that reaches into them is drawn there again, in order, so they hold what a full
    /// redraw would.
    /// </summary>
    private void RefreshChanged()
    {
        Raylib.BeginTextureMode(_cache);
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        foreach (var d in _dirty)
        {
            _limitOn = true;
            _limit = d;
            SetScissor(false, default);
            // A clear honours the scissor: only this region is emptied.
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            DrawItems(d);
            Raylib.EndBlendMode();
            _limitOn = false;
            SetScissor(false, default);
        }
        Raylib.EndTextureMode();
        FindCovered();
        PartialRefreshes++;
    }

    private void AddDirty(Rectangle union)
    {
        if (union.Width <= 0f || union.Height <= 0f) return;
        // Rectangles that touch become one, so no tile is cleared and drawn twice.
        for (int j = _dirty.Count - 1; j >= 0; j--)
            if (Overlaps(_dirty[j], union))
            {
                union = Union(_dirty[j], union);
                _dirty.RemoveAt(j);
                j = _dirty.Count;
            }
        _dirty.Add(union);
    }

    private Rectangle Snap(Rectangle r)
    {
        if (r.Width <= 0f || r.Height <= 0f) return default;
        float x0 = MathF.Max(0f, MathF.Floor(r.X / Tile) * Tile), y0 = MathF.Max(0f, MathF.Floor(r.Y / Tile) * Tile);
        float x1 = MathF.Min(Screen.width, MathF.Ceiling((r.X + r.Width) / Tile) * Tile), y1 = MathF.Min(Screen.height, MathF.Ceiling((r.Y + r.Height) / Tile) * Tile);
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : default;
    }

    private static Rectangle Union(Rectangle a, Rectangle b)
    {
        if (a.Width <= 0f || a.Height <= 0f) return b;
        if (b.Width <= 0f || b.Height <= 0f) return a;
        float x0 = MathF.Min(a.X, b.X), y0 = MathF.Min(a.Y, b.Y);
        float x1 = MathF.Max(a.X + a.Width, b.X + b.Width), y1 = MathF.Max(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    // Blending a whole-window quad costs a software renderer as much as the shapes it holds:
    // only the tiles that hold anything are drawn, in runs along each row. Which tiles those are
    // comes from the items' own boxes, not from reading the texture back: a read-back waits for
    // everything the frame has drawn so far, and cost the frame it came in a few milliseconds.
    private const int Tile = 32;
    private readonly List<Rectangle> _runs = new();
    private bool[] _covered = [];

    private void FindCovered()
    {
        _runs.Clear();
        int w = _cacheWidth, h = _cacheHeight;
        int tilesX = (w + Tile - 1) / Tile, tilesY = (h + Tile - 1) / Tile;
        if (_covered.Length < tilesX * tilesY) _covered = new bool[tilesX * tilesY];
        Array.Clear(_covered, 0, tilesX * tilesY);
        for (int i = 0; i < _list.Count; i++)
        {
            var r = _reach[i];
            if (_list[i].alpha <= 0.001f || r.Width <= 0f || r.Height <= 0f) continue;
            int x0 = System.Math.Max(0, (int)MathF.Floor(r.X / Tile)), x1 = System.Math.Min(tilesX - 1, (int)MathF.Floor((r.X + r.Width) / Tile));
            int y0 = System.Math.Max(0, (int)MathF.Floor(r.Y / Tile)), y1 = System.Math.Min(tilesY - 1, (int)MathF.Floor((r.Y + r.Height) / Tile));
            for (int ty = y0; ty <= y1; ty++)
                for (int tx = x0; tx <= x1; tx++) _covered[ty * tilesX + tx] = true;
        }
        for (int ty = 0; ty < tilesY; ty++)
        {
            int start = -1;
            for (int tx = 0; tx <= tilesX; tx++)
            {
                bool covered = tx < tilesX && _covered[ty * tilesX + tx];
                if (covered && start < 0) start = tx;
                else if (!covered && start >= 0)
                {
                    float x0 = start * Tile, x1 = System.Math.Min(w, tx * Tile);
                    float y0 = ty * Tile, y1 = System.Math.Min(h, y0 + Tile);
                    _runs.Add(new Rectangle(x0, y0, x1 - x0, y1 - y0));
                    start = -1;
                }
            }
        }
    }

    /// <summary>
    /// Everywhere an item may put a pixel, in window pixels, erring on the large side: its box
    /// turned with it, its outline and shadow, and for text every line the layout gives, however
    /// far it runs past the box, across the whole width.
    /// </summary>
    private bool Reach(in UiDrawItem item, out Rectangle reach)
    {
        var r = item.screenRect;
        var box = new Rectangle(r.x, _windowHeight - r.yMax, r.width, r.height);
        reach = box;
        if (box.Width <= 0f && box.Height <= 0f) return false;
        float pu = item.scaleFactor * item.scale.X;
        float margin = 2f;
        float x0 = box.X, y0 = box.Y, x1 = box.X + box.Width, y1 = box.Y + box.Height;
        if (System.Math.Abs(item.rotation) > 0.01f)
        {
            float a = item.rotation * MathF.PI / 180f, c = System.Math.Abs(MathF.Cos(a)), sn = System.Math.Abs(MathF.Sin(a));
            float cx = (x0 + x1) / 2f, cy = (y0 + y1) / 2f, hw = box.Width / 2f, hh = box.Height / 2f;
            float rw = c * hw + sn * hh, rh = sn * hw + c * hh;
            (x0, x1, y0, y1) = (cx - rw, cx + rw, cy - rh, cy + rh);
        }
        switch (item.graphic)
        {
            case Image image:
                margin += System.Math.Max(1f, image.outlineWidth * pu);
                break;
            case Text text:
                margin += (text.outlineWidth + System.Math.Abs(text.shadowOffset.X) + System.Math.Abs(text.shadowOffset.Y)) * pu;
                (x0, x1) = (0f, Screen.width);
                if (!string.IsNullOrEmpty(text.text) && pu > 0f)
                {
                    float unitsY = item.scaleFactor * (item.scale.Y == 0f ? 1f : item.scale.Y);
                    var pieces = TextLayout.Layout(text, box.Width / pu, box.Height / unitsY);
                    float lineTop = float.MaxValue, lineBottom = float.MinValue;
                    for (int k = 0; k < pieces.Count; k++)
                    {
                        var piece = pieces[k];
                        lineTop = MathF.Min(lineTop, box.Y + (piece.y - piece.size * 0.5f) * pu);
                        lineBottom = MathF.Max(lineBottom, box.Y + (piece.y + piece.size * 1.5f) * pu);
                    }
                    if (pieces.Count > 0) (y0, y1) = (MathF.Min(y0, lineTop), MathF.Max(y1, lineBottom));
                }
                break;
        }
        x0 -= margin; y0 -= margin; x1 += margin; y1 += margin;
        if (item.clipped)
        {
            var c = item.clip;
            float cx0 = c.x, cy0 = _windowHeight - c.yMax;
            (x0, y0, x1, y1) = (MathF.Max(x0, cx0), MathF.Max(y0, cy0), MathF.Min(x1, cx0 + c.width), MathF.Min(y1, cy0 + c.height));
        }
        reach = new Rectangle(x0, y0, x1 - x0, y1 - y0);
        return x1 > x0 && y1 > y0;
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

    private enum Change { None, Items, Restructured }
    private readonly List<int> _changed = new();

    /// <summary>
    /// What this frame's interface draws, item by item, against the last frame's: the same,
    /// changed only in some items (the same graphics in the same order; their places in
    /// <see cref="_changed"/>), or restructured. Every field the drawing reads is compared, so
    /// that any change draws afresh.
    /// </summary>
    private Change Compare()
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
        _changed.Clear();
        var change = _keys.Count == _lastKeys.Count ? Change.None : Change.Restructured;
        for (int i = 0; change != Change.Restructured && i < _keys.Count; i++)
        {
            if (_keys[i].Equals(_lastKeys[i])) continue;
            if (!ReferenceEquals(_keys[i].graphic, _lastKeys[i].graphic)) change = Change.Restructured;
            else
            {
                change = Change.Items;
                _changed.Add(i);
            }
        }
        if (change == Change.Restructured) change = Rematch();
        _lastKeys.Clear();
        _lastKeys.AddRange(_keys);
        return change;
    }

    // Kept boxes of the items that left the interface this frame, and the scratch of Rematch.
    private readonly List<Rectangle> _removedReach = new();
    private readonly Dictionary<Graphic, int> _lastIndex = new(ReferenceEqualityComparer.Instance);
    private readonly List<Rectangle> _nextReach = new();

    /// <summary>
    /// Items came or went (a banner's strip, a note that shows and hides) while every other item
    /// kept its order: the change is then one of items, the newcomers counted as changed and the
    /// leavers' boxes kept in <see cref="_removedReach"/>, and <see cref="_reach"/> follows the new
    /// list. Restructured when the kept texture's boxes are not known, a graphic is drawn twice
    /// in the last frame, or two kept items swapped places.
    /// </summary>
    private Change Rematch()
    {
        _changed.Clear();
        _removedReach.Clear();
        if (!_cacheValid || _reach.Count != _lastKeys.Count) return Change.Restructured;
        _lastIndex.Clear();
        for (int i = 0; i < _lastKeys.Count; i++)
            if (!_lastIndex.TryAdd(_lastKeys[i].graphic, i)) return Change.Restructured;
        _nextReach.Clear();
        int previous = -1;
        for (int i = 0; i < _keys.Count; i++)
        {
            if (_lastIndex.Remove(_keys[i].graphic, out int j))
            {
                if (j < previous) { _changed.Clear(); return Change.Restructured; }
                previous = j;
                _nextReach.Add(_reach[j]);
                if (!_keys[i].Equals(_lastKeys[j])) _changed.Add(i);
            }
            else
            {
                _nextReach.Add(default);
                _changed.Add(i);
            }
        }
        foreach (var j in _lastIndex.Values) _removedReach.Add(_reach[j]);
        _reach.Clear();
        _reach.AddRange(_nextReach);
        return Change.Items;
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
        // The toolkit's y grows upwards, so the upper edge yMax becomes the box's y. With a height
        // of 720 and _u = 1, a rect from y 100 to 150 lands at 570.
        var box = new Rectangle(r.x * _u, _windowHeight - r.yMax * _u, r.width * _u, r.height * _u);
        // Both sides must be empty to skip the item; a box that is flat in one direction still
        // goes on.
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
            // Flushes the shapes queued so far, then turns about the box centre by moving it to
            // the origin and back. The angle is negated because the y axis is flipped.
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            Rlgl.Translatef(centre.X, centre.Y, 0f);
            Rlgl.Rotatef(-item.rotation, 0f, 0f, 1f);
            Rlgl.Translatef(-centre.X, -centre.Y, 0f);
        }
        // window units per canvas unit
        float pu = item.scaleFactor * item.scale.X * _u;
        // Images and text sizes scale by pu, which follows the x scale. DrawText also gets the
        // unscaled factor and the full scale, to work out the box height from the y scale.
        switch (item.graphic)
        {
            case Image image: DrawImage(image, box, item.alpha, pu, clipped, clip); break;
            case Text text: DrawText(text, box, item.alpha, pu, item.scaleFactor * _u, item.scale); break;
        }
        if (rotated)
        {
            // Flushes the item's shapes while its rotation is in force, then undoes the push from
            // above.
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
        // Icons are fitted to a square even without preserveAspect, since they are designed on
        // one. Other sprites use their own aspect, and no sprite means 1.
        if (image.preserveAspect || kind == SpriteKind.Icon) box = Fit(box, kind == SpriteKind.Icon ? 1f : sprite?.aspect ?? 1f);
        if (image.type == Image.Type.Filled)
        {
            // Zero or less draws nothing, not even the outline; 1 or more skips the cutting and
            // draws the whole shape.
            float f = image.fillAmount;
            if (f <= 0f) return;
            if (f < 1f)
            {
                if (image.fillMethod == Image.FillMethod.Radial360)
                {
                    // A radial fill ends here without an outline. It has not touched the scissor,
                    // so there is nothing to put back.
                    DrawRadial(image, kind, box, color, f);
                    return;
                }
                // A straight fill draws the full shape and cuts it with the scissor, so rounded
                // corners and pictures are cropped and not squeezed. The part is intersected with
                // the scroll clip because setting it replaces that clip.
                var part = FillPart(box, image.fillMethod, image.fillOrigin, f);
                if (clipped) part = Intersect(part, clip);
                if (part.Width <= 0f || part.Height <= 0f) return;
                SetScissor(true, part);
            }
        }
        if (color.A > 0) DrawShape(image, kind, box, color, pu);
        if (image.outlineWidth > 0f && image.outlineColor.a > 0f)
            DrawOutline(kind, sprite, box, ToRl(image.outlineColor, alpha), System.Math.Max(1f, image.outlineWidth * pu), pu);
        // Brings back the item's own clip, or turns clipping off if it had none, after a fill may
        // have narrowed it.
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
                // The icon or its placeholder is drawn before the result is tested. The name is
                // added just when Draw returns false, and Add is true the first time, so the
                // warning appears once.
                if (!UiIcons.Draw(sprite!.name, new Vector2(box.X + box.Width / 2f, box.Y + box.Height / 2f), System.Math.Min(box.Width, box.Height), color)
                    && _missing.Add("icon:" + sprite.name))
                    Debug.LogWarning($"Kubrino: no icon named \"{sprite.name}\"; drawing a placeholder");
                break;
            case SpriteKind.File:
                var tex = Picture(sprite!);
                // Id 0 marks a picture that could not be loaded; its box is filled with the
                // colour. Otherwise the colour tints the texture.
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
                // The ring grows inwards from the box edge. Raylib's ellipse outline has no width
                // parameter, so the width counts just for boxes that are round to within half a
                // unit of radius.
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
        // With y down, origins 0 to 3 mean top, right, bottom and left. Origin 0 and a fill of
        // 0.25 sweeps -90 to 0 clockwise, the upper right quarter, or -180 to -90 the other way.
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
        // About one step per 2 degrees: a quarter fill sweeps 90 degrees in 46 steps.
        int steps = System.Math.Clamp((int)(sweep / 2f) + 1, 2, _fan.Length - 1);
        for (int i = 0; i <= steps; i++)
        {
            float a = (start + (end - start) * i / steps) * MathF.PI / 180f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            // Distance along the ray to the box edge: the nearer of the vertical and horizontal
            // sides. A ray parallel to a pair of sides never meets it, hence MaxValue. For half
            // sizes 50 and 20 at 45 degrees, 28.3 beats 70.7 and the point lies at (20, 20).
            float t = MathF.Min(System.Math.Abs(d.X) > 1e-5f ? hw / System.Math.Abs(d.X) : float.MaxValue, System.Math.Abs(d.Y) > 1e-5f ? hh / System.Math.Abs(d.Y) : float.MaxValue);
            _fan[i] = centre + d * t;
        }
        // Angles grow clockwise from start to end, so taking the later point first gives the
        // counter-clockwise order raylib draws.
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
        // Raylib's sector is circular, so a circle of radius rx is squashed in y: radii 50 and 20
        // scale by 0.4. The flushes on both sides keep the scaling to this shape.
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
            // Origin 1 fills from the right, or from the top for a vertical fill; other values
            // start at the left or the bottom. A vertical fill of 0.3 in a box 100 high covers its
            // lowest 30 units.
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
        // Layout works in canvas units, so the box is converted back. A y scale of 0 counts as 1
        // to avoid dividing by zero.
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
            // Within a piece the order is shadow, outline, text, so the text ends up on top. The
            // shadow's y is negated because its offset counts upwards.
            if (shadow)
                _fonts.Draw(p.text, pos + new Vector2(text.shadowOffset.X, -text.shadowOffset.Y) * pu, size, p.bold, ToRl(text.shadowColor, alpha));
            if (outline)
            {
                var oc = ToRl(text.outlineColor, alpha);
                // The outline is eight copies of the text, 45 degrees apart at the outline's
                // width; the middle is then covered by the text itself.
                for (int d = 0; d < 8; d++)
                {
                    float a = d * MathF.PI / 4f;
                    _fonts.Draw(p.text, pos + new Vector2(MathF.Cos(a), MathF.Sin(a)) * ow, size, p.bold, oc);
                }
            }
            // A piece with its own colour still fades with the text's alpha through baseAlpha. The
            // plain colour gets alpha alone, since ToRl already multiplies by its own a.
            var color = p.hasColor ? ToRl(p.color, baseAlpha) : ToRl(text.color, alpha);
            _fonts.Draw(p.text, pos, size, p.bold, color);
        }
    }

    // ---- helpers --------------------------------------------------------------------------

    // While a region of the kept texture is redrawn, every scissor stays inside it.
    private bool _limitOn;
    private Rectangle _limit;

    private void SetScissor(bool on, Rectangle r)
    {
        if (_limitOn)
        {
            r = on ? Intersect(r, _limit) : _limit;
            on = true;
        }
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

    /// <summary>
    /// Rectangles that do not overlap give a zero width or height, which DrawImage tests before it
    /// draws.
    /// </summary>
    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x0 = MathF.Max(a.X, b.X), y0 = MathF.Max(a.Y, b.Y);
        float x1 = MathF.Min(a.X + a.Width, b.X + b.Width), y1 = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    private static Rectangle Fit(Rectangle box, float aspect)
    {
        // Written as a negation so that NaN is turned away along with zero and negative values. A
        // 200 by 100 box with aspect 1 becomes 100 by 100, moved 50 to the right.
        if (!(aspect > 0f)) return box;
        float w = box.Width, h = box.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new Rectangle(box.X + (box.Width - w) / 2f, box.Y + (box.Height - h) / 2f, w, h);
    }

    /// <summary>
    /// Raylib wants the radius as a share of half the shorter side: radius 10 in a 100 by 40 box is
    /// 0.5. The cap at 1 gives a capsule.
    /// </summary>
    private static float Roundness(Rectangle box, float radius)
    {
        float m = MathF.Min(box.Width, box.Height);
        return m <= 0f ? 0f : System.Math.Clamp(2f * radius / m, 0f, 1f);
    }

    /// <summary>Segments of a whole circle: edges stay round from small badges to large dials.</summary>
    private static int Segments(float radius) => System.Math.Clamp((int)radius, 24, 120);

    /// <summary>Segments of one rounded corner.</summary>
    private static int CornerSegments(float radius) => System.Math.Clamp((int)(radius / 2f), 6, 24);

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step, so 0.5 becomes 128. The extra alpha
    /// affects just the alpha channel.
    /// </summary>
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
