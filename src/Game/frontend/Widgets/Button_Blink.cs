using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Game.Frontend.Widgets;

/// <summary>Makes a button pulse: its scale eases towards a larger size and back, switching every <see cref="Interval"/> seconds.</summary>
public sealed class Button_Blink : Behaviour
{
    public float Max_Scale = 1.1f;
    public float Interval = 0.5f;
    public float Speed = 8f;
    public Vector3 Target_Scale = Vector3.One;

    private float _sinceSwitch;

    protected override void Start()
    {
        Target_Scale = Vector3.One * Max_Scale;
        _sinceSwitch = 0f;
    }

    /// <summary>Between the larger size and 1.</summary>
    public void Switch() => Target_Scale = Target_Scale == Vector3.One ? Vector3.One * Max_Scale : Vector3.One;

    protected override void Update()
    {
        // Menus pulse on real time, so a paused race's buttons still move.
        float dt = Time.unscaledDeltaTime;
        _sinceSwitch += dt;
        if (Interval > 0f && _sinceSwitch >= Interval)
        {
            _sinceSwitch -= Interval;
            Switch();
        }
        float k = MathF.Min(1f, Speed * dt);
        transform.localScale += (Target_Scale - transform.localScale) * k;
    }
}
