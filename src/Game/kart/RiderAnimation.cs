/*
 * Builds the animator controller that the riders share, on the first read of Controller, and hands
 * back the same object afterwards. Build declares the parameters and channels, adds the driving
 * state, and then hangs the crash, the tricks and the hit and landing reactions around it. These
 * are entered from any state by a parameter and lead back to driving. The parameter names are
 * public constants, so code that drives an animator can use the strings the transitions test.
 * TrickClip and OneShot supply the parts that repeat.
 */
using KartRace.Engine.Animation;

namespace KartRace.Game.Kart;

/// <summary>
/// The rider's state machine: driving, nine tricks, three hits, a landing and the crash. Each clip moves the
/// rider about its seat through five channels: lift (units up), pitch (degrees, forward flip positive), yaw
/// (spin), roll (leaning right positive) and slide (units sideways). The lean into turns and the crouch at
/// speed come from the float parameters and are added by <see cref="RiderPose"/>.
/// </summary>
public static class RiderAnimation
{
    public const string SpeedParam = "Speed", NitroParam = "nitro", TurningParam = "Turning", CrashParam = "crash";
    public const string HitTrigger = "Hit", HitLeftTrigger = "HitLeft", HitRightTrigger = "HitRight", LandedTrigger = "Landed";
    public const string TrickPrefix = "trick";
    /// <summary>
    /// Sizes the name table and bounds the loops that add trick parameters and states. Raising it
    /// to 10 without a new case in TrickClip would give trick 10 the motion of trick 9, through the
    /// default branch.
    /// </summary>
    public const int TrickCount = 9;
    public const string DriveState = "Drive", CrashState = "Crash";
    /// <summary>The event at the end of the hit and landing clips.</summary>
    public const string FinishedEvent = "FinishedAnim";

    /// <summary>
    /// Channel numbers for SetCurve. They follow the order in which Build adds the channel names,
    /// so a change to one order needs the same change to the other.
    /// </summary>
    public const int Lift = 0, Pitch = 1, Yaw = 2, Roll = 3, Slide = 4;

    /// <summary>
    /// Filled when the class is initialised. The builder reads constants alone, so it does not
    /// depend on the order of the static fields.
    /// </summary>
    private static readonly string[] TrickNames = BuildTrickNames();

    /// <summary>"trick1" .. "trick9", made once so a trick allocates nothing.</summary>
    public static string TrickName(int n) => TrickNames[n - 1];

    private static string[] BuildTrickNames()
    {
        var names = new string[TrickCount];
        for (int i = 0; i < TrickCount; i++) names[i] = TrickPrefix + (i + 1);
        return names;
    }

    private static AnimatorController? _shared;

    /// <summary>One controller for every rider; each animator keeps its own values.</summary>
    public static AnimatorController Controller => _shared ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Rider");
        // The three floats appear in no transition here, so they never change the state. The crash
        // is a bool because it lasts until cleared, while tricks and hits are triggers.
        c.AddParameter(SpeedParam, AnimatorControllerParameterType.Float)
            .AddParameter(NitroParam, AnimatorControllerParameterType.Float)
            .AddParameter(TurningParam, AnimatorControllerParameterType.Float)
            .AddParameter(CrashParam, AnimatorControllerParameterType.Bool);
        for (int i = 1; i <= TrickCount; i++) c.AddParameter(TrickName(i), AnimatorControllerParameterType.Trigger);
        c.AddParameter(HitTrigger, AnimatorControllerParameterType.Trigger)
            .AddParameter(HitLeftTrigger, AnimatorControllerParameterType.Trigger)
            .AddParameter(HitRightTrigger, AnimatorControllerParameterType.Trigger)
            .AddParameter(LandedTrigger, AnimatorControllerParameterType.Trigger);
        foreach (var ch in new[] { "lift", "pitch", "yaw", "roll", "slide" }) c.AddChannel(ch);

        // A slight bob while driving, so a rider never stands frozen.
        var drive = c.AddState(DriveState, new AnimationClip("drive", 0.8f, loop: true)
            .SetCurve(Lift, AnimationCurve.Of(0f, 0f, 0.4f, 0.03f, 0.8f, 0f)));
        // Both keys of each curve hold the same value, so the looping clip is a still pose: tipped
        // 75 degrees to the right, 0.45 units aside and 0.25 down. Only clearing the crash
        // parameter leads back to driving.
        var crash = c.AddState(CrashState, new AnimationClip("crash", 1f, loop: true)
            .SetCurve(Roll, AnimationCurve.Of(0f, 75f, 1f, 75f))
            .SetCurve(Slide, AnimationCurve.Of(0f, 0.45f, 1f, 0.45f))
            .SetCurve(Lift, AnimationCurve.Of(0f, -0.25f, 1f, -0.25f)));
        c.AddAnyStateTransition(crash).When(CrashParam, AnimatorConditionMode.If).Fade(0.1f);
        c.AddTransition(crash, drive).When(CrashParam, AnimatorConditionMode.IfNot).Fade(0.2f);

        for (int i = 1; i <= TrickCount; i++)
        {
            // The trick's name serves as state name, clip name and trigger alike. Unlike the hits,
            // a trick's clip carries no finished event.
            var trick = c.AddState(TrickName(i), TrickClip(i));
            c.AddAnyStateTransition(trick).When(TrickName(i), AnimatorConditionMode.If).Fade(0.05f);
            c.AddTransition(trick, drive).AfterExitTime(1f).Fade(0.1f);
        }

