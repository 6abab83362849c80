using System.Numerics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.UI.Events;

/// <summary>What every UI event carries; a handler sets <see cref="used"/> to stop the default that would follow.</summary>
public class BaseEventData
{
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    public SceneObject? selectedObject => EventSystem.current?.currentSelectedGameObject;
}

public enum MoveDirection { None, Left, Up, Right, Down }

/// <summary>A navigation move (arrow keys, d-pad, stick).</summary>
public sealed class AxisEventData : BaseEventData
{
    public MoveDirection moveDir { get; internal set; }
}

/// <summary>
/// One pointer (the mouse or a finger) from press to release: where it is, what it is over, what it pressed and
/// what it drags. Positions are window pixels, y down. One object per pointer, kept between presses.
/// </summary>
public sealed class PointerEventData : BaseEventData
{
    internal readonly List<SceneObject> Hovered = new();

    /// <summary>What the last hit test saw; while it holds and the pointer is still, the hit cannot have changed.</summary>
    internal HitKey LastHit;

    internal bool LastHitValid;

    /// <summary>-1 for the mouse, otherwise the finger id.</summary>
    public int pointerId { get; internal set; }

    public Vector2 position { get; internal set; }

    public Vector2 delta { get; internal set; }

    public Vector2 pressPosition { get; internal set; }

    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The topmost element under the pointer this frame.</summary>
    public RaycastResult pointerCurrentRaycast { get; internal set; }

    /// <summary>The topmost element under the pointer when it went down.</summary>
    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>The object whose enter handler last took the pointer.</summary>
    public SceneObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the press (down handler, or click handler when there is none).</summary>
    public SceneObject? pointerPress { get; internal set; }

    /// <summary>The object directly under the pointer when it went down.</summary>
    public SceneObject? rawPointerPress { get; internal set; }

    public SceneObject? pointerClick { get; internal set; }

    public SceneObject? pointerDrag { get; internal set; }

    public bool dragging { get; internal set; }

    /// <summary>Whether a release here still counts as a click (a drag past the threshold cancels it).</summary>
    public bool eligibleForClick { get; internal set; }

    /// <summary>Whether a drag waits for the pointer to move past the threshold; a slider turns it off.</summary>
    public bool useDragThreshold { get; set; } = true;

    public int clickCount { get; internal set; }

    public float clickTime { get; internal set; }

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;
}

/// <summary>The layout, hierarchy and window size a hit test was made against.</summary>
internal readonly record struct HitKey(int Layout, int Hierarchy, int Width, int Height);
