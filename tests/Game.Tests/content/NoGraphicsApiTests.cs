/*
 * Looks for the window library twice: in the reference lists of the game and engine assemblies,
 * then among the assemblies loaded after a race has run 120 frames.
 */
using KartRace.Engine.Hosting;
using KartRace.Game.Content;

namespace KartRace.Game.Tests.Content;

/// <summary>Headless runs must never reach the window library: a GL call without a window takes the process down.</summary>
public class NoGraphicsApiTests
{
    [Fact]
    public void GameAndEngine_DoNotReferenceTheWindowLibrary_AndARaceLoadsNone()
    {
        foreach (var assembly in new[] { typeof(GameScenes).Assembly, typeof(GameLoop).Assembly })
        {
            Assert.DoesNotContain(assembly.GetReferencedAssemblies(), r => r.Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        }
        using (var host = new HeadlessHost())
        {
            GameScenes.RegisterAll();
            Assert.True(RaceStart.LoadRace(1));
            host.Step(120);
        }
        // This sees the whole process, so another test that loaded the library in the same process
        // would make this one fail too.
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name!.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.DoesNotContain(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name == "KartRace.Desktop");
    }
}
