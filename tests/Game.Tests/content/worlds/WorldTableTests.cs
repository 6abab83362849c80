/*
 * Checks that the world table, the environment enum and the level table agree on how worlds are
 * numbered, and that worlds share neither props nor sky. World numbers start at 1 while the enum's
 * values start at 0, so the tests shift by one between them.
 */
using KartRace.Game.Content;
using KartRace.Game.Content.Worlds;
using KartRace.Game.Race;

namespace KartRace.Game.Tests.Content.Worlds;

public class WorldTableTests
{
    [Fact]
    public void Worlds_AreNumberedOneToSix_InOrder_WithTheirOwnLook()
    {
        Assert.Equal(6, WorldTable.All.Count);
        for (int i = 0; i < WorldTable.All.Count; i++)
        {
            var w = WorldTable.All[i];
            Assert.Equal(i + 1, w.Number);
            // The cast ties the table to the enum's declared order: reordering either one breaks
            // this.
            Assert.Equal((GameManager.EnvironmentType)i, w.Environment);
            Assert.Equal(RaceObjectNames.Music(i + 1), w.MusicTemplate);
        }
        // Six distinct values among six worlds means no two share one.
        Assert.Equal(6, WorldTable.All.Select(w => w.Props).Distinct().Count());
        Assert.Equal(6, WorldTable.All.Select(w => w.Sky).Distinct().Count());
    }

    /// <summary>
    /// World 4 asked for its mirrored scenery still answers with the plain name.
    /// </summary>
    [Theory]
    [InlineData(1, false, "World1")]
    [InlineData(1, true, "World1M")]
    [InlineData(2, true, "World2M")]
    [InlineData(4, true, "World4")]
    public void SceneryName_HasTheMirroredVariant_OnlyInTheFirstTwoWorlds(int world, bool mirrored, string name) =>
        Assert.Equal(name, WorldTable.Get(world).SceneryName(mirrored));

    [Fact]
    public void EveryLevel_DerivesItsControllerWorld_FromItsAuthoredNumber()
    {
        foreach (var level in LevelTable.All)
        {
            Assert.True(WorldTable.Exists(level.WorldNumber), level.SceneName);
            Assert.Equal((GameManager.EnvironmentType)(level.WorldNumber - 1), level.World);
        }
    }
}
