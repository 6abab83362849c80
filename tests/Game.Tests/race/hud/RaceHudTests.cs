/*
 * Runs the countdown label and the race clock inside a TestRaceScene and reads what their Text
 * objects show. Each test attaches the component to a Text of its own, then moves the race on
 * through GameManager's static state and by stepping frames. Chronometer.tiempo holds the race
 * time that the shown text is compared with. A split clock spreads its text over two labels, so
 * those tests join head and tail.
 */
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Race;
using KartRace.Game.Race.Hud;

namespace KartRace.Game.Tests.Race.Hud;

public class RaceHudTests
{
    [Fact]
    public void CountdownLabel_Walks2_1_GO_ThenHidesItself()
    {
        using var race = new TestRaceScene();
        var label = new SceneObject("Count").AddComponent<Text>();
        // The countdown changes nothing at 3 or above, so the opening "3" has to be there already.
        label.text = "3";
        label.gameObject.AddComponent<Countdown>();
        GameManager.isStarted = true;
        var seen = new List<string>();
        // At 60 frames a second this is over 6.6 seconds, enough for the count to fall from 5 past
        // zero to the hiding step.
        for (int frame = 0; frame < 400; frame++)
        {
            race.Host.Step();
            if (seen.Count == 0 || seen[^1] != label.text) seen.Add(label.text);
        }
        // The last "3" is the text set on hiding; the zero alpha checked next is what keeps it
        // from being seen.
        Assert.Equal(new[] { "3", "2", "1", "GO!", "3" }, seen);
        Assert.Equal(0f, label.color.a);
    }

    [Fact]
    public void Clock_WithASplitLabel_ShowsTheSameTime()
    {
        using var race = new TestRaceScene();
        var head = new SceneObject("Split").AddComponent<Text>();
        var tail = new SceneObject("SplitTail").AddComponent<Text>();
        head.gameObject.AddComponent<Chronometer>().hundredthsText = tail;
        race.Host.Step();
        GameManager.isStarted = true;
        // The clock starts when the count reaches 1, so this waits until it is running.
        Assert.True(race.Host.RunUntil(() => GameManager.count < 0.99f, 10f));
        // Covers 62 seconds of racing, past the carry into the second minute. Steps of 7 frames do
        // not divide a second evenly, so the hundredths vary.
        for (int i = 0; i < 60 * 62; i += 7)
        {
            race.Host.Step(7);
            Assert.Equal(RaceClockFormat.Format(Chronometer.tiempo), head.text + tail.text);
        }
        Assert.StartsWith("01:02:", head.text);
    }

    [Fact]
    public void Clock_WithASplitLabel_Online_ShowsOnlyTheFinishCountdown()
    {
        using var race = new TestRaceScene(gm => gm.multiplayer = true);
        var head = new SceneObject("Split").AddComponent<Text>();
        var tail = new SceneObject("SplitTail").AddComponent<Text>();
        // Planted so that the empty result below proves the clock clears the second label too.
        tail.text = "00";
        var plate = new SceneObject("Plate").AddComponent<Image>();
        var clock = head.gameObject.AddComponent<Chronometer>();
        clock.hundredthsText = tail;
        clock.plate = plate;
        race.Host.Step();
        GameManager.isStarted = true;
        GameManager.count = 0f;
        race.Host.Step(3);
        // Nobody has finished: no clock at all, not a stray "00" on an empty plate.
        Assert.Equal(string.Empty, head.text + tail.text);
        Assert.False(plate.enabled);

        GameManager.multiplayerCountdown = 15f;
        // Three frames take 0.05 seconds, too little to move the rounded text off 15.
        race.Host.Step(3);
        Assert.Equal("15", head.text + tail.text);
        Assert.True(plate.enabled);
    }

    [Fact]
    public void CountdownLabel_ShowsWhyARefusedRaceDoesNotStart()
    {
        // The second row holds a word where a number belongs, so the race is refused and the label
        // shows the manager's reason.
        using var race = new TestRaceScene(gm => gm.pointsFile = "Bad_Puntos", true, ("Bad_Puntos", "1,2,3\n4,five,6"));
        var label = new SceneObject("Count").AddComponent<Text>();
        label.gameObject.AddComponent<Countdown>();
        race.Host.Step(2);
        Assert.Equal(race.Manager.StartRefusal, label.text);
        Assert.Contains("track points", label.text);
    }

    [Fact]
    public void Clock_StartsAtGo_AndCountsTheRace()
    {
        using var race = new TestRaceScene();
        var label = new SceneObject("Clock").AddComponent<Text>();
        label.gameObject.AddComponent<Chronometer>();
        race.Host.Step();
        GameManager.isStarted = true;
        // Stops with the count at about 1.1, just before the clock starts. Of the next 84.556
        // seconds 0.1 goes on reaching 1, which leaves about 84.456 on the clock.
        race.Host.RunSeconds(3.9f);
        Assert.Equal(0f, Chronometer.tiempo);
        race.Host.RunSeconds(1.1f + 83.456f);
        Assert.InRange(Chronometer.tiempo, 84.42f, 84.52f);
        Assert.StartsWith("01:24:4", label.text);

        GameManager.finish = true;
        float frozen = Chronometer.tiempo;
        race.Host.RunSeconds(2f);
        Assert.Equal(frozen, Chronometer.tiempo);
    }
}
