/*
 * Draws a frame by walking each canvas's object tree depth first, with position, scale, size and
 * alpha handed down from parent to child. Draw fits the canvas to the window, sorts the roots and
 * sets the scissor; DrawNode then sends each component to the image, text or particle code, and
 * narrows the scissor around masked children. Geometry stays in canvas units, with y up, until
 * ScreenRect or ScreenPoint turns it into window pixels and adds the shake. The fit, shake,
 * scissor and scratch lists are fields shared by these methods, so drawing must begin with Draw
 * and run on one thread, the one that owns raylib's window.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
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
/// sortingOrder then hierarchy, each object's image, text and particles before its children.
/// The 1080 x 1920 canvas is letterboxed into the window.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    // Quads, as raylib draws textured shapes: a new triangles batch would drop the bound texture.
    private const int RlQuads = 7;

    private readonly TextureCache textures = new();
    private readonly List<(int order, int index, GameObject root)> canvases = new();
    /// <summary>
    /// Holds its Text keys weakly, so the cached lines go away with the text object and need no
    /// removal.
    /// </summary>
    private readonly ConditionalWeakTable<Text, LayoutCache> layouts = new();
    /// <summary>
    /// Scratch lists, refilled for each radial image and each text to spare allocations; their
    /// contents mean nothing after the call that filled them.
    /// </summary>
    private readonly List<Vector2> fan = new();
    private readonly List<RichText.Run> runs = new();
    private CanvasFit fit;
    private Vector2 shake;
    // the scissor in force: the canvas, narrowed by each mask being drawn
    private (int x, int y, int w, int h) clip;

    public RaylibRenderer(GameFont font)
    {
        Font = font;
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

    private sealed class LayoutCache
    {
        public string text;
        public float size, width;
        public bool wrap;
        public List<string> lines;
    }

    public void Draw(World world)
    {
        fit = new CanvasFit(RL.GetScreenWidth(), RL.GetScreenHeight());
        shake = ShakeOffset?.Invoke() ?? Vector2.Zero;
        RL.ClearBackground(BarColor);
        canvases.Clear();
        var index = 0;
        foreach (var root in world.Roots())
        {
            // Counted before the skips, so the index is the root's place in the hierarchy. It
            // settles ties in the sort below, because List.Sort does not keep equal items in
            // order: sorting orders 5, 0, 5 draw as the second, first and third root.
            index++;
            if (root == null || !root.activeSelf) continue;
            var canvas = root.GetComponent<Canvas>();
            if (canvas == null || !canvas.enabled) continue;
            canvases.Add((canvas.sortingOrder, index, root));
        }
        canvases.Sort((a, b) => a.order != b.order ? a.order.CompareTo(b.order) : a.index.CompareTo(b.index));

        // The shake is left out here, so shaken content is cut at the canvas edge and does not
        // spill onto the bars.
        var (cx, cy, cw, ch) = fit.ToScreen(new Rect(0, 0, fit.Reference.X, fit.Reference.Y));
        clip = ((int)MathF.Floor(cx), (int)MathF.Floor(cy), (int)MathF.Ceiling(cw), (int)MathF.Ceiling(ch));
        RL.BeginScissorMode(clip.x, clip.y, clip.w, clip.h);
        try
        {
            foreach (var (_, _, root) in canvases)
            {
                // A root has no parent to be placed by: its own anchored position, scale and size
                // are the starting values of the walk.
                var t = root.transform;
                DrawNode(t, t.anchoredPosition, new Vector2(t.localScale.X, t.localScale.Y), t.sizeDelta, 1f);
            }
        }
        finally
        {
            RL.EndScissorMode();
        }
        textures.SweepNowAndThen();
    }

    private void DrawNode(RectTransform t, Vector2 pivotWorld, Vector2 scale, Vector2 size, float alpha)
    {
        // Returning here drops the whole subtree, so an inactive or practically transparent object
        // hides its children too. Rotation is not among the values handed down; the image and text
        // code read it from the object itself.
        var go = t.owner;
        if (!go.activeSelf) return;
        var comps = go.components;
        // Groups multiply into the alpha before anything is drawn, so they fade this object and
        // its descendants alike: 0.5 inside 0.5 leaves 0.25.
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && !g.destroyed) alpha *= Math.Clamp(g.alpha, 0f, 1f);
        if (alpha <= 0.001f) return;

        var worldRect = RectTransform.WorldRect(pivotWorld, scale, size, t.pivot);
        // Components are drawn in list order, so a later one covers an earlier one on the same
        // object.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            try
            {
                switch (c)
                {
                    case Image img when img.enabled: DrawImage(img, t, pivotWorld, worldRect, alpha); break;
                    case Text txt when txt.enabled: DrawText(txt, t, pivotWorld, worldRect, scale, alpha); break;
                    case ParticleSystem ps when ps.enabled: DrawParticles(ps, pivotWorld, scale, alpha); break;
                }
            }
            catch (Exception e)
            {
                // One broken object must not blank the rest of the screen.
                Debug.LogException(e);
            }
        }

        var children = t.children;
        if (children.Count == 0) return;
        // The object's own graphics are already drawn, so its mask cuts the children only.
        var outer = clip;
        var masked = go.GetComponent<RectMask2D>() is { enabled: true };
        if (masked) Clip(ScreenRect(worldRect));
        try
        {
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                child.ChildWorld(pivotWorld, scale, size, t.pivot, out var cp, out var cs, out var csize);
                DrawNode(child, cp, cs, csize, alpha);
            }
        }
        finally
        {
            if (masked)
            {
                // Raylib holds a single scissor and no stack, so the outer one has to be set
                // again. Doing it in finally keeps an exception in a child from leaving later
                // siblings cut to this mask.
                clip = outer;
                RL.BeginScissorMode(clip.x, clip.y, clip.w, clip.h);
            }
        }
    }

    /// <summary>Narrows the scissor to the part of the rectangle inside the current one.</summary>
    private void Clip(Rectangle r)
    {
        // Edges round outwards, so a partly covered pixel stays visible. With the scissor spanning
        // x 100 to 300 and a mask from 50.4 to 180.2, the result is x 100, width 81. Without any
        // overlap the size becomes 0 rather than negative.
        var x0 = Math.Max(clip.x, (int)MathF.Floor(r.X));
        var y0 = Math.Max(clip.y, (int)MathF.Floor(r.Y));
        var x1 = Math.Min(clip.x + clip.w, (int)MathF.Ceiling(r.X + r.Width));
        var y1 = Math.Min(clip.y + clip.h, (int)MathF.Ceiling(r.Y + r.Height));
        clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        RL.BeginScissorMode(clip.x, clip.y, clip.w, clip.h);
    }

    // ---- images ----

    private RColor Tint(Engine.Color c, float alpha, GameObject go, Graphic g)
    {
        float r = c.r, gg = c.g, b = c.b, a = c.a * alpha;
        var button = go.GetComponent<Button>();
        // The button is looked for on the graphic's own object; without a target graphic it tints
        // the images there, otherwise just its target.
        if (button != null && (button.targetGraphic == null ? g is Image : button.targetGraphic == g))
        {
            // Not being interactable wins over being pressed; the colour darkens and the alpha
            // stays as it was.
            var k = !button.interactable ? 0.6f : button.isPressed ? 0.8f : 1f;
            r *= k; gg *= k; b *= k;
        }
        return ToRl(r, gg, b, a);
    }

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest byte, where the cast alone would cut off:
    /// 0.5 gives 128, not 127.
    /// </summary>
    private static RColor ToRl(float r, float g, float b, float a) =>
        new((byte)(Math.Clamp(r, 0f, 1f) * 255 + 0.5f), (byte)(Math.Clamp(g, 0f, 1f) * 255 + 0.5f),
            (byte)(Math.Clamp(b, 0f, 1f) * 255 + 0.5f), (byte)(Math.Clamp(a, 0f, 1f) * 255 + 0.5f));

    private static RColor ToRl(Engine.Color c, float alpha) => ToRl(c.r, c.g, c.b, c.a * alpha);

    private Rectangle ScreenRect(Rect r)
    {
        // The shake is added after the fit, so the window's scale does not affect it, and width
        // and height are untouched by it.
        var (x, y, w, h) = fit.ToScreen(r);
        return new Rectangle(x + shake.X, y + shake.Y, w, h);
    }

    private Vector2 ScreenPoint(Vector2 canvas) => fit.ToScreen(canvas) + shake;

    private void DrawImage(Image img, RectTransform t, Vector2 pivotWorld, Rect rect, float alpha)
    {
        if (rect.width <= 0 || rect.height <= 0) return;
        var color = Tint(img.color, alpha, img.gameObject, img);
        // A fully transparent image may still have an outline to draw.
        if (color.A == 0 && img.outlineWidth <= 0) return;
        var sprite = img.sprite;
        Rect src = default;
        if (sprite != null)
        {
            src = sprite.rect;
            // Shrinks the rectangle before the fill is worked out, so the fill is a share of the
            // visible sprite and not of the box around it.
            if (img.preserveAspect && src.width > 0 && src.height > 0) rect = FitAspect(rect, src.width / src.height, t.pivot);
        }

        var fill = img.type == ImageType.Filled ? Math.Clamp(img.fillAmount, 0f, 1f) : 1f;
        if (fill <= 0f) return;
        // A full circle needs no fan and goes on as an ordinary quad; a partial one ends here,
        // before the outline step.
        if (img.type == ImageType.Filled && img.fillMethod == FillMethod.Radial360 && fill < 1f)
        {
            DrawRadial(img, rect, src, fill, color);
            return;
        }
        // From here on the rectangle is the cut one, so an outline goes round the filled part.
        if (fill < 1f) (rect, src) = CutLinear(img, rect, src, fill);

        var rotation = t.localRotation;
        if (sprite != null)
        {
            var tex = textures.Get(sprite.texture);
            DrawQuad(rect, pivotWorld, rotation, color, tex, new Rectangle(src.x, src.y, src.width, src.height));
        }
        else if (color.A > 0)
        {
            // Raylib's rounded rectangle takes no angle, so a rotated plain image goes through
            // DrawQuad, with square corners.
            if (img.cornerRadius > 0 && rotation == 0)
            {
                var sr = ScreenRect(rect);
                RL.DrawRectangleRounded(sr, Roundness(img.cornerRadius * fit.Scale, sr), 12, color);
            }
            else DrawQuad(rect, pivotWorld, rotation, color, null, default);
        }

        if (img.outlineWidth > 0 && rotation == 0)
        {
            var sr = ScreenRect(rect);
            var thick = MathF.Max(1f, img.outlineWidth * fit.Scale);
            var oc = ToRl(img.outlineColor, alpha);
            // The rectangle moves in by half the line on every side and the radius shrinks as
            // much: 100 pixels wide with a line of 4 and radius 10 becomes 96 wide with radius 8.
            if (img.cornerRadius > 0)
            {
                var inset = new Rectangle(sr.X + thick / 2, sr.Y + thick / 2, sr.Width - thick, sr.Height - thick);
                RL.DrawRectangleRoundedLinesEx(inset, Roundness(MathF.Max(0, img.cornerRadius * fit.Scale - thick / 2), inset), 12, thick, oc);
            }
            else RL.DrawRectangleLinesEx(sr, thick, oc);
        }
    }

    private static float Roundness(float radiusPx, Rectangle r)
    {
        // Raylib wants the radius as a share of half the short side: 10 pixels on a 100 x 40
        // rectangle is 20 / 40 = 0.5. Larger radii stop at 1, which makes the short ends half
        // circles.
        var shortSide = MathF.Min(r.Width, r.Height);
        return shortSide <= 0 ? 0 : Math.Clamp(2f * radiusPx / shortSide, 0f, 1f);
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

    /// <summary>A rectangle (textured or plain) rotated about the object's pivot.</summary>
    private void DrawQuad(Rect rect, Vector2 pivotWorld, float rotation, RColor color, Raylib_cs.Texture2D? tex, Rectangle src)
    {
        var sr = ScreenRect(rect);
        if (rotation == 0)
        {
            if (tex is { } t0) RL.DrawTexturePro(t0, src, sr, Vector2.Zero, 0, color);
            else RL.DrawRectangleRec(sr, color);
            return;
        }
        var p = ScreenPoint(pivotWorld);
        // Raylib puts the origin point of the quad at dest's position and turns about it. With the
        // pivot at (300, 200) and the rectangle at (250, 180), the origin is (50, 20), so at angle
        // 0 the quad would land exactly on the rectangle.
        var origin = new Vector2(p.X - sr.X, p.Y - sr.Y);
        var dest = new Rectangle(p.X, p.Y, sr.Width, sr.Height);
        // Canvas rotation is counter-clockwise with y up; raylib's is clockwise with y down.
        if (tex is { } t1) RL.DrawTexturePro(t1, src, dest, origin, -rotation, color);
        else RL.DrawRectanglePro(dest, origin, -rotation, color);
    }

    /// <summary>A clockwise fill from twelve o'clock, drawn as a fan of triangles over the rectangle.</summary>
    private void DrawRadial(Image img, Rect rect, Rect src, float fill, RColor color)
    {
        var sr = ScreenRect(rect);
        var centre = new Vector2(sr.X + sr.Width / 2, sr.Y + sr.Height / 2);
        fan.Clear();
        // At 72 steps for a full turn, a step is about 5 degrees; a fill of 0.25 takes 18 steps
        // and ends at three o'clock. The minimum of 2 keeps tiny fills drawable.
        var steps = Math.Max(2, (int)(fill * 72));
        for (var i = 0; i <= steps; i++)
        {
            var a = fill * MathF.Tau * i / steps;
            var dir = img.fillFromEnd ? new Vector2(-MathF.Sin(a), -MathF.Cos(a)) : new Vector2(MathF.Sin(a), -MathF.Cos(a));
            // Where the ray from the centre leaves the rectangle.
            var kx = dir.X == 0 ? float.MaxValue : (sr.Width / 2) / MathF.Abs(dir.X);
            // The nearer of the two edges is where the ray leaves. A direction with a zero part
            // never meets that pair of edges, so it gets a huge distance and the other wins.
            var ky = dir.Y == 0 ? float.MaxValue : (sr.Height / 2) / MathF.Abs(dir.Y);
            fan.Add(centre + dir * MathF.Min(kx, ky));
        }
        var textured = img.sprite != null;
        uint texId = 0;
        float tw = 1, th = 1;
        if (textured)
        {
            var tex = textures.Get(img.sprite.texture);
            texId = tex.Id;
            tw = tex.Width;
            th = tex.Height;
        }
        else texId = RL.GetShapesTexture().Id;
        Rlgl.SetTexture(texId);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        for (var i = 0; i < fan.Count - 1; i++)
        {
            // Back faces are culled: each triangle goes counter-clockwise as seen on screen.
            var a = fan[i] - centre;
            var b = fan[i + 1] - centre;
            // With y down, a positive cross product means clockwise on screen. The direction
            // depends on fillFromEnd, so the order is tested for each triangle.
            var clockwise = a.X * b.Y - a.Y * b.X > 0;
            Vertex(centre);
            Vertex(clockwise ? fan[i + 1] : fan[i]);
            Vertex(clockwise ? fan[i] : fan[i + 1]);
            // Quads need four vertices, so the last corner is repeated and the quad collapses into
            // a triangle.
            Vertex(clockwise ? fan[i] : fan[i + 1]);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Vertex(Vector2 v)
        {
            if (textured)
            {
                // The place within the rectangle becomes a sprite pixel, then a 0 to 1 texture
                // coordinate, so the sprite stays still while the fill grows.
                var u = (src.x + (v.X - sr.X) / sr.Width * src.width) / tw;
                var w = (src.y + (v.Y - sr.Y) / sr.Height * src.height) / th;
                Rlgl.TexCoord2f(u, w);
            }
            else
            {
                // Every vertex uses the same point in the middle of raylib's shapes rectangle, so
                // the fan gets one even colour.
                var r = RL.GetShapesTextureRectangle();
                var tex = RL.GetShapesTexture();
                Rlgl.TexCoord2f((r.X + r.Width / 2) / tex.Width, (r.Y + r.Height / 2) / tex.Height);
            }
            Rlgl.Vertex2f(v.X, v.Y);
        }
    }

    // ---- texts ----

    private void DrawText(Text txt, RectTransform t, Vector2 pivotWorld, Rect rect, Vector2 scale, float alpha)
    {
        if (string.IsNullOrEmpty(txt.text) || txt.fontSize <= 0) return;
        var color = ToRl(txt.color, alpha);
        if (color.A == 0) return;
        var size = txt.fontSize * MathF.Abs(scale.Y) * fit.Scale;
        if (size < 1f) return;
        var sr = ScreenRect(rect);
        // Parse returns the text to show and fills runs, whose Start and Length count characters
        // in that returned text.
        var plain = RichText.Parse(txt.text, runs);
        var lines = Layout(txt, plain, size, sr.Width);
        var lineHeight = size * 1.2f;
        // Three lines of 24 make 72, so in a rectangle 100 high the middle anchors start 14 below
        // its top. Text taller than the rectangle is not cut here: it spills over on the side away
        // from the anchor, or on both for the middle.
        var total = lines.Count * lineHeight;
        var a = txt.alignment;
        var top = a switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => sr.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => sr.Y + sr.Height - total,
            _ => sr.Y + (sr.Height - total) / 2,
        };
        var font = Font.Font;
        var pivot = ScreenPoint(pivotWorld);
        var rotation = -t.localRotation;
        var outlined = txt.outline.a > 0.001f;
        var oc = ToRl(txt.outline, alpha);
        var ow = MathF.Max(1f, size / 18f);
        var cursor = 0;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            // where this line sits in the plain text, for the colours of its stretches
            var lineStart = plain.IndexOf(line, cursor, StringComparison.Ordinal);
            if (lineStart < 0) lineStart = cursor;
            // Searching on from the end of this line lets repeated lines match in turn: in "ab",
            // newline, "ab", the second is found at 3 and not again at 0.
            cursor = lineStart + line.Length;
            var w = TextLayout.Width(line, cp => Font.Advance(cp, size));
            var left = a switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => sr.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => sr.X + sr.Width - w,
                _ => sr.X + (sr.Width - w) / 2,
            };
            // Half the extra line height above the glyphs keeps them centred in their line.
            var pos = new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight + size * 0.1f));
            // Without a coloured stretch the line is drawn in one piece, sparing the substrings
            // and measuring below.
            if (runs.Count <= 1 && (runs.Count == 0 || runs[0].Color == null))
            {
                DrawPiece(line, pos, color);
                continue;
            }
            foreach (var run in runs)
            {
                // The overlap of run and line, both as offsets in the plain text: a run over 8 to
                // 20 and a line over 6 to 15 give 8 to 15, shifted right by the width of the two
                // characters before it.
                var from = Math.Max(run.Start, lineStart);
                var to = Math.Min(run.Start + run.Length, lineStart + line.Length);
                if (to <= from) continue;
                var piece = plain.Substring(from, to - from);
                var before = plain.Substring(lineStart, from - lineStart);
                var at = pos + new Vector2(MathF.Round(TextLayout.Width(before, cp => Font.Advance(cp, size))), 0);
                DrawPiece(piece, at, run.Color is { } own ? ToRl(own, alpha) : color);
            }
        }

        void DrawPiece(string piece, Vector2 pos, RColor c)
        {
            if (outlined)
            {
                // Eight copies at steps of 45 degrees form the outline; they come first so that
                // the text itself lies on top.
                for (var k = 0; k < 8; k++)
                {
                    var ang = k * MathF.PI / 4;
                    Draw(piece, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * ow, oc);
                }
            }
            Draw(piece, pos, c);
            // Bold is a second copy moved right by a thirtieth of the size, at least one pixel: 2
            // pixels at size 60.
            if (txt.bold) Draw(piece, pos + new Vector2(MathF.Max(1f, size / 30f), 0), c);
        }

        void Draw(string s, Vector2 at, RColor c)
        {
            // The extra spacing is 0 in both calls, because line widths are measured from the
            // glyph advances alone. Rotated pieces all turn about the object's pivot, which keeps
            // the lines together as one block.
            if (rotation == 0) RL.DrawTextEx(font, s, at, size, 0, c);
            else RL.DrawTextPro(font, s, pivot, pivot - at, rotation, size, 0, c);
        }
    }

    private List<string> Layout(Text txt, string plain, float size, float width)
    {
        var cache = layouts.GetOrCreateValue(txt);
        // Wraps again only when something the wrapping depends on has changed. Size and width are
        // window pixels, so resizing the window renews the lines, while the shake moves the text
        // without changing either.
        if (cache.lines == null || cache.text != txt.text || cache.size != size || cache.width != width || cache.wrap != txt.wrap)
        {
            cache.text = txt.text;
            cache.size = size;
            cache.width = width;
            cache.wrap = txt.wrap;
            // A hair of slack so a line measured exactly at the width is not pushed down by rounding.
            cache.lines = TextLayout.Wrap(plain, width + 0.5f, cp => Font.Advance(cp, size), txt.wrap);
        }
        return cache.lines;
    }

    // ---- particles ----

    private void DrawParticles(ParticleSystem ps, Vector2 pivotWorld, Vector2 scale, float alpha)
    {
        var particles = ps.Particles;
        if (particles.Length == 0) return;
        Raylib_cs.Texture2D? tex = ps.sprite != null ? textures.Get(ps.sprite.texture) : null;
        var src = ps.sprite != null ? new Rectangle(ps.sprite.rect.x, ps.sprite.rect.y, ps.sprite.rect.width, ps.sprite.rect.height) : default;
        // Particle size follows the horizontal scale alone, while positions below use both axes.
        var unit = MathF.Abs(scale.X) * fit.Scale;
        foreach (ref readonly var p in particles)
        {
            var c = ToRl(p.color, alpha);
            if (c.A == 0) continue;
            var at = ScreenPoint(pivotWorld + p.position * scale);
            // The diameter in pixels, or the side of a square centred on the particle; a sprite is
            // stretched to that square whatever its own proportions.
            var d = p.size * unit;
            if (tex is { } t) RL.DrawTexturePro(t, src, new Rectangle(at.X - d / 2, at.Y - d / 2, d, d), Vector2.Zero, 0, c);
            else RL.DrawCircleV(at, d / 2, c);
        }
    }

    /// <summary>
    /// Releases the textures this renderer cached; the font was handed in and is left to its owner.
    /// </summary>
    public void Dispose() => textures.Dispose();
}
