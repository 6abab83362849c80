/*
 * Equips the karts of a race scene for throwing items and draws the HUD button that fires the
 * player's. BuildAttacks needs the PlayerCar objects and the game manager's in-game interface to
 * exist already; it creates the spawner, gives each kart found a thrower, then hands the button,
 * icon and sprites to the game manager. DressThrower fills in what both kinds of thrower share:
 * the throw point, the blast emitter and the renderers split into rider and kart. AttackSprite
 * paints the icons pixel by pixel and keeps them in a static cache.
 */
using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Engine.UI;
using KartRace.Engine.UI.Widgets;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Content;

public static partial class RaceScene
{
    /// <summary>Seconds of racing before a computer kart's first throw: the first at 6 s, then 3 s apart down the grid.</summary>
    public const int FirstThrowDelay = 6, ThrowDelayStep = 3;

    /// <summary>The pickup spawner, each kart's thrower and the HUD's attack button.</summary>
    private static void BuildAttacks(GameManager gm)
    {
        var spawner = new SceneObject("RewardSpawner").AddComponent<RandomReward>();
        spawner.Reward = ItemTemplates.Reward;

        int computer = 0;
        // The order this search returns the karts in decides which computer kart throws first.
        foreach (var car in SceneObject.FindObjectsOfType<PlayerCar>())
        {
            KartAttacks thrower;
            if (car.IsLocalPlayer) thrower = car.gameObject.AddComponent<PlayerThrow>();
            else
            {
                var ai = car.gameObject.AddComponent<ThrowableEffect>();
                // The counter advances for computer karts only, so the player's place in the list
                // leaves no gap: five of them get 6, 9, 12, 15 and 18 seconds.
                ai.timeDelay = FirstThrowDelay + ThrowDelayStep * computer++;
                thrower = ai;
            }
            DressThrower(car, thrower);
        }

        var hud = gm.InGameInterFace!.transform;
        var button = UIFactory.CreateButton(hud, "AttackButton", string.Empty, size: new Vector2(110f, 110f));
        button.GetComponent<RectTransform>()!.Place(new Vector2(1f, 0f), new Vector2(0.5f, 0.5f), new Vector2(-245f, 390f), new Vector2(110f, 110f));
        button.navigation = new Navigation(NavigationMode.None);
        button.onClick.AddListener(gm.Attack);
        var icon = UIFactory.CreateImage(button.transform, "Icon", Color.white, AttackSprite(0), new Vector2(90f, 90f));
        icon.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(90f, 90f));
        // The icon covers the middle 90 of the button's 110 units, so it must not take pointer
        // hits meant for the button.
        icon.raycastTarget = false;
        gm.AttackButton = button.gameObject;
        gm.AttackIcon = icon;
        // The array index is the kind passed to AttackSprite, so the order here must match its
        // switch.
        gm.AttackSprites = new[] { AttackSprite(0), AttackSprite(1), AttackSprite(2) };
        // The button starts hidden; the game manager keeps the reference needed to show it.
        button.gameObject.SetActive(false);
    }

    /// <summary>The throw point behind the kart, the blast look, and the meshes a bomb blackens.</summary>
    private static void DressThrower(PlayerCar car, KartAttacks thrower)
    {
        var kart = car.transform;
        var point = new SceneObject(KartAttacks.ThrowPointName);
        point.transform.SetParent(kart, false);
        // Local to the kart, so it turns with it: 1 up and 1.8 towards negative z, the kart's
        // rear.
        point.transform.localPosition = new Vector3(0f, 1f, -1.8f);

        var blast = new SceneObject("Blast");
        blast.transform.SetParent(kart, false);
        blast.transform.localPosition = new Vector3(0f, 1f, 0f);
        // Tips the emitter's local z axis to point straight up.
        blast.transform.localRotation = Quat.Euler(-90f, 0f, 0f);
        var e = blast.AddComponent<ParticleEmitter>();
        e.emissionRate = 90f;
        e.lifetime = 0.7f;
        e.startSpeed = 5f;
        e.startSize = 1.2f;
        e.endSize = 3f;
        e.coneAngle = 60f;
        // Leaves headroom: 90 particles a second living 0.7 s make about 63 at once.
        e.maxParticles = 128;
        e.startColor = new Color(1f, 0.55f, 0.15f);
        e.colorOverLifetimeStart = new Color(1f, 0.9f, 0.5f, 1f);
        e.colorOverLifetimeEnd = new Color(0.2f, 0.2f, 0.2f, 0f);
        // Kept inactive so nothing is emitted until the blast object is activated.
        blast.SetActive(false);

        thrower.Player = car.gameObject;
        thrower.Blast = blast;
        thrower.blastMaterial = ItemTemplates.BlastMaterial;
        // The model must already hang under the kart. Without it the list is empty, CarSkin
        // becomes an empty array and PlayerSkin is not set here.
        var renderers = kart.Find(KartDressing.ModelName)?.gameObject.GetComponentsInChildren<Renderer>(includeInactive: true) ?? Array.Empty<Renderer>();
        var carSkin = new List<Renderer>();
        foreach (var r in renderers)
        {
            // Matches by exact object name; if several renderers carry it, the last one found is
            // kept as the rider.
            if (r.gameObject.name == KartDressing.RiderMeshName) thrower.PlayerSkin = r;
            else carSkin.Add(r);
        }
        thrower.CarSkin = carSkin.ToArray();
    }

    /// <summary>
    /// One slot per kind, so a kind outside 0 to 2 throws at the lookup before anything is painted.
    /// </summary>
    private static readonly Sprite?[] AttackSprites = new Sprite?[3];

    /// <summary>The button's icons by kind: a grey stone, a black bomb with a lit fuse, a dark oil drop.</summary>
    public static Sprite AttackSprite(int kind)
    {
        if (AttackSprites[kind] is { } cached) return cached;
        const int n = 48;
        var tex = new Texture2D(n, n, "attack" + kind);
        var clear = new Color(0f, 0f, 0f, 0f);
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Samples pixel centres in a square centred on zero: x = 0 gives about -0.49 and x
                // = 47 about 0.49. The shapes treat v as growing upwards.
                float u = (x + 0.5f) / n - 0.5f, v = (y + 0.5f) / n - 0.5f;
                Color c = clear;
                switch (kind)
                {
                    case 0:
                        // An ellipse with half-axes of 0.4 and about 0.33, paler above v = 0.05 as
                        // if lit from the top.
                        if (u * u / 0.16f + v * v / 0.11f < 1f) c = v > 0.05f ? new Color(0.7f, 0.68f, 0.64f) : new Color(0.5f, 0.48f, 0.45f);
                        break;
                    case 1:
                        // The body is tested first and so hides the lower end of the fuse, which
                        // starts at 0.22 while the circle reaches about 0.28 there.
                        if (u * u + (v + 0.06f) * (v + 0.06f) < 0.12f) c = new Color(0.1f, 0.1f, 0.12f);
                        else if (MathF.Abs(u - 0.08f) < 0.04f && v > 0.22f && v < 0.36f) c = new Color(0.6f, 0.6f, 0.6f);
                        else if ((u - 0.14f) * (u - 0.14f) + (v - 0.41f) * (v - 0.41f) < 0.006f) c = new Color(1f, 0.7f, 0.1f);
                        break;
                    default:
                        // The tip narrows linearly: the edge is at 0.42 in the middle and 0.10 at
                        // |u| = 0.2, where it runs into the round base of radius 0.3.
                        float top = 0.42f - MathF.Abs(u) * 1.6f;
                        if (u * u + (v + 0.1f) * (v + 0.1f) < 0.09f || (v > -0.1f && v < top && MathF.Abs(u) < 0.3f)) c = new Color(0.12f, 0.08f, 0.2f);
                        // A separate test rather than an else, because the highlight lies inside
                        // the drop and must paint over it.
                        if ((u + 0.08f) * (u + 0.08f) + (v + 0.02f) * (v + 0.02f) < 0.004f) c = new Color(0.5f, 0.4f, 0.7f);
                        break;
                }
                tex.SetPixel(x, y, c);
            }
        }
        tex.Apply();
        return AttackSprites[kind] = Sprite.Whole(tex);
    }
}
