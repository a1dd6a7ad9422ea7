using System.Numerics;
using System.Runtime.CompilerServices;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Rendering;
using Rl = Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// The GPU copies of the game's meshes and textures, uploaded on first use and again when their version
/// moves; copies unused for a while are released.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, MeshEntry> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<object, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Mesh> _rejected = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> _evict = [];
    private int _frame;

    public sealed class MeshEntry
    {
        public RlMesh Gpu;
        public int Version;
        public int LastUsed;
    }

    /// <summary>
    /// What a static mesh's light was worked out for: where it stands, the sun's direction and colour (zero for
    /// unlit), the ambient light (one for unlit) and the material's tint. A change to any bakes it again.
    /// </summary>
    public readonly record struct Bake(Matrix4x4 World, Vector3 SunDirection, Vector3 SunLight, Vector3 Ambient, Mathematics.Color Tint);

    private sealed class TextureEntry
    {
        public RlTexture Gpu;
        public int Version;
        public int LastUsed;
    }

    public void BeginFrame() => _frame++;

    /// <summary>The uploaded mesh, or null when it is empty, malformed or too large for 16-bit indices.</summary>
    public MeshEntry? Get(Mesh mesh)
    {
        if (_meshes.TryGetValue(mesh, out MeshEntry? e))
        {
            e.LastUsed = _frame;
            if (e.Version == mesh.version)
                return e;
            Rl.UnloadMesh(e.Gpu);
            _meshes.Remove(mesh);
        }
        if (!Drawable(mesh))
            return null;
        e = new MeshEntry { Gpu = Upload(mesh), Version = mesh.version, LastUsed = _frame };
        _meshes[mesh] = e;
        return e;
    }

    /// <summary>Whether the mesh can be uploaded: well formed and within 16-bit indices (warns once when not).</summary>
    public bool Drawable(Mesh mesh)
    {
        if (mesh.IsValid && mesh.vertexCount <= ushort.MaxValue)
            return true;
        if (_rejected.Add(mesh))
            Debug.LogWarning($"mesh '{mesh.name}' cannot be drawn: {mesh.vertexCount} vertices, {mesh.triangles.Length} indices");
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static RlMesh Upload(Mesh mesh)
    {
        int n = mesh.vertexCount;
        var m = new RlMesh(n, mesh.triangles.Length / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocIndices();
        if (mesh.colors.Length == n)
            m.AllocColors();
        var v = m.VerticesAs<Vector3>();
        var nn = m.NormalsAs<Vector3>();
        var uv = m.TexCoordsAs<Vector2>();
        for (int i = 0; i < n; i++)
        {
            v[i] = mesh.vertices[i];
            nn[i] = mesh.normals.Length == n ? mesh.normals[i] : Vector3.UnitY;
            uv[i] = mesh.uv.Length == n ? mesh.uv[i] : Vector2.Zero;
        }
        if (mesh.colors.Length == n)
        {
            var c = m.ColorsAs<Raylib_cs.Color>();
            for (int i = 0; i < n; i++)
                c[i] = Convert.ToRl(mesh.colors[i]);
        }
        var idx = m.IndicesAs<ushort>();
        for (int i = 0; i < mesh.triangles.Length; i++)
            idx[i] = (ushort)mesh.triangles[i];
        Rl.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// One buffer of the static members at <paramref name="first"/> to <paramref name="end"/> (exclusive) of
    /// <paramref name="order"/>, in that order: their vertices placed in the world and lit as each one's bake
    /// says, in the baked shader's layout. The caller owns it (and unloads it).
    /// </summary>
    // Optimised from the first call: a map's first frame runs it over every static vertex, once.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static RlMesh UploadMerged(List<StaticBatches.Member> members, List<int> order, int first, int end)
    {
        int vertices = 0, indices = 0;
        for (int p = first; p < end; p++)
        {
            vertices += members[order[p]].Mesh.vertexCount;
            indices += members[order[p]].Mesh.triangles.Length;
        }
        var m = new RlMesh(vertices, indices / 3);
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        m.AllocIndices();
        var v = m.VerticesAs<Vector3>();
        var nn = m.NormalsAs<Vector3>();
        var c = m.ColorsAs<Raylib_cs.Color>();
        var idx = m.IndicesAs<ushort>();
        m.TexCoordsAs<Vector2>().Clear();
        int at = 0, ix = 0;
        for (int p = first; p < end; p++)
        {
            StaticBatches.Member member = members[order[p]];
            Mesh mesh = member.Mesh;
            var light = new Lighting(member.Bake);
            int n = mesh.vertexCount;
            Vector3[] positions = mesh.vertices, normals = mesh.normals;
            Mathematics.Color[] colours = mesh.colors;
            bool hasNormals = normals.Length == n, hasColours = colours.Length == n;
            Matrix4x4 world = member.Bake.World;
            float alpha = member.Bake.Tint.a;
            for (int k = 0; k < n; k++)
            {
                Mathematics.Color colour = hasColours ? colours[k] : Mathematics.Color.White;
                v[at + k] = Vector3.Transform(positions[k], world);
                nn[at + k] = light.Colour(hasNormals ? normals[k] : Vector3.UnitY, colour);
                c[at + k] = Convert.ToRl(new Mathematics.Color(1f, 1f, 1f, colour.a * alpha));
            }
            foreach (int t in mesh.triangles)
                idx[ix++] = (ushort)(at + t);
            at += n;
        }
        Rl.UploadMesh(ref m, false);
        return m;
    }


    /// <summary>
    /// The colour the lit shader gives a vertex (its colour times the tint, lit by the ambient light and the sun),
    /// with the normal's transform worked out once for all of a member's vertices.
    /// </summary>
    private readonly struct Lighting
    {
        private readonly Vector3 _c0, _c1, _c2, _inverseScale2, _ambient, _sunLight, _towardSun, _tint;

        public Lighting(in Bake bake)
        {
            Matrix4x4 w = bake.World;
            _c0 = new Vector3(w.M11, w.M12, w.M13);
            _c1 = new Vector3(w.M21, w.M22, w.M23);
            _c2 = new Vector3(w.M31, w.M32, w.M33);
            _inverseScale2 = Vector3.One / Vector3.Max(new Vector3(_c0.LengthSquared(), _c1.LengthSquared(), _c2.LengthSquared()), new Vector3(1e-8f));
            _ambient = bake.Ambient;
            _sunLight = bake.SunLight;
            _towardSun = -bake.SunDirection;
            _tint = new Vector3(bake.Tint.r, bake.Tint.g, bake.Tint.b);
        }

        public Vector3 Colour(Vector3 normal, Mathematics.Color colour)
        {
            Vector3 m = normal * _inverseScale2;
            Vector3 n = (_c0 * m.X) + (_c1 * m.Y) + (_c2 * m.Z);
            n = n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY;
            Vector3 light = _ambient + (_sunLight * MathF.Max(Vector3.Dot(n, _towardSun), 0f));
            return new Vector3(colour.r, colour.g, colour.b) * _tint * light;
        }
    }

    public RlTexture Get(Texture2D texture) => GetTexture(texture, texture.width, texture.height, texture.pixels, texture.version, texture.smooth);

    public RlTexture Get(UI.Sprite sprite) => GetTexture(sprite, sprite.width, sprite.height, sprite.pixels, sprite.version, smooth: true);

    /// <summary>The uploaded copy of an RGBA image (rows top down) known by <paramref name="key"/>.</summary>
    private RlTexture GetTexture(object key, int width, int height, byte[] pixels, int version, bool smooth)
    {
        if (_textures.TryGetValue(key, out TextureEntry? e))
        {
            e.LastUsed = _frame;
            if (e.Version != version)
            {
                fixed (byte* p = pixels)
                    Rl.UpdateTexture(e.Gpu, p);
                e.Version = version;
            }
            return e.Gpu;
        }
        RlTexture gpu;
        fixed (byte* p = pixels)
        {
            var img = new Raylib_cs.Image
            {
                Data = p,
                Width = width,
                Height = height,
                Mipmaps = 1,
                Format = Raylib_cs.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = Rl.LoadTextureFromImage(img);
        }
        Rl.SetTextureFilter(gpu, smooth ? Raylib_cs.TextureFilter.Bilinear : Raylib_cs.TextureFilter.Point);
        _textures[key] = new TextureEntry { Gpu = gpu, Version = version, LastUsed = _frame };
        return gpu;
    }

    /// <summary>Releases what has gone unused; call once a frame after drawing.</summary>
    public void Sweep()
    {
        if (_frame % 60 != 0)
            return;
        _evict.Clear();
        foreach ((Mesh k, MeshEntry e) in _meshes)
        {
            if (_frame - e.LastUsed > EvictAfterFrames)
                _evict.Add(k);
        }
        foreach ((object k, TextureEntry e) in _textures)
        {
            if (_frame - e.LastUsed > EvictAfterFrames)
                _evict.Add(k);
        }
        foreach (object k in _evict)
        {
            if (k is Mesh m && _meshes.Remove(m, out MeshEntry? me))
                Rl.UnloadMesh(me.Gpu);
            else if (_textures.Remove(k, out TextureEntry? te))
                Rl.UnloadTexture(te.Gpu);
        }
    }

    public void Dispose()
    {
        foreach (MeshEntry e in _meshes.Values)
            Rl.UnloadMesh(e.Gpu);
        foreach (TextureEntry e in _textures.Values)
            Rl.UnloadTexture(e.Gpu);
        _meshes.Clear();
        _textures.Clear();
    }
}

internal static class Convert
{
    public static Raylib_cs.Color ToRl(Mathematics.Color c) => new(Texture2DByte(c.r), Texture2DByte(c.g), Texture2DByte(c.b), Texture2DByte(c.a));

    private static byte Texture2DByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    public static System.Numerics.Vector3 Rgb(Mathematics.Color c) => new(c.r, c.g, c.b);
}
