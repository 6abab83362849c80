/*
 * Drives whole time trials and checks when a ghost is recorded, saved, replayed and replaced.
 * Drive runs one race to the finish and three seconds beyond, then returns its TimeTrialGhost; a
 * second Drive in the same test finds the file the first one left in the save folder. Tests look
 * into a running race through the eachFrame and atGo callbacks, and LineWatch turns positions into
 * clock times at the lap line. Some tests rewrite the saved file between two drives.
 */
using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Storage;
using KartRace.Engine.Timing;
using KartRace.Game.Frontend.Loading;
using KartRace.Game.Headless;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;
using KartRace.Game.Race.Ghost;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Ghost;

/// <summary>Whole time trials on the headless host, one save folder shared by the runs of a test as a player's is.</summary>
public sealed class GhostRaceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so a test starts with an empty folder and no ghost
    /// from another one.
    /// </summary>
    private readonly string _saveDir = Directory.CreateTempSubdirectory("kartrace-ghost-race-").FullName;

    private string GhostPath => new GhostStore(_saveDir).PathFor("TimeTrial");

    public void Dispose()
    {
        GameReset.All();
        Prefs.Unload();
        // A folder that cannot be deleted because of an IOException is left behind and does not
        // fail the test.
        try { Directory.Delete(_saveDir, true); } catch (IOException) { }
    }

    /// <summary>One time trial to the player's finish; <paramref name="eachFrame"/> looks after every frame.</summary>
    private TimeTrialGhost Drive(float frameTime = 1f / 60f, int? laps = null, Action<RaceRunner>? eachFrame = null,
        Action? beforeLoad = null, Action<RaceRunner>? atGo = null)
    {
        // The folder is set before the race is built, so the race loads its settings and its ghost
        // from there. The seed is the same for each drive.
        Prefs.UseFolder(_saveDir);
        GameReset.Register();
        using var race = new RaceRunner(new RaceSetup { Level = SceneRoles.TimeTrial, Laps = laps, Items = false, BeforeLoad = beforeLoad }.Seeded(11));
        race.Host.FrameTime = frameTime;
        Assert.True(race.Ready);
        var ghost = race.Manager!.ghost!;
        Assert.NotNull(ghost);
        bool went = false;
        // The limit counts frames, not seconds: 24000 frames are 400 s at 60 per second but about
        // 533 s at 45.
        for (int f = 0; f < 400 * 60 && !race.EveryFinisherIn(); f++)
        {
            race.Frame();
            // Fires atGo once, in the first frame whose countdown has reached 1 or less, and
            // before that frame's eachFrame.
            if (!went && GameManager.count <= 1f)
            {
                went = true;
                atGo?.Invoke(race);
            }
            eachFrame?.Invoke(race);
        }
        Assert.True(race.EveryFinisherIn(), "the player did not finish the time trial");
        // The finish screen's first seconds, with the ghost driving on.
        for (int f = 0; f < 3 / frameTime; f++)
        {
            race.Frame();
            eachFrame?.Invoke(race);
        }
        // The race is disposed on return, but callers go on reading the ghost's runs, flags and
        // texts.
        return ghost;
    }

    /// <summary>
    /// Clock readings at which <paramref name="where"/> crossed the lap line forward (the line through point 0,
    /// across the road), placed between the two frames' readings.
    /// </summary>
    private sealed class LineWatch
    {
        private readonly Func<Vector3?> _where;
        /// <summary>
        /// NaN means there is no earlier reading. Comparisons with NaN are false, so the first look
        /// can never count as a crossing.
        /// </summary>
        private float _lastSide = float.NaN, _lastClock;
        public readonly List<float> Crossings = new();

        public LineWatch(Func<Vector3?> where) => _where = where;

        public void Look()
        {
            var points = PlayerCar.pointList!;
            // After the player's finish the time is read from ArrivalClock, so crossings can still
            // be timed while the ghost drives on.
            float clock = GameManager.finish ? GameManager.gamemanager!.ArrivalClock : Chronometer.tiempo;
            if (_where() is not Vector3 p)
            {
                // Forgets the last side while there is nothing to watch. Otherwise a ghost hidden
                // behind the line and shown again beyond it would count as crossing.
                _lastSide = float.NaN;
                return;
            }
            // Side is the signed distance along the road from point 0, negative before the line
            // and positive past it.
            var forward = Vector3.Normalize(points[1] - points[0]);
            var offset = p - points[0];
            float side = Vector3.Dot(offset, forward);
            // The line has no ends, so other stretches of the track can cross it too. Staying
            // within 30 units sideways of point 0 leaves those out.
            bool nearTheGoal = (offset - side * forward).Length() < 30f;
            // The time is set in proportion to the distance. From side -2 at 10.00 s to side 6 at
            // 10.02 s, the line lies a quarter of the way, at 10.005 s.
            if (_lastSide < 0f && side >= 0f && nearTheGoal && clock > _lastClock)
                Crossings.Add(_lastClock + (clock - _lastClock) * (-_lastSide / (side - _lastSide)));
            _lastSide = side;
            _lastClock = clock;
        }
    }

    [Fact]
    public void TheBestRun_IsSaved_Reloaded_AndReplayedInStepWithTheClock()
    {
        var driven = new LineWatch(() => PlayerCar.player?.transform.position);
        var first = Drive(eachFrame: _ => driven.Look());
        Assert.False(first.HasGhost);
        Assert.True(first.SavedNewGhost);
        Assert.True(File.Exists(GhostPath));
        float[] laps = first.Recorded.Laps.ToArray();
        // The last lap ends with the finish and is not in the list, so three laps give two
        // entries.
        Assert.Equal(2, laps.Length);

        // Another frame rate, so nothing lines up by accident: the ghost follows the clock, not the frames.
        var replayed = new LineWatch(() => GameManager.gamemanager?.ghost?.Look is { Visible: true } look ? look.Root.transform.position : null);
        bool seen = false;
        var second = Drive(frameTime: 1f / 45f, eachFrame: _ =>
        {
            replayed.Look();
            seen |= GameManager.gamemanager?.ghost?.Look?.Visible == true;
        });

        Assert.True(second.HasGhost);
        Assert.True(seen);
        Assert.Equal(laps, second.Best.Laps.ToArray());
        Assert.Equal(first.Recorded.FinishTime, second.Best.FinishTime);
        // The start line and two lap lines before the goal; each crossed by the ghost at the clock the kart
        // crossed it, within a physics step.
        driven.Crossings.RemoveAll(t => t > first.Recorded.FinishTime);
        Assert.Equal(3, driven.Crossings.Count);
        // The ghost's list is not trimmed at the finish time, so it may be longer; its first three
        // crossings are compared.
        Assert.True(replayed.Crossings.Count >= 3, $"the ghost crossed the line {replayed.Crossings.Count} times");
        for (int i = 0; i < driven.Crossings.Count; i++)
            Assert.True(MathF.Abs(replayed.Crossings[i] - driven.Crossings[i]) <= Time.fixedDeltaTime,
                $"line {i}: the kart at {driven.Crossings[i]:0.000} s, its ghost at {replayed.Crossings[i]:0.000} s");
    }

    [Fact]
    public void TheLapSplit_ShowsAtTheLapLine_InItsColour_ThenGoes()
    {
        // The first drive leaves the ghost that the second one is measured against.
        Drive();
        float lapAt = -1f;
        string shown = string.Empty;
        bool gone = false;
        var second = Drive(frameTime: 1f / 50f, eachFrame: race =>
        {
            var ghost = race.Manager!.ghost!;
            bool showing = ghost.lapSplitPanel!.activeSelf;
            // Catches the first frame in which lap one is recorded. The -1 in lapAt marks that
            // this has not happened yet, so text and colour are read once.
            if (lapAt < 0f && ghost.Recorded.LapCount == 1)
            {
                lapAt = Time.time;
                Assert.True(showing);
                shown = ghost.lapSplit!.text;
                Assert.Equal(GhostSplit.ColorOf(ghost.LastSplit), ghost.lapSplit.color);
            }
            // One late frame with the panel hidden is enough. The result is kept with |= because
            // the split of the next lap shows the panel again.
            if (lapAt >= 0f && !GameManager.finish && Time.time > lapAt + GhostSplit.ShowSeconds + 0.1f) gone |= !showing;
        });
        // The split is this run's lap time minus the ghost's, so a negative one means the player
        // is ahead.
        Assert.Equal(GhostSplit.Text(second.Recorded.LapAt(0) - second.Best.LapAt(0)), shown);
        Assert.True(gone, "the split stayed on the HUD");
        Assert.StartsWith("GHOST ", second.finishSplit!.text);
    }

    [Fact]
    public void ASlowerRun_LeavesTheGhost_AFasterOneReplacesIt()
    {
        Drive(laps: 2);
        byte[] kept = File.ReadAllBytes(GhostPath);

        // Five seconds parked at the start: slower than the ghost.
        var slow = Drive(laps: 2, atGo: race => race.TakeOver(), eachFrame: race =>
        {
            // TakeOver leaves the kart without its pilot at the start; this hands it back once the
            // race clock passes five seconds.
            if (!race.PilotOn && Chronometer.tiempo > 5f) race.PilotOn = true;
        });
        Assert.True(slow.HasGhost);
        Assert.False(slow.SavedNewGhost);
        // Slower than the ghost; by how much depends on the traffic the parked kart meets later, not only on the wait.
        Assert.True(slow.LastSplit > 0f, $"split {slow.LastSplit:0.00} s");
        Assert.Equal(kept, File.ReadAllBytes(GhostPath));

        // A kept ghost made slower than anyone drives: the next finish beats it.
        var run = new GhostRun();
        Assert.True(GhostFile.TryDecode(kept, run, out _));
        run.Finish(run.FinishTime + 60f);
        // Save writes the slower run over the faster one without comparing them; the comparison is
        // made by the race at its finish. A normal drive is then about 60 s ahead, and the -50
        // below leaves ten seconds for variation.
        new GhostStore(_saveDir).Save(run);
        var fast = Drive(laps: 2);
        Assert.True(fast.SavedNewGhost);
        Assert.True(fast.LastSplit < -50f);
        Assert.StartsWith("GHOST -", fast.finishSplit!.text);
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("another version")]
    [InlineData("another track layout")]
    public void AGhostFileTheGameCannotUse_IsIgnored_AndTheTimeTrialRuns(string kind)
    {
        Drive(laps: 2);
        byte[] good = File.ReadAllBytes(GhostPath);
        var run = new GhostRun();
        Assert.True(GhostFile.TryDecode(good, run, out _));
        // The layout case is a well-formed file whose PointsHash is one off, so it decodes and is
        // refused for its track.
        byte[] bad = kind switch
        {
            "garbage" => new byte[] { 0x4B, 0x52, 0x47, 0x48, 1, 0, 7, 7, 7 },
            "another version" => Patched(good, 4, 2),
            _ => GhostFile.Encode(WithTrack(run, run.Track with { PointsHash = run.Track.PointsHash + 1 })),
        };
        File.WriteAllBytes(GhostPath, bad);

        // Capturing starts after the first drive, so the log holds lines from the drive that meets
        // the bad file.
        using var log = Log.Capture();
        var next = Drive(laps: 2);

        Assert.False(next.HasGhost);
        Assert.Null(next.Look);
        Assert.Contains(log.Texts, t => t.StartsWith("Ghost " + GhostPath + " ignored: ", StringComparison.Ordinal));
        // With no ghost it could use, the finished run is the ghost now.
        Assert.True(next.SavedNewGhost);
        // Loading with the recorded track proves that the bad file was replaced by one the game
        // can use.
        Assert.True(new GhostStore(_saveDir).TryLoad(next.Recorded.Track, new GhostRun()));
    }

    [Fact]
    public void WithTheSettingOff_NoGhostShows_ButTheBestRunIsStillKept()
    {
        Drive(laps: 2);
        var hidden = Drive(laps: 2, beforeLoad: () => PlayerKeys.TimeTrialGhost.Set(0));
        // The ghost file is still loaded, so the new run has something to beat; what is missing is
        // the kart to look at.
        Assert.True(hidden.HasGhost);
        Assert.Null(hidden.Look);
        Assert.False(hidden.lapSplitPanel!.activeSelf);
        Assert.DoesNotContain("GHOST", hidden.finishSplit!.text);
    }

    private static byte[] Patched(byte[] bytes, int at, byte value)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    private static GhostRun WithTrack(GhostRun run, GhostTrack track)
    {
        var copy = new GhostRun();
        // Track is set after CopyFrom, which would otherwise put the old one back.
        copy.CopyFrom(run);
        copy.Track = track;
        return copy;
    }
}
