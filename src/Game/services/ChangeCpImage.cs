using System.Collections;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.Timing;
using KartRace.Engine.UI;

namespace KartRace.Game.Services;

/// <summary>
/// The promotion tile of another game: three pictures in turn, one every 2 s (0, 1, 2, 1, 2, ...: the first shows
/// once per start), and a press opens the promoted game's store page.
/// </summary>
public sealed class ChangeCpImage : Behaviour
{
    public const float Seconds = 2f;

    public Image? MainImage;
    public Sprite?[] Images = new Sprite?[3];
    public int i;

    protected override void OnEnable() => StartCoroutine(Cycle());

    private IEnumerator Cycle()
    {
        while (true)
        {
            yield return new WaitForSeconds(Seconds / 2f);
            yield return new WaitForSeconds(Seconds / 2f);
            if (MainImage is not null && i < Images.Length) MainImage.sprite = Images[i];
            if (i == 2) i = 0;
            i++;
        }
    }

    /// <summary>The promoted game's store page; nothing without a valid store host and package id.</summary>
    public bool CpAd() => ExternalLinks.Open(StorePage.OfPromotedGame());
}
