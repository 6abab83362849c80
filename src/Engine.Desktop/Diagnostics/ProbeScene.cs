using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;

namespace KartRace.Desktop.Diagnostics;

/// <summary>
/// A fixed scene whose picture the windowed tests check pixel by pixel: unlit boxes of pure colours at known
/// places (red at -x, green at +x, a near blue box in front of a far yellow one on the view axis, magenta above),
/// a line of white text and a half-filled cyan bar. The camera stands at (0, 1, 0) looking along +z.
/// </summary>
public static class ProbeScene
{
    public const string Name = "probe";

    public static readonly Vector3 CameraPosition = new(0, 1, 0);
    public const float FieldOfView = 60f;
    public static readonly Vector3 RedBox = new(-3, 1, 10);
    public static readonly Vector3 GreenBox = new(3, 1, 10);
    public static readonly Vector3 NearBlueBox = new(0, 1, 6);
    public static readonly Vector3 FarYellowBox = new(0, 1, 14);
    public static readonly Vector3 MagentaBox = new(0, 4, 10);
    public static readonly Color Background = new(0.1f, 0.1f, 0.1f);

    /// <summary>Where the probe text is drawn, in window pixels.</summary>
    public static readonly RectF TextRect = new(40, 600, 560, 80);

    /// <summary>The bar whose left half is filled.</summary>
    public static readonly RectF BarRect = new(900, 620, 240, 40);

    public static void Register() => SceneManager.Register(Name, Build, loadFrames: 1);

    private static void Build(Scene scene)
    {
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

        public int SortOrder => 0;

        public void Draw(IPainter2D painter)
        {
            painter.DrawText(_runs, TextRect, TextAlign.MiddleLeft, false);
            painter.DrawSprite(null, BarRect, new Color(0, 1, 1), new ImageFill(FillMethod.Horizontal, 0.5f));
        }
    }
}
