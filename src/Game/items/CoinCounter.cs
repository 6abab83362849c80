using System.Globalization;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Game.Progress;
using KartRace.Game.Race;

namespace KartRace.Game.Items;

/// <summary>The HUD's count of coins collected this race; the text changes only when the count does.</summary>
public sealed class CoinCounter : Behaviour
{
    public Text? text;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        var gm = GameManager.gamemanager;
        int n = gm.IsAlive() ? gm!.coinsCollected : 0;
        if (n == _shown || text is null) return;
        _shown = n;
        text.text = n.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>The nitro button's label: the charges in stock.</summary>
public sealed class NitroCounter : Behaviour
{
    public Text? text;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        int n = PlayerKeys.Nitro.Get();
        if (n == _shown || text is null) return;
        _shown = n;
        text.text = "NITRO x" + n.ToString(CultureInfo.InvariantCulture);
    }
}
