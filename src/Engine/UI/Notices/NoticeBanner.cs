using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;

namespace KartRace.Engine.UI.Notices;

/// <summary>
/// Shows <see cref="PlayerNotices"/> one at a time in a strip across the top of the screen, each for
/// <see cref="showSeconds"/> of real time (a paused race still shows it). Any screen can carry one.
/// </summary>
public sealed class NoticeBanner : Behaviour
{
    /// <summary>The strip shown while a notice is up; hidden between notices.</summary>
    public SceneObject? strip;

    public Text? label;

    public float showSeconds = 8f;

    private float _shownAt = float.NaN;

    /// <summary>The notice on screen now, or null.</summary>
    public string? Showing { get; private set; }

    /// <summary>
    /// A canvas of its own above everything else (<paramref name="sortOrder"/>), with the strip and its text: by
    /// default a thin strip along the top edge, clear of the captions below it and of the controls at the bottom;
    /// a screen whose top holds its own readouts puts it <paramref name="fromTop"/> units down, <paramref name="width"/> wide.
    /// </summary>
    public static NoticeBanner Create(int sortOrder = 100, float fromTop = 2f, float width = 1240f)
    {
        var canvas = UIFactory.CreateCanvas("Notices", new Vector2(1280f, 720f), sortOrder: sortOrder);
        var size = new Vector2(width, 54f);
        var back = UIFactory.CreateImage(canvas, "NoticeStrip", new Color(0.55f, 0.1f, 0.08f, 0.9f), size: size);
        back.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -fromTop), size);
        back.raycastTarget = false;
        var text = UIFactory.CreateText(back, "NoticeText", "", 18f, TextAlign.MiddleCenter, Color.white);
        text.rectTransform.Stretch(12f, 12f, 3f, 3f);
        // The text may hold a path or a player's name: show it as written.
        text.richText = false;
        text.raycastTarget = false;
        var banner = canvas.gameObject.AddComponent<NoticeBanner>();
        banner.strip = back.gameObject;
        banner.label = text;
        back.gameObject.SetActive(false);
        return banner;
    }

    protected internal override void Update()
    {
        if (Showing is not null && Time.unscaledTime - _shownAt < showSeconds) return;
        if (PlayerNotices.TryTake(out string? next)) Show(next);
        else if (Showing is not null) Hide();
    }

    private void Show(string text)
    {
        Showing = text;
        _shownAt = Time.unscaledTime;
        if (label is not null) label.text = text;
        strip?.SetActive(true);
    }

    private void Hide()
    {
        Showing = null;
        strip?.SetActive(false);
    }
}
