using KartRace.Engine.Animation;
using KartRace.Engine.Objects;
using KartRace.Game.Kart;
using KartRace.Game.Progress;

namespace KartRace.Game.Frontend;

/// <summary>
/// Gives the rider on the store's stand the pose of the skin on display: skin 0 the first clip, the others the
/// remaining clips in turn (<see cref="StoreRules.PoseIndex"/>); with no clips the rider keeps its animator's own.
/// </summary>
public sealed class StoreAnimation : Behaviour
{
    public const string IdleState = "idle";

    public AnimationClip[] animations = Array.Empty<AnimationClip>();
    public int currentAnimation = -1;
    public Store? store;
    public Animator? animator;

    private AnimatorController[] _poses = Array.Empty<AnimatorController>();

    protected override void Start()
    {
        animator ??= GetComponent<Animator>();
        store ??= Store.instance;
        _poses = new AnimatorController[animations.Length];
        for (int i = 0; i < animations.Length; i++) _poses[i] = PoseController(animations[i]);
    }

    protected override void Update()
    {
        if (store is null || animator is null || store.CurrentPlayer == currentAnimation) return;
        currentAnimation = store.CurrentPlayer;
        int p = StoreRules.PoseIndex(currentAnimation, _poses.Length);
        if (p < 0) return;
        animator.runtimeAnimatorController = _poses[p];
        animator.Play(IdleState);
    }

    /// <summary>One looping state on the rider's channels, so <see cref="RiderPose"/> shows it as it shows a trick.</summary>
    private static AnimatorController PoseController(AnimationClip clip)
    {
        var c = new AnimatorController("StorePose " + clip.name);
        c.AddParameter(RiderAnimation.SpeedParam, AnimatorControllerParameterType.Float)
            .AddParameter(RiderAnimation.NitroParam, AnimatorControllerParameterType.Float)
            .AddParameter(RiderAnimation.TurningParam, AnimatorControllerParameterType.Float);
        foreach (var ch in new[] { "lift", "pitch", "yaw", "roll", "slide" }) c.AddChannel(ch);
        c.defaultState = c.AddState(IdleState, clip);
        return c;
    }
}
