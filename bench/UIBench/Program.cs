using System.Diagnostics;
using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Events;
using KartRace.Engine.UI.Widgets;

// UI cost on a busy screen: a frame of the event system with a moving, pressing pointer, a draw of every canvas,
// and the managed bytes they allocate once warm; then what a HUD label changing every frame costs.
Log.Quiet = true;
var painter = new CountingPainter(1920, 1080);
var hits = new List<RaycastResult>();
// A race HUD's labels change every frame; the strings are made up front so only the toolkit's cost is counted.
var clockTexts = new string[60];
var placeTexts = new string[60];
for (int i = 0; i < 60; i++)
{
    clockTexts[i] = $"01:{i:00}.{i * 7 % 100:00}";
    placeTexts[i] = $"<b>{1 + i % 6}</b><size=30>/6</size>";
}
for (int pass = 0; pass < 2; pass++)
{
    // The first pass only warms the JIT's tiers; the second is reported.
    bool report = pass == 1;
    using var host = new HeadlessHost(rethrowExceptions: false);
    host.ScriptedInput.SetScreenSize(1920, 1080);
    int elements = BuildScreen(out var timer, out var place);
    host.Step(120);
    // Markup is parsed once per text change, lazily at its first draw: warm means every text parsed once.
    foreach (var text in KartRace.Engine.Objects.SceneObject.FindObjectsOfType<Text>()) _ = text.runs;
    Overlays.DrawAll(painter);

    const int frames = 600;
    long before = GC.GetAllocatedBytesForCurrentThread();
    var frameClock = new Stopwatch();
    var drawClock = new Stopwatch();
    for (int f = 0; f < frames; f++)
    {
        // A pointer sweeping the screen, pressed on every other half second: hover, press, drag and click paths.
        float t = f / 60f;
        host.ScriptedInput.SetMouse(new Vector2(960 + 900 * MathF.Sin(t * 1.3f), 540 + 500 * MathF.Cos(t * 0.9f)), (f / 30) % 2 == 1);
        frameClock.Start();
        host.Step();
        frameClock.Stop();
        drawClock.Start();
        Overlays.DrawAll(painter);
        drawClock.Stop();
    }
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

    // Label changes, each followed by a draw: a plain clock, then a place with markup.
    long plainBefore = GC.GetAllocatedBytesForCurrentThread();
    for (int f = 0; f < frames; f++)
    {
        timer.text = clockTexts[f % 60];
        Overlays.DrawAll(painter);
    }
    long plain = GC.GetAllocatedBytesForCurrentThread() - plainBefore;
    long markupBefore = GC.GetAllocatedBytesForCurrentThread();
    for (int f = 0; f < frames; f++)
    {
        place.text = placeTexts[f % 60];
        Overlays.DrawAll(painter);
    }
    long markup = GC.GetAllocatedBytesForCurrentThread() - markupBefore;

    const int casts = 10_000;
    var castClock = Stopwatch.StartNew();
    for (int i = 0; i < casts; i++) EventSystem.current!.RaycastAll(new Vector2(i % 1920, i * 7 % 1080), hits);
    castClock.Stop();

    if (!report) continue;
    Console.WriteLine($"ui_elements: {elements} elements");
    Console.WriteLine($"ui_frame_time: {frameClock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
    Console.WriteLine($"ui_draw_time: {drawClock.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
    Console.WriteLine($"ui_raycast_all_time: {castClock.Elapsed.TotalMilliseconds * 1000 / casts:F2} us");
    Console.WriteLine($"ui_allocated_per_frame: {allocated / (double)frames:F1} bytes");
    Console.WriteLine($"ui_plain_label_change_allocated: {plain / (double)frames:F1} bytes");
    Console.WriteLine($"ui_markup_label_change_allocated: {markup / (double)frames:F1} bytes");
}

static int BuildScreen(out Text timer, out Text place)
{
    var canvas = UIFactory.CreateCanvas("Canvas");
    var group = canvas.gameObject.AddComponent<ToggleGroup>();
    for (int i = 0; i < 6; i++)
    {
        var b = UIFactory.CreateButton(canvas, "Button" + i, "Button " + i, static () => { });
        b.rectTransform.anchoredPosition = new Vector2(-700, 400 - i * 100);
        var t = UIFactory.CreateToggle(canvas, "Toggle" + i, "Toggle " + i, group, i == 0);
        t.rectTransform.anchoredPosition = new Vector2(-300, 400 - i * 100);
        var s = UIFactory.CreateSlider(canvas, "Slider" + i, 0, 10, wholeNumbers: i % 2 == 0);
        s.rectTransform.anchoredPosition = new Vector2(150, 400 - i * 100);
    }
    var scroll = UIFactory.CreateScrollView(canvas, "List", out var content, size: new Vector2(500, 900));
    scroll.rectTransform().anchoredPosition = new Vector2(650, 0);
    for (int i = 0; i < 200; i++)
        UIFactory.CreateButton(content, "Row" + i, $"<color=#ffcc00>Row</color> {i}", static () => { }, new Vector2(0, 60));
    var hud = UIFactory.CreateCanvas("Hud", sortOrder: 1);
    var pad = UIFactory.CreateImage(hud, "Pad", Color.white, UISprites.circle, new Vector2(200, 200));
    pad.rectTransform.Place(Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(150, 150), new Vector2(200, 200));
    pad.gameObject.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerDown, static _ => { });
    timer = UIFactory.CreateText(hud, "Clock", "00:00.00", fontSize: 48);
    place = UIFactory.CreateText(hud, "Place", "<b>1</b><size=30>/6</size>", fontSize: 64);
    place.rectTransform.anchoredPosition = new Vector2(0, 200);
    return canvas.GetComponentsInChildren<RectTransform>().Length + hud.GetComponentsInChildren<RectTransform>().Length;
}

internal static class Extensions
{
    public static RectTransform rectTransform(this ScrollRect s) => s.gameObject.GetComponent<RectTransform>()!;
}

/// <summary>A painter that only counts: the cost measured is the canvas walk, not drawing.</summary>
internal sealed class CountingPainter(int width, int height) : IPainter2D
{
    public long Calls;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize, bool bold) => new(text.Length * fontSize * 0.5f, fontSize);

    public void FillRect(RectF rect, Color color) => Calls++;

    public void DrawSprite(Sprite? sprite, RectF rect, Color tint, in ImageFill fill) => Calls++;

    public void DrawText(ReadOnlySpan<TextRun> runs, RectF rect, TextAlign align, bool wrap) => Calls++;

    public void PushClip(RectF rect) => Calls++;

    public void PopClip() { }
}
