using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Physics;

internal enum PairKind : byte { Trigger, Collision }

internal enum NoticeKind : byte { Enter, Stay, Exit }

/// <summary>A touching or overlapping pair of colliders (A has the lower id), kept from step to step.</summary>
internal sealed class ContactPair
{
    public Collider A = null!, B = null!;
    public PairKind Kind;
    public long Key;
    public int Generation;
    public int SeenStep;
    public int HeldSteps;
    public bool Fresh;
    public bool EnterDelivered;
    public bool Ended;
    public readonly Collision ForA = new(), ForB = new();
    public readonly List<RawContact> Raw = new(8);

    public void AddContact(Vector3 point, Vector3 normalForB, float separation, ulong key1, ulong key2, int slot) =>
        Raw.Add(new RawContact(point, normalForB, separation, key1, key2, slot));

    public Collider Other(Collider c) => c == A ? B : A;
}

/// <summary>One contact point as found, with a key that orders points the same way in every run.</summary>
internal readonly struct RawContact
{
    public RawContact(Vector3 point, Vector3 normalForB, float separation, ulong key1, ulong key2, int slot)
    {
        Point = point;
        NormalForB = normalForB;
        Separation = separation;
        Key1 = key1;
        Key2 = key2;
        Slot = slot;
    }

    public readonly Vector3 Point;
    public readonly Vector3 NormalForB;
    public readonly float Separation;
    public readonly ulong Key1, Key2;
    public readonly int Slot;

    public bool Before(in RawContact o) =>
        Key1 != o.Key1 ? Key1 < o.Key1 : Key2 != o.Key2 ? Key2 < o.Key2 : Slot < o.Slot;
}

/// <summary>
/// Tracks collider pairs across steps and turns them into enter, stay and exit notices, in a fixed order
/// (pairs by first appearance, new pairs of a step by collider ids). Pair and collision objects are pooled.
/// </summary>
internal sealed class ContactPairs
{
    private readonly Dictionary<long, ContactPair> _triggers = new();
    private readonly Dictionary<long, ContactPair> _collisions = new();
    private readonly List<ContactPair> _order = new();
    private readonly List<ContactPair> _fresh = new();
    private readonly List<ContactPair> _retired = new();
    // PERF: one pool per kind, so collision pairs keep the point lists they grew.
    private readonly Stack<ContactPair> _triggerPool = new();
    private readonly Stack<ContactPair> _collisionPool = new();
    private readonly List<Notice> _notices = new();
    // PERF: compares the kinds as numbers; Enum.CompareTo would box.
    private static readonly Comparison<ContactPair> ByKey = static (x, y) =>
        x.Kind != y.Kind ? (int)x.Kind - (int)y.Kind : x.Key.CompareTo(y.Key);
    private int _step;

    private readonly struct Notice
    {
        public Notice(ContactPair pair, NoticeKind kind)
        {
            Pair = pair;
            Generation = pair.Generation;
            Kind = kind;
        }

        public readonly ContactPair Pair;
        public readonly int Generation;
        public readonly NoticeKind Kind;
    }

