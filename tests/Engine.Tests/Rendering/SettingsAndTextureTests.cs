/*
 * Checks engine-wide render settings and textures made in code. The settings tests hold a
 * HeadlessHost while they change static values, because the host's life cycle is what puts those
 * values back for the next test. The texture tests need no host: they read pixels straight from
 * generated textures, and the last two follow a texture whose paint callback is put off until its
 * pixels are first touched.
 */
using KartRace.Engine.Hosting;
using KartRace.Engine.Maths;
using KartRace.Engine.Rendering;

namespace KartRace.Engine.Tests.Rendering;

public class SettingsAndTextureTests
{
    /// <summary>
    /// With fog from 100 to 300, a distance of 200 gives (200 - 100) / 200 = 0.5, and the amount is
    /// held to 0 and 1 outside that span. With fog off it is 0 even past the end.
    /// </summary>
    [Theory]
    [InlineData(false, 500f, 0f)]
    [InlineData(true, 50f, 0f)]
    [InlineData(true, 100f, 0f)]
    [InlineData(true, 200f, 0.5f)]
    [InlineData(true, 300f, 1f)]
    [InlineData(true, 5000f, 1f)]
    public void FogAmount_IsLinearBetweenStartAndEnd(bool fog, float distance, float expected)
    {
        using var host = new HeadlessHost();
        RenderSettings.fog = fog;
        RenderSettings.fogStartDistance = 100f;
        RenderSettings.fogEndDistance = 300f;
        Assert.Equal(expected, RenderSettings.FogAmount(distance), 4);
    }

    [Fact]
    public void FogAmount_WithStartAtEnd_IsAWall()
    {
        using var host = new HeadlessHost();
        RenderSettings.fog = true;
        RenderSettings.fogStartDistance = 100f;
        RenderSettings.fogEndDistance = 100f;
        // Start equal to end leaves no span to divide by, so the amount must jump from 0 to 1 at
        // that distance.
        Assert.Equal(0f, RenderSettings.FogAmount(99f));
        Assert.Equal(1f, RenderSettings.FogAmount(100f));
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    [InlineData(99, 5)]
    public void QualityLevel_IsClampedToTheLevelsThereAre(int asked, int expected)
    {
        using var host = new HeadlessHost();
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(expected, QualitySettings.GetQualityLevel());
    }

    /// <summary>
    /// Values are held between 0.25 and 1. NaN compares false with both limits, so it needs its own
    /// answer, which is full scale.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.75f)]
    [InlineData(0f, 0.25f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    public void RenderScale_StaysInItsRange(float asked, float expected)
    {
        using var host = new HeadlessHost();
        QualitySettings.renderScale = asked;
        Assert.Equal(expected, QualitySettings.renderScale);
    }

    [Fact]
    public void EngineReset_PutsTheLookBack()
    {
        // The first host is disposed at the end of this block, leaving changed settings and a
        // camera for the reset to clear before the checks below.
        using (new HeadlessHost())
        {
            new KartRace.Engine.Objects.SceneObject("cam").AddComponent<Camera>();
            RenderSettings.fog = true;
            QualitySettings.renderScale = 0.5f;
        }
        using var host = new HeadlessHost();
        Assert.False(RenderSettings.fog);
        Assert.Equal(1f, QualitySettings.renderScale);
        Assert.Empty(RenderWorld.Cameras);
    }

    [Fact]
    public void Checker_AlternatesCells()
    {
        // Cells are 2 pixels wide, so (0, 0) and (1, 1) share one. One cell across or down changes
        // the colour, and one of each, at (2, 2), changes it back.
        var t = ProceduralTextures.Checker(8, 8, 2, Color.white, Color.black);
        Assert.Equal(Color.white, t.GetPixel(0, 0));
        Assert.Equal(Color.white, t.GetPixel(1, 1));
        Assert.Equal(Color.black, t.GetPixel(2, 0));
        Assert.Equal(Color.black, t.GetPixel(0, 2));
        Assert.Equal(Color.white, t.GetPixel(2, 2));
    }

    [Fact]
    public void Noise_IsRepeatableAndStaysBetweenItsColours()
    {
        var a = ProceduralTextures.Noise(32, 32, 8, seed: 3, Color.black, Color.white);
        var b = ProceduralTextures.Noise(32, 32, 8, seed: 3, Color.black, Color.white);
        var c = ProceduralTextures.Noise(32, 32, 8, seed: 4, Color.black, Color.white);
        Assert.True(a.Pixels.SequenceEqual(b.Pixels));
        Assert.False(a.Pixels.SequenceEqual(c.Pixels));
        // Both start at the opposite end of the range so that the first pixel replaces them. Red
        // alone is enough, since blends of black and white are grey.
        float lo = 1, hi = 0;
        for (int y = 0; y < 32; y++)
        {
            for (int x = 0; x < 32; x++)
            {
                float v = a.GetPixel(x, y).r;
                lo = MathF.Min(lo, v);
                hi = MathF.Max(hi, v);
            }
        }
        Assert.True(hi - lo > 0.3f, "noise should vary");
    }

    [Fact]
    public void Gradient_RunsFromItsFirstColourToItsLast()
    {
        var t = ProceduralTextures.Gradient(4, 11, Color.black, Color.white);
        Assert.Equal(Color.black, t.GetPixel(0, 0));
        Assert.Equal(Color.white, t.GetPixel(0, 10));
        // Eleven rows run from 0 to 10, which makes row 5 the exact middle. Column 3 is read to
        // show the blend depends on the row alone.
        Assert.Equal(0.5f, t.GetPixel(3, 5).r, 2);
    }

    [Fact]
    public void PaintedOnDemand_PaintsOnceAtTheFirstRead_AndTheRendererSeesANewVersion()
    {
        int paints = 0;
        var t = new Texture2D(4, 2, "lazy", texture =>
        {
            paints++;
            texture.SetPixel(3, 1, Color.red);
            texture.Apply();
        });
        // Creating the texture must not paint it: no pixels exist yet and the version is still 0.
        Assert.False(t.PixelsMade);
        Assert.Equal(0, t.Version);

        Assert.Equal(Color.red, t.GetPixel(3, 1));
        Assert.Equal(Color.clear, t.GetPixel(0, 0));
        Assert.True(t.PixelsMade);
        Assert.Equal(1, t.Version);
        // 4 x 2 pixels at 4 bytes each make 32 bytes.
        Assert.Equal(32, t.Pixels.Length);
        t.SetPixel(0, 0, Color.white);
        // The later write finds pixels already made, so the callback isn't run again.
        Assert.Equal(1, paints);
    }

    [Fact]
    public void PaintedOnDemand_WrittenFirst_KeepsTheWriteOverThePainting()
    {
        var t = new Texture2D(2, 2, "lazy", texture => texture.Pixels.Fill(255));
        // The first write has to run the painting before it stores its pixel; in the other order
        // the fill, which turns every byte to 255 and so each pixel opaque white, would wipe out
        // the black.
        t.SetPixel(1, 1, Color.black);
        Assert.Equal(Color.black, t.GetPixel(1, 1));
        Assert.Equal(Color.white, t.GetPixel(0, 0));
    }
}
