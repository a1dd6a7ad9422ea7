using System.Numerics;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;

namespace Spawnfield.Platform.Navigation;

/// <summary>What a navigation bake assumes of its agents and ground.</summary>
public sealed class NavMeshBuildSettings
{
    /// <summary>Side of one grid cell, in units.</summary>
    public float cellSize { get; set; } = 0.5f;

    public float agentRadius { get; set; } = 0.5f;

    public float agentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable ground, in degrees.</summary>
    public float agentSlope { get; set; } = 45f;

    /// <summary>Largest height difference between neighbouring cells that an agent steps over.</summary>
    public float agentClimb { get; set; } = 0.4f;
}

/// <summary>
/// A walkability grid over the static scene: each cell holds the height of the top surface under its centre
/// and whether an agent can stand there (gentle enough ground, room for its capsule).
/// </summary>
internal sealed class NavGrid
{
    public NavGrid(Vector3 origin, int width, int depth, float cell, float climb)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        Cell = cell;
        Climb = climb;
        Heights = new float[width * depth];
        Walkable = new bool[width * depth];
    }

    public Vector3 Origin { get; }
    public int Width { get; }
    public int Depth { get; }
    public float Cell { get; }
    public float Climb { get; }
    public float[] Heights { get; }
    public bool[] Walkable { get; }
    public int WalkableCount { get; private set; }

    public int Index(int x, int z) => (z * Width) + x;

    public bool InGrid(int x, int z) => (uint)x < (uint)Width && (uint)z < (uint)Depth;

    public bool IsWalkable(int x, int z) => InGrid(x, z) && Walkable[Index(x, z)];

    public Vector3 Point(int x, int z) => new(Origin.X + ((x + 0.5f) * Cell), Heights[Index(x, z)], Origin.Z + ((z + 0.5f) * Cell));

    public Vector3 Point(int index) => Point(index % Width, index / Width);

    public int CellX(float x) => (int)MathF.Floor((x - Origin.X) / Cell);

    public int CellZ(float z) => (int)MathF.Floor((z - Origin.Z) / Cell);

    /// <summary>Whether an agent can step from one cell to its neighbour.</summary>
    public bool Connected(int a, int b) => MathF.Abs(Heights[a] - Heights[b]) <= Climb;

    /// <summary>
    /// Keeps agents a radius away from drops: a cell goes when ground within the radius is missing, outside the
    /// grid or lower by more than the climb. Walls are already kept away by the clearance test.
    /// </summary>
    private int ErodeLedges(float radius)
    {
        int reach = (int)MathF.Ceiling(radius / Cell - 0.5f);
        if (reach <= 0)
            return 0;
        float limit = radius * radius;
        var drop = new List<int>();
        for (int z = 0; z < Depth; z++)
        {
            for (int x = 0; x < Width; x++)
            {
                int i = Index(x, z);
                if (!Walkable[i])
                    continue;
                float h = Heights[i];
                bool ledge = false;
                for (int dz = -reach; dz <= reach && !ledge; dz++)
                {
                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        // Distance from this cell's centre to the nearest point of the other cell.
                        float ex = MathF.Max(0f, (MathF.Abs(dx) - 0.5f) * Cell), ez = MathF.Max(0f, (MathF.Abs(dz) - 0.5f) * Cell);
                        if ((dx == 0 && dz == 0) || (ex * ex) + (ez * ez) >= limit)
                            continue;
                        int nx = x + dx, nz = z + dz;
                        if (!InGrid(nx, nz) || Heights[Index(nx, nz)] < h - Climb)
                        {
                            ledge = true;
                            break;
                        }
                    }
                }
                if (ledge)
                    drop.Add(i);
            }
        }
        foreach (int i in drop)
            Walkable[i] = false;
        return drop.Count;
    }

    /// <summary>Bakes the grid over <paramref name="bounds"/> from the static colliders of the running physics world.</summary>
    public static NavGrid Bake(PhysicsWorld physics, Bounds bounds, NavMeshBuildSettings s)
    {
        physics.Sync();
        var baker = new Baker(bounds, s);
        baker.Run(physics, static () => false);
        return baker.Grid;
    }

    /// <summary>A bake carried out a few rows at a time; the grid is whole once <see cref="Run"/> returns true.</summary>
    internal sealed class Baker
    {
        private readonly Vector3 _min, _max;
        private readonly float _minUp, _radius, _bottom, _half, _top, _span;
        private int _row;
        private int _count;

        public Baker(Bounds bounds, NavMeshBuildSettings s)
        {
            float cell = MathF.Max(0.05f, s.cellSize);
            _min = bounds.min;
            _max = bounds.max;
            int width = Math.Max(1, (int)MathF.Ceiling((_max.X - _min.X) / cell));
            int depth = Math.Max(1, (int)MathF.Ceiling((_max.Z - _min.Z) / cell));
            Grid = new NavGrid(new Vector3(_min.X, _min.Y, _min.Z), width, depth, cell, MathF.Max(0f, s.agentClimb));
            _minUp = MathF.Cos(Math.Clamp(s.agentSlope, 0f, 90f) * MathF.PI / 180f) - 1e-4f;
            _radius = MathF.Max(0.01f, s.agentRadius);
            float height = MathF.Max(s.agentHeight, 2f * _radius);
            // The clearance capsule starts above the climb height, so the ground under the cell does not count.
            _bottom = Grid.Climb + 0.02f;
            _half = MathF.Max(0f, (height - _bottom - (2f * _radius)) * 0.5f);
            _top = _max.Y + 1f;
            _span = _top - _min.Y + 1f;
        }

        public NavGrid Grid { get; }

        /// <summary>Bakes rows until <paramref name="timeUp"/> (at least one) and the ledges last; true once the grid is whole.</summary>
        public bool Run(PhysicsWorld physics, Func<bool> timeUp)
        {
            NavGrid grid = Grid;
            while (_row < grid.Depth)
            {
                BakeRow(physics, _row++);
                if (timeUp())
                    return false;
            }
            if (_row == grid.Depth)
            {
                grid.WalkableCount = _count - grid.ErodeLedges(_radius);
                _row++;
            }
            return true;
        }

        private void BakeRow(PhysicsWorld physics, int z)
        {
            NavGrid grid = Grid;
            float cell = grid.Cell;
            for (int x = 0; x < grid.Width; x++)
            {
                int i = grid.Index(x, z);
                var from = new Vector3(_min.X + ((x + 0.5f) * cell), _top, _min.Z + ((z + 0.5f) * cell));
                if (!physics.RaycastStatic(from, -Vector3.UnitY, _span, out Vector3 ground, out Vector3 normal))
                {
                    grid.Heights[i] = float.NegativeInfinity;
                    continue;
                }
                grid.Heights[i] = ground.Y;
                if (normal.Y < _minUp || ground.Y < _min.Y - 0.01f)
                    continue;
                Vector3 center = ground + new Vector3(0f, _bottom + _radius + _half, 0f);
                if (physics.CheckCapsuleStatic(center, _radius, _half))
                    continue;
                grid.Walkable[i] = true;
                _count++;
            }
        }
    }
}
