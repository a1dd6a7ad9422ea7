using Spawnfield.Game.Player;

namespace Spawnfield.Game.Npc;

/// <summary>
/// Where the colliders of one layer mask stand in the current step, by ground cell. One physics query round the
/// map gathers them the first time a search of the step asks, and every search after that looks at the cells
/// within its reach: a character with no living opponent in reach, most of a crowd out of reach of the other side,
/// then costs a few comparisons instead of a physics query. Boxes are the physics boxes, which hold the shapes,
/// so a search told that nobody can be in reach would have found nobody.
/// </summary>
internal sealed class TargetGrid
{
    /// <summary>Side of a ground cell.</summary>
    public const float CELL = 8f;

    /// <summary>Radius round the origin that the gathering query covers; a search reaching past it is never ruled out.</summary>
    public const float EXTENT = 2000f;

    /// <summary>Boxes over more cells than this on a side are kept apart and looked at by every search.</summary>
    private const int WideCells = 8;

    // Each runtime has its own grids, which go with it.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, List<TargetGrid>> s_grids = [];

    private readonly int _mask;
    private readonly Dictionary<long, List<Entry>> _cells = [];
    private readonly List<List<Entry>> _spare = [];
    private readonly List<Entry> _wide = [];
    private Collider[] _buffer = new Collider[256];
    private int _frame = -1;
    private double _fixedTime = double.NaN;
    private bool _inFixedStep;

    private readonly record struct Entry(Collider Collider, Bounds Box);

    private TargetGrid(int mask) => _mask = mask;

    /// <summary>The grid of <paramref name="mask"/> for this step, gathered now if this is the step's first ask.</summary>
    public static TargetGrid For(Runtime runtime, int mask)
    {
        List<TargetGrid> grids = s_grids.GetOrCreateValue(runtime);
        TargetGrid? grid = null;
        foreach (TargetGrid g in grids)
        {
            if (g._mask == mask)
            {
                grid = g;
                break;
            }
        }
        if (grid is null)
        {
            grid = new TargetGrid(mask);
            grids.Add(grid);
        }
        grid.Refresh(runtime.Time);
        return grid;
    }

    /// <summary>
    /// Whether a collider tagged <paramref name="opponentTag"/> whose owner is not dead may reach within
    /// <paramref name="range"/> of <paramref name="here"/>; false only when none can.
    /// </summary>
    public bool MayHold(Vector3 here, float range, string opponentTag)
    {
        if (!(range >= 0f) || !float.IsFinite(range))
            return false;
        if (here.Length() + range > EXTENT)
            return true;
        float r2 = range * range;
        foreach (Entry e in _wide)
        {
            if (Holds(e, here, r2, opponentTag))
                return true;
        }
        int x0 = Cell(here.X - range), x1 = Cell(here.X + range);
        int z0 = Cell(here.Z - range), z1 = Cell(here.Z + range);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out List<Entry>? cell))
                    continue;
                foreach (Entry e in cell)
                {
                    if (Holds(e, here, r2, opponentTag))
                        return true;
                }
            }
        }
        return false;
    }

    private static bool Holds(in Entry e, Vector3 here, float r2, string opponentTag)
    {
        if (Vector3.DistanceSquared(here, e.Box.ClosestPoint(here)) > r2)
            return false;
        Collider c = e.Collider;
        // The dead stay on their layer until revived or cleared.
        return c.Alive() && c.CompareTag(opponentTag) && c.GetComponent<Health>() is not { Isdead: true };
    }

    private void Refresh(Platform.Timing.TimeState t)
    {
        if (t.frameCount == _frame && t.fixedTimeAsDouble == _fixedTime && t.inFixedTimeStep == _inFixedStep)
            return;
        _frame = t.frameCount;
        _fixedTime = t.fixedTimeAsDouble;
        _inFixedStep = t.inFixedTimeStep;
        Gather();
    }

    private void Gather()
    {
        foreach (List<Entry> cell in _cells.Values)
        {
            cell.Clear();
            _spare.Add(cell);
        }
        _cells.Clear();
        _wide.Clear();
        int n;
        while ((n = Physics.OverlapSphereNonAlloc(Vector3.Zero, EXTENT, _buffer, _mask)) == _buffer.Length)
            _buffer = new Collider[_buffer.Length * 2];
        for (int i = 0; i < n; i++)
        {
            Collider c = _buffer[i];
            _buffer[i] = null!;
            Bounds box = c.bounds;
            // A box spans the cells it overlaps, so a search looks only at the cells its own reach overlaps.
            int x0 = Cell(box.min.X), x1 = Cell(box.max.X), z0 = Cell(box.min.Z), z1 = Cell(box.max.Z);
            if (x1 - x0 >= WideCells || z1 - z0 >= WideCells)
            {
                _wide.Add(new Entry(c, box));
                continue;
            }
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                    CellAt(Key(x, z)).Add(new Entry(c, box));
            }
        }
    }

    private List<Entry> CellAt(long key)
    {
        if (_cells.TryGetValue(key, out List<Entry>? cell))
            return cell;
        if (_spare.Count > 0)
        {
            cell = _spare[^1];
            _spare.RemoveAt(_spare.Count - 1);
        }
        else
        {
            cell = [];
        }
        _cells.Add(key, cell);
        return cell;
    }

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -EXTENT, EXTENT) / CELL);

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
