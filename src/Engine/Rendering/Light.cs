using System.Numerics;
using KartRace.Engine.Maths;

namespace KartRace.Engine.Rendering;

/// <summary>
/// The sun: a directional light shining along its object's forward. The first live one lights the scene;
/// with none, <see cref="RenderSettings"/> gives a default sun.
/// </summary>
public sealed class Light : Objects.Behaviour
{
    public Color color { get; set; } = new(1f, 0.96f, 0.88f);

    public float intensity { get; set; } = 1f;

    /// <summary>The direction light travels, in world space.</summary>
    public Vector3 direction => transform.forward;

    protected internal override void OnEngineEnable() => RenderWorld.Add(this);

    protected internal override void OnEngineDisable() => RenderWorld.Remove(this);

    protected internal override void OnEngineDestroy() => RenderWorld.Remove(this);
}
