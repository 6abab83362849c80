/*
 * Checks how Pooler and its Pools hand out copies of a registered template: when a copy is reused,
 * when the pool grows, and when a copy is taken back by force. Scene prepares a host, a template
 * and a loaded scene with one pooler, and returns both host and pooler; the test must dispose the
 * host. Whether a copy is in use is read from its active flag, so tests free a copy by switching
 * it off. Probe counts activations to reveal a copy that woke too early or was restarted.
 */
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Game.Items;

namespace KartRace.Game.Tests.Items;

public class PoolerTests
{
    private const string Effect = "Effect";

    /// <summary>Counts wake-ups, so a copy that ran before it was placed shows.</summary>
    private sealed class Probe : Behaviour
    {
        public int Enables;

        protected override void OnEnable() => Enables++;
    }

    private static (HeadlessHost host, Pooler pooler) Scene()
    {
        // Has to come before the Register calls, since creating the host clears earlier
        // registrations.
        var host = new HeadlessHost(clearRegistrations: true);
        Templates.Register(Effect, () =>
        {
            var o = new SceneObject(Effect);
            o.AddComponent<Probe>();
            return o;
        });
        Pooler? made = null;
        SceneManager.Register("A", _ => made = MakePooler());
        SceneManager.LoadScene("A");
        // The pooler is made inside the scene callback, so the variable is filled only once the
        // load has been carried out.
        host.Step();
        return (host, made!);
    }

    /// <summary>
    /// Without names the pooler gets the Effect pool alone.
    /// </summary>
    private static Pooler MakePooler(params string[] names)
    {
        var p = new SceneObject("Pooler").AddComponent<Pooler>();
        p.ObjectsToPool = names.Length > 0 ? names : new[] { Effect };
        return p;
    }

