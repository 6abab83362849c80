/*
 * Runs real races to check the attack items: what a stone, oil or bomb does to a kart and for how
 * long, when computer karts throw, and how the player picks up and throws an attack. Most tests
 * start from RaceUnderWay and either put an item in a kart's path or call the throwing code, then
 * let simulated time pass and read the kart's ThrowableEffect. The durations include a small
 * margin, such as 3.2 s for a 3 s effect. The attack count and the stored kind are static, so
 * tests set them before relying on them.
 */
using System.Numerics;
using KartRace.Engine.InputSystem;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Engine.UI;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Tests.Race;

namespace KartRace.Game.Tests.Items;

public class AttackSceneTests
{
    /// <summary>A race a few seconds past "GO!", every kart at speed.</summary>
    private static RaceRun RaceUnderWay()
    {
        // The seed is fixed so that the race unfolds alike on each run; the caller disposes the
        // run.
        var run = new RaceRun(seed: 4);
        run.RunToGo();
        run.RunSeconds(3f);
        return run;
    }

    /// <summary>An item of <paramref name="kind"/> lying on the road just ahead of the kart.</summary>
    private static SceneObject InTheWay(string kind, PlayerCar kart)
    {
        // Three units along the kart's own forward direction, so its speed carries it into the
        // item within the second that the tests allow.
        var t = kart.transform;
        return Templates.Instantiate(kind, t.position + t.forward * 3f, t.rotation)!;
    }

    /// <summary>
    /// Heading in degrees, 0 along +Z and 90 along +X. It jumps between 180 and -180, so two
    /// headings must be compared with DeltaAngle.
    /// </summary>
    private static float Yaw(Transform t) => MathF.Atan2(t.forward.X, t.forward.Z) * Mathf.Rad2Deg;

    [Fact]
    public void Stone_CutsTheEngineAndDrags_ForThreeSeconds_ThenTheKartDrivesOn()
    {
        using var run = RaceUnderWay();
        var kart = run.Computer(1);
        var effect = kart.GetComponent<ThrowableEffect>()!;
        var stone = InTheWay(AttackItems.Stone, kart);
        Assert.True(run.RunUntil(() => effect.Check, 1f), "the stone hit");
        // A used stone may be either destroyed or just switched off; both count as gone.
        Assert.False(stone.IsAlive() && stone.activeInHierarchy);
        float hitSpeed = kart.BodyVelocity.Length();
        // At 2 s the kart must be below half its speed at the hit, at 3.2 s the effect is over,
        // and 2 s later it must have gained more than 5 units of speed.
        run.RunSeconds(2f);
        Assert.True(kart.BodyVelocity.Length() < hitSpeed * 0.5f, $"{kart.BodyVelocity.Length()} after {hitSpeed}");
        run.RunSeconds(1.2f);
        Assert.False(effect.Check);
        float slow = kart.BodyVelocity.Length();
        run.RunSeconds(2f);
        Assert.True(kart.BodyVelocity.Length() > slow + 5f, "drives on after the stone");
    }

    [Fact]
    public void SecondStone_ExtendsTheEffect()
    {
        using var run = RaceUnderWay();
        var kart = run.Computer(1);
        var effect = kart.GetComponent<ThrowableEffect>()!;
        InTheWay(AttackItems.Stone, kart);
        Assert.True(run.RunUntil(() => effect.Check, 1f));
        run.RunSeconds(2f);
        // The second hit needs no collision: an object with the stone's tag is handed straight to
        // Struck.
        var second = new SceneObject("second") { tag = AttackItems.Stone };
        effect.Struck(second);
        run.RunSeconds(2f);
        Assert.True(effect.Check, "still slowed 4 s after the first stone");
        // The second stone came at 2 s and restarts the 3 s, so the effect ends at 5 s. It is
        // still on at 4 s and off at 5.2 s, which also rules out adding the two durations to reach
        // 6 s.
        run.RunSeconds(1.2f);
        Assert.False(effect.Check);
    }

    [Fact]
    public void Oil_SpinsTheKart_ForThreeSeconds()
    {
        using var run = RaceUnderWay();
        var kart = run.Computer(1);
        var effect = kart.GetComponent<ThrowableEffect>()!;
        InTheWay(AttackItems.Oil, kart);
        Assert.True(run.RunUntil(() => effect.OilCheck, 1f), "the oil hit");
        // The turn is summed frame by frame because a heading alone cannot show more than half a
        // turn: going from -170 to 170 counts as -20, not 340.
        float turned = 0f, last = Yaw(kart.transform);
        for (int i = 0; i < 60; i++)
        {
            run.RunSeconds(1f / 60f);
            float now = Yaw(kart.transform);
            turned += Mathf.DeltaAngle(last, now);
            last = now;
        }
        // The spin runs in the negative direction, by more than half a turn in the first second.
        Assert.True(turned < -180f, $"turned {turned} degrees in a second");
        run.RunSeconds(2.2f);
        Assert.False(effect.OilCheck);
    }

