using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI.Events;

namespace KartRace.Engine.UI;

/// <summary>
/// Draws one canvas: depth first, an element's graphics before its children, later siblings over earlier ones;
/// canvas groups multiply their alpha down (a subtree at alpha 0 is skipped); masks clip their subtree. While keys
/// or the gamepad drive the selection, the selected widget gets a frame on top of its canvas, so it always shows.
/// </summary>
internal sealed class CanvasPainter
{
    // PERF: the clip stack is kept between frames; the walk itself allocates nothing.
    private RectF[] _clips = new RectF[8];
    private int _clipDepth;
    private int _screenHeight;
    private SceneObject? _selected;
    private RectF _frame;
    private float _frameScale;
    private bool _hasFrame;

    /// <summary>The selection frame's width in canvas units, and how opaque a widget must be to get one.</summary>
    public const float FrameWidth = 5f, FrameMinAlpha = 0.5f;

    public void Draw(Canvas canvas, IPainter2D painter)
    {
        _screenHeight = painter.Height;
        _clipDepth = 0;
        var events = EventSystem.current;
        _selected = events is { navigationActive: true } ? events.currentSelectedGameObject : null;
        _hasFrame = false;
        var layout = UILayout.ForRoot(canvas, painter.Width, painter.Height);
        Visit(canvas.transform, in layout, 1f, painter, isRoot: true);
        while (_clipDepth > 0)
        {
            painter.PopClip();
            _clipDepth--;
        }
        if (_hasFrame) DrawFrame(painter);
    }

    private void DrawFrame(IPainter2D painter)
    {
        float w = MathF.Max(2f, FrameWidth * _frameScale);
        var r = _frame;
        var c = UIFactory.theme.accent;
        painter.FillRect(new RectF(r.x - w, r.y - w, r.width + 2f * w, w), c);
        painter.FillRect(new RectF(r.x - w, r.yMax, r.width + 2f * w, w), c);
        painter.FillRect(new RectF(r.x - w, r.y, w, r.height), c);
        painter.FillRect(new RectF(r.xMax, r.y, w, r.height), c);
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
        if (visible && go == _selected && alpha >= FrameMinAlpha)
        {
            _frame = rect;
            _frameScale = layout.PixelScale;
            _hasFrame = true;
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
