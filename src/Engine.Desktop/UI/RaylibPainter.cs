/*
 * Draws the UI through raylib in screen pixels, between a Begin and an End that switch face
 * culling off and back on. Sprites become one cropped quad, or a triangle fan for a partial radial
 * fill. Text is first laid out into the shared TextLayout, then drawn glyph by glyph with faces
 * from the FontSet. Clips form a stack in which each entry is already cut to the one below, so the
 * top entry alone describes the visible area.
 */
using System.Numerics;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using Raylib_cs;
using EColor = KartRace.Engine.Maths.Color;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;

namespace KartRace.Desktop.UI;

/// <summary>
/// The 2D surface over the 3D view: rectangles, sprites cut by fill amounts (horizontal, vertical, radial),
/// styled text laid out with alignment and word wrap, and nested clip rectangles. Allocation-free per frame.
/// </summary>
internal sealed unsafe class RaylibPainter : IPainter2D, IGlyphMetrics, ITextMetrics
{
    /// <summary>
    /// Taken from the layout so that MeasureText and laid-out text agree on line height.
    /// </summary>
    private const float LineSpacing = TextLayout.LineSpacing;
    /// <summary>Where the baseline sits in a line box, as a fraction of the font size.</summary>
    private const float Ascent = 0.8f;

    private readonly FontSet _fonts;
    private readonly Rendering.GpuTextureCache _textures;
    private readonly RectF[] _clips = new RectF[32];
    private int _clipDepth;
    private readonly TextLayout _layout = new();

