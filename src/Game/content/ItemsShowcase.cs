using System.Numerics;
using KartRace.Engine.Objects;
using KartRace.Engine.Resources;
using KartRace.Engine.Scenes;
using KartRace.Engine.Timing;
using KartRace.Game.Items;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Content;

/// <summary>
/// `--scene items`: the first race, started at once, with a director that every few seconds has the computer kart
/// just ahead of the player drop a stone, a bomb or an oil slick (in turn) in the player's way, with the player held
/// behind the field, so throws and hits happen in view. For looking at the items and their effects; not a level.
/// </summary>
public static class ItemsShowcase
{
    public const string Name = "items";

    public static void Register() => SceneManager.Register(Name, _ =>
    {
        RaceScene.Build(LevelContent.Level1);
        new SceneObject("ItemsDirector").AddComponent<ItemsDirector>();
    });

    private sealed class ItemsDirector : Behaviour
    {
        public const float Every = 3f;
        private float _next = 2f;
        private int _step;

        protected override void Start() => GameManager.isStarted = true;

        private bool _heldBack;

        protected override void Update()
        {
            if (GameManager.count > 0f) return;
            // The player follows the field, so the karts that get hit are ahead, in view.
            if (!_heldBack && PlayerCar.player.IsAlive())
            {
                _heldBack = true;
                PlayerCar.player!.maxSpeed *= 0.55f;
                PlayerCar.player.power *= 0.5f;
            }
            _next -= Time.deltaTime;
            if (_next > 0f) return;
            _next = Every;
            int kind = _step / 2 % AttackItems.Templates.Length;
            // In turn: a kart ahead drops the item, then one lies in the player's own line, so each kind hits in view.
            if (_step++ % 2 == 0)
            {
                KartAhead()?.GetComponent<KartAttacks>()?.Throw(kind);
                return;
            }
            var t = PlayerCar.player!.transform;
            string name = AttackItems.Templates[kind];
            Templates.Instantiate(name, t.position + t.forward * 16f, t.rotation);
        }

        /// <summary>The nearest computer kart in front of the player, within sight.</summary>
        private static PlayerCar? KartAhead()
        {
            var player = PlayerCar.player;
            var cars = GameManager.cars;
            if (!player.IsAlive() || cars is null) return null;
            PlayerCar? best = null;
            float bestD = 70f;
            for (int i = 0; i < cars.Length; i++)
            {
                var c = cars[i];
                if (c.Human || !c.IsAlive()) continue;
                var d = c.transform.position - player!.transform.position;
                if (Vector3.Dot(d, player.transform.forward) < 12f) continue;
                if (d.Length() < bestD)
                {
                    bestD = d.Length();
                    best = c;
                }
            }
            return best;
        }
    }
}
