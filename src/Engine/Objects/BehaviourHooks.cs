using System.Collections.Concurrent;
using System.Reflection;

namespace KartRace.Engine.Objects;

/// <summary>Which lifecycle hooks a behaviour type overrides; found once per type so the loop never reflects per frame.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    public bool Update, FixedUpdate, LateUpdate;
    public bool TriggerEnter, TriggerStay, TriggerExit;
    public bool CollisionEnter, CollisionStay, CollisionExit;

    public bool AnyTrigger => TriggerEnter || TriggerStay || TriggerExit;
    public bool AnyCollision => CollisionEnter || CollisionStay || CollisionExit;

    public static BehaviourHooks For(Type type) => Cache.GetOrAdd(type, Build);

    private static BehaviourHooks Build(Type type) => new()
    {
        Update = Overrides(type, nameof(Behaviour.Update)),
        FixedUpdate = Overrides(type, nameof(Behaviour.FixedUpdate)),
        LateUpdate = Overrides(type, nameof(Behaviour.LateUpdate)),
        TriggerEnter = Overrides(type, nameof(Behaviour.OnTriggerEnter)),
        TriggerStay = Overrides(type, nameof(Behaviour.OnTriggerStay)),
        TriggerExit = Overrides(type, nameof(Behaviour.OnTriggerExit)),
        CollisionEnter = Overrides(type, nameof(Behaviour.OnCollisionEnter)),
        CollisionStay = Overrides(type, nameof(Behaviour.OnCollisionStay)),
        CollisionExit = Overrides(type, nameof(Behaviour.OnCollisionExit)),
    };

    private static bool Overrides(Type type, string method)
    {
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
            }
        }
        return false;
    }
}
