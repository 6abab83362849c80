namespace KartRace.Game.Race;

public sealed partial class CameraCode
{
    private float _fov = 60f;

    /// <summary>The camera's field of view in degrees.</summary>
    private float FieldOfView
    {
        get => _fov;
        set => _fov = value;
    }
}
