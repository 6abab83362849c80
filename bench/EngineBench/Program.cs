using System.Diagnostics;
using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;

// Frame-loop cost: Update calls per second with many behaviours, and bytes allocated per frame once warm.
Log.Quiet = true;
int pass = 0;
// The first pass only warms the JIT's tiers; the second is reported.
foreach (int count in new[] { 1_000, 10_000, 1_000, 10_000 })
{
    bool report = ++pass > 2;
    using var host = new HeadlessHost(rethrowExceptions: false);
    for (int i = 0; i < count; i++)
    {
        var go = new SceneObject("b" + i);
        go.AddComponent<Mover>();
    }
    host.Step(120); // warm up: starts, JIT, list growth

    const int frames = 600;
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    host.Step(frames);
    sw.Stop();
    long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

    if (!report) continue;
    double updatesPerSecond = (double)count * frames / sw.Elapsed.TotalSeconds;
    Console.WriteLine($"frame_loop_{count}_behaviours_updates_per_second: {updatesPerSecond:F0} calls/s");
    Console.WriteLine($"frame_loop_{count}_behaviours_frame_time: {sw.Elapsed.TotalMilliseconds * 1000 / frames:F1} us");
    Console.WriteLine($"frame_loop_{count}_behaviours_allocated_per_frame: {allocated / (double)frames:F1} bytes");
}

/// <summary>A typical small behaviour: reads time, moves its transform.</summary>
internal sealed class Mover : Behaviour
{
    private float _phase;

    protected override void Update()
    {
        _phase += KartRace.Engine.Timing.Time.deltaTime;
        transform.localPosition = new Vector3(MathF.Sin(_phase), 0f, 0f);
    }
}
