using System.Globalization;
using KartRace.Engine.Objects;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;
using KartRace.Game.Frontend;
using KartRace.Game.Progress;

namespace KartRace.Game.Services;

/// <summary>
/// The store's two reward buttons: 25 coins or one nitro charge for a bonus break watched to the end. Each reward
/// goes straight to the saved keys, is saved at once and shows in the store's counts before its message.
/// </summary>
public sealed class Video_Ad_Store : Behaviour
{
    public const int CoinReward = 25;
    public const string CoinMessage = "Congratulations!!\nYou have earn 25 Free Coins";
    public const string NitroMessage = "Congratulations!\nYou got a Nitro Boost";
    public const string CoinRewardText = "25 coins", NitroRewardText = "1 nitro charge";

    /// <summary>The store of the scene showing.</summary>
    public static Video_Ad_Store? instance;

    public SceneObject? panel_reward_ok;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start() => panel_reward_ok?.SetActive(false);

    public void Show_Ad_For_Money() => admanager.instance.ShowRewardedVideAdGeneric(GiveRewardFromVideo, CoinRewardText);

    public void Show_Ad_For_Nitro() => admanager.instance.ShowRewardedVideAdGeneric(GiveNitro, NitroRewardText);

    /// <summary>25 coins on the saved money, saved, and the money shown at once.</summary>
    public static void GiveRewardFromVideo()
    {
        PlayerKeys.Current_Money.Add(CoinReward);
        PlayerKeys.Save();
        if (Store.instance.IsAlive()) Store.instance!.UpdateTexts();
        MessageBox.Show(CoinMessage, MessageBox.DefaultButton, _ => SparkleOver(Store.instance?.T_Money));
    }

    /// <summary>One nitro charge, saved, and every nitro count shown updated.</summary>
    public static void GiveNitro()
    {
        PlayerKeys.Nitro.Set(PlayerKeys.Nitro.Get() + 1);
        PlayerKeys.Save();
        if (Store.instance.IsAlive()) Store.instance!.UpdateTexts();
        if (SceneObject.Find(Store.NitroCounterName)?.GetComponent<Text>() is { } counter)
            counter.text = PlayerKeys.Nitro.Get().ToString(CultureInfo.InvariantCulture);
        MessageBox.Show(NitroMessage, MessageBox.DefaultButton, _ => SparkleOver(Store.instance?.T_Nitro));
    }

    /// <summary>When the message closes, the reward sparkles on the count it raised.</summary>
    private static void SparkleOver(Text? counter)
    {
        if (counter.IsAlive()) Frontend.Widgets.ScreenSpark.ShowAt(counter!.rectTransform);
    }

    public void On_Reward_OK() => panel_reward_ok?.SetActive(false);
}

/// <summary>A reward button: shown only while rewarded breaks are offered (a provider, and consent not refused).</summary>
public sealed class Video_Ad_Button_Blink : Behaviour
{
    public SceneObject? Button_Ad;
    public bool Should_Show;

    /// <summary>Besides the offer, what else the button needs to make sense (a level to skip, a bonus due).</summary>
    public Func<bool>? alsoNeeds;

    /// <summary>Seconds of real time between two looks at <see cref="alsoNeeds"/> (it may read saved keys).</summary>
    public const float RecheckSeconds = 0.25f;

    private bool _needed;
    private float _checkAt = float.NegativeInfinity;

    protected override void Start() => Should_Show = true;

    protected override void OnEnable() => _checkAt = float.NegativeInfinity;

    // PERF: every frame; the offer is a flag, the extra condition is looked at a few times a second.
    protected override void Update()
    {
        if (Button_Ad is null) return;
        float now = Time.realtimeSinceStartup;
        if (now >= _checkAt)
        {
            _checkAt = now + RecheckSeconds;
            _needed = alsoNeeds is null || alsoNeeds();
        }
        bool show = Should_Show && _needed && admanager.RewardsOffered;
        if (Button_Ad.activeSelf != show) Button_Ad.SetActive(show);
    }

    public void Enable_Button() => Should_Show = true;

    public void Disable_Button() => Should_Show = false;
}
