namespace KartRace.Game.Items;

/// <summary>The attack pickup spawner: scatters copies of <see cref="Reward"/> on track points once the track exists.</summary>
public sealed class RandomReward : TrackScatter
{
    /// <summary>The pickup template's name.</summary>
    public string Reward = string.Empty;

    public static RandomReward? instance;

    protected override string TemplateName => Reward;

    protected override void Start()
    {
        instance = this;
        StartCoroutine(Scatter());
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
