using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.Race.Ghost;

namespace KartRace.Game.Content;

/// <summary>
/// The ghost kart: the body, rider and wheels of a vehicle type in one pale, see-through material, lit so its
/// shape reads; no body, collider, sound or shadow, so nothing on the track can touch it.
/// </summary>
public static class GhostKartBuilder
{
    public const string Name = "GhostKart";

    public static readonly Material Look = new("ghost")
    {
        color = new Color(0.6f, 0.85f, 1f, 0.45f),
        renderQueue = RenderQueue.Transparent,
        lit = true,
    };

    public static GhostLook Build(int vehicleType)
    {
        var model = KartModels.Build(vehicleType, KartModels.Palette[0]);
        var root = new SceneObject(Name);
        model.Body.AddVisual(KartDressing.BodyName, root.transform, Look);
        model.Rider.AddVisual(KartDressing.RiderMeshName, root.transform, Look);
        var wheelMesh = model.Wheel.Build("GhostWheel");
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
            wheel.AddComponent<MeshRenderer>().sharedMaterial = Look;
            wheels[i] = wheel.transform;
        }
        root.SetActive(false);
        return new GhostLook(root, wheels, pivots, model.WheelRadius);
    }
}
