using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.World;

/// <summary>
/// Fog for one camera's picture only: switched on just before the camera draws and set back just after, so the
/// world's fog never leaks into another camera (the store's stand, a later scene).
/// </summary>
public sealed class FogLayer : Behaviour
{
    public bool revertFogState;

    private Camera? _camera;
    private Action<Camera>? _before, _after;

    protected override void OnEnable()
    {
        _camera = GetComponent<Camera>();
        if (_camera is null) return;
        _before ??= BeforeDraw;
        _after ??= AfterDraw;
        _camera.preRender += _before;
        _camera.postRender += _after;
    }

    protected override void OnDisable()
    {
        if (_camera is null) return;
        _camera.preRender -= _before;
        _camera.postRender -= _after;
        _camera = null;
    }

    private void BeforeDraw(Camera _)
    {
        revertFogState = RenderSettings.fog;
        RenderSettings.fog = true;
    }

    private void AfterDraw(Camera _) => RenderSettings.fog = revertFogState;
}
