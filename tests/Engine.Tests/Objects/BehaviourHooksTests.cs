using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;

namespace KartRace.Engine.Tests.Objects;

/// <summary>The loop calls only the hooks a type overrides, wherever in its ancestry the override sits.</summary>
public class BehaviourHooksTests
{
    private class Counting : Behaviour
    {
        public int Updates, LateUpdates;
        protected override void Update() => Updates++;
    }

    /// <summary>Overrides nothing itself: its parent's Update must still run.</summary>
    private sealed class InheritsUpdate : Counting { }

    private sealed class AddsLateUpdate : Counting
    {
        protected override void LateUpdate() => LateUpdates++;
    }

    /// <summary>Overrides nothing.</summary>
    private sealed class Plain : Behaviour
    {
        public int Updates;

        // Not an override: a method that hides the hook's name is not a hook.
        public new void Update() => Updates++;
    }

    [Theory]
    [InlineData(nameof(Counting), 3, 0)]
    [InlineData(nameof(InheritsUpdate), 3, 0)]
    [InlineData(nameof(AddsLateUpdate), 3, 3)]
    public void OverriddenHooks_RunEveryFrame_AlsoWhenInherited(string type, int updates, int lateUpdates)
    {
        using var host = new HeadlessHost();
        var owner = new SceneObject("b");
        Counting behaviour = type switch
        {
            nameof(InheritsUpdate) => owner.AddComponent<InheritsUpdate>(),
            nameof(AddsLateUpdate) => owner.AddComponent<AddsLateUpdate>(),
            _ => owner.AddComponent<Counting>(),
        };
        host.Step(3);
        Assert.Equal(updates, behaviour.Updates);
        Assert.Equal(lateUpdates, behaviour.LateUpdates);
    }

    [Fact]
    public void AMethodThatOnlySharesTheHooksName_IsNeverCalled()
    {
        using var host = new HeadlessHost();
        var plain = new SceneObject("p").AddComponent<Plain>();
        host.Step(3);
        Assert.Equal(0, plain.Updates);
    }
}
