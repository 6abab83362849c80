using System.Globalization;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.Progress;
using KartRace.Game.Race;

namespace KartRace.Game.net;

/// <summary>One finisher of an online race: by player id, since two players may share a name.</summary>
public readonly record struct Standing(int Id, string Name);

/// <summary>
/// The finishing order of an online race, the final table and the coins paid by place. Entries are keyed by
/// player id; the local player's reward is paid once, when its own finish is entered.
/// </summary>
public sealed class MultiplayerStandings : ByteUtils
{
    /// <summary>Coins by reward slot.</summary>
    public static readonly float[] rewards = { 100f, 75f, 50f, 30f, 20f, 10f };

    public static readonly List<Standing> standings = new();

    /// <summary>The table's rows by sibling index.</summary>
    public static readonly SceneObject?[] rows = new SceneObject?[6];

    public static bool visible;
    public static bool awarded;
    public static int rewardRatio = -1;

    /// <summary>Coins paid to the local player this match; 0 until paid.</summary>
    public static int paid;

    /// <summary>Clears the match's state on the race controller and the table.</summary>
    public static void Reset()
    {
        GameManager.multiplayerCountdown = -1f;
        GameManager.MatchFinished = false;
        GameManager.finish = false;
        GameManager.lastSync = 0f;
        GameManager.readyPlayers = 0;
        standings.Clear();
        Array.Clear(rows);
        rewardRatio = -1;
        visible = false;
        awarded = false;
        paid = 0;
    }

    private static void ComputeRatio()
    {
        if (rewardRatio != -1) return;
        rewardRatio = GameManager.playernum > 0 ? 6 / GameManager.playernum : 0;
    }

    /// <summary>The coins of place <paramref name="index"/> (0 first) in this match.</summary>
    public static int RewardAt(int index)
    {
        ComputeRatio();
        return (int)MathF.Round(rewards[Math.Min(index * rewardRatio, 5)], MidpointRounding.AwayFromZero);
    }

    public static bool Contains(int id)
    {
        for (int i = 0; i < standings.Count; i++)
        {
            if (standings[i].Id == id) return true;
        }
        return false;
    }

    /// <summary>Enters a finisher; pays the local player's reward the first time its own id is entered.</summary>
    public static void AddPlayer(int id, string name)
    {
        ComputeRatio();
        if (Contains(id))
        {
            if (visible) Show();
            return;
        }
        var local = PlayerCar.player;
        if (!awarded && local.IsAlive() && id == local!.playerId)
        {
            awarded = true;
            paid = RewardAt(standings.Count);
            PlayerKeys.Current_Money.Set(PlayerKeys.Current_Money.Get() + paid);
            PlayerKeys.Save();
            Log.Info($"Online reward: {paid} coins for place {standings.Count + 1}");
        }
        standings.Add(new Standing(id, name));
        if (visible) Show();
    }

    /// <summary>Fills the table's rows from the standings: rank, name, coins.</summary>
    public static void Show()
    {
        if (standings.Count == 0) return;
        ComputeRatio();
        for (int i = 0; i < standings.Count && i < rows.Length; i++)
        {
            var row = rows[i];
            if (!row.IsAlive()) continue;
            row!.SetActive(true);
            var entry = standings[i];
            SetText(row, "Name", (i + 1).ToString(CultureInfo.InvariantCulture) + " | " + RichText.Escape(entry.Name));
            SetText(row, "RewardText", RewardAt(i).ToString(CultureInfo.InvariantCulture));
        }
    }

    private static void SetText(SceneObject row, string child, string text)
    {
        var label = row.transform.Find(child)?.GetComponent<Text>();
        if (label is not null) label.text = text;
    }

    /// <summary>One row of the final table registers itself by its sibling index and waits hidden.</summary>
    protected override void Start()
    {
        int index = transform.GetSiblingIndex();
        if (index >= 0 && index < rows.Length) rows[index] = gameObject;
        gameObject.SetActive(false);
        if (!visible && GameManager.isStarted)
        {
            visible = true;
            Show();
        }
    }
}
