using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Physics;
using KartRace.Engine.Rendering;
using KartRace.Engine.Resources;
using KartRace.Engine.Timing;
using KartRace.Game.Kart;
using KartRace.Game.Race;

namespace KartRace.Game.Items;

/// <summary>
/// What thrown items do to a kart, and its throws. A stone cuts the engine and drags the kart for 3 s; oil spins
/// it for 3 s (a new hit while either lasts moves the end on); a bomb blackens the kart at once, hides its
/// renderers and colliders (and holds its body still) from 1 s and brings it back at 3.5 s in the materials it wore
/// when the bomb hit. The kart object itself stays active, so whatever hid it also brings it back.
/// </summary>
public abstract class KartAttacks : Behaviour
{
    public const string ThrowPointName = "ThrowPoint";

    /// <summary>Spin under oil, degrees per second.</summary>
    public int RotationSpeed = 540;
    /// <summary>Item templates by kind.</summary>
    public string[] Throwable = AttackItems.Templates;
    /// <summary>The kart that spins and hides; the throw point is its child "ThrowPoint".</summary>
    public SceneObject? Player;
    public SceneObject? Blast;
    public bool Check;
    public bool OilCheck;
    public Material? blastMaterial;
    public Material? CarMaterial;
    public Material? PlayerMaterial;
    public Renderer? PlayerSkin;
    public Renderer[] CarSkin = Array.Empty<Renderer>();

    protected PlayerCar? Car;
    private Transform? _throwPoint;
    private Collider[] _colliders = Array.Empty<Collider>();
    private Material[]?[] _worn = Array.Empty<Material[]?>();
    private Material?[] _wornSingle = Array.Empty<Material?>();
    private float _effectEnd;
    private float _bombStart = -1f;
    private bool _hidden;
    private bool _wasKinematic;

    public bool Bombed => _bombStart >= 0f;

    public bool Hidden => _hidden;

    protected override void Start()
    {
        Car = GetComponent<PlayerCar>();
        Player ??= gameObject;
        _throwPoint = Player.transform.Find(ThrowPointName) ?? Player.transform;
        _colliders = Player.GetComponentsInChildren<Collider>();
        if (PlayerSkin is not null) PlayerMaterial = PlayerSkin.sharedMaterial;
        for (int i = 0; i < CarSkin.Length; i++) CarMaterial = CarSkin[i].sharedMaterial;
        _worn = new Material[CarSkin.Length + 1][];
        _wornSingle = new Material?[CarSkin.Length + 1];
    }

    protected override void OnCollisionEnter(Collision collision) => Struck(collision.gameObject);

    protected override void OnTriggerEnter(Collider other) => Struck(other.gameObject);

    /// <summary>An item touched the kart: its tag says what it does; anything else is left alone.</summary>
    public void Struck(SceneObject item)
    {
        if (item.CompareTag(AttackItems.Stone))
        {
            Check = true;
            Extend();
            if (Car is not null) Car.StoneUntil = _effectEnd;
        }
        else if (item.CompareTag(AttackItems.Oil))
        {
            OilCheck = true;
            Extend();
        }
        else if (item.CompareTag(AttackItems.Bomb))
        {
            if (!Bombed) BlowUp();
        }
        else return;
        AttacksDestroyer.Remove(item);
    }

    private void Extend() => _effectEnd = Time.time + AttackItems.EffectSeconds;

    private void BlowUp()
    {
        _bombStart = Time.time;
        // What the kart wears now, not at the start: the player may have changed colour since.
        Wear(PlayerSkin, 0, record: true);
        for (int i = 0; i < CarSkin.Length; i++) Wear(CarSkin[i], i + 1, record: true);
        Blast?.SetActive(true);
    }