        OneShot(c, drive, HitTrigger, new AnimationClip("hit", 0.6f)
            .SetCurve(Pitch, AnimationCurve.Of(0f, 0f, 0.1f, -40f, 0.6f, 0f))
            .SetCurve(Lift, AnimationCurve.Of(0f, 0f, 0.1f, 0.25f, 0.6f, 0f)));
        // Struck on the left, the rider is thrown to the right: roll peaks at 40 degrees after 0.1
        // s and eases back over the next 0.5 s. The clip for the right side mirrors the signs.
        OneShot(c, drive, HitLeftTrigger, new AnimationClip("hitLeft", 0.6f)
            .SetCurve(Roll, AnimationCurve.Of(0f, 0f, 0.1f, 40f, 0.6f, 0f))
            .SetCurve(Slide, AnimationCurve.Of(0f, 0f, 0.1f, 0.25f, 0.6f, 0f)));
        OneShot(c, drive, HitRightTrigger, new AnimationClip("hitRight", 0.6f)
            .SetCurve(Roll, AnimationCurve.Of(0f, 0f, 0.1f, -40f, 0.6f, 0f))
            .SetCurve(Slide, AnimationCurve.Of(0f, 0f, 0.1f, -0.25f, 0.6f, 0f)));
        OneShot(c, drive, LandedTrigger, new AnimationClip("landed", 0.4f)
            .SetCurve(Lift, AnimationCurve.Of(0f, 0f, 0.1f, -0.18f, 0.4f, 0f))
            .SetCurve(Pitch, AnimationCurve.Of(0f, 0f, 0.1f, 15f, 0.4f, 0f)));
        c.defaultState = drive;
        return c;
    }

    /// <summary>
    /// Adds a reaction that plays once: the trigger also names the state, the finished event is set
    /// at the clip's very end, and the way back to driving needs no parameter.
    /// </summary>
    private static void OneShot(AnimatorController c, AnimatorState drive, string trigger, AnimationClip clip)
    {
        clip.AddEvent(clip.length, FinishedEvent);
        var s = c.AddState(trigger, clip);
        c.AddAnyStateTransition(s).When(trigger, AnimatorConditionMode.If);
        c.AddTransition(s, drive).AfterExitTime(1f).Fade(0.1f);
    }

    /// <summary>Nine tricks: spins, flips, a barrel roll, a stand, a superman; each up in the air and back in 0.9 s.</summary>
    private static AnimationClip TrickClip(int n)
    {
        const float t = 0.9f;
        var clip = new AnimationClip(TrickName(n), t);
        // Shared by tricks 1, 3 and 5: up 0.7 units by 0.25 s, level until 0.65 s, back in the
        // seat at 0.9 s.
        var hop = AnimationCurve.Of(0f, 0f, 0.25f, 0.7f, 0.65f, 0.7f, t, 0f);
        switch (n)
        {
            // Full turns start after the rider has begun to rise and stop before it lands. They
            // hold 360 to the end, the same pose as 0, so nothing has to unwind.
            case 1: clip.SetCurve(Lift, hop).SetCurve(Yaw, AnimationCurve.Of(0f, 0f, 0.15f, 0f, 0.75f, 360f, t, 360f)); break;
            case 2: clip.SetCurve(Lift, AnimationCurve.Of(0f, 0f, 0.3f, 1f, 0.6f, 1f, t, 0f)).SetCurve(Pitch, AnimationCurve.Of(0f, 0f, 0.15f, 0f, 0.75f, -360f, t, -360f)); break;
            case 3: clip.SetCurve(Lift, hop).SetCurve(Roll, AnimationCurve.Of(0f, 0f, 0.15f, 0f, 0.75f, 360f, t, 360f)); break;
            // A held lean of 25 degrees is not a full turn, so its curve must come back to 0 by
            // the end, as in tricks 7 and 8.
            case 4: clip.SetCurve(Lift, AnimationCurve.Of(0f, 0f, 0.2f, 0.55f, 0.7f, 0.55f, t, 0f)).SetCurve(Pitch, AnimationCurve.Of(0f, 0f, 0.2f, -25f, 0.7f, -25f, t, 0f)); break;
            case 5: clip.SetCurve(Lift, hop).SetCurve(Yaw, AnimationCurve.Of(0f, 0f, 0.1f, 0f, 0.8f, -720f, t, -720f)); break;
            case 6: clip.SetCurve(Lift, AnimationCurve.Of(0f, 0f, 0.3f, 1.1f, 0.6f, 1.1f, t, 0f)).SetCurve(Pitch, AnimationCurve.Of(0f, 0f, 0.15f, 0f, 0.75f, 360f, t, 360f)); break;
            case 7: clip.SetCurve(Lift, AnimationCurve.Of(0f, 0f, 0.2f, 0.3f, 0.7f, 0.3f, t, 0f)).SetCurve(Roll, AnimationCurve.Of(0f, 0f, 0.2f, 35f, 0.45f, -35f, 0.7f, 35f, t, 0f)); break;
            case 8: clip.SetCurve(Lift, AnimationCurve.Of(0f, 0f, 0.25f, 0.9f, 0.65f, 0.9f, t, 0f)).SetCurve(Pitch, AnimationCurve.Of(0f, 0f, 0.25f, 80f, 0.65f, 80f, t, 0f)); break;
            // Reached by trick 9 alone: TrickName above has already thrown for a number outside 1
            // to 9. Spin and backward flip run together from 0.15 to 0.75 s, under the highest
            // lift.
            default: clip.SetCurve(Lift, AnimationCurve.Of(0f, 0f, 0.3f, 1.2f, 0.6f, 1.2f, t, 0f)).SetCurve(Yaw, AnimationCurve.Of(0f, 0f, 0.15f, 0f, 0.75f, 360f, t, 360f)).SetCurve(Pitch, AnimationCurve.Of(0f, 0f, 0.15f, 0f, 0.75f, -360f, t, -360f)); break;
        }
        return clip;
    }
}
