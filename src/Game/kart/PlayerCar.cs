using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Game.Race;
using KartRace.Game.net;

namespace KartRace.Game.Kart;

/// <summary>
/// The kart: tuned for its world and kind when the race starts, driven by its inputs through forces on its
/// rigid body each physics step. Human and not online is the local player; human and online a remote player;
/// otherwise a computer kart.
/// </summary>
public sealed partial class PlayerCar : ByteUtils
{
    // ---- statics ----

    /// <summary>The track points of the current race; null until built.</summary>
    public static List<Vector3>? pointList;

    /// <summary>The local human kart.</summary>
    public static PlayerCar? player;

    private static float _vs, _hs;

    /// <summary>Draws the computer karts' random tuning; tests and benchmarks seed it for repeatable races.</summary>
    public static Engine.Maths.Rng TuningRandom = Engine.Maths.Rng.Shared;

    /// <summary>Throttle wanted through the on-screen controls; reaches the local kart's holder.</summary>
    public static float verticalS
    {
        get => _vs;
        set
        {
            if (player.IsAlive()) player!.setvertical(value);
            _vs = value;
        }
    }

    /// <summary>Steering wanted through the on-screen controls; reaches the local kart's holder.</summary>
    public static float horizontalS
    {
        get => _hs;
        set
        {
            if (player.IsAlive()) player!.sethorizontal(value);
            _hs = value;
        }
    }

    // ---- set-up ----

    public bool Human;
    public bool Online;
    public float power = 300f;
    public float maxSpeed = 50f;
    public float carGrip = 70f;
    public float turnSpeed = 3f;
    /// <summary>Share of the grip kept at full speed.</summary>
    public float driftMin = 0.1f;
    /// <summary>The turning torque acts only above this speed.</summary>
    public float maxSpeedToTurn;
    /// <summary>Upward speeds above this are halved each step.</summary>
    public float YSpeedLimit = 10f;
    /// <summary>Vehicle type + 1: 1 ATV, 2 kart, 3 racer.</summary>
    public int CarIndex = 1;
    public string playerName = string.Empty;

    // ---- state ----

    public GameManager? GM;
    public float throttle;
    private float _hh;
    public float horizontal { get => _hh; set => _hh = value; }
    /// <summary>Nitro level; falls by 3.5 a second while above 0.</summary>
    public float turbo;
    public float mySpeed;
    public bool IsGrounded;
    public bool finished;
    public float carMass;
    public bool Initialized;
    public readonly ControlProxy onlineControl = new();
    public float waitdelay = 10f;

    // Race progress.
    public int point;
    public float positionPoint;
    public Vector3 pointv3;
    public int lap = 1;
    public int checkpoint;
    public float wrongway;
    public float LastDirectMagnitude;
    public float count;
    public float percent;
    public int PositionInRace = 4;

    public bool IsLocalPlayer => Human && !Online;

    /// <summary>Holder values from the on-screen controls; sends nothing offline.</summary>
    public void setvertical(float v) => onlineControl.SetVertical(v);

    public void sethorizontal(float _h) => onlineControl.SetHorizontal(_h);

    /// <summary>This kart's place among <paramref name="allCars"/>: tied karts all take the worse place.</summary>
    public int GetCarPosition(PlayerCar[] allCars) => RaceProgress.Place(positionPoint, allCars);
}
