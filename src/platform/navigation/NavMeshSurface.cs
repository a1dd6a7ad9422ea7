using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Navigation;

/// <summary>A box of the scene to bake into the navigation surface when it first runs (or on <see cref="BuildNavMesh"/>).</summary>
public sealed class NavMeshSurface : Behaviour
{
    private NavGrid? _prebaked;
    private BakeKey _prebakedKey;

    public NavMeshSurface()
    {
        if (Runtime.Current is { } rt)
            NavigationWorld.Of(rt).Created(this);
    }

    /// <summary>Centre of the baked box, relative to this object's position.</summary>
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = new(100f, 20f, 100f);

    public NavMeshBuildSettings settings { get; set; } = new();

    public bool buildOnStart { get; set; } = true;

    internal Bounds BakeBounds => new(transform.position + center, size);

    public void BuildNavMesh() => NavMesh.BuildFrom(BakeBounds, settings);

    public void RemoveData() => NavMesh.Clear();

    /// <summary>What a bake is made from; a grid baked ahead stands only while this is unchanged.</summary>
    internal BakeKey Key() => new(transform.position + center, size, settings.cellSize, settings.agentRadius, settings.agentHeight, settings.agentSlope, settings.agentClimb);

    /// <summary>A grid baked during the steps of this surface's scene build, taken at start instead of baking again.</summary>
    internal void Prebaked(NavGrid grid, BakeKey key)
    {
        _prebaked = grid;
        _prebakedKey = key;
    }

    protected internal override void Start()
    {
        if (Runtime.Current is { } rt)
            NavigationWorld.Of(rt).Started(this);
        NavGrid? ready = _prebaked;
        _prebaked = null;
        if (!buildOnStart)
            return;
        if (ready is not null && _prebakedKey == Key())
            NavigationWorld.Of(Runtime.Require()).Grid = ready;
        else
            BuildNavMesh();
    }

    internal readonly record struct BakeKey(Vector3 Position, Vector3 Size, float Cell, float Radius, float Height, float Slope, float Climb);
}
