using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Platform;
using KartRace.Engine.Scenes;
using KartRace.Game.Kart;

namespace KartRace.Game.World;

/// <summary>Where the track recorder writes; null (the default) leaves it off. A development setting (--record-points).</summary>
public static class PointRecorderSettings
{
    public static string? Folder { get; set; }
}

/// <summary>
/// The track recorder on a kart: once the kart first touches the ground it writes the position of
/// <see cref="player"/> every time it has moved more than 50 units from the last point written.
/// </summary>
public sealed class pointcreate : Behaviour
{
    public const float Spacing = 50f;

    public SceneObject? player;
    public bool createpoints;
    public Vector3 oldpos;
    public bool initialized;
    public bool pn;

    private PointRecording? sw;
    private PlayerCar? _car;

    protected override void Start()
    {
        if (!createpoints) return;
        if (PointRecorderSettings.Folder is not { Length: > 0 } folder)
        {
            createpoints = false;
            return;
        }
        _car = GetComponent<PlayerCar>();
        player ??= gameObject;
        sw = PointRecording.Begin(folder, SceneManager.GetActiveScene().name);
        if (sw is null) createpoints = false;
        else Application.quitting += Stop;
    }

    protected override void Update()
    {
        if (!createpoints || sw is null || !player.IsAlive()) return;
        var at = player!.transform.position;
        if (!initialized)
        {
            if (_car is null || !_car.IsGrounded) return;
            initialized = true;
            Log.Info("INIZIALIZADO" + at);
            Write(at);
            return;
        }
        if (Vector3.Distance(at, oldpos) > Spacing) Write(at);
    }

    private void Write(Vector3 at)
    {
        oldpos = at;
        sw!.Append(at);
        pn = true;
    }

    /// <summary>A normal stop (the scene ends or the program quits): the recording replaces the old file.</summary>
    private void Stop()
    {
        Application.quitting -= Stop;
        sw?.Commit();
        sw = null;
    }

    protected override void OnDestroy() => Stop();
}
