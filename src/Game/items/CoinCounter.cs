using System.Globalization;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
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

/// <summary>
/// The nitro button's label: the charges in stock. With none left the button shows disabled, so it does not
/// look pressable when a press would do nothing.
/// </summary>
public sealed class NitroCounter : Behaviour
{
    private static readonly Color EmptyLabel = new(1f, 1f, 1f, 0.45f);

    public Text? text;
    public Selectable? button;
    private int _shown = -1;

    protected override void LateUpdate()
    {
        int n = PlayerKeys.Nitro.Get();
        if (n == _shown || text is null) return;
        _shown = n;
        text.text = "NITRO x" + n.ToString(CultureInfo.InvariantCulture);
        text.color = n > 0 ? Color.white : EmptyLabel;
        if (button is not null) button.interactable = n > 0;
    }
}
