using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Game.Race;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Content;

/// <summary>Templates every race scene uses: the checkpoint trigger.</summary>
public static partial class RaceTemplates
{
    public const string CheckpointTemplate = "pointT";

    /// <summary>
    /// A checkpoint lies across the road (turned along it at its point): as wide as the road and both run-offs up
    /// to the barriers, so a kart running wide still passes it. Along the road it is far longer than a kart moves
    /// in a physics step at any speed (135 units a second is 2.7 a step), so no kart jumps it.
    /// </summary>
    public static System.Numerics.Vector3 CheckpointSize => new(2f * RaceScene.BarrierOffset, CheckpointTop - CheckpointFloor, 38f);

    /// <summary>
    /// Height of the volume's floor and top against its point. The floor lies under the run-off's outer edge,
    /// where a kart stands the run-off's drop below the road; the top clears a kart on a rise.
    /// </summary>
    public static float CheckpointFloor => -(RaceScene.Road.RunOffDrop + 0.5f);

    public const float CheckpointTop = 8.6f;

    public static void Register()
    {
        Templates.Register(CheckpointTemplate, BuildCheckpoint);
        Templates.Register(Kart.PlayerAnimController.SparkName, BuildSpark);
        // The race controller starts its world's music: each world's loop is synthesised from its style once.
        foreach (var look in Worlds.WorldTable.All)
        {
            var world = look;
            Templates.Register(world.MusicTemplate, () => BuildMusic(world));
        }
    }

    private static SceneObject BuildMusic(Worlds.WorldLook world)
    {
        var o = new SceneObject(world.MusicTemplate);
        var source = o.AddComponent<Engine.Audio.AudioSource>();
        var clips = MusicClips ??= new Engine.Audio.AudioClip?[Worlds.WorldTable.All.Count];
        source.clip = clips[world.Number - 1] ??= Audio.AudioSynth.MusicLoop(world.Music, "music_world_" + world.Number);
        source.loop = true;
        source.volume = 0.5f;
        source.spatialBlend = 0f;
        source.playOnAwake = true;
        return o;
    }

    private static Engine.Audio.AudioClip?[]? MusicClips;

    /// <summary>A burst of hot sparks that falls and fades in half a second, then goes back to the pool.</summary>
    private static SceneObject BuildSpark()
    {
        var o = new SceneObject(Kart.PlayerAnimController.SparkName);
        var e = o.AddComponent<Engine.Rendering.ParticleEmitter>();
        e.emissionRate = 0f;
        e.lifetime = 0.45f;
        e.startSpeed = 7f;
        e.startSize = 0.22f;
        e.endSize = 0.05f;
        e.coneAngle = 70f;
        e.gravityModifier = 1.5f;
        e.maxParticles = 32;
        e.startColor = new Engine.Maths.Color(1f, 0.85f, 0.35f, 1f);
        e.colorOverLifetimeEnd = new Engine.Maths.Color(1f, 0.35f, 0.05f, 0f);
        // Up and out from the contact point.
        o.transform.rotation = Engine.Maths.Quat.Euler(-90f, 0f, 0f);
        o.AddComponent<Items.SparkBurst>();
        return o;
    }

    private static SceneObject BuildCheckpoint()
    {
        var o = new SceneObject(CheckpointTemplate);
        o.AddComponent<TrackPoint>();
        AddCheckpointVolume(o);
        return o;
    }

    static partial void AddCheckpointVolume(SceneObject checkpoint);
}
