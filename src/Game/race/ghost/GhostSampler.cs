using System.Numerics;

namespace KartRace.Game.Race.Ghost;

/// <summary>
/// Turns the kart's pose at each tick of the race clock (one a frame, at any frame rate) into samples at the
/// run's fixed rate: a sample due between two ticks is the pose between them, so a run recorded at 30 frames a
/// second replays in step with one driven at 144.
/// </summary>
public sealed class GhostSampler
{
    /// <summary>Farther than this between two ticks the kart was put back, not driven: the sample jumps.</summary>
    public const float JumpDistance = 12f;

    private readonly GhostRun _run;
    private GhostPose _last;
    private float _lastClock;
    private bool _started;
    /// <summary>The kart jumped since the last sample: the next one must not be slid into.</summary>
    private bool _jumpPending;

    public GhostSampler(GhostRun run) => _run = run;

    public GhostRun Run => _run;

    /// <summary>Starts over with an empty run.</summary>
    public void Reset()
    {
        _run.Clear();
        _started = false;
        _jumpPending = false;
    }

    /// <summary>
    /// The clock reads <paramref name="clock"/> and the kart stands at <paramref name="pose"/>. The first tick
    /// gives the sample at clock 0 (the kart has barely left the grid); a tick that does not move the clock on
    /// changes nothing.
    /// </summary>
    public void Tick(float clock, in GhostPose pose)
    {
        if (!float.IsFinite(clock)) return;
        if (!_started)
        {
            _started = true;
            _last = pose with { Jump = false };
            _lastClock = 0f;
            _run.Add(_last);
            return;
        }
        if (clock <= _lastClock) return;
        bool jumped = Vector3.DistanceSquared(pose.Position, _last.Position) > JumpDistance * JumpDistance;
        _jumpPending |= jumped;
        var current = pose with { Jump = false };
        // The next sample due: the run holds samples at 0, 1/rate, 2/rate...
        int next = _run.SampleCount;
        float span = clock - _lastClock;
        while (next * GhostRun.SampleInterval <= clock)
        {
            float due = next * GhostRun.SampleInterval;
            var sample = jumped ? current : GhostPose.Between(_last, current, (due - _lastClock) / span);
            if (!_run.Add(sample with { Jump = _jumpPending })) break;
            _jumpPending = false;
            next++;
        }
        _last = current;
        _lastClock = clock;
    }
}
