using KartRace.Engine.UI;
using KartRace.Engine.Hosting;

namespace KartRace.Engine.Tests.UI;

/// <summary>The scale factor follows width, height or a log-space blend of the two.</summary>
public class CanvasScalerTests
{
    [Theory]
    [InlineData(0f, 1280, 720, 2f / 3f)]
    [InlineData(0.5f, 1920, 1080, 1f)]
    [InlineData(0f, 1600, 1200, 1600f / 1920f)]
    [InlineData(1f, 1600, 1200, 1200f / 1080f)]
    [InlineData(0.5f, 3840, 1080, 1.41421356f)] // twice as wide, same height: the geometric mean
    [InlineData(0.5f, 1920, 2160, 1.41421356f)]
    [InlineData(2f, 1600, 1200, 1200f / 1080f)] // a match past 1 counts as 1
    public void ScaleFactor_BlendsWidthAndHeight(float match, int width, int height, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.CreateCanvas("Canvas", matchWidthOrHeight: match);
        var scaler = canvas.gameObject.GetComponent<CanvasScaler>()!;
        Assert.Equal(expected, scaler.ScaleFactorFor(width, height), 4);
    }

    /// <summary>Expand fits the whole reference in the window: the reference's canvas rectangle never leaves it.</summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1024, 600, 1024f / 1920f)]
    [InlineData(2560, 1080, 1f)]   // wide: the height decides
    [InlineData(800, 600, 800f / 1920f)]   // tall: the width decides
    [InlineData(1280, 400, 400f / 1080f)]
    public void ScaleFactor_InExpandMode_FitsTheReferenceWhole(int width, int height, float expected)
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var scaler = canvas.gameObject.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = ScaleMode.Expand;
        float scale = scaler.ScaleFactorFor(width, height);
        Assert.Equal(expected, scale, 4);
        Assert.True(1920f * scale <= width + 0.01f && 1080f * scale <= height + 0.01f);
    }

    [Fact]
    public void ScaleFactor_IsConstant_InConstantPixelSizeMode()
    {
        using var host = new HeadlessHost();
        var canvas = UIFactory.CreateCanvas("Canvas");
        var scaler = canvas.gameObject.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = ScaleMode.ConstantPixelSize;
        scaler.scaleFactor = 2f;
        Assert.Equal(2f, scaler.ScaleFactorFor(800, 600));
        Assert.Equal(2f, scaler.ScaleFactorFor(3840, 2160));
    }
}