    [Fact]
    public void Bomb_BlackensHidesAndBringsTheKartBack_InTheColoursItWore()
    {
        using var run = RaceUnderWay();
        var kart = run.Computer(1);
        var effect = kart.GetComponent<ThrowableEffect>()!;
        // The player's chosen colour, put on after the race started: that is what must come back.
        var painted = new Material("painted") { color = new Color(0.2f, 0.9f, 0.3f) };
        var body = effect.CarSkin[0];
        body.sharedMaterial = painted;
        // Recorded after the new paint went on and before the hit, so the comparison at the end is
        // with what the kart wore at that moment.
        var before = new Material[effect.CarSkin.Length];
        for (int i = 0; i < before.Length; i++) before[i] = effect.CarSkin[i].sharedMaterial;
        var rider = effect.PlayerSkin!.sharedMaterial;

        InTheWay(AttackItems.Bomb, kart);
        Assert.True(run.RunUntil(() => effect.Bombed, 1f), "the bomb hit");
        Assert.Same(effect.blastMaterial, body.sharedMaterial);
        Assert.True(effect.Blast!.activeSelf);
        run.RunSeconds(1.2f);
        // The kart is hidden by switching off its renderers and colliders while its object stays
        // active.
        Assert.True(effect.Hidden);
        Assert.False(body.enabled);
        Assert.All(kart.gameObject.GetComponents<Collider>(), c => Assert.False(c.enabled));
        Assert.True(kart.gameObject.activeSelf);

        // 3.7 s after the hit everything is undone: renderers, colliders, blast and materials, and
        // the body moves under physics again.
        run.RunSeconds(2.5f);
        Assert.False(effect.Bombed);
        Assert.True(body.enabled);
        Assert.All(kart.gameObject.GetComponents<Collider>(), c => Assert.True(c.enabled));
        Assert.False(kart.body!.isKinematic);
        Assert.False(effect.Blast.activeSelf);
        for (int i = 0; i < before.Length; i++) Assert.Same(before[i], effect.CarSkin[i].sharedMaterial);
        Assert.Same(rider, effect.PlayerSkin.sharedMaterial);
        // A kart that looks restored must also be able to race, so it has to gain speed from here.
        float speed = kart.BodyVelocity.Length();
        run.RunSeconds(2f);
        Assert.True(kart.BodyVelocity.Length() > speed + 5f, $"races on: {speed} then {kart.BodyVelocity.Length()}, {kart.ResetCount} resets");
    }

    [Fact]
    public void ComputerKarts_ThrowOnTheirTimer_OnlyWhileRacing()
    {
        using var run = new RaceRun(seed: 4);
        var ai = run.Computer(0).GetComponent<ThrowableEffect>()!;
        // The countdown does not count.
        Assert.True(run.RunUntil(() => GameManager.count <= 1f, 10f));
        Assert.Equal(0, ai.Throws);
        // The first throw must fall within half a second either side of timeDelay: none 0.5 s
        // before it, one 0.5 s after.
        run.RunSeconds(ai.timeDelay - 0.5f);
        Assert.Equal(0, ai.Throws);
        run.RunSeconds(1f);
        Assert.Equal(1, ai.Throws);
        run.RunSeconds(AttackItems.ComputerInterval);
        Assert.Equal(2, ai.Throws);
        // A finished kart throws no more, even when a whole interval and another second go by.
        ai.GetComponent<PlayerCar>()!.finished = true;
        run.RunSeconds(AttackItems.ComputerInterval + 1f);
        Assert.Equal(2, ai.Throws);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void ThrownItem_LandsBehindTheThrower_WhateverItsHeading(int kind)
    {
        using var run = RaceUnderWay();
        // A computer kart and the player's are both tried, so the result does not hang on one
        // heading.
        foreach (var kart in new[] { run.Computer(2), run.Player })
        {
            var thrower = kart.GetComponent<KartAttacks>()!;
            var item = thrower.Throw(kind)!;
            // In the kart's own space negative Z is behind it whichever way it faces. The item
            // must lie more than 2 units back and at most 0.5 to the side.
            var local = kart.transform.InverseTransformPoint(item.transform.position);
            Assert.True(local.Z < -2f, $"{item.name} at {local} from {kart.name}");
            Assert.InRange(MathF.Abs(local.X), 0f, 0.5f);
        }
    }

    [Fact]
    public void Pickup_GivesOneAttack_ShownOnTheHud_ThrownWithE()
    {
        using var run = RaceUnderWay();
        // The count is static, so it is cleared before the button is expected to be hidden.
        ThrowObjects.attackCount = 0;
        var button = run.Manager.AttackButton!;
        Assert.False(button.activeSelf);
        var pickup = RandomReward.instance!.Placed[0];
        // Bringing the pickup to the player makes them touch without any steering.
        pickup.transform.position = run.Player.transform.position;
        run.RunSeconds(0.1f);
        Assert.Equal(1, ThrowObjects.attackCount);
        int kind = PlayerKeys.AttackNo.Get();
        Assert.InRange(kind, 0, 2);
        Assert.True(button.activeSelf);
        Assert.Same(run.Manager.AttackSprites[kind], run.Manager.AttackIcon!.sprite);

        run.TakeOver(Key.W);
        run.Host.ScriptedInput.SetKey(Key.E, true);
        run.RunSeconds(0.05f);
        Assert.Equal(0, ThrowObjects.attackCount);
        Assert.NotNull(SceneObject.Find(AttackItems.Templates[kind]));
        // The attack is spent within the first 0.05 s; the button is given a little longer to
        // disappear.
        run.RunSeconds(0.05f);
        Assert.False(button.activeSelf);
    }

    [Fact]
    public void StoredKindOutOfRange_IsHeldTo0Through2()
    {
        using var run = RaceUnderWay();
        ThrowObjects.attackCount = 1;
        // 7 lies outside the three kinds and is held to the last, 2, for both the icon and the
        // throw.
        PlayerKeys.AttackNo.Set(7);
        run.RunSeconds(0.05f);
        Assert.Same(run.Manager.AttackSprites[2], run.Manager.AttackIcon!.sprite);
        // Despite its name, Stone throws whichever kind is stored, here oil.
        var item = PlayerThrow.instance!.Stone()!;
        Assert.Equal(AttackItems.Oil, item.tag);
        // Cleared because the static count would carry over into the next race.
        ThrowObjects.attackCount = 0;
    }
}
