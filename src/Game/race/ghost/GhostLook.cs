using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;

namespace KartRace.Game.Race.Ghost;

/// <summary>
/// The ghost kart on screen: a see-through copy of a kart with no body or collider, put on each pose. Its wheels
/// roll by the distance the pose moved and the front pair steers with the recorded steering. It fades as it
/// closes on the player's kart, so the two never read as one muddled kart (at the start they stand in one place).
/// </summary>
public sealed class GhostLook
{
    /// <summary>Steering angle of the front wheels at full lock, as the karts' own.</summary>
    public const float SteerDegrees = 25f;

    /// <summary>Within this distance of the player the ghost is faintest; from <see cref="ClearDistance"/> on, as authored.</summary>
    public const float NearDistance = 2f, ClearDistance = 8f;

    /// <summary>Share of its own opacity the ghost keeps at <see cref="NearDistance"/> or closer.</summary>
    public const float NearOpacity = 0.25f;

    private readonly SceneObject _root;
    private readonly Material? _material;
    private readonly float _alpha;
    private float _shownShare = -1f;
    private readonly Transform[] _wheels;
    private readonly Transform[] _steerPivots;
    private readonly float _degreesPerUnit;
    private Vector3 _lastPosition;
    private bool _placed;
    private float _roll;

    /// <param name="wheels">The four wheels; the first <paramref name="steerPivots"/>.Length of them steer on those pivots.</param>
    /// <param name="material">The look's own material, faded near the player; null never fades.</param>
    public GhostLook(SceneObject root, Transform[] wheels, Transform[] steerPivots, float wheelRadius, Material? material = null)
    {
        _root = root;
        _material = material;
        _alpha = material?.color.a ?? 1f;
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

    /// <summary>The share of the ghost's opacity it shows <paramref name="distance"/> away from the player's kart.</summary>
    public static float OpacityShare(float distance)
    {
        if (!(distance > NearDistance)) return NearOpacity;
        if (distance >= ClearDistance) return 1f;
        return NearOpacity + (1f - NearOpacity) * (distance - NearDistance) / (ClearDistance - NearDistance);
    }

    /// <summary>Fades the ghost for its distance to the player's kart; the material changes only when the fade does.</summary>
    public void FadeFor(float distanceToPlayer)
    {
        if (_material is null) return;
        float share = OpacityShare(distanceToPlayer);
        if (MathF.Abs(share - _shownShare) < 0.01f) return;
        _shownShare = share;
        _material.color = _material.color with { a = _alpha * share };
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
