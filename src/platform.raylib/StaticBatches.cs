using System.Numerics;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Which static renderers share a merged buffer. Each frame the renderer hands over every static, opaque,
/// untextured mesh with the light it is to be baked with; they are grouped by shading and by a coarse cell of
/// the ground plan (so a group is still culled as a whole), and a group's members are cut into parts that each
/// fit 16-bit indices. A group whose members, or any member's mesh, version, place or light, differ from the
/// frame it was built in is marked changed and built again; the others keep their buffers. Each member keeps
/// its own view test, so a part is drawn as the index ranges of its members in view (neighbours joined into
/// one range), and the rasteriser is given no more triangles than before the merge. Holds no GPU state: the
/// host uploads a group's parts when <see cref="Group.Changed"/> says so.
/// </summary>
internal sealed class StaticBatches
{
    /// <summary>Metres of the ground plan a group covers along x and z.</summary>
    public const float CellSize = 64f;

    /// <summary>Vertices one merged buffer may hold with 16-bit indices.</summary>
    public const int MaxVertices = ushort.MaxValue;

    public readonly record struct Key(int Mode, Vector3 Emission, int CellX, int CellZ);

    public readonly struct Member(MeshRenderer renderer, Mesh mesh, in GpuCache.Bake bake)
    {
        public readonly MeshRenderer Renderer = renderer;
        public readonly Mesh Mesh = mesh;
        public readonly int Version = mesh.version;
        public readonly GpuCache.Bake Bake = bake;

        public bool Same(in Member other) =>
            ReferenceEquals(Renderer, other.Renderer) && ReferenceEquals(Mesh, other.Mesh) && Version == other.Version && Bake == other.Bake;
    }

    public sealed class Group(Key key)
    {
        public Key Key { get; } = key;

        /// <summary>The members the buffers were built from, in the order they were handed over.</summary>
        public List<Member> Members { get; } = [];

        /// <summary>
        /// The members in the order their buffers hold and draw them (indices into <see cref="Members"/>): by
        /// their material's render queue, then as they came, so the ground (a later queue) is drawn after what
        /// stands on it and the depth test turns away the ground they hide rather than having it shaded and
        /// then covered.
        /// </summary>
        public List<int> Order { get; } = [];

        /// <summary>Where each part's members end in <see cref="Order"/> (exclusive), one entry per buffer.</summary>
        public List<int> PartEnds { get; } = [];

        /// <summary>Where each member's indices start in its part's buffer.</summary>
        public List<int> IndexStarts { get; } = [];

        /// <summary>This frame's view test of each member (in step with <see cref="Members"/>), and how near it comes.</summary>
        public List<(bool Seen, float Distance)> Sight { get; } = [];

        /// <summary>The members' world bounds together, for culling the group as one.</summary>
        public Bounds Bounds { get; internal set; }

        /// <summary>Whether the members changed this frame, so the buffers are to be built again.</summary>
        public bool Changed { get; internal set; }

        /// <summary>How many times the group has been built; the host compares it with what it uploaded.</summary>
        public int Builds { get; internal set; }

        internal readonly List<Member> Incoming = [];
    }

    private readonly Dictionary<Key, Group> _groups = [];
    private readonly List<Group> _live = [];
    private readonly List<Group> _removed = [];

    /// <summary>The groups with members this frame, in no particular order.</summary>
    public IReadOnlyList<Group> Groups => _live;

    /// <summary>Groups that lost their last member this frame; the host releases their buffers.</summary>
    public IReadOnlyList<Group> Removed => _removed;

    /// <summary>
    /// Whether a renderer's mesh goes into a merged buffer: it promises never to move, and its material (none
    /// draws white) is opaque and untextured, so its light can be worked out once.
    /// </summary>
    public static bool Mergeable(MeshRenderer renderer) =>
        renderer.isStatic && renderer.sharedMaterial is not { transparent: true } && renderer.sharedMaterial?.mainTexture is null;

    public void Begin()
    {
        foreach (Group g in _groups.Values)
        {
            g.Incoming.Clear();
            g.Sight.Clear();
        }
    }

