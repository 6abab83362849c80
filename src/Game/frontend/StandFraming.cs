using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;

namespace KartRace.Game.Frontend;

/// <summary>
/// Keeps the store's turning stand in the open space between the cards on the left and the column on the right,
/// whatever the window's shape: the stage camera steps left of the stand to put it in the gap's middle and back
/// far enough for it to fit, keeping its downward look.
/// </summary>
public sealed class StandFraming : Behaviour
{
    /// <summary>The stand's radius (world units) and the share of room kept free on each side of it.</summary>
    public float standRadius = 2.9f, sideRoom = 0.08f;

    /// <summary>The nearest the camera comes, and how high it looks from per unit back (its downward slant).</summary>
    public float nearest = 17f, rise = 0.23f, aimHeight = 1f;

    /// <summary>What the stand must stay right of (the cards) and left of (the column).</summary>
    public RectTransform?[] leftOf = Array.Empty<RectTransform?>(), rightOf = Array.Empty<RectTransform?>();

    private Camera? _camera;
    private int _width = -1, _height = -1;

    protected override void Awake() => _camera = GetComponent<Camera>();

    protected override void OnEnable() => _width = -1;

    /// <summary>Frames again at the next frame's end (the page just opened and laid itself out).</summary>
    public void Refresh() => _width = -1;

    // PERF: every frame; the framing is worked out only when the window's size changed.
    protected override void LateUpdate()
    {
        // Hidden with the store: framed again when it shows, if the window changed meanwhile.
        if (_camera is null || !_camera.enabled || (Screen.width == _width && Screen.height == _height)) return;
        _width = Screen.width;
        _height = Screen.height;
        Frame();
    }

    /// <summary>Places the camera for the window as it is now.</summary>
    public void Frame()
    {
        if (_camera is null || _width <= 0 || _height <= 0) return;
        float left = 0f, right = _width;
        for (int i = 0; i < leftOf.Length; i++)
        {
            if (leftOf[i] is { } r && r.gameObject.activeInHierarchy) left = MathF.Max(left, r.screenRect.xMax);
        }
        for (int i = 0; i < rightOf.Length; i++)
        {
            if (rightOf[i] is { } r && r.gameObject.activeInHierarchy) right = MathF.Min(right, r.screenRect.x);
        }
        float gap = right - left;
        float room = gap * (1f - 2f * sideRoom);
        if (room <= 1f) return;
        float aspect = (float)_width / _height;
        float halfHeight = MathF.Tan(_camera.fieldOfView * 0.5f * MathF.PI / 180f);
        // The disc's near rim is nearer the camera than its middle, so it needs a little more than its width.
        float distance = MathF.Max(nearest, 2.2f * standRadius * _width / (room * 2f * halfHeight * aspect));
        float pixelsPerUnit = _width / (2f * distance * halfHeight * aspect);
        float shift = ((left + right) * 0.5f - _width * 0.5f) / pixelsPerUnit;
        var t = transform;
        t.localPosition = new Vector3(-shift, aimHeight + distance * rise, -distance);
        t.LookAt(t.parent is { } p ? p.TransformPoint(new Vector3(-shift, aimHeight, 0f)) : new Vector3(-shift, aimHeight, 0f));
    }
}
