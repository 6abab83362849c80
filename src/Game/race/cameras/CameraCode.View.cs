using KartRace.Engine.Rendering;

namespace KartRace.Game.Race.Cameras;

public sealed partial class CameraCode
{
    /// <summary>The camera on the same object.</summary>
    public Camera? cam;
    private float _fov = 60f;

    protected override void Awake() => cam = GetComponent<Camera>();

    /// <summary>The camera's field of view in degrees (kept here too, so a camera-less follower still works).</summary>
    private float FieldOfView
    {
        get => cam is not null ? cam.fieldOfView : _fov;
        set
        {
            _fov = value;
            if (cam is not null) cam.fieldOfView = value;
        }
    }
}
