using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;

namespace KartRace.Desktop.Diagnostics;

/// <summary>
/// A fixed scene whose picture the windowed tests check pixel by pixel: unlit boxes of pure colours at known
/// places (red at -x, green at +x, a near blue box in front of a far yellow one on the view axis, magenta above),
/// a two-tone textured quad, a line of white text, a half-filled cyan bar, and a second camera's inset picture.
/// The main camera stands at (0, 1, 0) looking along +z.
/// </summary>
public static class ProbeScene
{
    public const string Name = "probe";

    /// <summary>The same picture drawn at half the window size and stretched (the render-scale path).</summary>
    public const string HalfScaleName = "probe-half";

    public static readonly Vector3 CameraPosition = new(0, 1, 0);
    public const float FieldOfView = 60f;
    public static readonly Vector3 RedBox = new(-3, 1, 10);
    public static readonly Vector3 GreenBox = new(3, 1, 10);
    public static readonly Vector3 NearBlueBox = new(0, 1, 6);
    public static readonly Vector3 FarYellowBox = new(0, 1, 14);
    public static readonly Vector3 MagentaBox = new(0, 4, 10);
    public static readonly Color Background = new(0.1f, 0.1f, 0.1f);

    /// <summary>A second camera's picture in the top-right quarter, looking at the red box from close by.</summary>
    public static readonly RectF InsetViewport = new(0.75f, 0f, 0.25f, 0.25f);
    public static readonly Color InsetBackground = new(0.2f, 0f, 0.3f);

    /// <summary>A 2 by 2 unit quad facing the camera, textured cyan on its image's top row and orange on the bottom.</summary>
    public static readonly Vector3 TexturedQuad = new(6, 1, 10);

    /// <summary>A white quad with its back to the camera: back-face culling must leave it unseen.</summary>
    public static readonly Vector3 BackFacingQuad = new(-6, 1, 10);

    /// <summary>Where the probe text is drawn, in window pixels.</summary>
    public static readonly RectF TextRect = new(40, 600, 560, 80);

    /// <summary>A paragraph wrapped in this rect and centred, with a yellow bold word.</summary>
    public static readonly RectF ParagraphRect = new(660, 470, 240, 110);

    /// <summary>The bar whose left half is filled.</summary>
    public static readonly RectF BarRect = new(900, 620, 240, 40);

    public static void Register()
    {
        SceneManager.Register(Name, _ => Build(1f), loadFrames: 1);
        SceneManager.Register(HalfScaleName, _ => Build(0.5f), loadFrames: 1);
    }

    private static void Build(float renderScale)
    {
        QualitySettings.renderScale = renderScale;
        var camObj = new SceneObject("Main Camera") { tag = "MainCamera" };
        camObj.transform.position = CameraPosition;
        var cam = camObj.AddComponent<Camera>();
        cam.fieldOfView = FieldOfView;
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Background;
        RenderSettings.fog = false;

        Box("Red", RedBox, 2f, new Color(1, 0, 0));
        Box("Green", GreenBox, 2f, new Color(0, 1, 0));
        Box("NearBlue", NearBlueBox, 1f, new Color(0, 0, 1));
        Box("FarYellow", FarYellowBox, 4f, new Color(1, 1, 0));
        Box("Magenta", MagentaBox, 1f, new Color(1, 0, 1));

        var inset = new SceneObject("Inset Camera");
        inset.transform.position = new Vector3(RedBox.X, RedBox.Y, RedBox.Z - 6f);
        var insetCam = inset.AddComponent<Camera>();
        insetCam.rect = InsetViewport;
        insetCam.depth = 1;
        insetCam.clearFlags = CameraClearFlags.SolidColor;
        insetCam.backgroundColor = InsetBackground;

        var tex = new Texture2D(2, 2, "probe two-tone") { filterSmooth = false };
        tex.SetPixel(0, 0, new Color(0, 1, 1));
        tex.SetPixel(1, 0, new Color(0, 1, 1));
        tex.SetPixel(0, 1, new Color(1, 0.5f, 0));
        tex.SetPixel(1, 1, new Color(1, 0.5f, 0));
        tex.Apply();
        var b = new MeshBuilder();
        // v = 0 at the bottom edge of the quad and of the image.
        b.Quad(new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0), -Vector3.UnitZ, Color.white,
            new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1));
        var quad = new SceneObject("Textured");
        quad.transform.position = TexturedQuad;
        quad.AddComponent<MeshFilter>().sharedMesh = b.Build("probe quad");
        quad.AddComponent<MeshRenderer>().sharedMaterial = new Material("probe texture") { mainTexture = tex, lit = false };

        var away = new MeshBuilder();
        away.Quad(new Vector3(-1, -1, 0), new Vector3(1, -1, 0), new Vector3(1, 1, 0), new Vector3(-1, 1, 0), Vector3.UnitZ, Color.white);
        var back = new SceneObject("BackFacing");
        back.transform.position = BackFacingQuad;
        back.AddComponent<MeshFilter>().sharedMesh = away.Build("probe back face");
        back.AddComponent<MeshRenderer>().sharedMaterial = new Material("probe white") { lit = false };

        Overlays.Add(new ProbeOverlay());
    }

    private static void Box(string name, Vector3 at, float size, Color color)
    {
        var go = new SceneObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = ProceduralMeshes.Box(new Vector3(size), Color.white, name);
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(name) { color = color, lit = false };
    }

    private sealed class ProbeOverlay : IOverlay
    {
        private readonly TextRun[] _runs = { new("PROBE TEXT", Color.white, true, 48f) };
        private readonly TextRun[] _paragraph =
        {
            new("wrapped and ", Color.white, false, 24f),
            new("centred", new Color(1, 1, 0), true, 24f),
            new(" over lines", Color.white, false, 24f),
        };

        public int SortOrder => 0;

        public void Draw(IPainter2D painter)
        {
            painter.DrawText(_runs, TextRect, TextAlign.MiddleLeft, false);
            painter.DrawText(_paragraph, ParagraphRect, TextAlign.UpperCenter, true);
            painter.DrawSprite(null, BarRect, new Color(0, 1, 1), new ImageFill(FillMethod.Horizontal, 0.5f));
        }
    }
}
