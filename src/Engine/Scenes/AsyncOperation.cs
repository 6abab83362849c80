namespace KartRace.Engine.Scenes;

/// <summary>
/// A background scene load. Progress climbs to 0.9 over a few frames; with <see cref="allowSceneActivation"/>
/// held false it waits there, and activates (progress 1, done) in the first frame end after it is allowed.
/// </summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(SceneEntry? entry) => Entry = entry;

    internal SceneEntry? Entry { get; }

    internal int FramesLoaded;

    public float progress { get; internal set; }

    public bool allowSceneActivation { get; set; } = true;

    public bool isDone { get; internal set; }

    /// <summary>True when the scene could not be loaded (no builder); the current scene keeps running.</summary>
    public bool failed { get; internal set; }

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
