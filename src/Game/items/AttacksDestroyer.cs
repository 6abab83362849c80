using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Game.Items;

/// <summary>
/// Removes a thrown item five seconds after it is laid, if no kart has run into it. A copy from the pool is given
/// back (switched off) instead of destroyed, so throws cost nothing once the pools are warm.
/// </summary>
public sealed class AttacksDestroyer : Behaviour
{
    public const float Lifetime = 5f;

    /// <summary>The item came from the pool and goes back to it.</summary>
    public bool pooled;

    private float _left;

    protected override void OnEnable() => _left = Lifetime;

    protected override void Update()
    {
        _left -= Time.deltaTime;
        if (_left <= 0f) Remove(gameObject);
    }

    /// <summary>Takes an item off the track: back to its pool, or destroyed.</summary>
    public static void Remove(SceneObject item)
    {
        if (item.GetComponent<AttacksDestroyer>() is { pooled: true }) item.SetActive(false);
        else Destroy(item);
    }
}
