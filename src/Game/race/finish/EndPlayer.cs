using System.Numerics;
using KartRace.Engine.Diagnostics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Game.Kart;
using KartRace.Game.Progress;

namespace KartRace.Game.Race.Finish;

/// <summary>
/// The podium of the finish screen: the player's rider on its place with two other riders drawn at random,
/// and the caption of that place. Shown only for places 1 to 3.
/// </summary>
public sealed class EndPlayer : Behaviour
{
    /// <summary>Portraits the list needs: one per rider skin, and skin 21 is always owned.</summary>
    public const int MinimumPortraits = 22;

    /// <summary>Seconds after the podium shows before its riders stand on it.</summary>
    public const float RevealDelay = 0.1f;

    /// <summary>Captions for first, second and third place.</summary>
    public SceneObject?[] LevelUpText = new SceneObject?[3];
    /// <summary>One portrait per rider skin, indexed like the skins. Never changed: each showing draws from a copy.</summary>
    public List<Sprite> Players = new();
    /// <summary>The podium's first, second and third place.</summary>
    public Image?[] PlayerSprites = new Image?[3];
    public Vector3 scale = new(0.35f, 0.35f, 0.35f);
    /// <summary>The podium's blocks and images: shown only when the player stands on it.</summary>
    public SceneObject? Stand;
    public int no1, no2;

    /// <summary>Draws the random riders; tests seed it.</summary>
    public Rng Random = Rng.Shared;

    private readonly Sprite[] _slots = new Sprite[3];

    protected override void OnEnable()
    {
        for (int i = 0; i < LevelUpText.Length; i++) LevelUpText[i]?.SetActive(false);
        Stand?.SetActive(false);
        CancelInvoke();
        Invoke(Reveal, RevealDelay);
    }

    /// <summary>Puts the riders on the podium for the local player's place.</summary>
    public void Reveal()
    {
        var player = PlayerCar.player;
        if (player is null) return;
        int place = player.PositionInRace;
        if (PodiumSlots.ForPlace(place) is null) return;
        if (Players.Count < MinimumPortraits) Log.Warning($"The podium has {Players.Count} portraits; the rider skins need {MinimumPortraits}");
        if (!PodiumDraw.TryDraw(Players, PlayerKeys.Selected_Player_Skin.Get(), place, Random, _slots, out no1, out no2)) return;

        if (place - 1 < LevelUpText.Length) LevelUpText[place - 1]?.SetActive(true);
        Stand?.SetActive(true);
        for (int i = 0; i < 3 && i < PlayerSprites.Length; i++)
        {
            var image = PlayerSprites[i];
            if (image is null) continue;
            image.sprite = _slots[i];
            image.transform.localScale = scale;
            image.SetNativeSize();
        }
    }
}
