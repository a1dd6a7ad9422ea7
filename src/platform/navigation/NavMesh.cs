using System.Numerics;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Platform.Navigation;

/// <summary>The nearest point of the navigation surface to a query.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; internal set; }

    public Vector3 normal { get; internal set; }

    public float distance { get; internal set; }

    public int mask { get; internal set; }

    public bool hit { get; internal set; }
}

public enum NavMeshPathStatus
{
    PathComplete = 0,
    PathPartial = 1,
    PathInvalid = 2,
}

/// <summary>A path's corners from start to end; reusable across queries.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> points = [];
    private Vector3[]? _corners;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners (allocated when the path changed since the last read).</summary>
    public Vector3[] corners => _corners ??= [.. points];

    public int cornerCount => points.Count;

    public Vector3 GetCorner(int index) => points[index];

    public int GetCornersNonAlloc(Vector3[] results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int n = Math.Min(results.Length, points.Count);
        for (int i = 0; i < n; i++)
            results[i] = points[i];
        return n;
    }

    public void ClearCorners()
    {
        points.Clear();
        _corners = null;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Changed() => _corners = null;

    /// <summary>The length along the corners.</summary>
    public float Length()
    {
        float len = 0f;
        for (int i = 1; i < points.Count; i++)
            len += Vector3.Distance(points[i - 1], points[i]);
        return len;
    }
}

/// <summary>
/// The navigation surface of the running world: baked from static colliders by <see cref="BuildFrom"/>, asked for
/// nearest points and paths. Without a bake every query finds nothing.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>The one area the bake produces.</summary>
    public const int WalkableArea = 0;

    private static NavigationWorld? World => Runtime.Current is { } rt ? NavigationWorld.Of(rt) : null;

    /// <summary>Whether a surface has been baked.</summary>
    public static bool isBuilt => World?.Grid is not null;

    /// <summary>Bakes the surface over <paramref name="bounds"/> from the scene's static colliders, replacing any earlier one.</summary>
    public static void BuildFrom(Bounds bounds, NavMeshBuildSettings? settings = null)
    {
        if (Runtime.Current is not { } rt)
            return;
        PhysicsWorld physics = PhysicsWorld.Of(rt);
        NavigationWorld.Of(rt).Grid = NavGrid.Bake(physics, bounds, settings ?? new NavMeshBuildSettings());
    }

    public static void Clear()
    {
        if (World is { } w)
            w.Grid = null;
    }

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> of <paramref name="sourcePosition"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        return World is { } w && w.Sample(sourcePosition, maxDistance, areaMask, out hit);
    }

    /// <summary>A path by A* over the surface, smoothed to its corners; false when either end is off the surface.</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.ClearCorners();
        return World is { } w && w.FindPath(sourcePosition, targetPosition, areaMask, path);
    }

    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
        => CalculatePath(sourcePosition, targetPosition, AllAreas, path);

    /// <summary>Walks the surface in a straight line; true when something (an edge) stops it, with the stop in <paramref name="hit"/>.</summary>
    public static bool Raycast(Vector3 sourcePosition, Vector3 targetPosition, out NavMeshHit hit, int areaMask)
    {
        hit = default;
        return World is { } w && w.Raycast(sourcePosition, targetPosition, areaMask, out hit);
    }
}
