using System.Numerics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.UI.Events;

/// <summary>A canvas's UI ray caster: hit tests its graphics for the event system, and for game code that asks directly.</summary>
public sealed class GraphicRaycaster : Behaviour, IRaycaster
{
    private Canvas? _canvas;

    public Canvas? canvas => _canvas.IsAlive() ? _canvas : _canvas = gameObject.GetComponent<Canvas>();

    public int sortOrder => canvas?.sortOrder ?? 0;

    public int sequence => canvas?.Sequence ?? 0;

    public bool isLive => isActiveAndEnabled && canvas is { isActiveAndEnabled: true, isRootCanvas: true };

    protected internal override void OnEnable() => EventSystem.Register(this);

    protected internal override void OnDisable() => EventSystem.Unregister(this);

    /// <summary>Appends every element of this canvas under a window-pixel point (y down), topmost first.</summary>
    public void Raycast(Vector2 screenPoint, List<RaycastResult> results) => canvas?.Raycast(screenPoint, results);
}
