namespace KartRace.Game.Tests.net;

/// <summary>The engine's frame loop is process-wide: tests that drive it run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameLoopCollection
{
    public const string Name = "frame loop";
}
