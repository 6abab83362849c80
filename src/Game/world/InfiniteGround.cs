using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Game.World;

/// <summary>
/// Moving scenery that loops: slides at <see cref="speed"/> from where it started and jumps back once it is further
/// than the length of <see cref="limit"/> from there.
/// </summary>
#pragma warning disable IDE1006 // the scene's own component name
public sealed class infiniteGround : Behaviour
#pragma warning restore IDE1006
{
    public Vector3 speed;
    public Vector3 limit;
    public Vector3 startingPos;

    protected override void Start() => startingPos = transform.localPosition;

    protected override void Update()
    {
        var p = transform.localPosition + speed * Time.deltaTime;
        transform.localPosition = Vector3.Distance(p, startingPos) > limit.Length() ? startingPos : p;
    }
}
