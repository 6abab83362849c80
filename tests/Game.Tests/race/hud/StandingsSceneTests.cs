/*
 * Plays seeded races through RaceRun and checks the on-screen standings against the cars' own
 * progress. Each test finds the Standings component in the built scene, runs past the start, and
 * compares the rows whose root is active with an order rebuilt from positionPoint. The first test
 * covers the full list with its colours and gaps, the second the shortened list that compact
 * switches on.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.Race;
using KartRace.Game.Race.Finish;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Hud;

public class StandingsSceneTests
{
    private static string TextOf(SceneObject row, string child) => row.transform.Find(child)!.GetComponent<Text>()!.text;

    [Fact]
    public void TheList_ShowsFromGo_RankedAsTheRaceIs_WithThePlayersRowMarked()
    {
        using var race = new RaceRun(seed: 5);
        var list = SceneObject.FindObjectOfType<Standings>()!;
        Assert.False(list.panel!.activeSelf);
        race.RunToGo();
        race.RunSeconds(30f);
        Assert.True(list.panel!.activeSelf);

        // The expected order is rebuilt from positionPoint, highest first, so the rows are checked
        // against the race and not against the list's own sorting.
        var byProgress = race.Cars.OrderByDescending(c => c.positionPoint).Select(RaceResult.NameOf).ToList();
        var shown = list.rows.Where(r => r.root!.activeSelf).ToList();
        Assert.Equal(race.Cars.Length, shown.Count);
        Assert.Equal(byProgress, shown.Select(r => r.name!.text));
        Assert.Equal(Enumerable.Range(1, shown.Count).Select(i => i.ToString()), shown.Select(r => r.place!.text));

        // The player's index sets the sign expected in each gap: with the player third, rows 0 and
        // 1 must start with minus, and row 2 and those below with plus.
        int mine = byProgress.IndexOf(RaceResult.NameOf(race.Player));
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.Equal(i == mine ? list.playerRowColor : list.rowColor, shown[i].back!.color);
            string gap = shown[i].gap!.text;
            // The leader's own row has no gap; karts ahead of the player read minus, behind plus.
            if (i == mine) Assert.True(mine == 0 ? gap.Length == 0 : gap.StartsWith('+'), gap);
            else if (i < mine) Assert.StartsWith("-", gap);
            else Assert.StartsWith("+", gap);
        }
    }

    [Fact]
    public void WithTheOnScreenControls_ItKeepsToThreeRows_TheLeaderAndThePlayerAmongThem()
    {
        using var race = new RaceRun(seed: 5);
        var list = SceneObject.FindObjectOfType<Standings>()!;
        list.compact = () => true;
        race.RunToGo();
        race.RunSeconds(20f);
        var shown = list.rows.Where(r => r.root!.activeSelf).Select(r => r.name!.text).ToList();
        Assert.Equal(Standings.RowsWithTouchControls, shown.Count);
        var leader = race.Cars.OrderByDescending(c => c.positionPoint).First();
        Assert.Equal(RaceResult.NameOf(leader), shown[0]);
        Assert.Contains(RaceResult.NameOf(race.Player), shown);
    }
}
