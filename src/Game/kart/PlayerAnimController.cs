using System.Numerics;
using KartRace.Engine.Animation;
using KartRace.Engine.Audio;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Game.Items;
using KartRace.Game.Race;

namespace KartRace.Game.Kart;

/// <summary>
/// The rider's animation: writes the kart's speed, nitro, steering and crash to the animator and plays one-shots
/// (tricks, hits with sparks and a sound, the landing), one at a time. Every one-shot ends by itself: a trick after
/// a second, a hit or landing at its clip's event or, failing that, at its clip's length. An end belongs to the
/// one-shot that is current (one deadline, replaced by each one-shot; clip events count only from its state), so a
/// late end never cuts a later one short.
/// </summary>
public sealed class PlayerAnimController : Behaviour
{
    public const string SparkName = "Spark";
    /// <summary>How long a trick holds off other one-shots.</summary>
    public const float TrickHold = 1f;

    public bool AnimPlaying;
    public Animator? Anim;
    public AudioSource? aaudio;
    public float mNitro;

    /// <summary>Draws the tricks and the lobby idle; tests seed it.</summary>
    public Rng Random = Rng.Shared;

    private float _Speed, _Nitro, _Turn;
    private bool _Crash;
    // The one-shot now playing: its state and when its fallback end falls due.
    private string? _oneShot;
    private float _oneShotEnd;
    private float _trickAt = float.PositiveInfinity;

    public float Speed
    {
        get => _Speed;
        set
        {
            _Speed = value;
            Anim?.SetFloat(RiderAnimation.SpeedParam, value);
        }
    }

    public float Nitro
    {
        get => _Nitro;
        set
        {
            _Nitro = value;
            Anim?.SetFloat(RiderAnimation.NitroParam, value);
        }
    }

    public float Turning
    {
        get => _Turn;
        set
        {
            _Turn = value;
            Anim?.SetFloat(RiderAnimation.TurningParam, value);
        }
    }

    public bool Crash
    {
        get => _Crash;
        set
        {
            _Crash = value;
            Anim?.SetBool(RiderAnimation.CrashParam, value);
        }
    }

    public string? OneShotState => _oneShot;

    protected override void Awake()
    {
        Anim = GetComponent<Animator>();
        aaudio = GetComponent<AudioSource>();
        if (Anim is not null) Anim.animationEvent += OnAnimationEvent;
    }

    protected override void OnDestroy()
    {
        if (Anim is not null) Anim.animationEvent -= OnAnimationEvent;
    }

    private static bool InLobby
    {
        get
        {
            var gm = GameManager.gamemanager;
            return gm.IsAlive() && gm!.multiplayer && !GameManager.isStarted;
        }
    }

    protected override void Update()
    {
        if (AnimPlaying && Time.time >= _oneShotEnd) FinishedAnim();
        if (Time.time >= _trickAt)
        {
            _trickAt = float.PositiveInfinity;
            Trick();
        }
        if (!InLobby) return;
        Speed = 500f;
        Nitro = mNitro;
    }

    protected override void FixedUpdate()
    {
        if (!InLobby) return;
        if (Random.NextRange(0f, 0.99f) > 0.985f) Trick();
        else if (Random.NextRange(0f, 0.99f) > 0.987f) mNitro = 3f;
        mNitro *= 0.98f;
    }

    public void Trick()
    {
        if (AnimPlaying) return;
        string name = RiderAnimation.TrickName(Random.NextRange(1, RiderAnimation.TrickCount + 1));
        Begin(name, TrickHold);
    }

    /// <summary>A trick <paramref name="seconds"/> from now (the earliest asked for, if several are).</summary>
    public void TrickAfter(float seconds) => _trickAt = MathF.Min(_trickAt, Time.time + seconds);

    public void Hit(IReadOnlyList<Vector3> points) => HitReaction(RiderAnimation.HitTrigger, points);

    public void HitLeft(IReadOnlyList<Vector3> points) => HitReaction(RiderAnimation.HitLeftTrigger, points);

    public void HitRight(IReadOnlyList<Vector3> points) => HitReaction(RiderAnimation.HitRightTrigger, points);

    public void Landed()
    {
        if (AnimPlaying) return;
        Begin(RiderAnimation.LandedTrigger, ClipLength(RiderAnimation.LandedTrigger));
    }

    /// <summary>Ends whatever one-shot plays (for authored calls).</summary>
    public void FinishedAnim()
    {
        AnimPlaying = false;
        _oneShot = null;
    }

    private void HitReaction(string trigger, IReadOnlyList<Vector3> points)
    {
        if (AnimPlaying) return;
        aaudio?.Play();
        var pooler = Pooler.instance;
        if (pooler.IsAlive())
        {
            for (int i = 0; i < points.Count; i++) pooler!.SpawnObject(SparkName, points[i] + Vector3.UnitY);
        }
        Begin(trigger, ClipLength(trigger));
    }

    private void Begin(string state, float hold)
    {
        AnimPlaying = true;
        _oneShot = state;
        _oneShotEnd = Time.time + hold;
        Anim?.SetTrigger(state);
    }

    private float ClipLength(string state)
    {
        float length = Anim?.GetClipLength(state) ?? 0f;
        return length > 0f ? length : TrickHold;
    }

    /// <summary>The clip's end event counts only while the animator still plays the one-shot that is current.</summary>
    private void OnAnimationEvent(string function)
    {
        if (function != RiderAnimation.FinishedEvent || _oneShot is null || Anim is null) return;
        if (Anim.IsInState(_oneShot)) FinishedAnim();
    }
}
