using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;

namespace KartRace.Game.Race.Ghost;

/// <summary>
/// The ghost kart on screen: a see-through copy of a kart with no body or collider, put on each pose. Its wheels
/// roll by the distance the pose moved and the front pair steers with the recorded steering.
/// </summary>
public sealed class GhostLook
{
    /// <summary>Steering angle of the front wheels at full lock, as the karts' own.</summary>
    public const float SteerDegrees = 25f;

    private readonly SceneObject _root;
    private readonly Transform[] _wheels;
    private readonly Transform[] _steerPivots;
    private readonly float _degreesPerUnit;
    private Vector3 _lastPosition;
    private bool _placed;
    private float _roll;

    /// <param name="wheels">The four wheels; the first <paramref name="steerPivots"/>.Length of them steer on those pivots.</param>
    public GhostLook(SceneObject root, Transform[] wheels, Transform[] steerPivots, float wheelRadius)
    {
        _root = root;
        _wheels = wheels;
        _steerPivots = steerPivots;
        _degreesPerUnit = wheelRadius > 0f ? Mathf.Rad2Deg / wheelRadius : 0f;
    }

    public SceneObject Root => _root;

    public bool Visible => _root.activeSelf;

    public void Show(bool visible)
    {
        if (_root.activeSelf != visible) _root.SetActive(visible);
        if (!visible) _placed = false;
    }

    public void Place(in GhostPose pose)
    {
        var t = _root.transform;
        if (_placed && !pose.Jump)
        {
            var moved = pose.Position - _lastPosition;
            var forward = Vector3.Transform(Vec3.forward, pose.Rotation);
            _roll = (_roll + Vector3.Dot(moved, forward) * _degreesPerUnit) % 360f;
        }
        _lastPosition = pose.Position;
        _placed = true;
        t.SetPositionAndRotation(pose.Position, pose.Rotation);
        var spin = Quat.AngleAxis(_roll, Vec3.right);
        for (int i = 0; i < _wheels.Length; i++) _wheels[i].localRotation = spin;
        var steer = Quat.AngleAxis(pose.Steer * SteerDegrees, Vec3.up);
        for (int i = 0; i < _steerPivots.Length; i++) _steerPivots[i].localRotation = steer;
    }
}
