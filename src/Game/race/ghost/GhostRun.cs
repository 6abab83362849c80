namespace KartRace.Game.Race.Ghost;

/// <summary>
/// A time-trial run as the ghost keeps it: the kart's pose at a fixed rate of the race clock from "GO!", the clock
/// at each lap line and at the finish, the vehicle type and the track it was driven on. The buffers are made once
/// at their full size, so recording and replaying never allocate.
/// </summary>
public sealed class GhostRun
{
    /// <summary>Samples a second of the race clock.</summary>
    public const int SampleRate = 20;

    public const float SampleInterval = 1f / SampleRate;

    /// <summary>Ten minutes of samples: a run longer than that is not kept as a ghost.</summary>
    public const int MaxSamples = 10 * 60 * SampleRate;

    public const int MaxLaps = 32;

    private readonly GhostPose[] _samples = new GhostPose[MaxSamples];
    private readonly float[] _laps = new float[MaxLaps];

    public int SampleCount { get; private set; }

    public int LapCount { get; private set; }

    /// <summary>The clock at the finish; negative while the run has not finished.</summary>
    public float FinishTime { get; private set; } = -1f;

    public bool Finished => FinishTime >= 0f;

    /// <summary>More samples came than a ghost holds: the run can be replayed up to there but not kept.</summary>
    public bool Overflowed { get; private set; }

    public int VehicleType { get; set; }

    public GhostTrack Track { get; set; } = GhostTrack.None;

    /// <summary>The clock of the last sample.</summary>
    public float Duration => SampleCount == 0 ? 0f : (SampleCount - 1) * SampleInterval;

    public ReadOnlySpan<GhostPose> Samples => _samples.AsSpan(0, SampleCount);

    public ReadOnlySpan<float> Laps => _laps.AsSpan(0, LapCount);

    public void Clear()
    {
        SampleCount = 0;
        LapCount = 0;
        FinishTime = -1f;
        Overflowed = false;
    }

    /// <summary>Adds the next sample; false (and <see cref="Overflowed"/>) once the buffer is full.</summary>
    public bool Add(in GhostPose pose)
    {
        if (SampleCount >= MaxSamples)
        {
            Overflowed = true;
            return false;
        }
        _samples[SampleCount++] = pose;
        return true;
    }

    /// <summary>The clock at the lap line just crossed; laps beyond the last kept one are dropped.</summary>
    public void AddLap(float clock)
    {
        if (LapCount < MaxLaps) _laps[LapCount++] = clock;
    }

    public void Finish(float clock) => FinishTime = clock;

    /// <summary>The clock at lap line <paramref name="index"/> (from 0), or a negative number when the run has none.</summary>
    public float LapAt(int index) => index >= 0 && index < LapCount ? _laps[index] : -1f;

    /// <summary>
    /// The pose at race clock <paramref name="clock"/>, between the two samples around it. False when the run
    /// has no samples; past its last sample it holds there.
    /// </summary>
    public bool PoseAt(float clock, out GhostPose pose)
    {
        if (SampleCount == 0)
        {
            pose = default;
            return false;
        }
        float at = clock > 0f ? clock * SampleRate : 0f;
        int i = at >= SampleCount - 1 ? SampleCount - 1 : (int)at;
        if (i >= SampleCount - 1)
        {
            pose = _samples[SampleCount - 1];
            return true;
        }
        pose = GhostPose.Between(_samples[i], _samples[i + 1], at - i);
        return true;
    }

    /// <summary>Copies another run into this one's buffers.</summary>
    public void CopyFrom(GhostRun other)
    {
        Clear();
        other.Samples.CopyTo(_samples);
        SampleCount = other.SampleCount;
        other.Laps.CopyTo(_laps);
        LapCount = other.LapCount;
        FinishTime = other.FinishTime;
        Overflowed = other.Overflowed;
        VehicleType = other.VehicleType;
        Track = other.Track;
    }
}
