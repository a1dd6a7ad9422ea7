using System.Numerics;
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Navigation;

/// <summary>The baked surface of one runtime and the reusable buffers of its queries (A*, smoothing, sampling).</summary>
internal sealed class NavigationWorld : IFrameSystem
{
    private static readonly (int dx, int dz)[] s_neighbours = [(1, 0), (-1, 0), (0, 1), (0, -1), (1, 1), (1, -1), (-1, 1), (-1, -1)];

    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = [];
    private float[] _g = [];
    private int[] _parent = [];
    private int[] _seen = [];
    private int[] _closed = [];
    private int _stamp;
    private NavGrid? _grid;

    // Surfaces not started yet, and the one whose bake a background build is carrying out.
    private readonly List<NavMeshSurface> _unstarted = [];
    private NavMeshSurface? _baking;
    private NavMeshSurface.BakeKey _bakingKey;
    private NavGrid.Baker? _baker;

    // A search depends only on its two cells and the grid, and agents chasing a target ask for the same pair
    // many frames running; the latest searches are kept, their buffers reused in turn.
    private const int SearchCacheSize = 256;
    private readonly Dictionary<long, int> _searchSlots = [];
    private readonly CachedSearch?[] _searches = new CachedSearch?[SearchCacheSize];
    private int _nextSearchSlot;

    /// <summary>How far from the surface a path's ends may lie and still be snapped onto it.</summary>
    internal const float EndSnap = 2f;

    public int Order => 10;

    public NavGrid? Grid
    {
        get => _grid;
        set
        {
            _grid = value;
            int n = value is null ? 0 : value.Width * value.Depth;
            _g = new float[n];
            _parent = new int[n];
            _seen = new int[n];
            _closed = new int[n];
            _stamp = 0;
            _searchSlots.Clear();
            Array.Clear(_searches);
            Version++;
        }
    }

    /// <summary>Changes with every bake or clear; agents re-plan when it does.</summary>
    public int Version { get; private set; }

    public static NavigationWorld Of(Runtime runtime)
    {
        NavigationWorld? w = runtime.GetSystem<NavigationWorld>();
        if (w is null)
        {
            w = new NavigationWorld();
            runtime.AddSystem(w);
        }
        return w;
    }

    /// <summary>True while a background build's bake is under way.</summary>
    internal bool Prebaking => _baker is not null;

    internal void Created(NavMeshSurface surface) => _unstarted.Add(surface);

    internal void Started(NavMeshSurface surface)
    {
        _unstarted.Remove(surface);
        if (ReferenceEquals(_baking, surface))
        {
            _baking = null;
            _baker = null;
        }
    }

    /// <summary>
    /// During a step of a background build, once the scene's colliders are in the physics world: bakes the
    /// surfaces of that scene that bake when they start, a few rows at a time until <paramref name="timeUp"/>, so
    /// that their start takes the finished grid instead of baking in the frame the scene appears in. False when
    /// nothing is left to bake.
    /// </summary>
    internal bool PrebakeSome(Scenes.Scene scene, Physics.PhysicsWorld physics, Func<bool> timeUp)
    {
        while (_baker is null)
        {
            _unstarted.RemoveAll(static s => s.IsDestroyed);
            NavMeshSurface? next = _unstarted.Find(s => s.IsAttached && ReferenceEquals(s.gameObject.scene, scene));
            if (next is null)
                return false;
            _unstarted.Remove(next);
            if (!next.buildOnStart || !next.enabled || !next.gameObject.activeInHierarchy)
                continue;
            _baking = next;
            _bakingKey = next.Key();
            _baker = new NavGrid.Baker(next.BakeBounds, next.settings);
        }
        if (_baker.Run(physics, timeUp))
        {
            _baking!.Prebaked(_baker.Grid, _bakingKey);
            _baking = null;
            _baker = null;
        }
        return true;
    }

