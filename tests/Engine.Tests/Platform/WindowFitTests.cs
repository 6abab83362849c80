using KartRace.Engine.Platform;

namespace KartRace.Engine.Tests.Platform;

public class WindowFitTests
{
    [Theory]
    // A window that fits opens as asked, centred when it has no remembered place.
    [InlineData(null, null, 1280, 720, 1920, 1080, 320, 180, 1280, 720)]
    [InlineData(null, null, 1280, 720, 1280, 720, 0, 0, 1280, 720)]
    // Too big for a small screen: shrunk keeping its shape, centred.
    [InlineData(null, null, 1280, 720, 1024, 600, 32, 30, 960, 540)]
    // A remembered place on the desktop is kept; one off it is not.
    [InlineData(100, 50, 1280, 720, 1920, 1080, 100, 50, 1280, 720)]
    [InlineData(1500, 50, 1280, 720, 1920, 1080, 320, 180, 1280, 720)]
    [InlineData(-20, 10, 800, 600, 1920, 1080, 560, 240, 800, 600)]
    // Nothing known of the desktop (headless): as asked; never smaller than the least size.
    [InlineData(null, null, 1280, 720, 0, 0, 0, 0, 1280, 720)]
    [InlineData(null, null, 10, 10, 1920, 1080, 800, 420, 320, 240)]
    public void Place_FitsTheDesktop(int? x, int? y, int w, int h, int dw, int dh, int ex, int ey, int ew, int eh) =>
        Assert.Equal((ex, ey, ew, eh), WindowFit.Place(x, y, w, h, dw, dh));
}
