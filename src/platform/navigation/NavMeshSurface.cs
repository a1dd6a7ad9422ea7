using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Navigation;

/// <summary>A box of the scene to bake into the navigation surface when it first runs (or on <see cref="BuildNavMesh"/>).</summary>
public sealed class NavMeshSurface : Behaviour
{
    /// <summary>Centre of the baked box, relative to this object's position.</summary>
    public Vector3 center { get; set; }

    public Vector3 size { get; set; } = new(100f, 20f, 100f);

    public NavMeshBuildSettings settings { get; set; } = new();

    public bool buildOnStart { get; set; } = true;

    public void BuildNavMesh() => NavMesh.BuildFrom(new Bounds(transform.position + center, size), settings);

    public void RemoveData() => NavMesh.Clear();

    protected internal override void Start()
    {
        if (buildOnStart)
            BuildNavMesh();
    }
}
