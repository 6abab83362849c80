using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Game.Race;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Content;

/// <summary>
/// The later worlds' tracks: a closed curve through a level's authored nodes, laid out as the "splineMesh" object
/// whose children, in order, are its segments every <see cref="SegmentLength"/> units, each turned along the curve.
/// The race controller reads its track points from those children; the scene builder reads the same ones.
/// </summary>
public static class SplineMeshBuilder
{
    /// <summary>Segments this long keep the children within one points step, so the controller inserts nothing.</summary>
    public const float SegmentLength = 45f;

    public const string SegmentPrefix = "Segment";

    /// <summary>
    /// Builds "splineMesh" from the nodes text resource <paramref name="nodesResource"/> and returns the track
    /// points its children give. A missing or bad resource is logged and leaves the object without children.
    /// </summary>
    public static List<Vector3> Build(string nodesResource)
    {
        var mesh = new SceneObject(RaceObjectNames.SplineMesh);
        var points = new List<Vector3>();
        var spline = ReadSpline(nodesResource);
        if (spline is null) return points;
        mesh.AddComponent<TrackSpline>().Spline = spline;

        int count = Math.Max(3, (int)MathF.Round(spline.Length / SegmentLength));
        var positions = new List<Vector3>(count);
        spline.SampleEvenly(count, positions);
        for (int i = 0; i < positions.Count; i++)
        {
            var segment = new SceneObject(SegmentPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            segment.transform.SetParent(mesh.transform, false);
            segment.transform.position = positions[i];
            float t = spline.ParameterAtDistance(i * spline.Length / count);
            segment.transform.rotation = Quat.LookRotationHorizontal(spline.GetTangent(t), Quaternion.Identity);
        }
        TrackPointSources.AppendSplinePoints(positions, points);
        return points;
    }

    /// <summary>The closed curve through the nodes of <paramref name="nodesResource"/>, or null (logged) when it has none.</summary>
    public static Spline? ReadSpline(string nodesResource)
    {
        var text = TextResources.Find(nodesResource);
        if (text is null)
        {
            Log.Error($"Spline nodes '{nodesResource}' not found");
            return null;
        }
        var nodes = new List<Vector3>();
        if (!TrackPointsParser.TryParse(text, nodes, out var problem) || nodes.Count < 3)
        {
            Log.Error($"Spline nodes '{nodesResource}' unusable: {(nodes.Count < 3 ? "fewer than three nodes" : $"line {problem.Line}: {problem.Message}")}");
            return null;
        }
        return new Spline(nodes, closed: true);
    }
}

/// <summary>The curve a spline mesh was laid out from, for what follows or pulls toward the track.</summary>
public sealed class TrackSpline : Component
{
    public Spline? Spline;
}