    public RaylibPainter(FontSet fonts, Rendering.GpuTextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>Called before the overlays draw: UI quads are wound either way, so no face culling.</summary>
    public void Begin()
    {
        _clipDepth = 0;
        // Quads still in the batch are drawn with the state in force at the flush, so the 3D
        // view's are flushed before culling changes.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
    }

    public void End()
    {
        // A clip left pushed would otherwise go on cutting whatever is drawn after the UI.
        if (_clipDepth > 0) Raylib.EndScissorMode();
        _clipDepth = 0;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        var face = _fonts.Get(fontSize, bold);
        float w = 0, best = 0;
        // Only '\n' breaks a line here, with no wrapping. Empty text still measures one line high,
        // and a trailing '\n' adds another.
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                best = MathF.Max(best, w);
                w = 0;
                lines++;
                continue;
            }
            w += FontSet.Advance(face, text[i], fontSize);
        }
        return new Vector2(MathF.Max(best, w), lines * fontSize * LineSpacing);
    }

    public void FillRect(RectF rect, EColor color)
    {
        if (color.a <= 0f) return;
        Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), ToRl(color));
    }

    public void DrawSprite(Sprite? sprite, RectF rect, EColor tint, in ImageFill fill)
    {
        // The amount counts only when a fill method is set, so a sprite with FillMethod.None is
        // drawn whole even at amount 0.
        if (tint.a <= 0f || fill.method != FillMethod.None && fill.amount <= 0f) return;
        RlTexture tex;
        RectF src;
        if (sprite is null)
        {
            // No sprite means a plain rectangle in the tint colour, made by stretching one white
            // texel.
            tex = _textures.White;
            src = new RectF(0, 0, 1, 1);
        }
        else
        {
            tex = _textures.Get(sprite.texture);
            src = sprite.rect;
        }
        float amount = Math.Clamp(fill.amount, 0f, 1f);
        RlColor c = ToRl(tint);
        switch (fill.method)
        {
            case FillMethod.Horizontal:
            {
                // Origin 0 fills from the left, 1 from the right.
                float dw = rect.width * amount, sw = src.width * amount;
                // Target and source are cut by the same fraction, so the image is revealed and not
                // squashed: at 0.25, a 200 wide target with a 64 wide source draws 50 pixels from
                // 16 texels.
                RectF d = fill.origin == 1 ? new RectF(rect.xMax - dw, rect.y, dw, rect.height) : new RectF(rect.x, rect.y, dw, rect.height);
                RectF s = fill.origin == 1 ? new RectF(src.xMax - sw, src.y, sw, src.height) : new RectF(src.x, src.y, sw, src.height);
                Blit(tex, s, d, c);
                break;
            }
            case FillMethod.Vertical:
            {
                // Origin 0 fills from the bottom, 1 from the top.
                float dh = rect.height * amount, sh = src.height * amount;
                RectF d = fill.origin == 1 ? new RectF(rect.x, rect.y, rect.width, dh) : new RectF(rect.x, rect.yMax - dh, rect.width, dh);
                // Y grows downwards, so a fill from the bottom keeps the lower edge, yMax, fixed
                // in both rectangles.
                RectF s = fill.origin == 1 ? new RectF(src.x, src.y, src.width, sh) : new RectF(src.x, src.yMax - sh, src.width, sh);
                Blit(tex, s, d, c);
                break;
            }
            // A full turn drops to the default case, where a single quad gives the same picture.
            case FillMethod.Radial360 when amount < 1f:
                DrawRadial(tex, src, rect, c, amount, fill.origin, fill.clockwise);
                break;
            default:
                Blit(tex, src, rect, c);
                break;
        }
    }

    /// <summary>
    /// Uses the same FontSet.Advance that moves the pen in DrawText, so text measured through it
    /// has the width it is drawn with.
    /// </summary>
    public float Advance(char c, float size, bool bold) => FontSet.Advance(_fonts.Get(size, bold), c, size);

    public void DrawText(ReadOnlySpan<TextRun> runs, RectF rect, TextAlign align, bool wrap)
    {
        if (runs.Length == 0) return;
        // The layout object is reused by each call, so its lines are valid only until the next
        // Lay.
        _layout.Lay(runs, rect.width, wrap, this);
        float total = _layout.height;
        // The alignment value packs row and column as row * 3 + column: 5 gives v = 1 and hz = 2,
        // which is middle right.
        int v = (int)align / 3, hz = (int)align % 3;
        float y = v switch
        {
            0 => rect.y,
            1 => rect.y + (rect.height - total) * 0.5f,
            _ => rect.yMax - total,
        };
        for (int li = 0; li < _layout.lineCount; li++)
        {
            TextLine line = _layout[li];
            float x = hz switch
            {
                0 => rect.x,
                1 => rect.x + (rect.width - line.width) * 0.5f,
                _ => rect.xMax - line.width,
            };
            // Runs of different sizes share this baseline. In a line of size 40 it lies 32 below
            // y, so a run of size 20 starts at 32 - 16 = 16 below y.
            float baseline = y + line.size * Ascent;
            for (int r = line.run0; r <= line.run1 && r < runs.Length; r++)
            {
                ref readonly TextRun run = ref runs[r];
                string text = run.text ?? string.Empty;
                // Only the first run of a line starts at char0 and only the last stops before
                // char1; runs between them are drawn whole.
                int from = r == line.run0 ? line.char0 : 0;
                int to = r == line.run1 ? line.char1 : text.Length;
                if (from >= to) continue;
                float size = TextLayout.SizeOf(run);
                var face = _fonts.Get(size, run.bold);
                RlColor color = ToRl(run.color);
                float top = baseline - size * Ascent;
                for (int i = from; i < to; i++)
                {
                    char ch = text[i];
                    if (ch == '\n') continue;
                    // A fully transparent run draws nothing but still moves the pen, so the text
                    // after it keeps its place.
                    if (run.color.a > 0f) FontSet.DrawGlyph(face, ch, x, top, size, color);
                    x += FontSet.Advance(face, ch, size);
                }
            }
            y += line.size * LineSpacing;
        }
    }

    public void PushClip(RectF rect)
    {
        if (_clipDepth > 0)
        {
            RectF top = _clips[_clipDepth - 1];
            float x0 = MathF.Max(top.x, rect.x), y0 = MathF.Max(top.y, rect.y);
            float x1 = MathF.Min(top.xMax, rect.xMax), y1 = MathF.Min(top.yMax, rect.yMax);
            // An outer clip spanning 0 to 100 and a new one spanning 80 to 150 leave 80 to 100.
            // Rectangles that don't meet get size 0, not a negative one.
            rect = new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }
        if (_clipDepth < _clips.Length) _clips[_clipDepth] = rect;
        _clipDepth++;
        ApplyClip();
    }

    public void PopClip()
    {
        if (_clipDepth == 0) return;
        _clipDepth--;
        // Raylib holds a single scissor rectangle, so going back to an outer clip means setting it
        // again.
        if (_clipDepth == 0) Raylib.EndScissorMode();
        else ApplyClip();
    }

    private void ApplyClip()
    {
        RectF r = _clips[Math.Min(_clipDepth, _clips.Length) - 1];
        Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    private static void Blit(RlTexture tex, RectF src, RectF dst, RlColor c)
    {
        if (dst.width <= 0 || dst.height <= 0) return;
        Raylib.DrawTexturePro(tex, new Rectangle(src.x, src.y, src.width, src.height), new Rectangle(dst.x, dst.y, dst.width, dst.height), Vector2.Zero, 0f, c);
    }

    /// <summary>
    /// A pie of the sprite: from the origin side (0 bottom, 1 right, 2 top, 3 left) sweeping <paramref name="amount"/>
    /// of a turn. Fan points lie on the rectangle's edge, with a point at every corner passed, so it stays exact.
    /// </summary>
    private static void DrawRadial(RlTexture tex, RectF src, RectF dst, RlColor c, float amount, int origin, bool clockwise)
    {
        // Angles in screen space (y down), 0 pointing right, growing clockwise on screen.
        float start = (origin & 3) switch { 0 => 90f, 1 => 0f, 2 => 270f, _ => 180f };
        float sweep = amount * 360f * (clockwise ? 1f : -1f);
        // At most six are used: the start, four corners and the end.
        Span<float> angles = stackalloc float[8];
        int n = 0;
        angles[n++] = start;
        // Corners sit at 45, 135, 225 and 315 degrees of the unit square.
        for (int k = 0; k < 4; k++)
        {
            float corner = 45f + 90f * k;
            // Degrees travelled from the start to this corner in the sweep's direction. From 90
            // clockwise, corner 135 is at 45 and corner 45 at 315, so half a turn passes only 135
            // and 225 and gives the angles 90, 135, 225, 270.
            float rel = clockwise ? Repeat(corner - start) : Repeat(start - corner);
            if (rel > 0f && rel < MathF.Abs(sweep)) angles[n++] = start + (clockwise ? rel : -rel);
        }
        // Corners were found in fixed order, not sweep order. The start stays out of the sort and
        // the end is added after it, so neighbouring angles always bound one triangle.
        SortFrom(angles[1..n], clockwise);
        angles[n++] = start + sweep;
        // Begin with a new draw mode resets the batch's texture to the default one, so the texture is set after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 1 < n; i++)
        {
            Vertex(tex, src, dst, 0.5f, 0.5f);
            EdgePoint(angles[i], out float ax, out float ay);
            EdgePoint(angles[i + 1], out float bx, out float by);
            Vertex(tex, src, dst, ax, ay);
            Vertex(tex, src, dst, bx, by);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static float Repeat(float deg)
    {
        // The remainder keeps the sign in C#: -45 stays -45 and needs the added turn to become
        // 315.
        deg %= 360f;
        return deg < 0 ? deg + 360f : deg;
    }

    private static void SortFrom(Span<float> values, bool ascending)
    {
        // An insertion sort in place, enough for at most four corners and free of allocation.
        for (int i = 1; i < values.Length; i++)
        {
            float v = values[i];
            int j = i - 1;
            while (j >= 0 && (ascending ? values[j] > v : values[j] < v))
            {
                values[j + 1] = values[j];
                j--;
            }
            values[j + 1] = v;
        }
    }

    /// <summary>Where a ray from the centre at an angle leaves the unit square, in [0, 1] coordinates.</summary>
    private static void EdgePoint(float degrees, out float x, out float y)
    {
        float rad = degrees * MathF.PI / 180f;
        float dx = MathF.Cos(rad), dy = MathF.Sin(rad);
        // Dividing by the larger component pushes the point onto the nearest side: 90 degrees
        // gives (0.5, 1) and 45 gives the corner (1, 1). It can't be zero, as sine and cosine
        // never vanish together.
        float m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        x = 0.5f + dx / m * 0.5f;
        y = 0.5f + dy / m * 0.5f;
    }

    private static void Vertex(RlTexture tex, RectF src, RectF dst, float fx, float fy)
    {
        // The texture coordinate comes first because Vertex2f records the one current at that
        // moment. Texels become fractions of the texture: the centre of a source at 64, 64 wide,
        // in a 256 wide texture is 96 / 256 = 0.375.
        Rlgl.TexCoord2f((src.x + fx * src.width) / tex.Width, (src.y + fy * src.height) / tex.Height);
        Rlgl.Vertex2f(dst.x + fx * dst.width, dst.y + fy * dst.height);
    }

    internal static RlColor ToRl(EColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
