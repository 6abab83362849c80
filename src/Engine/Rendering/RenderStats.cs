namespace KartRace.Engine.Rendering;

/// <summary>What the last frame drew, written by the rendering backend (for the bench and a debug label).</summary>
public static class RenderStats
{
    public static int triangles { get; set; }

    public static int drawCalls { get; set; }

    /// <summary>Renderers skipped by frustum or distance culling.</summary>
    public static int culled { get; set; }

    public static int particles { get; set; }

    public static void Clear()
    {
        triangles = 0;
        drawCalls = 0;
        culled = 0;
        particles = 0;
    }
}
