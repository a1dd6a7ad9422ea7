using System.Runtime.CompilerServices;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Physics;

/// <summary>
/// The physics settings of one world: the names of its layers, the pairs of layers that never touch and whether
/// queries hit triggers. Each world starts from the built-in names with every layer touching every other, so no
/// world sees what another set. The physics step reads its own world's table from its worker threads.
/// </summary>
public sealed class PhysicsSettings
{
    private static readonly ConditionalWeakTable<Runtime, PhysicsSettings> s_worlds = new();

    // Used only while no world runs (a layer mask written in a field initialiser, say).
    private static readonly PhysicsSettings s_detached = new();

    private readonly string[] _names = new string[32];
    private readonly uint[] _ignore = new uint[32];

    public PhysicsSettings() => ResetNames();

    /// <summary>The current world's settings.</summary>
    public static PhysicsSettings Current => Runtime.Current is { } runtime ? For(runtime) : s_detached;

    public static PhysicsSettings For(Runtime runtime) => s_worlds.GetValue(runtime, static _ => new PhysicsSettings());

    /// <summary>Whether queries hit trigger volumes by default.</summary>
    public bool queriesHitTriggers { get; set; }

    /// <summary>Restores the built-in names (0 Default, 1 TransparentFX, 2 Ignore Raycast, 4 Water, 5 UI, 7 Monster, 8 Human, 9 Props).</summary>
    public void ResetNames()
    {
        Array.Fill(_names, string.Empty);
        _names[0] = "Default";
        _names[1] = "TransparentFX";
        _names[2] = "Ignore Raycast";
        _names[4] = "Water";
        _names[5] = "UI";
        _names[7] = "Monster";
        _names[8] = "Human";
        _names[9] = "Props";
    }

    public void SetLayerName(int layer, string? name)
    {
        if (layer is >= 0 and < 32)
            _names[layer] = name ?? string.Empty;
    }

    public string LayerToName(int layer) => layer is >= 0 and < 32 ? _names[layer] : string.Empty;

    public int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName))
            return -1;
        for (int i = 0; i < 32; i++)
        {
            if (string.Equals(_names[i], layerName, StringComparison.Ordinal))
                return i;
        }
        return -1;
    }

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32)
            return;
        if (ignore)
        {
            _ignore[layer1] |= 1u << layer2;
            _ignore[layer2] |= 1u << layer1;
        }
        else
        {
            _ignore[layer1] &= ~(1u << layer2);
            _ignore[layer2] &= ~(1u << layer1);
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2)
        => (uint)layer1 < 32 && (uint)layer2 < 32 && (_ignore[layer1] & (1u << layer2)) != 0;

    public void ResetLayerCollisions() => Array.Clear(_ignore);
}
