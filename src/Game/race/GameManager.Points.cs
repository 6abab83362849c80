using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Game.Kart;
using KartRace.Game.Race.Track;

namespace KartRace.Game.Race;

public sealed partial class GameManager
{
    /// <summary>Set when the last build failed, so karts asking for the list later do not rebuild and log again.</summary>
    private bool _pointsFailed;

    /// <summary>What the last build read its points from, for messages about them.</summary>
    public string PointsSource { get; private set; } = string.Empty;

    /// <summary>Why the last build failed, or null.</summary>
    public string? PointsProblem { get; private set; }

    /// <summary>
    /// Builds the track point list and spawns its checkpoint triggers. With <paramref name="clear"/> false and a
    /// list built, nothing happens; with it set, the old triggers go and the list is rebuilt. <paramref name="file"/>
    /// is a points text to use instead of the level's own source. The list is published only when its source
    /// was read whole; the mirror, when asked for, is the last step.
    /// </summary>
    public void getlevelpoints(bool clear, string? file)
    {
        if (!clear && (PlayerCar.pointList is not null || _pointsFailed)) return;
        if (clear) ClearTriggers();
        if (pointsParent is null || string.IsNullOrEmpty(pointT) || !Templates.Has(pointT))
        {
            FailPoints("the checkpoint template or the \"Puntos\" parent is missing");
            return;
        }

        var points = new List<Vector3>();
        if (!ReadSource(file, points)) return;
        if (reverse && !ReverseTrack(points)) return;

        PlayerCar.pointList = points;
        _pointsFailed = false;
        PointsProblem = null;
        SpawnTriggers(points);
        // A rebuilt list is not mirrored yet, whatever the last one was.
        mirrorDone = false;
        ApplyMirror();
    }

    private bool ReadSource(string? file, List<Vector3> points)
    {
        if (envType > EnvironmentType.World_2) return ReadSpline(points);
        if (file is not null) return ParseInto(file, "the passed points text", points);
        string name = pointsFile.Length > 2 ? pointsFile : SceneManager.GetActiveScene().name + RaceObjectNames.PointsSuffix;
        PointsSource = name;
        // No track is no race: a stand-in track would have no road drawn under it.
        var text = TextResources.Find(name);
        if (text is null)
        {
            FailPoints($"track points '{name}' not found");
            return false;
        }
        return ParseInto(text, name, points);
    }

    private bool ParseInto(string text, string source, List<Vector3> points)
    {
        PointsSource = source;
        if (TrackPointsParser.TryParse(text, points, out var error)) return true;
        FailPoints($"track points '{source}', line {error.Line}: {error.Message}");
        return false;
    }

    private bool ReadSpline(List<Vector3> points)
    {
        PointsSource = "the spline \"splineMesh\"";
        if (SplineMEsh is null)
        {
            FailPoints("the spline mesh is missing");
            return false;
        }
        var t = SplineMEsh.transform;
        var positions = new Vector3[t.childCount];
        for (int i = 0; i < positions.Length; i++) positions[i] = t.GetChild(i).position;
        TrackPointSources.AppendSplinePoints(positions, points);
        return true;
    }

    private bool ReverseTrack(List<Vector3> points)
    {
        if (points.Count == 0)
        {
            FailPoints("an empty track cannot be reversed");
            return false;
        }
        var grid = SceneObject.Find(RaceObjectNames.Grid);
        grid?.transform.Rotate(Vec3.up, 180f, Space.World);
        TrackPointSources.Reverse(points);
        return true;
    }

    private void FailPoints(string message)
    {
        _pointsFailed = true;
        PointsProblem = message;
        PlayerCar.pointList = null;
        Log.Error("Track points not built: " + message);
    }

    private void SpawnTriggers(List<Vector3> points)
    {
        var parent = pointsParent!.transform;
        for (int i = 0; i < points.Count; i++)
        {
            if (TrackPointSources.IsUnset(points[i])) continue;
            // Turned along the road, so the volume reaches across the road and its run-off to the barriers.
            var copy = Templates.Instantiate(pointT, points[i], CheckpointHeading.At(points, i, Quaternion.Identity), parent);
            var trigger = copy?.GetComponent<TrackPoint>();
            if (trigger is null)
            {
                Log.Error($"Checkpoint template '{pointT}' has no TrackPoint");
                if (copy is not null) Destroy(copy);
                continue;
            }
            trigger.mypunto = i;
        }
    }

    private static void ClearTriggers()
    {
        if (pointsParent is null) return;
        var t = pointsParent.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeInHierarchy && child.GetComponent<TrackPoint>() is not null)
            {
                // Detached at once so the rebuild's triggers are the only children.
                child.transform.SetParent(null);
                Destroy(child);
            }
        }
    }

    /// <summary>
    /// Mirrors the built track once: every point's z is negated and each trigger moves onto its own point by
    /// its <see cref="TrackPoint.mypunto"/>, so unset points cannot shift the triggers against the list, and
    /// turns along the mirrored road.
    /// </summary>
    public void ApplyMirror()
    {
        var points = PlayerCar.pointList;
        if (!mirrored || mirrorDone || points is null || pointsParent is null) return;
        mirrorDone = true;
        Log.Info(MirroredLogLine);
        TrackPointSources.Mirror(points);
        var t = pointsParent.transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var trigger = t.GetChild(i).GetComponent<TrackPoint>();
            if (trigger is not null && trigger.mypunto >= 0 && trigger.mypunto < points.Count)
            {
                trigger.transform.position = points[trigger.mypunto];
                trigger.transform.rotation = CheckpointHeading.At(points, trigger.mypunto, Quaternion.Identity);
            }
        }
    }
}
