using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>The scene-wide look: linear fog, hemispheric ambient light, the sky, and the sun to use without a <see cref="Light"/>.</summary>
public static class RenderSettings
{
    public static bool fog { get; set; }

    public static Color fogColor { get; set; } = new(0.70f, 0.80f, 0.90f);

    /// <summary>Distance from the camera where fog starts.</summary>
    public static float fogStartDistance { get; set; } = 150f;

    /// <summary>Distance where fog is total; with fog on, nothing beyond it is drawn.</summary>
    public static float fogEndDistance { get; set; } = 600f;

    /// <summary>Ambient light from above (faces pointing up get this).</summary>
    public static Color ambientSkyColor { get; set; } = new(0.55f, 0.60f, 0.70f);

    /// <summary>Ambient light from below (faces pointing down get this).</summary>
    public static Color ambientGroundColor { get; set; } = new(0.30f, 0.27f, 0.22f);

    public static float ambientIntensity { get; set; } = 1f;

    /// <summary>
    /// The sky drawn by cameras that clear to the skybox: its colour is the zenith; the sky fades into the fog
    /// colour at the horizon (or the camera's background colour without fog). Null paints the background colour.
    /// </summary>
    public static Material? skybox { get; set; }

    public static Vector3 defaultSunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));

    public static Color defaultSunColor { get; set; } = new(1f, 0.96f, 0.88f);

    /// <summary>The sun in force: the first live light, else the defaults.</summary>
    public static void GetSun(out Vector3 direction, out Color color)
    {
        Light? l = RenderWorld.Sun;
        if (l is not null)
        {
            direction = Vec3.Normalized(l.direction);
            color = l.color * l.intensity;
            return;
        }
        direction = defaultSunDirection;
        color = defaultSunColor;
    }

    /// <summary>Fog amount in [0, 1] at a distance (0 clear, 1 all fog), as the shader computes it.</summary>
    public static float FogAmount(float distance)
    {
        if (!fog) return 0f;
        float span = fogEndDistance - fogStartDistance;
        if (span <= 1e-5f) return distance >= fogEndDistance ? 1f : 0f;
        return Mathf.Clamp01((distance - fogStartDistance) / span);
    }

    /// <summary>Back to the defaults (new scene, tests).</summary>
    public static void Reset()
    {
        fog = false;
        fogColor = new Color(0.70f, 0.80f, 0.90f);
        fogStartDistance = 150f;
        fogEndDistance = 600f;
        ambientSkyColor = new Color(0.55f, 0.60f, 0.70f);
        ambientGroundColor = new Color(0.30f, 0.27f, 0.22f);
        ambientIntensity = 1f;
        skybox = null;
        defaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.45f));
        defaultSunColor = new Color(1f, 0.96f, 0.88f);
    }
}
