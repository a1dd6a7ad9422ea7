using System.Numerics;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Physics;

/// <summary>
/// Scene queries and settings of the running world's physics. Queries see the scene as of the last step or
/// the first query of the frame (call <see cref="SyncTransforms"/> after teleporting within a frame); they
/// never allocate, except the array-returning forms.
/// </summary>
public static class Physics
{
    public const int IgnoreRaycastLayer = 1 << 2;
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = -1;

    /// <summary>Whether the current world's queries hit trigger volumes by default. Off, so aiming rays and overlaps see solid things only.</summary>
    public static bool queriesHitTriggers
    {
        get => PhysicsSettings.Current.queriesHitTriggers;
        set => PhysicsSettings.Current.queriesHitTriggers = value;
    }

    private static PhysicsWorld? World => PhysicsWorld.ForCurrent();

    public static Vector3 gravity
    {
        get => World?.gravity ?? new Vector3(0f, -9.81f, 0f);
        set
        {
            if (World is { } w)
                w.gravity = value;
        }
    }

    /// <summary>Stops (or restores) contacts between two layers; triggers follow the same table.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        PhysicsSettings.Current.IgnoreLayerCollision(layer1, layer2, ignore);
        World?.MarkDirty();
    }

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsSettings.Current.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>Restores the current world's layer table to "everything collides".</summary>
    public static void ResetLayerCollisions()
    {
        PhysicsSettings.Current.ResetLayerCollisions();
        World?.MarkDirty();
    }

    /// <summary>Takes transform changes made since the last step into the bodies now.</summary>
    public static void SyncTransforms() => World?.Sync();

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return World is { } w && w.Raycast(origin, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(ray.origin, ray.direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hitInfo, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => Raycast(start, end - start, out hitInfo, Vector3.Distance(start, end), layerMask, queryTriggerInteraction);

    /// <summary>The nearest hit of every collider along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (World is not { } w)
            return [];
        int n = w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction);
        var result = new RaycastHit[n];
        for (int i = 0; i < n; i++)
            result[i] = w.HitAt(i);
        return result;
    }

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => RaycastAll(ray.origin, ray.direction, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Fills <paramref name="results"/> with the nearest hits, nearest first; returns how many.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (World is not { } w || results is null)
            return 0;
        int n = Math.Min(w.RaycastAll(origin, direction, maxDistance, layerMask, queryTriggerInteraction), results.Length);
        for (int i = 0; i < n; i++)
            results[i] = w.HitAt(i);
        return n;
    }

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hitInfo = default;
        return World is { } w && w.SphereCast(origin, radius, direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    public static bool SphereCast(Ray ray, float radius, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => SphereCast(ray.origin, radius, ray.direction, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Colliders touching the sphere, in order of instance id (a stable order).</summary>
    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (World is not { } w)
            return [];
        int n = w.OverlapSphere(position, radius, layerMask, queryTriggerInteraction);
        var result = new Collider[n];
        for (int i = 0; i < n; i++)
            result[i] = w.OverlapAt(i);
        return result;
    }

    /// <summary>Fills <paramref name="results"/> with the first colliders by instance id; returns how many.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (World is not { } w || results is null)
            return 0;
        int n = Math.Min(w.OverlapSphere(position, radius, layerMask, queryTriggerInteraction), results.Length);
        for (int i = 0; i < n; i++)
            results[i] = w.OverlapAt(i);
        return n;
    }

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
        => World is { } w && w.OverlapSphere(position, radius, layerMask, queryTriggerInteraction) > 0;
}
