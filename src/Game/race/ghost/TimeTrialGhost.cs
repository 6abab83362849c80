using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Scenes;
using KartRace.Engine.Storage;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Race.Ghost;

/// <summary>
/// The time trial's ghost: records the player's run on every tick of the race clock, replays the track's best
/// run as a see-through kart at the same clock, shows the split to it at each lap line and at the finish, and
/// keeps a finished run as the new ghost when it beat the old one. The "TimeTrialGhost" setting hides the ghost
/// and its splits; the best run is still kept.
/// </summary>
public sealed class TimeTrialGhost : Behaviour
{
    /// <summary>Seconds the ghost stays on its finish before it goes.</summary>
    public const float LingerSeconds = 1f;

    /// <summary>Builds the ghost's look for a vehicle type (0 ATV, 1 kart, 2 racer).</summary>
    public Func<int, GhostLook>? buildLook;

    /// <summary>The HUD's split label, shown for a moment after each lap line.</summary>
    public Text? lapSplit;

    /// <summary>What shows and hides with the lap split (its plate); the label itself when not set.</summary>
    public SceneObject? lapSplitPanel;

    /// <summary>The finish screen's line for the split at the finish.</summary>
    public Text? finishSplit;

    /// <summary>Where ghosts are kept; beside the save when not set.</summary>
    public GhostStore? store;

    private readonly GhostRun _recorded = new();
    private readonly GhostRun _best = new();
    private GhostSampler? _sampler;
    private GhostLook? _look;
    private Chronometer? _clock;
    private bool _prepared, _hasBest, _show, _finished;
    private float _splitUntil = -1f;

    /// <summary>The run being driven.</summary>
    public GhostRun Recorded => _recorded;

    /// <summary>The ghost replayed, when <see cref="HasGhost"/>.</summary>
    public GhostRun Best => _best;

    /// <summary>A ghost of this track was read and is replayed (or would be, with the setting off).</summary>
    public bool HasGhost => _hasBest;

    /// <summary>The ghost's look, once a ghost is shown.</summary>
    public GhostLook? Look => _look;

    /// <summary>The split last shown, in seconds (negative: ahead of the ghost); NaN before the first.</summary>
    public float LastSplit { get; private set; } = float.NaN;

    /// <summary>The finished run was written as the track's new ghost.</summary>
    public bool SavedNewGhost { get; private set; }

    private SceneObject? SplitPanel => lapSplitPanel ?? lapSplit?.gameObject;

    protected override void Awake() => _sampler = new GhostSampler(_recorded);

    protected override void Start()
    {
        _clock = SceneObject.FindObjectOfType<Chronometer>();
        if (_clock is null) Log.Warning("The time-trial ghost found no race clock; it neither records nor replays");
        else _clock.advanced += OnClock;
        SplitPanel?.SetActive(false);
        if (finishSplit is not null) finishSplit.text = string.Empty;
    }

    protected override void OnDestroy()
    {
        if (_clock is not null) _clock.advanced -= OnClock;
    }

    protected override void LateUpdate()
    {
        if (!_prepared && !TryPrepare()) return;
        if (_splitUntil >= 0f && Time.time >= _splitUntil)
        {
            _splitUntil = -1f;
            SplitPanel?.SetActive(false);
        }
        // Before "GO!" the ghost waits on the grid; after the player's finish the clock stands, so the ghost
        // drives on by the game time since, as the karts still racing do.
        if (GameManager.count > 1f) Replay(0f);
        else if (GameManager.finish && GameManager.gamemanager is { } gm) Replay(gm.ArrivalClock);
    }

    /// <summary>The race clock moved on to <paramref name="clock"/>: a sample of the player, the ghost to the same moment.</summary>
    private void OnClock(float clock)
    {
        if (!_prepared && !TryPrepare()) return;
        if (!_finished && PlayerCar.player is { } player && player.IsAlive()) _sampler!.Tick(clock, PoseOf(player));
        Replay(clock);
    }

    /// <summary>The player crossed a lap line at <paramref name="clock"/>.</summary>
    public void PlayerLap(float clock)
    {
        if (_finished) return;
        _recorded.AddLap(clock);
        float ghostLap = _hasBest ? _best.LapAt(_recorded.LapCount - 1) : -1f;
        if (ghostLap < 0f) return;
        LastSplit = clock - ghostLap;
        if (!_show || lapSplit is null) return;
        lapSplit.text = GhostSplit.Text(LastSplit);
        lapSplit.color = GhostSplit.ColorOf(LastSplit);
        SplitPanel?.SetActive(true);
        _splitUntil = Time.time + GhostSplit.ShowSeconds;
    }

    /// <summary>The player finished at <paramref name="clock"/>: the split to the ghost, and the run kept when it beat it.</summary>
    public void PlayerFinished(float clock)
    {
        if (_finished) return;
        if (!_prepared) TryPrepare();
        _finished = true;
        _recorded.Finish(clock);
        if (_hasBest) LastSplit = clock - _best.FinishTime;
        bool beat = GhostStore.Beats(_recorded, _hasBest ? _best : null);
        if (beat) SavedNewGhost = (store ??= new GhostStore(Prefs.Folder)).Save(_recorded);
        else if (_recorded.Overflowed) Log.Info("The run was longer than a ghost keeps; the ghost is unchanged");
        if (SavedNewGhost) Log.Info($"New ghost for {_recorded.Track.Scene}: {RaceClockFormat.Format(clock)}");
        ShowFinishSplit();
    }

    private void ShowFinishSplit()
    {
        if (finishSplit is null) return;
        string line = string.Empty;
        if (_show && _hasBest) line = "GHOST " + GhostSplit.Text(LastSplit);
        if (SavedNewGhost) line = line.Length == 0 ? "NEW GHOST" : line + "   NEW GHOST";
        finishSplit.text = line;
        finishSplit.color = _show && _hasBest ? GhostSplit.ColorOf(LastSplit) : GhostSplit.Level;
    }

    /// <summary>Once the track exists: which track this is, the kept ghost read, its look built when shown.</summary>
    private bool TryPrepare()
    {
        var points = PlayerCar.pointList;
        var player = PlayerCar.player;
        if (points is null || player is null || !player.IsAlive()) return false;
        _prepared = true;
        var track = GhostTrack.Of(SceneManager.GetActiveScene().name, points);
        _recorded.Track = track;
        _recorded.VehicleType = Math.Clamp(player.CarIndex - 1, 0, 2);
        _show = PlayerKeys.TimeTrialGhost.Get() == 1;
        store ??= new GhostStore(Prefs.Folder);
        _hasBest = store.TryLoad(track, _best);
        if (_hasBest && _show && buildLook is not null)
        {
            _look = buildLook(_best.VehicleType);
            Log.Info($"Ghost of {track.Scene} to beat: {RaceClockFormat.Format(_best.FinishTime)}");
        }
        return true;
    }

    private void Replay(float clock)
    {
        if (_look is null) return;
        if (clock > _best.Duration + LingerSeconds || !_best.PoseAt(clock, out var pose))
        {
            _look.Show(false);
            return;
        }
        _look.Show(true);
        _look.Place(pose);
        if (PlayerCar.player is { } player && player.IsAlive())
            _look.FadeFor(System.Numerics.Vector3.Distance(pose.Position, player.transform.position));
    }

    private static GhostPose PoseOf(PlayerCar car)
    {
        var t = car.transform;
        return new GhostPose(t.position, t.rotation, Math.Clamp(car.horizontal, -1f, 1f), car.turbo > 0f);
    }
}
