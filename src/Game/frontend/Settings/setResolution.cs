using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Rendering;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend.Settings;

/// <summary>
/// The "resolution" setting as the 3D view's render scale (drawn at d x the window size and scaled up; the menus
/// stay sharp), never a change of the display mode; and the letterbox of a camera to an aspect.
/// </summary>
public sealed class setResolution : Behaviour
{
    public const float MinScale = 0.5f, MaxScale = 1f;

    /// <summary>Puts the stored scale into effect; the key is written only when the stored value was out of range.</summary>
    protected override void Start()
    {
        float stored = PlayerKeys.resolution.Get();
        if (Clamp(stored) != stored) resolution(stored);
        else QualitySettings.renderScale = stored;
    }

    public static float Clamp(float d) => float.IsFinite(d) ? Math.Clamp(d, MinScale, MaxScale) : MaxScale;

    public void resolution(float divisor)
    {
        float d = Clamp(divisor);
        PlayerKeys.resolution.Set(d);
        QualitySettings.renderScale = d;
    }

    /// <summary>Letterboxes the camera on this object to aspect <paramref name="w"/>:<paramref name="h"/>.</summary>
    public void seetRes(float w, float h)
    {
        var camera = GetComponent<Camera>();
        if (camera is not null) camera.rect = Letterbox(Screen.width, Screen.height, w, h);
    }

    /// <summary>The viewport (from the top-left, in window fractions) that shows aspect w:h whole; the full view for any size it cannot use (a minimised window's height of 0).</summary>
    public static RectF Letterbox(float screenWidth, float screenHeight, float w, float h)
    {
        if (!(screenWidth > 0f) || !(screenHeight > 0f) || !(w > 0f) || !(h > 0f)) return new RectF(0f, 0f, 1f, 1f);
        float r = screenWidth / screenHeight / (w / h);
        if (!float.IsFinite(r) || r <= 0f) return new RectF(0f, 0f, 1f, 1f);
        return r < 1f ? new RectF(0f, (1f - r) / 2f, 1f, r) : new RectF((1f - 1f / r) / 2f, 0f, 1f / r, 1f);
    }
}
