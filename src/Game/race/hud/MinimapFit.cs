using System.Numerics;

namespace KartRace.Game.Race.Hud;

/// <summary>
/// Maps the track's ground plane (x across, z ahead) into a rectangle of the given size, origin at its lower
/// left: one scale for both axes so the track keeps its shape, centred on the axis it does not fill.
/// </summary>
public readonly struct MinimapFit
{
    private readonly float _scale, _minX, _minZ, _offsetX, _offsetY;

    private MinimapFit(float scale, float minX, float minZ, float offsetX, float offsetY)
    {
        _scale = scale;
        _minX = minX;
        _minZ = minZ;
        _offsetX = offsetX;
        _offsetY = offsetY;
    }

    /// <summary>Units of the rectangle per world unit.</summary>
    public float Scale => _scale;

    /// <summary>
    /// The fit of <paramref name="points"/> into <paramref name="size"/> less <paramref name="margin"/> on every
    /// side. No points, or all in one place, put that place in the middle.
    /// </summary>
    public static MinimapFit Create(IReadOnlyList<Vector3> points, Vector2 size, float margin)
    {
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, minZ = float.PositiveInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Z)) continue;
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z);
            maxZ = MathF.Max(maxZ, p.Z);
        }
        if (minX > maxX) minX = maxX = minZ = maxZ = 0f;
        float innerW = MathF.Max(size.X - 2f * margin, 0f), innerH = MathF.Max(size.Y - 2f * margin, 0f);
        float spanX = maxX - minX, spanZ = maxZ - minZ;
        float scale = spanX <= 0f && spanZ <= 0f ? 1f
            : spanX <= 0f ? innerH / spanZ
            : spanZ <= 0f ? innerW / spanX
            : MathF.Min(innerW / spanX, innerH / spanZ);
        return new MinimapFit(scale, minX, minZ, (size.X - spanX * scale) * 0.5f, (size.Y - spanZ * scale) * 0.5f);
    }

    /// <summary>Where a world position falls in the rectangle.</summary>
    public Vector2 Map(Vector3 world) => new((world.X - _minX) * _scale + _offsetX, (world.Z - _minZ) * _scale + _offsetY);
}
