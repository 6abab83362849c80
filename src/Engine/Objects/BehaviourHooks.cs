/*
 * Uses reflection to work out which frame, trigger and collision hooks a behaviour type overrides.
 * The Behaviour constructor calls For with its runtime type; a cache miss runs Build, which asks
 * Overrides about each hook by name. Instances of one type share the cached object, so changing a
 * flag would affect them all.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace KartRace.Engine.Objects;

/// <summary>Which lifecycle hooks a behaviour type overrides; found once per type so the loop never reflects per frame.</summary>
internal sealed class BehaviourHooks
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> Cache = new();

    /// <summary>
    /// A flag added here must also be filled in Build, or it stays false.
    /// </summary>
    public bool Update, FixedUpdate, LateUpdate;
    public bool TriggerEnter, TriggerStay, TriggerExit;
    public bool CollisionEnter, CollisionStay, CollisionExit;

    public bool AnyTrigger => TriggerEnter || TriggerStay || TriggerExit;
    public bool AnyCollision => CollisionEnter || CollisionStay || CollisionExit;

    /// <summary>
    /// Tells the trimmer to keep these methods, which reflection alone would not make visible to
    /// it.
    /// </summary>
    internal const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    /// <summary>
    /// Threads racing on a new type may each run Build, but GetOrAdd hands them all the same stored
    /// instance.
    /// </summary>
    public static BehaviourHooks For([DynamicallyAccessedMembers(Methods)] Type type) =>
        Cache.TryGetValue(type, out var hooks) ? hooks : Cache.GetOrAdd(type, Build(type));

    private static BehaviourHooks Build([DynamicallyAccessedMembers(Methods)] Type type) => new()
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

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type type, string method)
    {
        // Inherited overrides come along (only private methods would not, and a hook is never private).
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // The base definition check rejects overloads and methods that hide a hook with new,
            // since those do not originate in Behaviour; the declaring type check rejects
            // Behaviour's own empty bodies.
            if (m.Name == method && m.DeclaringType != typeof(Behaviour) && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
