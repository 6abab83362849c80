using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Services;

/// <summary>
/// What a bonus break shows: a part of the game built beside the current scene, with its own camera, moved on by
/// real time while the scene beneath holds still.
/// </summary>
public abstract class Showcase
{
    /// <summary>What the break's caption says is on show ("COMING UP: ...").</summary>
    public abstract string Title { get; }

    /// <summary>The camera that draws the showcase; the scene's own cameras are off meanwhile.</summary>
    public abstract Camera? Camera { get; }

    /// <summary>Everything the showcase made: destroyed when the break ends.</summary>
    public readonly List<SceneObject> Roots = new();

    /// <summary>Builds the showcase's objects; false when there is nothing to show.</summary>
    public abstract bool Build();

    /// <summary>Moves the showcase on by <paramref name="dt"/> seconds of real time.</summary>
    public abstract void Step(float dt);
}