    [Fact]
    public void Spawn_GrowsWhileCopiesAreInUse_ThenReusesAFreedOne()
    {
        var (host, pooler) = Scene();
        using var _ = host;
        pooler.SpawnObject(Effect, new System.Numerics.Vector3(1, 2, 3));
        var first = pooler.LastPooledObj!;
        pooler.SpawnObject(Effect);
        // The first copy is still active, so the second spawn could not reuse it and had to add
        // one.
        Assert.Equal(2, pooler.FindPool(Effect)!.SpawnedObjs.Count);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), first.transform.position);
        Assert.Same(pooler.transform, first.transform.parent);

        // Switching the object off is all it takes to give it back; the pooler is not called.
        first.SetActive(false);
        pooler.SpawnObject(Effect);
        Assert.Same(first, pooler.LastPooledObj);
        Assert.Equal(2, pooler.FindPool(Effect)!.SpawnedObjs.Count);
    }

    [Fact]
    public void NewCopy_IsInactiveUntilSpawned()
    {
        var (host, pooler) = Scene();
        using var _ = host;
        var copy = pooler.GetAvailObject(Effect)!;
        Assert.False(copy.activeSelf);
        // Zero shows that OnEnable did not run even while the copy was being built, not merely
        // that the copy was switched off afterwards.
        Assert.Equal(0, copy.GetComponent<Probe>()!.Enables);
        // Not placed yet, so not in use: asking again gives the same copy.
        Assert.Same(copy, pooler.GetAvailObject(Effect));
    }

    [Fact]
    public void Cap_TakesBackTheOldestCopy_InsteadOfGrowing()
    {
        var (host, pooler) = Scene();
        using var _ = host;
        pooler.FindPool(Effect)!.Cap = 2;
        pooler.SpawnObject(Effect);
        var oldest = pooler.LastPooledObj!;
        // A step between spawns gives the two copies different ages, so which one is oldest is
        // well defined.
        host.Step();
        pooler.SpawnObject(Effect);
        host.Step();
        pooler.SpawnObject(Effect);
        Assert.Equal(2, pooler.FindPool(Effect)!.SpawnedObjs.Count);
        Assert.Same(oldest, pooler.LastPooledObj);
        Assert.True(oldest.activeSelf);
        // One activation from the first spawn and one from being taken back: the copy is switched
        // off and on again, not just moved while active.
        Assert.Equal(2, oldest.GetComponent<Probe>()!.Enables);
    }

    [Fact]
    public void CopyThatNeverSwitchesOff_IsTakenBackAfterTheFallbackLifetime()
    {
        var (host, pooler) = Scene();
        using var _ = host;
        pooler.SpawnObject(Effect);
        var copy = pooler.LastPooledObj!;
        // Checks half a second on either side of the lifetime: still active just before it,
        // switched off just after.
        host.RunSeconds(Pool.DefaultFallbackLifetime - 0.5f);
        Assert.True(copy.activeSelf);
        host.RunSeconds(1f);
        Assert.False(copy.activeSelf);
    }

    [Fact]
    public void UnknownName_LogsOnce_AndSpawnsNothing()
    {
        var (host, pooler) = Scene();
        using var _ = host;
        using var log = Log.Capture();
        for (int i = 0; i < 10; i++) pooler.SpawnObject("Nope", System.Numerics.Vector3.Zero);
        Assert.Single(log.Errors, e => e == Pooler.NoSuchPoolMessage);
        // An unknown name must not fall back to a pool that does exist.
        Assert.Empty(pooler.FindPool(Effect)!.SpawnedObjs);
    }

    [Fact]
    public void UnregisteredTemplate_LogsOnce_AndSpawnsNothing()
    {
        var (host, _) = Scene();
        using var __ = host;
        using var log = Log.Capture();
        // Built by hand, so the name lookup in Pooler is bypassed and the failure comes from the
        // missing template itself.
        var pool = new Pool("Ghost", "Ghost", null);
        for (int i = 0; i < 5; i++) Assert.Null(pool.GetAvailObject());
        Assert.Single(log.Errors);
    }

    [Fact]
    public void Clear_ForgetsCopies_VanishFreesThemAll()
    {
        var (host, pooler) = Scene();
        using var _ = host;
        pooler.SpawnObject(Effect);
        pooler.SpawnObject(Effect);
        pooler.VanishObjects();
        var pool = pooler.FindPool(Effect)!;
        Assert.All(pool.SpawnedObjs, o => Assert.False(o.activeSelf));
        // This copy is free, so the next spawn could pick it. Getting a different one shows that
        // Clear dropped it, while the same Pool object goes on working and lists just the new
        // copy.
        var kept = pool.SpawnedObjs[0];
        pooler.Clear();
        pooler.SpawnObject(Effect);
        Assert.NotSame(kept, pooler.LastPooledObj);
        Assert.Single(pool.SpawnedObjs);
    }

    [Fact]
    public void NextScene_HasAWorkingPooler_AndASecondOneInAScene_RemovesItself()
    {
        var (host, first) = Scene();
        using var _ = host;
        Pooler? second = null, extra = null;
        SceneManager.Register("B", _ =>
        {
            // Order matters: the pooler made first keeps the instance, and the later one removes
            // itself.
            second = MakePooler();
            extra = MakePooler();
        });
        SceneManager.LoadScene("B");
        host.Step(2);
        // The pooler of the old scene must be gone without its static reference making the new
        // scene's pooler look like a duplicate.
        Assert.False(first.IsAlive());
        Assert.Same(second, Pooler.instance);
        Assert.False(extra.IsAlive());
        Pooler.instance!.SpawnObject(Effect);
        Assert.True(Pooler.instance.LastPooledObj!.activeSelf);
    }

    [Fact]
    public void Instance_IsClearedWithItsObject()
    {
        var (host, pooler) = Scene();
        using var _ = host;
        EngineObject.Destroy(pooler.gameObject);
        host.Step();
        Assert.Null(Pooler.instance);
    }
}
