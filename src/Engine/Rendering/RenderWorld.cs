using KartRace.Engine.Hosting;
using KartRace.Engine.Timing;

namespace KartRace.Engine.Rendering;

/// <summary>
/// Everything live that a backend draws: cameras (by depth), renderers, lights and particle emitters. Components
/// join and leave through their engine hooks. As an engine system it steps the particles at frame end, so a
/// headless run simulates them the same as a windowed one.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private static readonly RenderWorld Instance = new();
    private static readonly List<Camera> CameraList = new();
    private static readonly List<Renderer> RendererList = new();
    private static readonly List<Light> LightList = new();
    private static readonly List<ParticleEmitter> EmitterList = new();
    private static bool _camerasSorted = true;
    private static bool _joined;

    private RenderWorld() { }

    /// <summary>Live cameras, lowest depth first.</summary>
    public static IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return CameraList;
        }
    }

    public static IReadOnlyList<Renderer> Renderers => RendererList;

    public static IReadOnlyList<ParticleEmitter> Emitters => EmitterList;

    public static IReadOnlyList<Light> Lights => LightList;

    /// <summary>The first enabled light.</summary>
    public static Light? Sun
    {
        get
        {
            for (int i = 0; i < LightList.Count; i++)
            {
                if (LightList[i].enabled) return LightList[i];
            }
            return null;
        }
    }

    internal static Camera? MainCamera
    {
        get
        {
            SortCameras();
            Camera? best = null;
            for (int i = 0; i < CameraList.Count; i++)
            {
                var c = CameraList[i];
                if (!c.enabled) continue;
                if (c.CompareTag("MainCamera")) return c;
                best ??= c;
            }
            return best;
        }
    }

    /// <summary>Marks the camera order stale after a depth changed.</summary>
    public static void ResortCameras() => _camerasSorted = false;

    internal static void Add(Camera c)
    {
        Join();
        if (!CameraList.Contains(c)) CameraList.Add(c);
        _camerasSorted = false;
    }

    internal static void Remove(Camera c) => CameraList.Remove(c);

    internal static void Add(Renderer r)
    {
        Join();
        if (!RendererList.Contains(r)) RendererList.Add(r);
    }

    internal static void Remove(Renderer r) => RendererList.Remove(r);

    internal static void Add(Light l)
    {
        Join();
        if (!LightList.Contains(l)) LightList.Add(l);
    }

    internal static void Remove(Light l) => LightList.Remove(l);

    internal static void Add(ParticleEmitter e)
    {
        Join();
        if (!EmitterList.Contains(e)) EmitterList.Add(e);
    }

    internal static void Remove(ParticleEmitter e) => EmitterList.Remove(e);

    /// <summary>Particles move after LateUpdate, so they start this frame where the game put their emitters.</summary>
    void IEngineSystem.OnFrameEnd()
    {
        float dt = Time.deltaTime;
        for (int i = 0; i < EmitterList.Count; i++) EmitterList[i].Simulate(dt);
    }

    void IEngineSystem.OnReset()
    {
        CameraList.Clear();
        RendererList.Clear();
        LightList.Clear();
        EmitterList.Clear();
        _camerasSorted = true;
        RenderSettings.Reset();
        QualitySettings.Reset();
        RenderStats.Clear();
    }

    private static void Join()
    {
        if (_joined) return;
        _joined = true;
        GameLoop.AddSystem(Instance);
    }

    private static void SortCameras()
    {
        if (_camerasSorted) return;
        // Insertion sort: stable (equal depths keep their order) and allocation-free for a handful of cameras.
        for (int i = 1; i < CameraList.Count; i++)
        {
            var c = CameraList[i];
            int j = i - 1;
            while (j >= 0 && CameraList[j].depth > c.depth)
            {
                CameraList[j + 1] = CameraList[j];
                j--;
            }
            CameraList[j + 1] = c;
        }
        _camerasSorted = true;
    }
}
