using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Race.Ghost;

namespace KartRace.Game.Content;

/// <summary>
/// The ghost kart: the body, rider and wheels of a vehicle type, their colours washed out toward white, in one
/// see-through material that is lit so the shape reads; no body, collider, sound or shadow, so nothing on the
/// track can touch it.
/// </summary>
public static class GhostKartBuilder
{
    public const string Name = "GhostKart";

    public static readonly Material Look = new("ghost")
    {
        color = new Color(0.7f, 0.9f, 1f, 0.5f),
        renderQueue = RenderQueue.Transparent,
        lit = true,
    };

    public static GhostLook Build(int vehicleType)
    {
        var model = KartModels.Build(vehicleType, KartModels.Palette[0]);
        var root = new SceneObject(Name);
        // Its own copy: the look fades it near the player.
        var look = new Material(Look);
        Pale(model.Body.AddVisual(KartDressing.BodyName, root.transform, look));
        Pale(model.Rider.AddVisual(KartDressing.RiderMeshName, root.transform, look));
        var wheelMesh = model.Wheel.Build("GhostWheel");
        PaleColours(wheelMesh);
        var wheels = new Transform[4];
        var pivots = new Transform[2];
        for (int i = 0; i < 4; i++)
        {
            Transform parent = root.transform;
            if (i < 2)
            {
                // The front pair steers on a pivot of its own, so rolling and steering never mix.
                var pivot = new SceneObject(KartDressing.WheelPrefix + i + " pivot");
                pivot.transform.SetParent(root.transform, false);
                pivot.transform.localPosition = model.WheelPositions[i];
                pivots[i] = pivot.transform;
                parent = pivot.transform;
            }
            var wheel = new SceneObject(KartDressing.WheelPrefix + i);
            wheel.transform.SetParent(parent, false);
            if (i >= 2) wheel.transform.localPosition = model.WheelPositions[i];
            wheel.AddComponent<MeshFilter>().sharedMesh = wheelMesh;
            wheel.AddComponent<MeshRenderer>().sharedMaterial = look;
            wheels[i] = wheel.transform;
        }
        root.SetActive(false);
        return new GhostLook(root, wheels, pivots, model.WheelRadius, look);
    }

    /// <summary>Share of white mixed into every colour: dark tyres and trim would vanish against the road.</summary>
    public const float Wash = 0.6f;

    private static void Pale(SceneObject visual)
    {
        if (visual.GetComponent<MeshFilter>()?.sharedMesh is { } mesh) PaleColours(mesh);
    }

    private static void PaleColours(Mesh mesh)
    {
        var colours = mesh.colors;
        for (int i = 0; i < colours.Length; i++)
        {
            var c = colours[i];
            colours[i] = new Color(c.r + (1f - c.r) * Wash, c.g + (1f - c.g) * Wash, c.b + (1f - c.b) * Wash, c.a);
        }
        mesh.colors = colours;
    }
}
