namespace KartRace.Engine.Physics;

/// <summary>
/// A set of physics layers as bits (bit n = layer n), with the project's layer names.
/// A scene object's layer is <see cref="Objects.SceneObject.layer"/>; its colliders use it.
/// </summary>
public struct LayerMask
{
    /// <summary>The number of layers.</summary>
    public const int Count = 32;

    private static readonly string[] Names = new string[Count];

    static LayerMask() => ResetNames();

    /// <summary>The bits of the mask.</summary>
    public int value;

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int bits) => new() { value = bits };

    /// <summary>Names a layer (0..31) so masks can be built by name. An empty name clears it.</summary>
    public static void DefineLayer(int layer, string name)
    {
        if ((uint)layer >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0..31.");
        PhysicsWorld.EnsureRegistered();
        Names[layer] = name ?? string.Empty;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed or invalid layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? Names[layer] : string.Empty;

    /// <summary>The layer with that name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++)
        {
            if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>A mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        for (int i = 0; i < layerNames.Length; i++)
        {
            int layer = NameToLayer(layerNames[i]);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    internal static void ResetNames()
    {
        Array.Fill(Names, string.Empty);
        Names[0] = "Default";
        Names[1] = "TransparentFX";
        Names[2] = "Ignore Raycast";
        Names[4] = "Water";
        Names[5] = "UI";
    }
}
