/*
 * Plays an intro once and then a looping clip on the object's AudioSource, timed by polling the
 * unscaled clock in Update. The stage only moves forward from 0 to 2, where Update returns early.
 */
using KartRace.Engine.Audio;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;

namespace KartRace.Game.Frontend.Settings;

/// <summary>The front end's music: half a second after the scene starts the intro plays, then the loop.</summary>
public sealed class BGMusicPlayer : Behaviour
{
    public const float StartDelay = 0.5f;

    public AudioClip? Intro;
    public AudioClip? Loop;
    public AudioSource? Audio;

    private float _started;
    private int _stage;

    protected override void Start()
    {
        Audio = GetComponent<AudioSource>();
        _started = Time.unscaledTime;
    }

    protected override void Update()
    {
        if (Audio is null || _stage == 2) return;
        float t = Time.unscaledTime - _started;
        if (_stage == 0 && t >= StartDelay)
        {
            _stage = 1;
            Audio.Stop();
            Audio.loop = false;
            Audio.clip = Intro;
            if (Intro is not null) Audio.Play();
        }
        // Not an else branch: a missing Intro counts as 0 seconds, so the loop starts in the same
        // frame. A 12-second intro hands over 12.5 seconds after Start.
        if (_stage == 1 && t >= StartDelay + (Intro?.length ?? 0f))
        {
            _stage = 2;
            Audio.Stop();
            Audio.clip = Loop;
            Audio.loop = true;
            if (Loop is not null) Audio.Play();
        }
    }
}
