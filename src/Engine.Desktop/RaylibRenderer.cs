using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using Image = Engine.UI.Image;
using Text = Engine.UI.Text;

namespace Engine.Desktop;

/// <summary>
/// Draws the UI trees of the loaded scenes into the window: every root object with a Canvas, in order of
/// sortingOrder then hierarchy, each object's image, text and particles before its children. The 1080 x 1920
/// canvas is letterboxed into the window.
///
/// A frame is drawn in four steps. The trees are walked into a list of draws; draws hidden under a later opaque
/// rectangle, or outside the canvas, are dropped. What the rest need is made ready: pictures uploaded into the
/// atlas, texts and panels that kept their look since the last frame painted into it once. The draws are compared
/// with the last frame's (<see cref="DamageTracker{TLook}"/>): the window's picture is kept in a texture
/// (<see cref="FrameCache"/>), and only the parts where a draw changed, came or went are drawn again into it, each
/// part cleared and drawn with every draw that touches it, in order. The list goes out as quads, most from one
/// atlas page, so a frame takes a few batches; then the kept picture is copied into the window. Everything is
/// premultiplied.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private enum Kind : byte { Quad, Surface, Radial, Circle }

    /// <summary>One draw of a frame. Two draws are equal when they put the same pixels in the same place.</summary>
    private struct DrawOp : IEquatable<DrawOp>
    {
        // what drew it: a graphic (part 0, or 1 for a panel's painted look) or a particle system (part = particle)
        public object owner;
        public int part;
        public Kind kind;
        public bool hidden, opaque, counted;
        // the scissor it is drawn in: the canvas, narrowed by the masks above it
        public Clip clip;
        // window corners: top left, top right, bottom right, bottom left; and their bounds
        public Vector2 tl, tr, br, bl;
        public float minX, minY, maxX, maxY;
        public RColor color;
        // a picture: its texture and the part of it in texture pixels; none for a plain colour
        public Engine.UI.Texture2D texture;
        public int version;
        public Rect source;
        public TextureCache.Source resolved;
        // a text or panel, its alpha, and the turn of a text about its pivot
        public Surface surface;
        public int look;
        public AtlasSlot slot;
        public float alpha, degrees;
        public Vector2 pivot;
        public bool cached;
        // a radial fill, or a particle without a sprite
        public Rect rect;
        public float fill;
        public bool fromEnd;

        public readonly bool Equals(DrawOp o) =>
            kind == o.kind && clip == o.clip && tl == o.tl && tr == o.tr && br == o.br && bl == o.bl
            && color.R == o.color.R && color.G == o.color.G && color.B == o.color.B && color.A == o.color.A
            && ReferenceEquals(texture, o.texture) && version == o.version && resolved == o.resolved && SameRect(source, o.source)
            && ReferenceEquals(surface, o.surface) && look == o.look && cached == o.cached && slot == o.slot
            && alpha == o.alpha && degrees == o.degrees && pivot == o.pivot
            && SameRect(rect, o.rect) && fill == o.fill && fromEnd == o.fromEnd;

        public override readonly bool Equals(object obj) => obj is DrawOp o && Equals(o);
        public override readonly int GetHashCode() => HashCode.Combine(kind, tl, br, surface, texture);

        private static bool SameRect(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;
    }

    private readonly TextureAtlas atlas = new();
    private readonly TextureCache textures;
    private readonly List<(int order, int index, GameObject root)> canvases = new();
    private readonly ConditionalWeakTable<Graphic, Surface> surfaces = new();
    private readonly List<Vector2> fan = new();
    private readonly List<int> opaque = new();
    private readonly List<Surface> toPaint = new();
    private readonly List<DrawItem> items = new();
    private readonly FrameCache cache = new();
    private readonly DamageTracker<DrawOp> tracker = new();
    private readonly DamageRegion damage = new();
    private DrawOp[] draws = new DrawOp[256];
    private int count;
    private int frame;
    private CanvasFit fit;
    private Vector2 shake;
    private Rectangle canvasRect;
    private Clip clip;
    private Clip scissor;
    private DrawStats stats;
    private bool recording;
    // what every draw depends on: when one of them changes, the whole window is drawn again
    private uint lastFontTexture;
    private int lastEpoch;
    private RColor lastBar;

    public RaylibRenderer(GameFont font)
    {
        Font = font;
        textures = new TextureCache(atlas);
    }

    public GameFont Font { get; }

    /// <summary>
    /// Asked once per Draw, so the whole frame moves by the same offset; it is in window pixels,
    /// and null means no shake.
    /// </summary>
    public Func<Vector2> ShakeOffset { get; set; }
    public RColor BarColor { get; set; } = new(0, 0, 0, 255);
    /// <summary>
    /// The fit of the latest Draw, and a default value before the first one.
    /// </summary>
    public CanvasFit Fit => fit;

    /// <summary>What the last frame drew.</summary>
    public DrawStats Stats => stats;

    /// <summary>Every quad and glyph of the last frame, when a frame meter asked for them.</summary>
    public IReadOnlyList<DrawItem> Items => items;

    /// <summary>Packs the atlas afresh with what the next frame draws, freeing the pages that no longer hold anything.</summary>
    public void Repack() => atlas.Repack();

    public void Draw(World world)
    {
        frame++;
        fit = new CanvasFit(RL.GetScreenWidth(), RL.GetScreenHeight());
        shake = ShakeOffset?.Invoke() ?? Vector2.Zero;
        stats = default;
        items.Clear();
        recording = FrameMeter.Active?.WantsItems == true;
        atlas.BeginFrame();

        canvases.Clear();
        var index = 0;
        foreach (var root in world.Roots())
        {
            index++;
            if (root == null || !root.activeSelf) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null || !canvas.enabled) continue;
            canvases.Add((canvas.sortingOrder, index, root));
        }
        canvases.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));

        var (cx, cy, cw, ch) = fit.ToScreen(new Rect(0, 0, fit.Reference.X, fit.Reference.Y));
        canvasRect = new Rectangle(MathF.Floor(cx), MathF.Floor(cy), MathF.Ceiling(cw), MathF.Ceiling(ch));

        count = 0;
        var canvasClip = new Clip((int)canvasRect.X, (int)canvasRect.Y, (int)canvasRect.Width, (int)canvasRect.Height);
        clip = canvasClip;
        foreach (var (_, _, root) in canvases)
        {
            var t = root.transform;
            Walk(t, t.anchoredPosition, new Vector2(t.localScale.X, t.localScale.Y), t.sizeDelta, 1f);
        }
        Cull();
        QuadWriter.Restart();
        MakeReady();
        stats.Batches = QuadWriter.Batches;

        DrawDamage();
        // let go of what this frame held, so textures and scene objects can be collected
        for (var i = 0; i < count; i++) draws[i] = default;
        textures.SweepNowAndThen();
    }

    /// <summary>Finds what changed since the last frame, draws it again into the kept picture and shows the picture.</summary>
    private void DrawDamage()
    {
        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        // the first frame has no last frame to keep from, and is shown sooner without making the copy
        var full = frame == 1 || cache.Fit(w, h);
        var kept = frame > 1 && cache.Valid;
        var fontTexture = Font.Texture.Id;
        if (fontTexture != lastFontTexture || atlas.Epoch != lastEpoch || !BarColor.Equals(lastBar)) full = true;
        lastFontTexture = fontTexture;
        lastEpoch = atlas.Epoch;
        lastBar = BarColor;
        // without a kept picture every frame is drawn whole, straight into the window
        if (!kept) full = true;

        tracker.Begin();
        for (var i = 0; i < count; i++)
        {
            ref var d = ref draws[i];
            if (d.hidden) continue;
            tracker.Add(d.owner, d.part, Box(ref d), in d);
        }
        damage.Reset(new Clip(0, 0, w, h));
        tracker.Finish(damage, full);

        // the window starts as the last frame; what changed is drawn over it and kept for the next
        if (!damage.IsFull && kept)
        {
            QuadWriter.Restart();
            cache.Restore();
            stats.Batches++;
            stats.Quads++;
            if (recording) items.Add(new DrawItem(0, 0, 0, w, h));
        }
        if (damage.IsEmpty) return;
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);
        QuadWriter.Restart();
        var failed = false;
        try
        {
            foreach (var part in damage.Rects) failed |= DrawPart(part);
        }
        finally
        {
            RL.EndBlendMode();
            RL.EndScissorMode();
        }
        stats.Batches += QuadWriter.Batches;
        if (kept) cache.Keep(damage.Rects);
        // what a failed draw left is unknown: the next frame draws everything
        if (failed) tracker.Forget();
    }

    /// <summary>Clears one part of the picture and draws into it every draw that touches it; true when a draw failed.</summary>
    private bool DrawPart(Clip part)
    {
        var failed = false;
        scissor = part;
        RL.BeginScissorMode(part.X, part.Y, part.W, part.H);
        RL.ClearBackground(BarColor);
        QuadWriter.Flushed();
        for (var i = 0; i < count; i++)
        {
            ref var d = ref draws[i];
            if (d.hidden) continue;
            var inside = DamageRegion.Intersect(d.clip, part);
            if (inside.W <= 0 || inside.H <= 0 || !Overlaps(ref d, inside)) continue;
            if (inside != scissor)
            {
                // raylib draws what it holds before the scissor changes
                scissor = inside;
                RL.BeginScissorMode(inside.X, inside.Y, inside.W, inside.H);
                QuadWriter.Flushed();
            }
            try { Emit(ref d); }
            catch (Exception e)
            {
                // One broken object must not blank the rest of the screen.
                Debug.LogException(e);
                failed = true;
            }
        }
        return failed;
    }

    /// <summary>The whole pixels a draw can touch: its bounds with a pixel around, inside its scissor.</summary>
    private static Clip Box(ref DrawOp d)
    {
        int x0 = (int)MathF.Floor(d.minX) - 1, y0 = (int)MathF.Floor(d.minY) - 1;
        int x1 = (int)MathF.Ceiling(d.maxX) + 1, y1 = (int)MathF.Ceiling(d.maxY) + 1;
        return DamageRegion.Intersect(new Clip(x0, y0, x1 - x0, y1 - y0), d.clip);
    }

    private static bool Overlaps(ref DrawOp d, Clip c) =>
        d.maxX + 1 > c.X && d.minX - 1 < c.X + c.W && d.maxY + 1 > c.Y && d.minY - 1 < c.Y + c.H;

    // ---- walking the trees ----

    private void Walk(RectTransform t, Vector2 pivotWorld, Vector2 scale, Vector2 size, float alpha)
    {
        var go = t.owner;
        if (!go.activeSelf) return;
        var comps = go.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && !g.destroyed) alpha *= Math.Clamp(g.alpha, 0f, 1f);
        if (alpha <= 0.001f) return;

        var worldRect = RectTransform.WorldRect(pivotWorld, scale, size, t.pivot);
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            try
            {
                switch (c)
                {
                    case Image img when img.enabled: AddImage(img, t, pivotWorld, worldRect, alpha); break;
                    case Text txt when txt.enabled: AddText(txt, t, pivotWorld, worldRect, scale, alpha); break;
                    case ParticleSystem ps when ps.enabled: AddParticles(ps, pivotWorld, scale, alpha); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }

        var children = t.children;
        if (children.Count == 0) return;
        var outer = clip;
        if (go.GetComponent<RectMask2D>() is { enabled: true }) clip = clip.Narrowed(ScreenRect(worldRect));
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.ChildWorld(pivotWorld, scale, size, t.pivot, out var cp, out var cs, out var csize);
            Walk(child, cp, cs, csize, alpha);
        }
        clip = outer;
    }

    private ref DrawOp Next(Kind kind, object owner, int part = 0)
    {
        if (count == draws.Length) Array.Resize(ref draws, draws.Length * 2);
        ref var d = ref draws[count++];
        d = default;
        d.kind = kind;
        d.owner = owner;
        d.part = part;
        d.counted = true;
        d.clip = clip;
        return ref d;
    }

    private static void Bound(ref DrawOp d)
    {
        d.minX = MathF.Min(MathF.Min(d.tl.X, d.tr.X), MathF.Min(d.br.X, d.bl.X));
        d.maxX = MathF.Max(MathF.Max(d.tl.X, d.tr.X), MathF.Max(d.br.X, d.bl.X));
        d.minY = MathF.Min(MathF.Min(d.tl.Y, d.tr.Y), MathF.Min(d.br.Y, d.bl.Y));
        d.maxY = MathF.Max(MathF.Max(d.tl.Y, d.tr.Y), MathF.Max(d.br.Y, d.bl.Y));
    }

    // ---- images ----

    /// <summary>The image's colour as drawn, before the group's alpha: a button's graphic darkens when pressed or off.</summary>
    private static Engine.Core.Color Tint(Engine.Core.Color c, GameObject go, Graphic g)
    {
        var button = go.GetComponent<Button>();
        if (button != null && (button.targetGraphic == null ? g is Image : button.targetGraphic == g))
        {
            var k = !button.interactable ? 0.6f : button.isPressed ? 0.8f : 1f;
            return new Engine.Core.Color(c.r * k, c.g * k, c.b * k, c.a);
        }
        return c;
    }

    private Rectangle ScreenRect(Rect r)
    {
        // The shake is added after the fit, so the window's scale does not affect it, and width
        // and height are untouched by it.
        var (x, y, w, h) = fit.ToScreen(r);
        return new Rectangle(x + shake.X, y + shake.Y, w, h);
    }

    private Vector2 ScreenPoint(Vector2 canvas) => fit.ToScreen(canvas) + shake;

    private void AddImage(Image img, RectTransform t, Vector2 pivotWorld, Rect rect, float alpha)
    {
        if (rect.width <= 0 || rect.height <= 0) return;
        var tint = Tint(img.color, img.gameObject, img);
        var color = QuadWriter.Premultiplied(tint.r, tint.g, tint.b, tint.a * alpha);
        if (color.A == 0 && img.outlineWidth <= 0) return;
        var sprite = img.sprite;
        Rect src = default;
        if (sprite != null)
        {
            src = sprite.rect;
            if (img.preserveAspect && src.width > 0 && src.height > 0) rect = FitAspect(rect, src.width / src.height, t.pivot);
        }

        var fill = img.type == ImageType.Filled ? Math.Clamp(img.fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;
        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            if (color.A == 0) return;
            ref var r = ref Next(Kind.Radial, img);
            var sr = ScreenRect(rect);
            (r.tl, r.tr, r.br, r.bl) = QuadWriter.Turned(sr, default, 0);
            Bound(ref r);
            r.fromEnd = img.fillFromEnd;
            r.texture = sprite?.texture;
            r.source = src;
            r.rect = rect;
            r.fill = fill;
            r.color = color;
            return;
        }
        if (fill < 1f) (rect, src) = CutLinear(img, rect, src, fill);

        var rotation = t.localRotation;
        var screen = ScreenRect(rect);
        var rounded = sprite == null && img.cornerRadius > 0 && rotation == 0;
        var outlined = img.outlineWidth > 0 && rotation == 0;
        if (sprite != null || (!rounded && color.A > 0))
        {
            ref var q = ref Next(Kind.Quad, img);
            var p = ScreenPoint(pivotWorld);
            (q.tl, q.tr, q.br, q.bl) = QuadWriter.Turned(screen, p, -rotation);
            Bound(ref q);
            q.color = color;
            q.texture = sprite?.texture;
            q.source = src;
            q.opaque = sprite == null && color.A == 255 && rotation == 0;
            // a sprite's outline is part of the same picture
            if (!rounded && !outlined) return;
        }
        if (!rounded && !outlined) return;

        // a rounded panel, an outline, or both: painted once into the atlas while its look holds
        var shape = (ShapeSurface)surfaces.GetValue(img, _ => new ShapeSurface());
        var thick = outlined ? MathF.Max(1f, img.outlineWidth * fit.Scale) : 0f;
        var fillColour = rounded ? tint : Engine.Core.Color.clear;
        shape.Update(screen, rounded ? img.cornerRadius * fit.Scale : 0f, thick, fillColour, img.outlineColor, frame);
        ref var s = ref Next(Kind.Surface, img, 1);
        s.surface = shape;
        s.alpha = alpha;
        s.counted = rounded;
        var m = shape.Margin;
        var at = new Rectangle(MathF.Floor(screen.X) - m, MathF.Floor(screen.Y) - m, shape.Width, shape.Height);
        (s.tl, s.tr, s.br, s.bl) = QuadWriter.Turned(at, default, 0);
        Bound(ref s);
    }

    private static Rect FitAspect(Rect r, float aspect, Vector2 pivot)
    {
        float w = r.width, h = r.height;
        // Keeps the side that limits the size and shrinks the other, sharing out the spare room by
        // the pivot: a square sprite in a 200 x 100 box becomes 100 x 100, moved 50 to the right
        // for pivot 0.5.
        if (w / h > aspect) w = h * aspect; else h = w / aspect;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y + (r.height - h) * pivot.Y, w, h);
    }

    /// <summary>The part of the rectangle (and of the sprite) a horizontal or vertical fill shows.</summary>
    private static (Rect, Rect) CutLinear(Image img, Rect r, Rect src, float fill)
    {
        if (img.fillMethod == FillMethod.Vertical)
        {
            // Rectangle and sprite are cut by the same share, so the picture is revealed and not
            // squeezed: a fill of 0.25 on height 80 with 32 sprite rows shows 20 units and 8 rows.
            var h = r.height * fill;
            var sh = src.height * fill;
            // Canvas y is up, sprite rows go down: filling from the bottom keeps the sprite's lower rows.
            return img.fillFromEnd
                ? (new Rect(r.x, r.yMax - h, r.width, h), new Rect(src.x, src.y, src.width, sh))
                : (new Rect(r.x, r.y, r.width, h), new Rect(src.x, src.y + src.height - sh, src.width, sh));
        }
        var w = r.width * fill;
        var sw = src.width * fill;
        return img.fillFromEnd
            ? (new Rect(r.xMax - w, r.y, w, r.height), new Rect(src.x + src.width - sw, src.y, sw, src.height))
            : (new Rect(r.x, r.y, w, r.height), new Rect(src.x, src.y, sw, src.height));
    }

    // ---- texts ----

    private void AddText(Text txt, RectTransform t, Vector2 pivotWorld, Rect rect, Vector2 scale, float alpha)
    {
        if (string.IsNullOrEmpty(txt.text) || txt.fontSize <= 0) return;
        if (txt.color.a * alpha * 255 < 0.5f) return;
        var size = txt.fontSize * MathF.Abs(scale.Y) * fit.Scale;
        if (size < 1f) return;
        var sr = ScreenRect(rect);
        var text = (TextSurface)surfaces.GetValue(txt, _ => new TextSurface());
        text.Update(Font, txt, size, sr, frame);
        if (text.Width <= 0) return;
        ref var d = ref Next(Kind.Surface, txt);
        d.surface = text;
        d.alpha = alpha;
        d.degrees = -t.localRotation;
        d.pivot = ScreenPoint(pivotWorld);
        var topLeft = new Rectangle(MathF.Floor(sr.X) + text.OffsetX, MathF.Floor(sr.Y) + text.OffsetY, text.Width, text.Height);
        (d.tl, d.tr, d.br, d.bl) = QuadWriter.Turned(topLeft, d.pivot, d.degrees);
        Bound(ref d);
    }

    // ---- particles ----

    private void AddParticles(ParticleSystem ps, Vector2 pivotWorld, Vector2 scale, float alpha)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        var sprite = ps.sprite;
        var unit = MathF.Abs(scale.X) * fit.Scale;
        var n = 0;
        foreach (ref readonly var p in particles)
        {
            n++;
            var c = QuadWriter.Premultiplied(p.color.r, p.color.g, p.color.b, p.color.a * alpha);
            if (c.A == 0) continue;
            var at = ScreenPoint(pivotWorld + p.position * scale);
            var side = p.size * unit;
            ref var d = ref Next(sprite != null ? Kind.Quad : Kind.Circle, ps, n);
            (d.tl, d.tr, d.br, d.bl) = QuadWriter.Turned(new Rectangle(at.X - side / 2, at.Y - side / 2, side, side), default, 0);
            Bound(ref d);
            d.color = c;
            if (sprite != null)
            {
                d.texture = sprite.texture;
                d.source = sprite.rect;
            }
        }
    }

    // ---- what is hidden ----

    /// <summary>Drops draws outside their scissor and draws that a later opaque rectangle covers.</summary>
    private void Cull()
    {
        opaque.Clear();
        for (var i = count - 1; i >= 0; i--)
        {
            ref var d = ref draws[i];
            var c = d.clip;
            if (c.W <= 0 || c.H <= 0 || d.maxX <= c.X || d.minX >= c.X + c.W || d.maxY <= c.Y || d.minY >= c.Y + c.H || d.maxX - d.minX <= 0 || d.maxY - d.minY <= 0)
            {
                d.hidden = true;
                continue;
            }
            for (var k = 0; k < opaque.Count; k++)
            {
                ref var o = ref draws[opaque[k]];
                // what the rectangle covers is the part inside its own scissor
                var oc = o.clip;
                float ox0 = MathF.Max(o.minX, oc.X), oy0 = MathF.Max(o.minY, oc.Y);
                float ox1 = MathF.Min(o.maxX, oc.X + oc.W), oy1 = MathF.Min(o.maxY, oc.Y + oc.H);
                // a pixel is drawn when its centre is inside, so a rectangle inside another covers no pixel of its own
                if (d.minX >= ox0 && d.maxX <= ox1 && d.minY >= oy0 && d.maxY <= oy1)
                {
                    d.hidden = true;
                    break;
                }
            }
            if (!d.hidden && d.opaque) opaque.Add(i);
        }
    }

    // ---- making ready ----

    /// <summary>Uploads the pictures the visible draws need and paints the texts and panels that held their look.</summary>
    private void MakeReady()
    {
        toPaint.Clear();
        for (var i = 0; i < count; i++)
        {
            ref var d = ref draws[i];
            if (d.hidden) continue;
            if (d.texture != null)
            {
                d.resolved = textures.Get(d.texture);
                d.version = d.texture.version;
            }
            if (d.kind != Kind.Surface) continue;
            var s = d.surface;
            d.look = s.Look;
            // the frame the look changed in is drawn straight; from the next one on it comes from the atlas
            if (s.ChangedFrame >= frame) continue;
            if (s.Painted && atlas.IsLive(s.Slot))
            {
                d.cached = true;
                d.slot = s.Slot;
                continue;
            }
            if (!(atlas.IsLive(s.Slot) && s.Slot.W >= s.Width && s.Slot.H >= s.Height))
            {
                // room to grow a little, so a counter that gains a digit keeps its slot
                var w = s.Width + Math.Max(2, s.Width / 8);
                if (!atlas.TryAllocate(w, s.Height + 2, out var slot)) continue;
                s.Slot = slot;
            }
            if (!toPaint.Contains(s)) toPaint.Add(s);
            d.cached = true;
            d.slot = s.Slot;
        }
        if (toPaint.Count == 0) return;

        for (var page = 0; page < atlas.Pages.Count; page++)
        {
            var open = false;
            foreach (var s in toPaint)
            {
                if (s.Slot.Page != page) continue;
                var target = atlas.Pages[page];
                if (!open)
                {
                    RL.BeginTextureMode(target.Target);
                    RL.BeginBlendMode(BlendMode.AlphaPremultiply);
                    open = true;
                }
                // the page's rows run bottom up as drawn into it: the slot's first row is the drawing's last (see EmitSurface)
                var top = target.Size - s.Slot.Y - s.Slot.H;
                RL.BeginScissorMode(s.Slot.X, top, s.Slot.W, s.Slot.H);
                RL.ClearBackground(new RColor(0, 0, 0, 0));
                s.Paint(new Vector2(s.Slot.X, top), 1f, default, 0);
                RL.EndScissorMode();
                s.Painted = true;
            }
            if (open)
            {
                RL.EndBlendMode();
                RL.EndTextureMode();
            }
        }
    }

    // ---- drawing ----

    private void Emit(ref DrawOp d)
    {
        switch (d.kind)
        {
            case Kind.Quad:
                EmitQuad(ref d);
                break;
            case Kind.Surface:
                EmitSurface(ref d);
                break;
            case Kind.Radial:
                DrawRadial(ref d);
                Count(ref d);
                break;
            case Kind.Circle:
                QuadWriter.Touched(RL.GetShapesTexture().Id);
                RL.DrawCircleV(new Vector2((d.minX + d.maxX) / 2, (d.minY + d.maxY) / 2), (d.maxX - d.minX) / 2, d.color);
                Count(ref d);
                break;
        }
    }

    /// <summary>Counts a quad drawn, and lists the part of it inside the scissor for a frame meter.</summary>
    private void Count(ref DrawOp d)
    {
        if (!d.counted) return;
        stats.Quads++;
        if (!recording) return;
        float x0 = MathF.Max(d.minX, scissor.X), y0 = MathF.Max(d.minY, scissor.Y);
        float x1 = MathF.Min(d.maxX, scissor.X + scissor.W), y1 = MathF.Min(d.maxY, scissor.Y + scissor.H);
        if (x1 > x0 && y1 > y0) items.Add(new DrawItem(0, x0, y0, x1 - x0, y1 - y0));
    }

    /// <summary>The atlas page the last draw used, so a plain colour needs no change of texture.</summary>
    private uint lastPage;

    private void EmitQuad(ref DrawOp d)
    {
        if (d.texture != null)
        {
            var r = d.resolved;
            var s = d.source;
            float u0 = r.OriginU + s.x * r.PixelU, v0 = r.OriginV + s.y * r.PixelV;
            float u1 = r.OriginU + (s.x + s.width) * r.PixelU, v1 = r.OriginV + (s.y + s.height) * r.PixelV;
            QuadWriter.Quad(r.TextureId, d.tl, d.tr, d.br, d.bl,
                new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), d.color);
            lastPage = r.TextureId;
        }
        else
        {
            var (texture, uv) = White();
            QuadWriter.Quad(texture, d.tl, d.tr, d.br, d.bl, uv, uv, uv, uv, d.color);
        }
        Count(ref d);
    }

    /// <summary>A white texel for plain colours: on the atlas page in use, so the batch goes on; raylib's
    /// shapes texture while there is no page.</summary>
    private (uint texture, Vector2 uv) White()
    {
        foreach (var p in atlas.Pages)
            if (p.TextureId == lastPage) return (p.TextureId, p.WhiteUv);
        if (atlas.Pages.Count > 0)
        {
            lastPage = atlas.Pages[0].TextureId;
            return (lastPage, atlas.Pages[0].WhiteUv);
        }
        var shapes = RL.GetShapesTexture();
        var r = RL.GetShapesTextureRectangle();
        return (shapes.Id, new Vector2((r.X + r.Width / 2) / shapes.Width, (r.Y + r.Height / 2) / shapes.Height));
    }

    private void EmitSurface(ref DrawOp d)
    {
        var s = d.surface;
        if (d.cached)
        {
            var page = atlas.Pages[s.Slot.Page];
            float size = page.Size;
            // painted upside down in the page's rows (see MakeReady)
            float u0 = s.Slot.X / size, u1 = (s.Slot.X + s.Width) / size;
            float v0 = (s.Slot.Y + s.Slot.H) / size, v1 = (s.Slot.Y + s.Slot.H - s.Height) / size;
            var a = (byte)(Math.Clamp(d.alpha, 0f, 1f) * 255 + 0.5f);
            QuadWriter.Quad(page.TextureId, d.tl, d.tr, d.br, d.bl,
                new Vector2(u0, v0), new Vector2(u1, v0), new Vector2(u1, v1), new Vector2(u0, v1), new RColor(a, a, a, a));
            lastPage = page.TextureId;
        }
        else
        {
            var topLeft = d.degrees == 0 ? d.tl : TopLeftUnturned(ref d);
            s.Paint(topLeft, d.alpha, d.pivot, d.degrees);
        }

        // a text from the atlas is one quad; painted straight, it is its glyphs
        if (s is TextSurface text && !d.cached)
        {
            stats.Glyphs += text.Glyphs.Count;
            if (recording)
            {
                var origin = (d.degrees == 0 ? d.tl : TopLeftUnturned(ref d)) - new Vector2(text.OffsetX, text.OffsetY);
                foreach (var g in text.Glyphs) items.Add(new DrawItem(g.Codepoint, origin.X + g.Pen.X, origin.Y + g.Pen.Y, 0, text.Size));
            }
        }
        else Count(ref d);
    }

    /// <summary>Where a turned text's top left is before the turn.</summary>
    private static Vector2 TopLeftUnturned(ref DrawOp d)
    {
        var a = -d.degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        var p = d.tl - d.pivot;
        return d.pivot + new Vector2(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
    }

    /// <summary>A clockwise fill from twelve o'clock, drawn as a fan of triangles over the rectangle.</summary>
    private void DrawRadial(ref DrawOp d)
    {
        var fill = d.fill;
        var sr = new Rectangle(d.minX, d.minY, d.maxX - d.minX, d.maxY - d.minY);
        var centre = new Vector2(sr.X + sr.Width / 2, sr.Y + sr.Height / 2);
        fan.Clear();
        var steps = Math.Max(2, (int)(fill * 72));
        for (var i = 0; i <= steps; i++)
        {
            var a = fill * MathF.Tau * i / steps;
            var dir = d.fromEnd ? new Vector2(-MathF.Sin(a), -MathF.Cos(a)) : new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Where the ray from the centre leaves the rectangle.
            var kx = dir.X == 0 ? float.MaxValue : (sr.Width / 2) / MathF.Abs(dir.X);
            var ky = dir.Y == 0 ? float.MaxValue : (sr.Height / 2) / MathF.Abs(dir.Y);
            fan.Add(centre + dir * MathF.Min(kx, ky));
        }
        uint texture;
        Vector2 white = default;
        var r = d.resolved;
        var src = d.source;
        var textured = d.texture != null;
        if (textured) texture = r.TextureId;
        else (texture, white) = White();
        for (var i = 0; i < fan.Count - 1; i++)
        {
            // Back faces are culled: each triangle goes counter-clockwise as seen on screen.
            var a = fan[i] - centre;
            var b = fan[i + 1] - centre;
            var clockwise = a.X * b.Y - a.Y * b.X > 0;
            var p1 = clockwise ? fan[i + 1] : fan[i];
            var p2 = clockwise ? fan[i] : fan[i + 1];
            // a triangle as a quad whose last two corners meet
            QuadWriter.Quad(texture, centre, p2, p2, p1, Uv(centre), Uv(p2), Uv(p2), Uv(p1), d.color);
        }
        lastPage = texture;

        Vector2 Uv(Vector2 v)
        {
            if (!textured) return white;
            var u = src.x + (v.X - sr.X) / sr.Width * src.width;
            var w = src.y + (v.Y - sr.Y) / sr.Height * src.height;
            return new Vector2(r.OriginU + u * r.PixelU, r.OriginV + w * r.PixelV);
        }
    }

    public void Dispose()
    {
        cache.Dispose();
        textures.Dispose();
        atlas.Dispose();
    }
}
