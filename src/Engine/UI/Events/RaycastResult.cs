using System.Numerics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.UI.Events;

/// <summary>One element under a point: its object (and so its tag), the graphic hit, its canvas and its draw depth.</summary>
public readonly record struct RaycastResult(SceneObject gameObject, Graphic graphic, Canvas canvas, int depth, Vector2 screenPosition, int sortOrder)
{
    /// <summary>The hit object's tag (touch controls act on it).</summary>
    public string tag => gameObject.tag;

    public bool isValid => gameObject is not null;
}

/// <summary>Something that can say what is under a screen point: a canvas's graphics, or later the 3D world's colliders.</summary>
public interface IRaycaster
{
    /// <summary>Higher sorts first (on top).</summary>
    int sortOrder { get; }

    /// <summary>Breaks ties between equal sort orders: higher is on top.</summary>
    int sequence { get; }

    bool isLive { get; }

    /// <summary>Appends what lies under a window-pixel point (y down), topmost first.</summary>
    void Raycast(Vector2 screenPoint, List<RaycastResult> results);
}
