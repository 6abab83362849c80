using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Headless;

/// <summary>
/// Watches a race from outside, frame by frame: each kart's lap times, its longest stretch standing still or
/// without progress, its resets and the checkpoints it skipped while racing, and how often the places change. For scene tests, the headless race report
/// and the benchmark; it allocates nothing per frame.
/// </summary>
public sealed class RaceProgressRecorder
{
    /// <summary>Below this speed a racing kart counts as standing still.</summary>
    public const float StillSpeed = 1f;

    private readonly PlayerCar[] _cars;
    private readonly float[][] _lapTimes;
    private readonly int[] _lapsDone;
    private readonly float[] _lapStart, _still, _maxStill, _lastProgress, _sinceProgress, _maxSinceProgress;
    private readonly int[] _place;
    private readonly int[] _lastPoint, _lastResets, _skipped, _resets;
    private readonly bool[] _moved;
    private readonly int _maxLaps;

    public RaceProgressRecorder(PlayerCar[] cars, int maxLaps)
    {
        _cars = cars;
        _maxLaps = Math.Max(1, maxLaps);
        int n = cars.Length;
        _lapTimes = new float[n][];
        for (int i = 0; i < n; i++) _lapTimes[i] = new float[_maxLaps];
        _lapsDone = new int[n];
        _lapStart = new float[n];
        _still = new float[n];
        _maxStill = new float[n];
        _lastProgress = new float[n];
        _sinceProgress = new float[n];
        _maxSinceProgress = new float[n];
        _place = new int[n];
        _lastPoint = new int[n];
        _lastResets = new int[n];
        _skipped = new int[n];
        _resets = new int[n];
        _moved = new bool[n];
        for (int i = 0; i < n; i++)
        {
            _place[i] = cars[i].GetCarPosition(cars);
            _lastPoint[i] = cars[i].point;
            _lastResets[i] = cars[i].ResetCount;
        }
    }

    public IReadOnlyList<PlayerCar> Cars => _cars;

    /// <summary>Seconds since "GO!" (the count at or below 1), the race clock every lap time is read from.</summary>
    public float RaceTime { get; private set; }

    /// <summary>Times any kart's place changed, over the whole race.</summary>
    public int PlaceChanges { get; private set; }

    /// <summary>Call once a frame, after the frame ran.</summary>
    public void Sample(float frameTime)
    {
        if (GameManager.count > 1f) return;
        RaceTime += frameTime;
        for (int i = 0; i < _cars.Length; i++)
        {
            var car = _cars[i];
            // A race to a finish point (and the time trial's last lap) ends without the lap count moving on.
            int done = car.finished ? _maxLaps : car.lap - 1;
            while (_lapsDone[i] < done && _lapsDone[i] < _maxLaps)
            {
                _lapTimes[i][_lapsDone[i]] = RaceTime - _lapStart[i];
                _lapStart[i] = RaceTime;
                _lapsDone[i]++;
            }

            bool racing = !car.finished && _lapsDone[i] < _maxLaps;
            _still[i] = racing && car.mySpeed < StillSpeed ? _still[i] + frameTime : 0f;
            if (_still[i] > _maxStill[i]) _maxStill[i] = _still[i];
            if (car.positionPoint != _lastProgress[i] || !racing)
            {
                _lastProgress[i] = car.positionPoint;
                _sinceProgress[i] = 0f;
            }
            else _sinceProgress[i] += frameTime;
            if (_sinceProgress[i] > _maxSinceProgress[i]) _maxSinceProgress[i] = _sinceProgress[i];

            if (racing) CountSkipped(i, car);
            int place = car.GetCarPosition(_cars);
            if (place != _place[i])
            {
                _place[i] = place;
                PlaceChanges++;
            }
        }
    }

    /// <summary>
    /// A kart's next point moves one checkpoint on at each pass when it passes them in order; a jump further means
    /// it left checkpoints behind. Two moves are not skips: a reset puts the kart on a point of its own choosing,
    /// and the grid stands inside the start line's volume, so a kart's first pass from the grid (or from where a reset
    /// put it) may be the trigger after the one around it.
    /// </summary>
    private void CountSkipped(int i, PlayerCar car)
    {
        int now = car.point, before = _lastPoint[i];
        _lastPoint[i] = now;
        bool first = !_moved[i];
        if (now != before) _moved[i] = true;
        if (car.ResetCount != _lastResets[i] || car.reseting)
        {
            _resets[i] += car.ResetCount - _lastResets[i];
            // Put back like a kart on the grid: its first pass from there may be the trigger after the one it stands in.
            _lastResets[i] = car.ResetCount;
            _moved[i] = false;
            return;
        }
        int n = PlayerCar.pointList?.Count ?? 0;
        if (n < 3 || now == before || first) return;
        int expected = RaceProgress.NextPoint(before, n);
        int beyond = ((now - expected) % n + n) % n;
        // Far "beyond" round the loop is a step back.
        if (beyond > 0 && beyond < n / 2) _skipped[i] += beyond;
    }

    /// <summary>Resets of kart <paramref name="i"/> while it raced (not those after its finish).</summary>
    public int ResetsWhileRacing(int i) => _resets[i];

    /// <summary>Checkpoints kart <paramref name="i"/> went past without passing them, outside its resets.</summary>
    public int SkippedCheckpoints(int i) => _skipped[i];

    /// <summary>Laps kart <paramref name="i"/> has completed (up to the laps watched).</summary>
    public int LapsDone(int i) => _lapsDone[i];

    /// <summary>The time of lap <paramref name="lap"/> (0-based) of kart <paramref name="i"/>.</summary>
    public float LapTime(int i, int lap) => _lapTimes[i][lap];

    /// <summary>Race time at which kart <paramref name="i"/> completed all its watched laps, or infinity.</summary>
    public float TotalTime(int i)
    {
        if (_lapsDone[i] < _maxLaps) return float.PositiveInfinity;
        float t = 0f;
        for (int l = 0; l < _maxLaps; l++) t += _lapTimes[i][l];
        return t;
    }

    /// <summary>Whether every kart matching <paramref name="computerOnly"/> has completed the watched laps.</summary>
    public bool AllDone(bool computerOnly)
    {
        for (int i = 0; i < _cars.Length; i++)
        {
            if (computerOnly && _cars[i].Human) continue;
            if (_lapsDone[i] < _maxLaps) return false;
        }
        return true;
    }

    /// <summary>Longest stretch kart <paramref name="i"/> stood still while racing, in seconds.</summary>
    public float LongestStill(int i) => _maxStill[i];

    /// <summary>Longest stretch kart <paramref name="i"/> went without its progress value changing while racing.</summary>
    public float LongestWithoutProgress(int i) => _maxSinceProgress[i];
}
