/*
 * Checks how PodiumDraw.TryDraw fills three podium slots: the player's own portrait on the place
 * reached, two drawn riders on the others. The skin index picks the player's portrait, and a place
 * outside 1 to 3 makes the draw return false. Seeded Rng objects make the draws the same from run
 * to run.
 */
using KartRace.Engine.Maths;
using KartRace.Game.Race.Finish;

namespace KartRace.Game.Tests.Race.Finish;

public class PodiumDrawTests
{
    private static readonly IReadOnlyList<string> Portraits = Enumerable.Range(0, 22).Select(i => "rider" + i).ToList();

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    public void PlayersPortrait_StandsOnItsPlace(int place, int slot)
    {
        var slots = new string[3];
        Assert.True(PodiumDraw.TryDraw(Portraits, playerSkin: 7, place, new Rng(1), slots, out _, out _));
        Assert.Equal("rider7", slots[slot]);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(0)]
    public void OffThePodium_NobodyIsDrawn(int place) =>
        Assert.False(PodiumDraw.TryDraw(Portraits, 0, place, new Rng(1), new string[3], out _, out _));

    [Fact]
    public void ManyShowings_NeverRepeatARider_AndLeaveTheListWhole()
    {
        var rng = new Rng(5);
        var slots = new string[3];
        for (int showing = 0; showing < 200; showing++)
        {
            // Skins run from 0 to 21 and round again while places cycle 1, 2, 3, so showing 23 has
            // skin 1 on place 3. The slots array is reused, so a slot left unwritten would keep an
            // old rider.
            int skin = showing % Portraits.Count;
            Assert.True(PodiumDraw.TryDraw(Portraits, skin, 1 + showing % 3, rng, slots, out int no1, out int no2));
            Assert.Equal(3, slots.Distinct().Count());
            Assert.InRange(no1, 0, PodiumDraw.FirstDrawSpan - 1);
            Assert.InRange(no2, 0, PodiumDraw.SecondDrawSpan - 1);
        }
        Assert.Equal(22, Portraits.Count);
    }

    [Theory]
    [InlineData(21)]   // always owned, so the list must reach it
    [InlineData(-1)]   // a bad save falls back to portrait 0
    [InlineData(40)]
    public void StoredSkin_AtOrPastTheEnd_StillFillsThePodium(int skin)
    {
        var slots = new string[3];
        Assert.True(PodiumDraw.TryDraw(Portraits, skin, 1, new Rng(2), slots, out _, out _));
        Assert.Equal(skin is >= 0 and < 22 ? "rider" + skin : "rider0", slots[0]);
    }
}
