using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;

namespace KartRace.Game.Items;

/// <summary>A pooled effect: bursts its particles when placed and gives itself back to the pool when they are gone.</summary>
public sealed class SparkBurst : Behaviour
{
    public int Count = 14;
    public float Duration = 0.5f;

    private ParticleEmitter? _emitter;
    private float _left;

    protected override void Awake() => _emitter = GetComponent<ParticleEmitter>();

    protected override void OnEnable()
    {
        _left = Duration;
        if (_emitter is null) return;
        _emitter.Clear();
        _emitter.Emit(Count);
    }

    protected override void Update()
    {
        _left -= Time.deltaTime;
        if (_left <= 0f) gameObject.SetActive(false);
    }
}
