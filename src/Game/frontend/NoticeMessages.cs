using KartRace.Engine.Objects;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Notices;

namespace KartRace.Game.Frontend;

/// <summary>
/// In the menus the player's notices (a save that failed, say) come up in the message box, one at a time;
/// a race shows them in its banner instead, where a box would stop the driving.
/// </summary>
public sealed class NoticeMessages : Behaviour
{
    protected override void Update()
    {
        if (MessageBox.Instance.IsAlive() && MessageBox.Instance!.isShowing) return;
        if (PlayerNotices.TryTake(out string? notice)) MessageBox.Show(RichText.Escape(notice), null);
    }
}
