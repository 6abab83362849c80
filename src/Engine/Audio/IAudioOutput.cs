namespace KartRace.Engine.Audio;

/// <summary>
/// A sound device (the desktop backend). The audio model tells it what starts and stops and, once per frame,
/// each playing source's mixed gain, pan and pitch. Without one (headless) the model runs silent.
/// </summary>
public interface IAudioOutput
{
    /// <summary>The source started its clip from its current time (looping if the source loops).</summary>
    void Start(AudioSource source);

    void Stop(AudioSource source);

    void SetPaused(AudioSource source, bool paused);

    /// <summary>A fire-and-forget play of a clip through a source at a gain, pan and pitch fixed at the start.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip, float gain, float pan, float pitch);

    /// <summary>The source's <see cref="AudioSource.mixedVolume"/>, pan and pitch for this frame.</summary>
    void Update(AudioSource source);

    /// <summary>The source is gone: free what belongs to it.</summary>
    void Release(AudioSource source);

    /// <summary>Once per frame after every update (stream refills).</summary>
    void EndFrame();
}
