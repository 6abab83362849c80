/*
 * Samples single pixels of the rider portraits to check their layout, and checks when those pixels
 * get painted. Positions are fractions of the portrait's size, with y growing downward.
 */
using KartRace.Engine.Maths;
using KartRace.Engine.Platform;
using KartRace.Game.Content;
using KartRace.Game.Headless;

namespace KartRace.Game.Tests.Content;

public class RiderPortraitsTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(21)]
    public void Portrait_PaintedWhenRead_IsARoundBadgeWithAFace(int skin)
    {
        var texture = RiderPortraits.All[skin].texture;
        int c = RiderPortraits.Size / 2;
        Assert.Equal(Color.clear, texture.GetPixel(0, 0));
        Assert.Equal(Color.white, texture.GetPixel(c, 8));
        Assert.True(texture.PixelsMade);
        // Below the visor band: skin, never the backdrop or the helmet.
        var face = texture.GetPixel(c, c + c / 5);
        Assert.True(face.r > face.b, $"face {face}");
        Assert.Equal(1f, face.a);
    }

    [Fact]
    public void Portraits_OfNeighbouringSkins_WearDifferentHelmets()
    {
        int c = RiderPortraits.Size / 2;
        // A quarter of the way down the centre line, where the helmet's colour shows.
        var a = RiderPortraits.All[3].texture.GetPixel(c, c / 2);
        var b = RiderPortraits.All[4].texture.GetPixel(c, c / 2);
        Assert.NotEqual(a, b);
    }

    [Fact]
    public void ARaceBuiltForAWindow_PaintsThePortraitsWhileItLoads_NotInARaceFrame()
    {
        try
        {
            // BeforeLoad clears the headless flag so that the race is built as for a window. The
            // flag is static, so the finally block must set it again for the tests that follow.
            using var race = new RaceRunner(new RaceSetup { Level = 1, BeforeLoad = () => Application.isHeadless = false }.Seeded(1));
            Assert.True(race.Ready);
            Assert.All(RiderPortraits.All, p => Assert.True(p.texture.PixelsMade, p.name));
        }
        finally
        {
            Application.isHeadless = true;
        }
    }
}
