using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.UI;

/// <summary>
/// Draws one canvas: depth first, an element's graphics before its children, later siblings over earlier ones;
/// canvas groups multiply their alpha down (a subtree at alpha 0 is skipped); masks clip their subtree.
/// </summary>
internal sealed class CanvasPainter
{
    // PERF: the clip stack is kept between frames; the walk itself allocates nothing.
    private RectF[] _clips = new RectF[8];
    private int _clipDepth;
    private int _screenHeight;

    public void Draw(Canvas canvas, IPainter2D painter)
    {
        _screenHeight = painter.Height;
        _clipDepth = 0;
        var layout = UILayout.ForRoot(canvas, painter.Width, painter.Height);
        Visit(canvas.transform, in layout, 1f, painter, isRoot: true);
        while (_clipDepth > 0)
        {
            painter.PopClip();
            _clipDepth--;
        }
    }

    private void Visit(Transform t, in UILayout parentLayout, float parentAlpha, IPainter2D painter, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        UILayout layout = parentLayout;
        float alpha = parentAlpha;
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !isRoot:
                    layout = parentLayout.Child(rt);
                    break;
                case CanvasGroup g when g.enabled:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectMask2D m when m.enabled:
                    masks = true;
                    break;
            }
        }
        if (alpha <= 0f) return;
        RectF rect = layout.ScreenRect(_screenHeight);
        bool visible = _clipDepth == 0 || Overlaps(rect, _clips[_clipDepth - 1]);
        if (visible)
        {
            float pixelScale = layout.PixelScale;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.isActiveAndEnabled) g.Paint(painter, rect, alpha, pixelScale);
            }
        }
        if (masks) PushClip(rect, painter);
        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), in layout, alpha, painter, isRoot: false);
        if (masks)
        {
            painter.PopClip();
            _clipDepth--;
        }
    }

    private void PushClip(RectF rect, IPainter2D painter)
    {
        if (_clipDepth > 0) rect = Intersect(rect, _clips[_clipDepth - 1]);
        if (_clipDepth == _clips.Length) Array.Resize(ref _clips, _clips.Length * 2);
        _clips[_clipDepth++] = rect;
        painter.PushClip(rect);
    }

    private static bool Overlaps(RectF a, RectF b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    internal static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}
