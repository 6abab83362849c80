using System.Numerics;
using KartRace.Engine.Maths;
using KartRace.Engine.Objects;
using KartRace.Engine.Rendering;
using KartRace.Game.World;

namespace KartRace.Game.Content;

/// <summary>
/// The world of an image-built level: the level builder "World" lays the road pieces, which bend, collide and shade
/// themselves by the level image and, once final, draw in chunks of a few pieces (<see cref="PieceChunks"/>); bushes,
/// rocks and trees stand on the banks at the bent positions.
/// </summary>
public static partial class RaceScene
{
    private static readonly Color ImageShade = new(0.62f, 0.62f, 0.7f), ImageSoftShade = new(0.8f, 0.8f, 0.86f);

    /// <summary>The road past an image-built level's goal, for the finished karts' run-out; null when the image is missing.</summary>
    private static List<Vector3>? RoadPastGoal(ImageLevel shape)
    {
        var image = LevelImageFile.Load(shape.ImageName);
        return image is null ? null : shape.PastLastPoint(image, TerrainShaping.BuildTurnTable(image, 1f));
    }

    private static void BuildImageWorld(LevelContent level, ImageLevel shape)
    {
        var look = level.Look;
        ApplyLook(look);
        AddSkyDome(look.Sky);
        var image = LevelImageFile.Load(shape.ImageName);
        if (image is null) return;
        var world = new SceneObject(createlevel.ObjectName);
        var builder = world.AddComponent<createlevel>();
        world.AddComponent<PieceColliderMerge>();
        builder.levelImagen = image;
        builder.parts = ImageLevel.Parts;
        builder.laps = 1;
        // The image level's own name: its pieces list, whatever scene it is built into.
        builder.worldname = shape.SceneName;
        builder.shadowColor = ImageShade;
        builder.shadowColorTransparencia = ImageSoftShade;
        world.AddComponent<PieceChunks>();
        AddBankProps(world, shape, image, look.Palette);
    }

    /// <summary>Height of an unbent piece's surface at <paramref name="across"/> units from the centre line.</summary>
    public static float PieceHeightAt(float across) => RoadPieces.HeightAt(MathF.Abs(across));

    /// <summary>
    /// Props on both banks, drawn a mesh per four hundred units of road so they cull with its chunks (strewn ten slots
    /// at a time, as they always were); solid ones get boxes.
    /// </summary>
    private static void AddBankProps(SceneObject world, ImageLevel shape, LevelImage image, Worlds.WorldPalette p)
    {
        var table = TerrainShaping.BuildTurnTable(image, 1f);
        var rng = new Rng(shape.Seed * 7919);
        var colliders = new SceneObject("PropColliders");
        colliders.transform.SetParent(world.transform, false);
        float length = shape.Slots * ImageLevel.SlotLength;
        float firstRail = BarrierOffset + 6f;
        const float spacing = 14f, chunkLength = 1200f;
        const int partsPerChunk = 3;
        int drawn = 0;
        var parts = new MeshBuilder[partsPerChunk];
        for (float start = 0f; start < length; start += chunkLength)
        {
            for (int k = 0; k < partsPerChunk; k++) parts[k] = new MeshBuilder();
            for (float x = start; x < MathF.Min(start + chunkLength, length - ImageLevel.SlotLength); x += spacing)
            {
                var mesh = parts[Math.Min(partsPerChunk - 1, (int)((x - start) / (chunkLength / partsPerChunk)))];
                for (int side = -1; side <= 1; side += 2)
                {
                    if (rng.NextValue() > 0.6f) continue;
                    bool near = rng.NextValue() < 0.5f;
                    float across = near ? firstRail + rng.NextRange(0f, 20f) : firstRail + rng.NextRange(20f, 110f);
                    float along = x + rng.NextRange(0f, spacing);
                    // A little under the bank so its slope leaves no gap under the prop.
                    var foot = ImageLevel.Shaped(image, table, new Vector3(along, PieceHeightAt(across) - 0.4f, side * across));
                    float turn = rng.NextRange(0f, 90f), roll = rng.NextValue();
                    if (!near || roll < 0.3f)
                    {
                        float scale = rng.NextRange(0.8f, 1.5f);
                        Props.AddTree(mesh, foot, scale, turn, rng.NextValue() < 0.5f);
                        AddTreeColliders(colliders, foot, scale, turn);
                    }
                    else if (roll < 0.7f) AddBush(mesh, colliders, foot, rng.NextRange(0.8f, 1.6f), turn, p);
                    else
                    {
                        float scale = rng.NextRange(0.6f, 1.6f);
                        Props.AddRock(mesh, foot, scale, turn);
                        AddRockCollider(colliders, foot, scale, turn);
                    }
                }
            }
            for (int k = 0; k < partsPerChunk; k++)
            {
                if (parts[k].TriangleCount > 0) AddGrainedVisual(parts[k], "Props" + drawn++, world.transform);
            }
        }
    }
}
