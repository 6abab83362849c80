/*
 * Loads the demo scene on a headless host, steps it 600 frames, and requires its kart to be still
 * alive and no longer where it started.
 */
using KartRace.Engine.Hosting;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Game.Content;

namespace KartRace.Game.Tests.Content;

public class DemoSceneTests
{
    [Fact]
    public void DemoScene_Runs600FramesHeadless_AndItsKartMoves()
    {
        using var host = new HeadlessHost();
        DemoScene.Register();
        Assert.True(SceneManager.LoadScene(DemoScene.Name));
        var kart = SceneObject.Find("DemoKart");
        Assert.NotNull(kart);
        var start = kart!.transform.position;
        host.Step(600);
        Assert.True(kart.IsAlive());
        Assert.NotEqual(start, kart.transform.position);
    }
}
