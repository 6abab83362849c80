using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.UI.Events;

namespace KartRace.Engine.UI;

/// <summary>
/// Finds the graphics of one canvas under a point, in the order the canvas draws them, then turns that into topmost
/// first. A canvas group with blocksRaycasts off makes its subtree pass-through (a group below it that ignores its
/// parents can block again); a mask cuts off its subtree outside its rectangle.
/// </summary>
internal static class CanvasHitTest
{
    public static void Raycast(Canvas canvas, Vector2 point, int screenWidth, int screenHeight, List<RaycastResult> results)
    {
        int start = results.Count;
        var layout = UILayout.ForRoot(canvas, screenWidth, screenHeight);
        int depth = 0;
        Visit(canvas, canvas.transform, in layout, blocks: true, point, screenHeight, results, ref depth, isRoot: true);
        results.Reverse(start, results.Count - start);
    }

    private static void Visit(Canvas canvas, Transform t, in UILayout parentLayout, bool blocks, Vector2 point, int screenHeight,
        List<RaycastResult> results, ref int depth, bool isRoot)
    {
        var go = t.gameObject;
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        UILayout layout = parentLayout;
        bool masks = false;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform rt when !isRoot:
                    layout = parentLayout.Child(rt);
                    break;
                case CanvasGroup g when g.enabled:
                    blocks = g.ignoreParentGroups ? g.blocksRaycasts : blocks && g.blocksRaycasts;
                    break;
                case RectMask2D m when m.enabled:
                    masks = true;
                    break;
            }
        }
        var rect = layout.ScreenRect(screenHeight);
        bool inside = rect.Contains(point);
        if (blocks && inside)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.IsRaycastLocationValid(point, rect))
                {
                    results.Add(new RaycastResult(go, g, canvas, depth++, point, canvas.sortOrder));
                }
            }
        }
        if (masks && !inside) return;
        for (int i = 0; i < t.childCount; i++)
            Visit(canvas, t.GetChild(i), in layout, blocks, point, screenHeight, results, ref depth, isRoot: false);
    }
}