    /// <summary>The nearest walkable cell point within <paramref name="maxDistance"/>, searching rings outward.</summary>
    public bool Sample(Vector3 source, float maxDistance, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        NavGrid? g = _grid;
        if (g is null || (areaMask & (1 << NavMesh.WalkableArea)) == 0 || !(maxDistance >= 0f) || !IsFinite(source))
            return false;
        int cx = g.CellX(source.X), cz = g.CellZ(source.Z);
        // Rings beyond the grid add nothing; a cell's centre may be half a diagonal from any point inside it.
        int maxRing = (int)MathF.Min(MathF.Ceiling(maxDistance / g.Cell) + 1, Math.Max(g.Width, g.Depth) + Math.Max(Math.Abs(cx), Math.Abs(cz)));
        float best = maxDistance * maxDistance;
        int bestIndex = -1;
        for (int r = 0; r <= maxRing; r++)
        {
            float ringMin = MathF.Max(0f, (r - 1) * g.Cell);
            if (bestIndex >= 0 && ringMin * ringMin > best)
                break;
            for (int dz = -r; dz <= r; dz++)
            {
                int z = cz + dz;
                if ((uint)z >= (uint)g.Depth)
                    continue;
                bool edgeRow = dz == -r || dz == r;
                for (int dx = -r; dx <= r; dx += edgeRow ? 1 : Math.Max(1, 2 * r))
                {
                    int x = cx + dx;
                    if ((uint)x >= (uint)g.Width)
                        continue;
                    int i = g.Index(x, z);
                    if (!g.Walkable[i])
                        continue;
                    float d = Vector3.DistanceSquared(ClosestInCell(g, x, z, source), source);
                    if (d <= best)
                    {
                        best = d;
                        bestIndex = i;
                    }
                }
            }
        }
        if (bestIndex < 0)
            return false;
        Vector3 p = ClosestInCell(g, bestIndex % g.Width, bestIndex / g.Width, source);
        hit = new NavMeshHit { position = p, normal = Vector3.UnitY, distance = MathF.Sqrt(best), mask = 1 << NavMesh.WalkableArea, hit = true };
        return true;
    }

    /// <summary>The point of a cell's square (at its height) nearest to <paramref name="p"/>.</summary>
    private static Vector3 ClosestInCell(NavGrid g, int x, int z, Vector3 p)
    {
        float x0 = g.Origin.X + (x * g.Cell), z0 = g.Origin.Z + (z * g.Cell);
        return new Vector3(Math.Clamp(p.X, x0, x0 + g.Cell), g.Heights[g.Index(x, z)], Math.Clamp(p.Z, z0, z0 + g.Cell));
    }

    public bool FindPath(Vector3 from, Vector3 to, int areaMask, NavMeshPath path)
    {
        NavGrid? g = _grid;
        if (g is null || !Sample(from, EndSnap, areaMask, out NavMeshHit start) || !Sample(to, EndSnap, areaMask, out NavMeshHit end))
        {
            path.status = NavMeshPathStatus.PathInvalid;
            return false;
        }
        path.points.Clear();
        // In open ground the straight walk is the path; no search needed.
        if (Walkable(g, start.position, end.position, out _))
        {
            path.points.Add(start.position);
            path.points.Add(end.position);
            path.status = NavMeshPathStatus.PathComplete;
            path.Changed();
            return true;
        }
        int s = CellOf(g, start.position);
        int e = CellOf(g, end.position);
        bool complete = Search(g, s, e, out int reached);
        path.points.Clear();
        Vector3 goal = complete ? end.position : g.Point(reached);
        Smooth(g, start.position, goal, path.points);
        path.status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        path.Changed();
        return true;
    }

