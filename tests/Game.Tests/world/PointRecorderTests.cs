/*
 * Covers the recording of track points at two levels: PointRecording used directly on files, and
 * the recorder component on the player's kart in a real race. Points gather in a part file beside
 * the target, and the target is replaced when the recording is committed. The tests share a
 * temporary folder per case and the static PointRecorderSettings.Folder, which must be set before
 * the race loads.
 */
using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Game.Content;
using KartRace.Game.Kart;
using KartRace.Game.Race.Track;
using KartRace.Game.Tests.Support;
using KartRace.Game.World;

namespace KartRace.Game.Tests.World;

public class PointRecorderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("kartrace-points-").FullName;

    public void Dispose()
    {
        // The setting is static, so it is cleared before the folder it may name is deleted.
        PointRecorderSettings.Folder = null;
        // A file still held open must not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static string ReadShared(string path)
    {
        // The recorder still has the part file open for writing, so the reader must allow that
        // sharing or the open fails.
        using var s = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        return new StreamReader(s).ReadToEnd();
    }

    [Fact]
    public void EachPoint_IsOnDiskAtOnce_AndTheOldFileStaysWhole_UntilANormalStop()
    {
        string folder = Path.Combine(_dir, "new", "folder");
        Directory.CreateDirectory(folder);
        string target = Path.Combine(folder, "Level3_Puntos.txt");
        File.WriteAllText(target, "1,2,3\n4,5,6");
        using var recording = PointRecording.Begin(folder, "Level3")!;
        recording.Append(new Vector3(10f, 1f, -5f));
        recording.Append(new Vector3(70.5f, 1.25f, -5f));
        // A crash now leaves the old file and a readable partial recording.
        Assert.Equal("1,2,3\n4,5,6", File.ReadAllText(target));
        Assert.Equal("10,1,-5\n70.5,1.25,-5", ReadShared(recording.PartPath));
        Assert.True(recording.Commit());
        Assert.Equal("10,1,-5\n70.5,1.25,-5", File.ReadAllText(target));
        Assert.False(File.Exists(recording.PartPath));
        var points = new List<Vector3>();
        Assert.True(TrackPointsParser.TryParse(File.ReadAllText(target), points, out _));
        Assert.Equal(2, points.Count);
    }

    [Fact]
    public void AFolderThatCannotBeMade_IsLogged_AndNothingIsRecorded()
    {
        // A plain file stands where a parent folder is needed, so creating "sub" beneath it has to
        // fail.
        string blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        using var log = Log.Capture();
        Assert.Null(PointRecording.Begin(Path.Combine(blocker, "sub"), "Level1"));
        Assert.Contains(log.Errors, e => e.Contains("Track recording: cannot start"));
    }

    [Fact]
    public void TheRecorderOnThePlayersKart_WritesAPointEveryFiftyUnits_FromTheFirstGroundedFrame()
    {
        PointRecorderSettings.Folder = _dir;
        using var sandbox = new GameSandbox(items: false);
        using var log = Log.Capture();
        Assert.True(RaceStart.LoadRace(1));
        sandbox.Host.Step(30);
        var player = PlayerCar.player!;
        var recorder = player.GetComponent<pointcreate>()!;
        Assert.True(recorder.initialized);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("INIZIALIZADO", StringComparison.Ordinal));
        string part = Path.Combine(_dir, "Level1_Puntos.txt" + PointRecording.PartSuffix);
        // Points are joined by line breaks with none at the end, so the number of lines is the
        // number of points.
        Assert.Single(ReadShared(part).Split('\n'));

        // 49 units on: nothing; past 50: one point where the kart is.
        var start = recorder.oldpos;
        Teleport(player, start + new Vector3(49f, 0f, 0f));
        sandbox.Host.Step(1);
        Assert.Single(ReadShared(part).Split('\n'));
        // Measured from the same start, since the move to 49 wrote no point and left oldpos alone:
        // 55 is past 50, though only 6 from the last position.
        Teleport(player, start + new Vector3(55f, 0f, 0f));
        sandbox.Host.Step(1);
        var lines = ReadShared(part).Split('\n');
        Assert.Equal(2, lines.Length);
        Assert.Equal(recorder.oldpos, player.transform.position);

        // The scene ends normally: the recording becomes the level's file.
        EngineObject.Destroy(player.gameObject);
        // The destroyed kart is given a frame to shut down, which is when the recorder commits its
        // file.
        sandbox.Host.Step(1);
        Assert.True(File.Exists(Path.Combine(_dir, "Level1_Puntos.txt")));
        Assert.False(File.Exists(part));
    }

    private static void Teleport(PlayerCar car, Vector3 at)
    {
        car.transform.position = at;
        var body = car.GetComponent<Rigidbody>()!;
        // A kinematic body is not moved by gravity or contacts, so the kart stays exactly where
        // the test put it for the position check.
        body.isKinematic = true;
    }
}