    /// <summary>
    /// Hands over one static renderer, drawn with <paramref name="mesh"/> placed and lit as <paramref name="bake"/>
    /// says; <paramref name="seen"/> and <paramref name="distance"/> are its view test this frame.
    /// </summary>
    public void Add(MeshRenderer renderer, Mesh mesh, in GpuCache.Bake bake, int mode, Vector3 emission, bool seen = true, float distance = 0f)
    {
        Vector3 centre = Vector3.Transform(mesh.bounds.center, bake.World);
        var key = new Key(mode, emission, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
        if (!_groups.TryGetValue(key, out Group? g))
            _groups[key] = g = new Group(key);
        g.Incoming.Add(new Member(renderer, mesh, bake));
        g.Sight.Add((seen, distance));
    }

    /// <summary>
    /// The index ranges (offset and count, in indices) of part <paramref name="part"/> of <paramref name="g"/>
    /// whose members are in view this frame, neighbours joined; false when none is.
    /// </summary>
    public static bool VisibleRanges(Group g, int part, List<(int Offset, int Count)> ranges, out float nearest)
    {
        ranges.Clear();
        nearest = float.MaxValue;
        int first = part == 0 ? 0 : g.PartEnds[part - 1];
        for (int p = first; p < g.PartEnds[part]; p++)
        {
            int i = g.Order[p];
            if (!g.Sight[i].Seen)
                continue;
            nearest = MathF.Min(nearest, g.Sight[i].Distance);
            int start = g.IndexStarts[i], count = g.Members[i].Mesh.triangles.Length;
            if (ranges.Count > 0 && ranges[^1].Offset + ranges[^1].Count == start)
                ranges[^1] = (ranges[^1].Offset, ranges[^1].Count + count);
            else
                ranges.Add((start, count));
        }
        return ranges.Count > 0;
    }

    /// <summary>Compares each group with what it was built from, and cuts the changed ones into parts.</summary>
    public void End()
    {
        _live.Clear();
        _removed.Clear();
        foreach (Group g in _groups.Values)
        {
            if (g.Incoming.Count == 0)
            {
                _removed.Add(g);
                continue;
            }
            _live.Add(g);
            g.Changed = !SameMembers(g);
            if (!g.Changed)
                continue;
            g.Members.Clear();
            g.Members.AddRange(g.Incoming);
            Cut(g);
            g.Builds++;
        }
        foreach (Group g in _removed)
            _groups.Remove(g.Key);
    }

    private static bool SameMembers(Group g)
    {
        if (g.Members.Count != g.Incoming.Count)
            return false;
        for (int i = 0; i < g.Members.Count; i++)
        {
            if (!g.Members[i].Same(g.Incoming[i]))
                return false;
        }
        return true;
    }

    private static void Cut(Group g)
    {
        g.PartEnds.Clear();
        g.IndexStarts.Clear();
        g.Order.Clear();
        var queues = new int[g.Members.Count];
        bool first = true;
        Bounds all = default;
        for (int i = 0; i < g.Members.Count; i++)
        {
            Member m = g.Members[i];
            Bounds b = m.Mesh.bounds.Transformed(m.Bake.World);
            queues[i] = m.Renderer.sharedMaterial?.renderQueue ?? Material.GeometryQueue;
            if (first)
                all = b;
            else
                all.Encapsulate(b);
            first = false;
            g.Order.Add(i);
            g.IndexStarts.Add(0);
        }
        // Stable: members of one queue keep the order they came in.
        g.Order.Sort((a, b) => queues[a] != queues[b] ? queues[a].CompareTo(queues[b]) : a.CompareTo(b));
        int vertices = 0, indices = 0;
        for (int p = 0; p < g.Order.Count; p++)
        {
            Member m = g.Members[g.Order[p]];
            int n = m.Mesh.vertexCount;
            if (vertices + n > MaxVertices && vertices > 0)
            {
                g.PartEnds.Add(p);
                vertices = 0;
                indices = 0;
            }
            g.IndexStarts[g.Order[p]] = indices;
            vertices += n;
            indices += m.Mesh.triangles.Length;
        }
        g.PartEnds.Add(g.Members.Count);
        g.Bounds = all;
    }
}