    private void Wear(Renderer? r, int slot, bool record)
    {
        if (r is null || blastMaterial is null) return;
        if (record)
        {
            // PERF: a renderer of one material (every kart part) swaps it in place; only others copy their list.
            if (r.materialCount == 1)
            {
                _wornSingle[slot] = r.sharedMaterial;
                _worn[slot] = null;
                r.sharedMaterial = blastMaterial;
                return;
            }
            _worn[slot] = r.sharedMaterials;
            var black = new Material[_worn[slot]!.Length];
            Array.Fill(black, blastMaterial);
            r.sharedMaterials = black;
        }
        else if (_worn[slot] is { } worn) r.sharedMaterials = worn;
        else if (_wornSingle[slot] is { } one) r.sharedMaterial = one;
    }

    private void Hide(bool hidden)
    {
        _hidden = hidden;
        if (PlayerSkin is not null) PlayerSkin.enabled = !hidden;
        for (int i = 0; i < CarSkin.Length; i++) CarSkin[i].enabled = !hidden;
        for (int i = 0; i < _colliders.Length; i++) _colliders[i].enabled = !hidden;
        // Blown up is not lost: no recovery timer may put the hidden kart somewhere else meanwhile.
        if (Car is not null) Car.OutOfPlay = hidden;
        var body = Car?.body;
        if (body is null) return;
        // Without its colliders the body would fall through the road: it waits where it blew up.
        if (hidden)
        {
            _wasKinematic = body.isKinematic;
            body.velocity = Vector3.Zero;
            body.isKinematic = true;
        }
        else
        {
            body.isKinematic = _wasKinematic;
            body.velocity = Vector3.Zero;
        }
    }

    protected override void Update()
    {
        float now = Time.time;
        if (Check && Car is not null) Car.mySpeed = 0f;
        if (OilCheck) Player!.transform.Rotate(Vec3.up, -RotationSpeed * Time.deltaTime, Space.Self);
        if ((Check || OilCheck) && now >= _effectEnd)
        {
            Check = false;
            OilCheck = false;
        }
        if (Bombed)
        {
            float t = now - _bombStart;
            if (!_hidden && t >= AttackItems.BombHideAt && t < AttackItems.BombBackAt) Hide(true);
            if (t >= AttackItems.BombBackAt) Restore();
        }
        RaceStep();
    }

    private void Restore()
    {
        _bombStart = -1f;
        Hide(false);
        Blast?.SetActive(false);
        Wear(PlayerSkin, 0, record: false);
        for (int i = 0; i < CarSkin.Length; i++) Wear(CarSkin[i], i + 1, record: false);
    }

    /// <summary>The thrower's own per-frame part, after the hit effects.</summary>
    protected virtual void RaceStep() { }

    /// <summary>Whether this kart is racing: past the countdown, not finished, the game not paused.</summary>
    protected bool Racing => Car is not null && GameManager.isStarted && GameManager.count <= 1f && !Car.finished && Time.timeScale > 0f;

    /// <summary>
    /// Drops an item of <paramref name="kind"/> behind the kart along its own axes, so the kart drives away from
    /// it, laid on the road under that spot; from the scene's pool when it keeps that kind.
    /// </summary>
    public SceneObject? Throw(int kind)
    {
        if ((uint)kind >= (uint)Throwable.Length) return null;
        string name = Throwable[kind];
        var from = _throwPoint ?? transform;
        var kart = Player!.transform;
        Vector3 at = from.position - kart.forward * AttackItems.DropBehind;
        var rotation = Quat.LookRotationHorizontal(kart.forward, Quaternion.Identity);
        if (Physics.Raycast(at + Vec3.up * 2f, -Vec3.up, out var hit, 12f, ignoreBody: Car?.body)) at = hit.point;
        return Lay(name, at, rotation);
    }

    /// <summary>Lays the item template <paramref name="name"/> at a spot, from the scene's pool when it keeps that kind.</summary>
    public static SceneObject? Lay(string name, Vector3 at, Quaternion rotation)
    {
        var pooler = Pooler.instance;
        if (!pooler.IsAlive() || pooler!.FindPool(name) is null) return Templates.Instantiate(name, at, rotation);
        var item = pooler.GetAvailObject(name);
        if (item is null) return null;
        if (item.GetComponent<AttacksDestroyer>() is { } destroyer) destroyer.pooled = true;
        item.transform.position = at;
        item.transform.rotation = rotation;
        item.SetActive(true);
        return item;
    }
}