    public static long KeyOf(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    public void BeginStep(int step)
    {
        _step = step;
        for (int i = 0; i < _retired.Count; i++) Recycle(_retired[i]);
        _retired.Clear();
    }

    /// <summary>Marks the pair as touching in this step, creating it if new; the first touch of a step clears its points.</summary>
    public ContactPair Touch(PairKind kind, Collider x, Collider y)
    {
        long key = KeyOf(x, y);
        var map = kind == PairKind.Trigger ? _triggers : _collisions;
        if (!map.TryGetValue(key, out var pair))
        {
            var pool = kind == PairKind.Trigger ? _triggerPool : _collisionPool;
            pair = pool.Count > 0 ? pool.Pop() : new ContactPair();
            pair.A = x.Id < y.Id ? x : y;
            pair.B = x.Id < y.Id ? y : x;
            pair.Kind = kind;
            pair.Key = key;
            pair.Fresh = true;
            pair.EnterDelivered = false;
            pair.Ended = false;
            pair.SeenStep = 0;
            map.Add(key, pair);
            _fresh.Add(pair);
        }
        if (pair.SeenStep != _step)
        {
            pair.SeenStep = _step;
            pair.HeldSteps = 0;
            pair.Raw.Clear();
        }
        return pair;
    }

    /// <summary>Collision pairs that had a contact before but none in this step, for a closer look.</summary>
    public void CollectUnseenCollisions(List<ContactPair> into)
    {
        into.Clear();
        for (int i = 0; i < _order.Count; i++)
        {
            var pair = _order[i];
            if (!pair.Ended && pair.Kind == PairKind.Collision && pair.SeenStep != _step) into.Add(pair);
        }
    }

    /// <summary>Keeps a pair touching through a step without fresh contact points; it keeps its last points.</summary>
    public void Hold(ContactPair pair)
    {
        pair.SeenStep = _step;
        pair.HeldSteps++;
    }

    /// <summary>Decides each pair's notice for this step and prepares the collision data.</summary>
    public void EndStep()
    {
        if (_fresh.Count > 1) _fresh.Sort(ByKey);
        _order.AddRange(_fresh);
        _fresh.Clear();
        int write = 0;
        for (int i = 0; i < _order.Count; i++)
        {
            var pair = _order[i];
            if (pair.Ended) continue;
            if (pair.SeenStep == _step)
            {
                _notices.Add(new Notice(pair, pair.Fresh ? NoticeKind.Enter : NoticeKind.Stay));
                pair.Fresh = false;
                if (pair.Kind == PairKind.Collision) FillCollisions(pair, withContacts: true);
            }
            else if (pair.Kind == PairKind.Trigger && OverlapHeldWhileAsleep(pair))
            {
                _notices.Add(new Notice(pair, NoticeKind.Stay));
            }
            else
            {
                _notices.Add(new Notice(pair, NoticeKind.Exit));
                if (pair.Kind == PairKind.Collision) FillCollisions(pair, withContacts: false);
                Retire(pair);
                continue;
            }
            _order[write++] = pair;
        }
        _order.RemoveRange(write, _order.Count - write);
    }

    /// <summary>
    /// The library stops testing overlaps of bodies that all sleep (or are static), and kinematic pairs are tested
    /// by the facade every step; so an overlap not seen now still holds when every body in it sleeps.
    /// </summary>
    private static bool OverlapHeldWhileAsleep(ContactPair pair)
    {
        var ra = pair.A.Attached;
        var rb = pair.B.Attached;
        if (ra is not null && (ra.isKinematic || ra.Body is null || ra.Body.IsActive)) return false;
        if (rb is not null && (rb.isKinematic || rb.Body is null || rb.Body.IsActive)) return false;
        // Two static colliders never overlap in the library's eyes; such a pair cannot have started.
        return ra is not null || rb is not null;
    }

    /// <summary>Delivers this step's notices. Game code may end pairs meanwhile; their later notices are skipped.</summary>
    public void Dispatch()
    {
        for (int i = 0; i < _notices.Count; i++)
        {
            var notice = _notices[i];
            var pair = notice.Pair;
            if (pair.Generation != notice.Generation) continue;
            if (notice.Kind == NoticeKind.Enter) pair.EnterDelivered = true;
            Deliver(pair, notice.Generation, notice.Kind);
        }
        _notices.Clear();
    }

    /// <summary>Ends every pair of a collider that is going away: the other side hears its exit now, then nothing more.</summary>
    public void EndPairsOf(Collider c)
    {
        for (int i = 0; i < _order.Count + _fresh.Count; i++)
        {
            var pair = i < _order.Count ? _order[i] : _fresh[i - _order.Count];
            if (pair.Ended || (pair.A != c && pair.B != c)) continue;
            pair.Generation++;
            bool heard = pair.EnterDelivered;
            Retire(pair);
            if (!heard) continue;
            var other = pair.Other(c);
            if (pair.Kind == PairKind.Trigger) DeliverTrigger(other, c, NoticeKind.Exit);
            else
            {
                var collision = other == pair.A ? pair.ForA : pair.ForB;
                collision.Points.Clear();
                DeliverCollision(other, collision, NoticeKind.Exit);
            }
        }
    }

    public void ForEachPartner(Collider c, Action<Collider> action)
    {
        for (int i = 0; i < _order.Count; i++)
        {
            var pair = _order[i];
            if (pair.Ended || pair.Kind != PairKind.Collision) continue;
            if (pair.A == c) action(pair.B);
            else if (pair.B == c) action(pair.A);
        }
    }

    public void Clear()
    {
        _triggers.Clear();
        _collisions.Clear();
        _order.Clear();
        _fresh.Clear();
        _retired.Clear();
        _notices.Clear();
        _triggerPool.Clear();
        _collisionPool.Clear();
    }

    private void Retire(ContactPair pair)
    {
        pair.Ended = true;
        (pair.Kind == PairKind.Trigger ? _triggers : _collisions).Remove(pair.Key);
        _retired.Add(pair);
    }

    private void Recycle(ContactPair pair)
    {
        pair.A = null!;
        pair.B = null!;
        pair.Raw.Clear();
        pair.ForA.Points.Clear();
        pair.ForB.Points.Clear();
        pair.ForA.collider = null!;
        pair.ForB.collider = null!;
        pair.Generation++;
        (pair.Kind == PairKind.Trigger ? _triggerPool : _collisionPool).Push(pair);
    }

    private static void FillCollisions(ContactPair pair, bool withContacts)
    {
        var a = pair.A;
        var b = pair.B;
        Vector3 va = a.Attached?.StepVelocity ?? Vector3.Zero;
        Vector3 vb = b.Attached?.StepVelocity ?? Vector3.Zero;
        var forA = pair.ForA;
        var forB = pair.ForB;
        forA.collider = b;
        forA.rigidbody = b.Attached;
        forA.relativeVelocity = vb - va;
        forB.collider = a;
        forB.rigidbody = a.Attached;
        forB.relativeVelocity = va - vb;
        forA.Points.Clear();
        forB.Points.Clear();
        if (!withContacts) return;
        var raw = pair.Raw;
        // Insertion sort: a handful of points, ordered independently of the library's hash-set order.
        for (int i = 1; i < raw.Count; i++)
        {
            var item = raw[i];
            int j = i - 1;
            while (j >= 0 && item.Before(raw[j]))
            {
                raw[j + 1] = raw[j];
                j--;
            }
            raw[j + 1] = item;
        }
        for (int i = 0; i < raw.Count; i++)
        {
            var r = raw[i];
            forB.Points.Add(new ContactPoint(r.Point, r.NormalForB, r.Separation, b, a));
            forA.Points.Add(new ContactPoint(r.Point, -r.NormalForB, r.Separation, a, b));
        }
    }

    private static void Deliver(ContactPair pair, int generation, NoticeKind kind)
    {
        if (pair.Kind == PairKind.Trigger)
        {
            DeliverTrigger(pair.A, pair.B, kind);
            if (pair.Generation == generation) DeliverTrigger(pair.B, pair.A, kind);
        }
        else
        {
            DeliverCollision(pair.A, pair.ForA, kind);
            if (pair.Generation == generation) DeliverCollision(pair.B, pair.ForB, kind);
        }
    }

    // ---- delivery to behaviours: the collider's object, and its rigid body's object when that is another one ----

    private static void DeliverTrigger(Collider self, Collider other, NoticeKind kind)
    {
        if (!self.Registered) return;
        var go = self.Object;
        SendTrigger(go, other, kind);
        var rbObject = self.Attached?.gameObject;
        if (rbObject is not null && rbObject != go && self.Registered) SendTrigger(rbObject, other, kind);
    }

    private static void DeliverCollision(Collider self, Collision collision, NoticeKind kind)
    {
        if (!self.Registered) return;
        var go = self.Object;
        SendCollision(go, collision, kind);
        var rbObject = self.Attached?.gameObject;
        if (rbObject is not null && rbObject != go && self.Registered) SendCollision(rbObject, collision, kind);
    }

    /// <summary>
    /// Every awake behaviour on the object hears it, enabled or not (so a disabled script can switch itself on when
    /// something arrives); only the hooks a type overrides are called.
    /// </summary>
    private static void SendTrigger(SceneObject go, Collider other, NoticeKind kind)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || !b.Awoken) continue;
            var hooks = b.Hooks;
            bool wants = kind switch
            {
                NoticeKind.Enter => hooks.TriggerEnter,
                NoticeKind.Stay => hooks.TriggerStay,
                _ => hooks.TriggerExit,
            };
            if (!wants) continue;
            try
            {
                switch (kind)
                {
                    case NoticeKind.Enter: b.OnTriggerEnter(other); break;
                    case NoticeKind.Stay: b.OnTriggerStay(other); break;
                    default: b.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) when (!Lifecycle.RethrowExceptions)
            {
                Log.Error($"{ex.GetType().Name} in {b.GetType().Name}.OnTrigger{kind} on '{b.name}': {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    private static void SendCollision(SceneObject go, Collision collision, NoticeKind kind)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour b || b.IsDestroyed || !b.Awoken) continue;
            var hooks = b.Hooks;
            bool wants = kind switch
            {
                NoticeKind.Enter => hooks.CollisionEnter,
                NoticeKind.Stay => hooks.CollisionStay,
                _ => hooks.CollisionExit,
            };
            if (!wants) continue;
            try
            {
                switch (kind)
                {
                    case NoticeKind.Enter: b.OnCollisionEnter(collision); break;
                    case NoticeKind.Stay: b.OnCollisionStay(collision); break;
                    default: b.OnCollisionExit(collision); break;
                }
            }
            catch (Exception ex) when (!Lifecycle.RethrowExceptions)
            {
                Log.Error($"{ex.GetType().Name} in {b.GetType().Name}.OnCollision{kind} on '{b.name}': {ex.Message}\n{ex.StackTrace}");
            }
        }
    }
}
