using System.Numerics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Game.Race;

namespace KartRace.Game.Kart;

/// <summary>
/// A rectangular touch area of the HUD; its object's tag ("Forward", "Back", "Left", "Right") gives its input.
/// The press action runs every frame a touch (or the held mouse) is on it; the release action runs once, when
/// it stops being touched, and not while its <see cref="Dependant"/> (the opposite button of the axis) is held.
/// </summary>
public sealed class ButtonScript : Behaviour
{
    public const string ForwardTag = "Forward", BackTag = "Back", LeftTag = "Left", RightTag = "Right";

    /// <summary>The canvas resolution the HUD was laid out for.</summary>
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>The opposite button of the same axis.</summary>
    public ButtonScript? Dependant;
    /// <summary>Layout in reference pixels from the lower-left corner: x, y the centre, then width and height.</summary>
    public RectF MyRect;
    /// <summary>
    /// The picture of the area, when it is drawn on a canvas: the hit test then follows it wherever the canvas lays
    /// it out (anchored to a corner at any window shape). Null: <see cref="MyRect"/> stretched to the window.
    /// </summary>
    public Engine.UI.RectTransform? drawn;
    /// <summary>Route the input through the race controller (the automatic scheme's brake sets its <c>Brake</c>).</summary>
    public bool viaController;

    /// <summary>The button's size in screen pixels.</summary>
    public Vector2 Area;
    /// <summary>The button's centre in screen pixels, y up (z = 0).</summary>
    public Vector3 MyPosition;
    /// <summary>A touch is on this button now.</summary>
    public bool InArea;

    private int _layoutWidth, _layoutHeight;

    protected override void Start()
    {
        Layout(Screen.width, Screen.height);
        InArea = false;
    }

    /// <summary>Places the area on a screen of the given size (also done whenever the window size changes).</summary>
    public void Layout(int width, int height)
    {
        _layoutWidth = width;
        _layoutHeight = height;
        float sx = width / ReferenceResolution.X, sy = height / ReferenceResolution.Y;
        Area = new Vector2(sx * MyRect.width, sy * MyRect.height);
        MyPosition = new Vector3(sx * MyRect.x, sy * MyRect.y, 0f);
    }

    /// <summary>
    /// A point in screen pixels, y up, on the button: half the width either side of the centre, but the full
    /// height above and below it, so a thumb that drifts up off a pedal still holds it.
    /// </summary>
    public bool Contains(Vector2 point) =>
        MyPosition.X - Area.X / 2f < point.X && point.X < MyPosition.X + Area.X / 2f &&
        MyPosition.Y - Area.Y < point.Y && point.Y < MyPosition.Y + Area.Y;

    protected override void Update()
    {
        if (drawn is not null && drawn.canvas is not null) FollowDrawn(drawn);
        else if (Screen.width != _layoutWidth || Screen.height != _layoutHeight) Layout(Screen.width, Screen.height);
        Step(TouchedThisFrame());
    }

    /// <summary>The area where the canvas drew it (window pixels, y down, turned y up).</summary>
    private void FollowDrawn(Engine.UI.RectTransform rect)
    {
        var r = rect.screenRect;
        Area = new Vector2(r.width, r.height);
        MyPosition = new Vector3(r.x + r.width / 2f, Screen.height - (r.y + r.height / 2f), 0f);
    }

    protected override void OnDisable()
    {
        // Hidden while held (the panel switched off): let go once, as a lifted finger would.
        if (InArea)
        {
            InArea = false;
            if (Dependant is null || !Dependant.InArea) Release();
        }
    }

    /// <summary>One frame of the press and release rule, given whether a touch is on the button.</summary>
    public void Step(bool touched)
    {
        bool was = InArea;
        InArea = touched;
        if (touched) Press();
        else if (was && (Dependant is null || !Dependant.InArea)) Release();
    }

    private bool TouchedThisFrame()
    {
        int h = Screen.height;
        for (int i = 0; i < Input.touchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            if (Contains(new Vector2(touch.position.X, h - touch.position.Y))) return true;
        }
        return false;
    }

    private void Press()
    {
        switch (tag)
        {
            case ForwardTag: SetVertical(1f); break;
            case BackTag: SetVertical(-1f); break;
            case LeftTag: SetHorizontal(-1f); break;
            case RightTag: SetHorizontal(1f); break;
        }
    }

    private void Release()
    {
        switch (tag)
        {
            case ForwardTag or BackTag: SetVertical(0f); break;
            case LeftTag or RightTag: SetHorizontal(0f); break;
        }
    }

    private void SetVertical(float v)
    {
        var gm = GameManager.gamemanager;
        if (viaController && gm.IsAlive()) gm!.setvertical(v);
        else PlayerCar.verticalS = v;
    }

    private void SetHorizontal(float h)
    {
        var gm = GameManager.gamemanager;
        if (viaController && gm.IsAlive()) gm!.sethorizontal(h);
        else PlayerCar.horizontalS = h;
    }
}
