namespace Spawnfield.Platform.Physics;

/// <summary>A set of layers as a bit mask; the names of the layers are the running world's (<see cref="PhysicsSettings"/>).</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public LayerMask(int value) => this.value = value;

    public int value { get; set; }

    public static implicit operator int(LayerMask mask) => mask.value;

    public static implicit operator LayerMask(int value) => new(value);

    /// <summary>Restores the current world's built-in layer names.</summary>
    public static void ResetNames() => PhysicsSettings.Current.ResetNames();

    /// <summary>Names a layer of the current world; an empty name clears it. Layers outside 0 to 31 are ignored.</summary>
    public static void SetLayerName(int layer, string? name) => PhysicsSettings.Current.SetLayerName(layer, name);

    public static string LayerToName(int layer) => PhysicsSettings.Current.LayerToName(layer);

    /// <summary>The layer of that name, or -1.</summary>
    public static int NameToLayer(string? layerName) => PhysicsSettings.Current.NameToLayer(layerName);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[]? layerNames)
    {
        int mask = 0;
        if (layerNames is null)
            return mask;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
                mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Contains(int layer) => layer is >= 0 and < 32 && (value & (1 << layer)) != 0;

    public readonly bool Equals(LayerMask other) => value == other.value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => value;

    public static bool operator ==(LayerMask a, LayerMask b) => a.value == b.value;

    public static bool operator !=(LayerMask a, LayerMask b) => a.value != b.value;
}
