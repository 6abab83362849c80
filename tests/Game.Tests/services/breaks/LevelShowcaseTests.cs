using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Scenes;
using KartRace.Game.Content;
using KartRace.Game.Race;
using KartRace.Game.Services;
using KartRace.Game.Tests.Support;

namespace KartRace.Game.Tests.Services.Breaks;

/// <summary>Which level a break shows, and the real showcase built beside a scene.</summary>
public sealed class LevelShowcaseTests
{
    private static LevelContent L(int index, int world) =>
        new(index, "Level" + index, world, GameManager.levelMode.circuit, (index - 1) % 5 + 1, "Level" + index + "_Puntos");

    private static readonly LevelContent[] Levels = { L(1, 1), L(2, 1), L(6, 2), L(7, 2), L(11, 3), new(31, "TimeTrial", 1, GameManager.levelMode.timeTrial, 1, "TimeTrial_Puntos") };

    [Theory]
    [InlineData(1, "1,2,6,7,11,31", 6)]     // a new player: the first level of world 2
    [InlineData(2, "1,2,6,7,11,31", 11)]    // world 2 open: world 3's
    [InlineData(3, "1,2,6,7,11,31", 11)]    // every built world open: the highest world's
    [InlineData(1, "1,2,11,31", 11)]        // world 2 not built: the next unopened world that is
    [InlineData(1, "31", 0)]                // no career level built: nothing to show
    public void Pick_PrefersTheLowestUnopenedWorld(int openWorld, string built, int expected)
    {
        var indices = built.Split(',').Select(int.Parse).ToHashSet();
        var level = ShowcaseChoice.Pick(Levels, openWorld, indices.Contains);
        Assert.Equal(expected, level?.BuildIndex ?? 0);
    }

    [Fact]
    public void ShowcaseOfANewPlayer_BuildsAnUnopenedWorld_FarBelowTheScene_AndItsKartsDrive()
    {
        using var sandbox = new GameSandbox();
        SceneManager.LoadScene(0);
        sandbox.Host.Step(2);
        var showcase = LevelShowcase.ForPlayer()!;
        Assert.True(showcase.Level.WorldNumber > 1);
        Assert.True(showcase.Build());
        Assert.NotEmpty(showcase.Roots);
        var kart = SceneObject.Find("ShowcaseKart0")!;
        var start = kart.transform.position;
        Assert.True(start.Y < LevelShowcase.Offset.Y / 2f);
        showcase.Step(1f);
        Assert.True((kart.transform.position - start).Length() > 5f);
        Assert.True((showcase.Camera!.transform.position - kart.transform.position).Length() < 30f);
        Assert.Contains(showcase.Level.Look.Name.ToUpperInvariant(), showcase.Title);
    }
}
