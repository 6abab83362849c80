using System.Numerics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.UI;

/// <summary>Space kept free inside a layout group, canvas units.</summary>
public readonly record struct Padding(float left, float right, float top, float bottom)
{
    public static Padding All(float p) => new(p, p, p, p);
}

/// <summary>
/// Places its active children (each keeps its own size along the flow) and can size itself to them, so long lists
/// in a scroll view need no hand-placed rows. Runs when it is enabled and after every frame's updates.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding padding { get; set; }

    /// <summary>Grows or shrinks this element along the flow to hold its children.</summary>
    public bool fitContent { get; set; }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void OnEnable() => Rebuild();

    // Children built after the group was added are placed before anyone's first Update.
    protected internal override void Start() => Rebuild();

    protected internal override void LateUpdate() => Rebuild();

    /// <summary>Places the children now.</summary>
    public abstract void Rebuild();

    /// <summary>Index loop over the active children that have a rectangle.</summary>
    protected static RectTransform? ChildAt(Transform t, int i)
    {
        var child = t.GetChild(i).gameObject;
        return child.activeSelf ? child.GetComponent<RectTransform>() : null;
    }
}

/// <summary>Stacks children from the top down, each as wide as the group (less padding) unless told otherwise.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }

    public bool controlChildWidth { get; set; } = true;

    public override void Rebuild()
    {
        var t = transform;
        var pad = padding;
        float y = pad.top;
        int placed = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var rt = ChildAt(t, i);
            if (rt is null) continue;
            if (placed++ > 0) y += spacing;
            float h = rt.sizeDelta.Y;
            if (controlChildWidth)
            {
                rt.anchorMin = new Vector2(0f, 1f);
                rt.anchorMax = new Vector2(1f, 1f);
                rt.pivot = new Vector2(0.5f, 1f);
                rt.sizeDelta = new Vector2(-(pad.left + pad.right), h);
                rt.anchoredPosition = new Vector2((pad.left - pad.right) / 2f, -y);
            }
            else
            {
                rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
                rt.pivot = new Vector2(0f, 1f);
                rt.anchoredPosition = new Vector2(pad.left, -y);
            }
            y += h;
        }
        if (fitContent) rectTransform.SetSizeWithCurrentAnchors(1, y + pad.bottom);
    }
}

/// <summary>Lines children up from the left, each as tall as the group (less padding) unless told otherwise.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public float spacing { get; set; }

    public bool controlChildHeight { get; set; } = true;

    public override void Rebuild()
    {
        var t = transform;
        var pad = padding;
        float x = pad.left;
        int placed = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var rt = ChildAt(t, i);
            if (rt is null) continue;
            if (placed++ > 0) x += spacing;
            float w = rt.sizeDelta.X;
            if (controlChildHeight)
            {
                rt.anchorMin = new Vector2(0f, 0f);
                rt.anchorMax = new Vector2(0f, 1f);
                rt.pivot = new Vector2(0f, 0.5f);
                rt.sizeDelta = new Vector2(w, -(pad.top + pad.bottom));
                rt.anchoredPosition = new Vector2(x, (pad.bottom - pad.top) / 2f);
            }
            else
            {
                rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
                rt.pivot = new Vector2(0f, 1f);
                rt.anchoredPosition = new Vector2(x, -pad.top);
            }
            x += w;
        }
        if (fitContent) rectTransform.SetSizeWithCurrentAnchors(0, x + pad.right);
    }
}

/// <summary>Cells of one size in rows from the top-left; <see cref="columns"/> 0 fits as many as the width takes.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100f, 100f);

    public Vector2 spacing { get; set; }

    public int columns { get; set; }

    public override void Rebuild()
    {
        var t = transform;
        var pad = padding;
        int cols = columns;
        if (cols <= 0)
        {
            float inner = rectTransform.size.X - pad.left - pad.right;
            cols = Math.Max(1, (int)MathF.Floor((inner + spacing.X) / (cellSize.X + spacing.X)));
        }
        int n = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var rt = ChildAt(t, i);
            if (rt is null) continue;
            int row = n / cols, col = n % cols;
            n++;
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
            rt.pivot = new Vector2(0f, 1f);
            rt.sizeDelta = cellSize;
            rt.anchoredPosition = new Vector2(pad.left + col * (cellSize.X + spacing.X), -(pad.top + row * (cellSize.Y + spacing.Y)));
        }
        if (fitContent)
        {
            int rows = (n + cols - 1) / cols;
            float h = pad.top + pad.bottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y;
            rectTransform.SetSizeWithCurrentAnchors(1, h);
        }
    }
}
