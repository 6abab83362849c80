using KartRace.Engine.Audio;
using KartRace.Engine.Objects;

namespace KartRace.Game.Items;

/// <summary>The race's sound-effect player: coin and nitro sounds on one shared, non-positional source.</summary>
public sealed class sfx : Behaviour
{
    public const string PlayerObjectName = "soundPlayer";

    /// <summary>The scene's player; null when there is none or its object is gone.</summary>
    public static sfx? instance;

    public AudioClip? nitro;
    public AudioClip? coin;
    public SceneObject? go;
    public AudioSource? audioSource;
    public AudioMixerGroup? audioMixerGroup;

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start()
    {
        go = new SceneObject(PlayerObjectName);
        go.transform.SetParent(transform, false);
        audioSource = go.AddComponent<AudioSource>();
        audioSource.playOnAwake = false;
        audioSource.outputAudioMixerGroup = audioMixerGroup;
        audioSource.spatialBlend = 0f;
        audioSource.volume = 1f;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void PlayCoin() => audioSource?.PlayOneShot(coin);

    public void PlayNitro() => audioSource?.PlayOneShot(nitro);

    /// <summary>The scene's player if it lives.</summary>
    public static sfx? Live => instance.IsAlive() ? instance : null;
}
