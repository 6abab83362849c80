using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Platform;

namespace KartRace.Engine.Rendering;

/// <summary>What a camera paints before drawing: sky, a flat colour, only depth, or nothing.</summary>
public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view of the scene, drawn every frame in <see cref="depth"/> order (lowest first). Looks along its
/// object's forward (+z). The view and projection are OpenGL-style (clip z in [-1, 1]); the world is
/// left-handed, so the view matrix mirrors z to hand a right-handed eye space to the projection.
/// </summary>
public sealed class Camera : Objects.Behaviour
{
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Viewport as fractions of the window, origin top-left (x, y, width, height in [0, 1]).</summary>
    public RectF rect { get; set; } = new(0, 0, 1, 1);

    public Color backgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f);

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Draw order: cameras with a lower depth draw first, so higher ones paint over them.</summary>
    public float depth
    {
        get => _depth;
        set
        {
            _depth = value;
            RenderWorld.ResortCameras();
        }
    }

    private float _depth;

    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Raised just before this camera draws (change fog or lights for this camera only).</summary>
    public event Action<Camera>? preRender;

    /// <summary>Raised just after this camera drew (put back what <see cref="preRender"/> changed).</summary>
    public event Action<Camera>? postRender;

    /// <summary>The first live camera tagged "MainCamera", else the live camera of lowest depth.</summary>
    public static Camera? main => RenderWorld.MainCamera;

    /// <summary>The viewport in window pixels for a window of the given size.</summary>
    public RectF PixelRect(int screenWidth, int screenHeight) =>
        new(rect.x * screenWidth, rect.y * screenHeight, rect.width * screenWidth, rect.height * screenHeight);

    public RectF pixelRect => PixelRect(Screen.width, Screen.height);

    public float aspect
    {
        get
        {
            RectF r = pixelRect;
            return r.height > 0 ? r.width / r.height : 1f;
        }
    }

    /// <summary>World to the camera's own left-handed frame (+z ahead), ignoring scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4 camToWorld = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>Row-vector view matrix for OpenGL: world to a right-handed eye space looking down -z.</summary>
    public Matrix4x4 ViewMatrix => worldToCameraMatrix * MirrorZ;

    /// <summary>Row-vector OpenGL perspective projection (eye space looking down -z; clip z in [-1, 1]).</summary>
    public Matrix4x4 ProjectionMatrix(float aspectRatio) =>
        Perspective(fieldOfView, aspectRatio, nearClipPlane, farClipPlane);

    public Matrix4x4 ViewProjection(float aspectRatio) => ViewMatrix * ProjectionMatrix(aspectRatio);

    /// <summary>A right-handed OpenGL perspective in row-vector form.</summary>
    public static Matrix4x4 Perspective(float fovYDegrees, float aspectRatio, float near, float far)
    {
        near = MathF.Max(near, 1e-4f);
        far = MathF.Max(far, near * 1.001f);
        float f = 1f / MathF.Tan(fovYDegrees * Mathf.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / MathF.Max(aspectRatio, 1e-4f), 0, 0, 0,
            0, f, 0, 0,
            0, 0, -(far + near) / (far - near), -1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>
    /// World point to window pixels (x right, y down, origin top-left); z is the distance ahead of the camera,
    /// negative behind it.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.width, Screen.height);

    public Vector3 WorldToScreenPoint(Vector3 world, int screenWidth, int screenHeight)
    {
        RectF px = PixelRect(screenWidth, screenHeight);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection(px.height > 0 ? px.width / px.height : 1f));
        float ahead = Vector3.Transform(world, worldToCameraMatrix).Z;
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(px.center.X, px.center.Y, ahead);
        float ndcX = clip.X / clip.W, ndcY = clip.Y / clip.W;
        return new Vector3(px.x + (ndcX * 0.5f + 0.5f) * px.width, px.y + (0.5f - ndcY * 0.5f) * px.height, ahead);
    }

    /// <summary>World point to viewport fractions (0..1 across, 0 at the top) and distance ahead.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 s = WorldToScreenPoint(world, 1, 1);
        return new Vector3((s.X - rect.x) / MathF.Max(rect.width, 1e-6f), (s.Y - rect.y) / MathF.Max(rect.height, 1e-6f), s.Z);
    }

    /// <summary>Called by the rendering backend right before it draws this camera.</summary>
    public void NotifyPreRender() => preRender?.Invoke(this);

    /// <summary>Called by the rendering backend right after it drew this camera.</summary>
    public void NotifyPostRender() => postRender?.Invoke(this);

    protected internal override void OnEngineEnable() => RenderWorld.Add(this);

    protected internal override void OnEngineDisable() => RenderWorld.Remove(this);

    protected internal override void OnEngineDestroy() => RenderWorld.Remove(this);
}
