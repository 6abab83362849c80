using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;

namespace KartRace.Game.net;

/// <summary>
/// A kart's floating name label: turns to face the main camera each frame, and its name and ready mark are
/// drawn over the kart where the camera sees the label, smaller with distance, hidden behind the camera.
/// </summary>
public sealed class MultiplayerNames : Behaviour
{
    /// <summary>The canvas the labels of the scene are drawn on.</summary>
    public const string LabelCanvas = "NameLabels";

    /// <summary>Beyond this distance from the camera a label is not drawn.</summary>
    public const float DrawDistance = 180f;

    public Camera? cam;
    public Text? nameText, readyText;

    private bool _showName = true;
    private Canvas? _canvas;

    protected override void Start()
    {
        cam = Camera.main;
        EnsureTexts();
        ShowReady(false);
    }

    private void EnsureTexts()
    {
        if (nameText is not null) return;
        var canvasObject = SceneObject.Find(LabelCanvas);
        _canvas = canvasObject?.GetComponent<Canvas>();
        if (_canvas is null) return;
        nameText = UIFactory.CreateText(_canvas, "Name", "", 26f, TextAlign.MiddleCenter, Color.white, new Vector2(360f, 40f));
        nameText.bold = true;
        nameText.raycastTarget = false;
        readyText = UIFactory.CreateText(_canvas, "Ready", "READY", 20f, TextAlign.MiddleCenter, new Color(0.4f, 1f, 0.45f), new Vector2(200f, 30f));
        readyText.bold = true;
        readyText.raycastTarget = false;
        nameText.gameObject.SetActive(false);
        readyText.gameObject.SetActive(false);
    }

    /// <summary>The player's name, escaped: it comes from another player.</summary>
    public void SetName(string name)
    {
        EnsureTexts();
        if (nameText is not null) nameText.text = RichText.Escape(name);
    }

    public void ShowReady(bool show)
    {
        EnsureTexts();
        _readyShown = show;
    }

    public void ShowName(bool show) => _showName = show;

    private bool _readyShown;

    /// <summary>True while the ready mark is up.</summary>
    public bool ReadyShown => _readyShown;

    protected override void LateUpdate()
    {
        cam ??= Camera.main;
        if (cam is null || !cam.IsAlive()) return;
        var camT = cam.transform;
        var toCamera = camT.position - transform.position;
        if (toCamera.LengthSquared() > 1e-6f) transform.rotation = Quat.LookRotationHorizontal(-toCamera, transform.rotation);
        Place(nameText, _showName, 0f);
        Place(readyText, _readyShown, -28f);
    }

    private void Place(Text? label, bool wanted, float below)
    {
        if (label is null) return;
        var screen = cam!.WorldToScreenPoint(transform.position);
        bool visible = wanted && screen.Z > 0.5f && screen.Z < DrawDistance && _canvas is not null;
        if (label.gameObject.activeSelf != visible) label.gameObject.SetActive(visible);
        if (!visible) return;
        float scale = _canvas!.currentScaleFactor;
        // Whole sizes: a label lays its text out again only when its size really changes.
        float size = MathF.Round(Math.Clamp(40f - screen.Z * 0.2f, 14f, 30f));
        label.fontSize = below == 0f ? size : MathF.Round(size * 0.75f);
        var at = new Vector2(screen.X / scale, (Engine.Platform.Screen.height - screen.Y) / scale + below * size / 30f);
        label.rectTransform.Place(Vector2.Zero, new Vector2(0.5f, 0f), at, label.rectTransform.sizeDelta);
    }

    protected override void OnDestroy()
    {
        if (nameText.IsAlive()) Destroy(nameText!.gameObject);
        if (readyText.IsAlive()) Destroy(readyText!.gameObject);
    }
}