    /// <summary>The cell holding a sampled point (which may lie on its far edge).</summary>
    private static int CellOf(NavGrid g, Vector3 p)
    {
        int x = Math.Clamp(g.CellX(p.X), 0, g.Width - 1), z = Math.Clamp(g.CellZ(p.Z), 0, g.Depth - 1);
        if (g.Walkable[g.Index(x, z)])
            return g.Index(x, z);
        // On a shared edge the floor may pick the neighbour; take the walkable one touching the point.
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int nx = x + dx, nz = z + dz;
                if (!g.IsWalkable(nx, nz))
                    continue;
                Vector3 c = ClosestInCell(g, nx, nz, p);
                if (MathF.Abs(c.X - p.X) < 1e-4f && MathF.Abs(c.Z - p.Z) < 1e-4f)
                    return g.Index(nx, nz);
            }
        }
        return g.Index(x, z);
    }

    /// <summary>The search from cell <paramref name="start"/> to <paramref name="goal"/>, from the kept ones when it was made lately.</summary>
    private bool Search(NavGrid g, int start, int goal, out int reached)
    {
        long key = ((long)start << 32) | (uint)goal;
        if (_searchSlots.TryGetValue(key, out int slot) && _searches[slot] is { } kept)
        {
            _cells.Clear();
            _cells.AddRange(kept.cells);
            reached = kept.reached;
            return kept.complete;
        }
        bool complete = AStar(g, start, goal, out reached);
        slot = _nextSearchSlot;
        _nextSearchSlot = (_nextSearchSlot + 1) % SearchCacheSize;
        CachedSearch entry = _searches[slot] ??= new CachedSearch();
        if (entry.inUse)
            _searchSlots.Remove(entry.key);
        entry.inUse = true;
        entry.key = key;
        entry.complete = complete;
        entry.reached = reached;
        entry.cells.Clear();
        entry.cells.AddRange(_cells);
        _searchSlots[key] = slot;
        return complete;
    }

    private sealed class CachedSearch
    {
        public readonly List<int> cells = [];
        public long key;
        public bool inUse;
        public bool complete;
        public int reached;
    }

    /// <summary>A* over the 8-connected grid; diagonals only past two open sides. Leaves the cell chain in <see cref="_cells"/>.</summary>
    private bool AStar(NavGrid g, int start, int goal, out int reached)
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }
        _open.Clear();
        int w = g.Width;
        int gx = goal % w, gz = goal / w;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = _stamp;
        _open.Enqueue(start, Heuristic(start % w, start / w, gx, gz, g.Cell));
        reached = start;
        float bestH = float.MaxValue;
        bool found = false;
        while (_open.TryDequeue(out int current, out _))
        {
            if (_closed[current] == _stamp)
                continue;
            _closed[current] = _stamp;
            int x = current % w, z = current / w;
            float h = Heuristic(x, z, gx, gz, g.Cell);
            if (h < bestH)
            {
                bestH = h;
                reached = current;
            }
            if (current == goal)
            {
                found = true;
                break;
            }
            foreach ((int dx, int dz) in s_neighbours)
            {
                int nx = x + dx, nz = z + dz;
                if (!g.IsWalkable(nx, nz))
                    continue;
                int n = g.Index(nx, nz);
                if (_closed[n] == _stamp || !g.Connected(current, n))
                    continue;
                if (dx != 0 && dz != 0)
                {
                    int a = g.Index(x + dx, z), b = g.Index(x, z + dz);
                    if (!g.Walkable[a] || !g.Walkable[b] || !g.Connected(current, a) || !g.Connected(current, b))
                        continue;
                }
                float step = (dx != 0 && dz != 0 ? 1.41421356f : 1f) * g.Cell;
                float cost = _g[current] + step + MathF.Abs(g.Heights[n] - g.Heights[current]);
                if (_seen[n] == _stamp && cost >= _g[n])
                    continue;
                _seen[n] = _stamp;
                _g[n] = cost;
                _parent[n] = current;
                _open.Enqueue(n, cost + Heuristic(nx, nz, gx, gz, g.Cell));
            }
        }
        _cells.Clear();
        for (int c = reached; c >= 0; c = _parent[c])
            _cells.Add(c);
        _cells.Reverse();
        return found;
    }

    private static float Heuristic(int x, int z, int gx, int gz, float cell)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        return (Math.Max(dx, dz) + (0.41421356f * Math.Min(dx, dz))) * cell;
    }

    /// <summary>Keeps only the corners the straight walk between them cannot skip.</summary>
    private void Smooth(NavGrid g, Vector3 start, Vector3 goal, List<Vector3> corners)
    {
        corners.Add(start);
        Vector3 anchor = start;
        int n = _cells.Count;
        for (int i = 1; i < n; i++)
        {
            Vector3 next = i == n - 1 ? goal : g.Point(_cells[i]);
            if (!Walkable(g, anchor, next, out _))
            {
                Vector3 corner = g.Point(_cells[i - 1]);
                corners.Add(corner);
                anchor = corner;
            }
        }
        if (Vector3.DistanceSquared(corners[^1], goal) > 1e-8f || corners.Count == 1)
            corners.Add(goal);
    }

    /// <summary>Walks the cells under the segment; false at the first one that is not walkable or too high a step.</summary>
    internal static bool Walkable(NavGrid g, Vector3 a, Vector3 b, out Vector3 lastGood)
    {
        lastGood = a;
        float ax = (a.X - g.Origin.X) / g.Cell, az = (a.Z - g.Origin.Z) / g.Cell;
        float bx = (b.X - g.Origin.X) / g.Cell, bz = (b.Z - g.Origin.Z) / g.Cell;
        int x = (int)MathF.Floor(ax), z = (int)MathF.Floor(az);
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        if (!g.IsWalkable(x, z))
            return false;
        float dx = bx - ax, dz = bz - az;
        int sx = Math.Sign(dx), sz = Math.Sign(dz);
        float tdx = sx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (x + 1 - ax) * tdx : sx < 0 ? (ax - x) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (z + 1 - az) * tdz : sz < 0 ? (az - z) * tdz : float.PositiveInfinity;
        int prev = g.Index(x, z);
        int guard = Math.Abs(ex - x) + Math.Abs(ez - z) + 2;
        while ((x != ex || z != ez) && guard-- > 0)
        {
            if (MathF.Abs(tx - tz) < 1e-6f)
            {
                // Through a corner: both side cells must be open, as for a diagonal step.
                if (!g.IsWalkable(x + sx, z) || !g.IsWalkable(x, z + sz))
                    return false;
                x += sx;
                z += sz;
                tx += tdx;
                tz += tdz;
            }
            else if (tx < tz)
            {
                x += sx;
                tx += tdx;
            }
            else
            {
                z += sz;
                tz += tdz;
            }
            if (!g.IsWalkable(x, z))
                return false;
            int i = g.Index(x, z);
            if (!g.Connected(prev, i))
                return false;
            prev = i;
            lastGood = g.Point(i);
        }
        lastGood = b;
        return true;
    }

    public bool Raycast(Vector3 source, Vector3 target, int areaMask, out NavMeshHit hit)
    {
        hit = default;
        NavGrid? g = _grid;
        if (g is null || !Sample(source, EndSnap, areaMask, out NavMeshHit start))
            return false;
        bool clear = Walkable(g, start.position, target, out Vector3 last);
        hit = new NavMeshHit { position = clear ? target : last, normal = Vector3.UnitY, distance = Vector3.Distance(start.position, clear ? target : last), mask = 1, hit = !clear };
        return !clear;
    }

    /// <summary>The surface height under a point, when it lies over a walkable cell.</summary>
    public bool HeightAt(Vector3 p, out float height)
    {
        height = p.Y;
        NavGrid? g = _grid;
        if (g is null)
            return false;
        int x = g.CellX(p.X), z = g.CellZ(p.Z);
        if (!g.IsWalkable(x, z))
            return false;
        height = g.Heights[g.Index(x, z)];
        return true;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
