using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.World;
using Spawnfield.Platform.Navigation;
using Spawnfield.Platform.Pooling;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Maps;

/// <summary>What a built map tells the scene around it: where the player starts and the map's spawner.</summary>
public sealed record MapInfo(string LoadName, Vector3 SpawnPosition, float SpawnYaw, Game_Loader Loader);

/// <summary>
/// The vocabulary the map descriptions are written in: ground, solids, ramps, props, pickups and blocks. Static
/// geometry is gathered into combined meshes, one per material and tile of the ground plan (so the renderer can
/// leave out the tiles out of view), with a box collider per solid on layer 0; props
/// are separate dynamic bodies on layer 9 sharing one mesh per kind.
/// </summary>
internal sealed class MapBuilder
{
    public const int MAP_LAYER = 0;
    public const int PROPS_LAYER = 9;

    /// <summary>Side of a tile of combined static geometry: small enough to cull, large enough to keep draws few.</summary>
    private const float TileSize = 32f;

    private readonly Tiles _solid = new();
    private readonly Tiles _glow = new();
    private readonly Tiles _water = new();
    private readonly Dictionary<string, Mesh> _propMeshes = [];
    private readonly Transform _geometry;
    private readonly Transform _props;
    private readonly Transform _pickups;
    private readonly List<Vector2> _pickupSpots = [];
    private Func<float, float, float> _height = static (_, _) => 0f;

    public MapBuilder(string loadName, float size)
    {
        LoadName = loadName;
        Size = size;
        Root = new GameObject("Map " + loadName).transform;
        _geometry = Group("Geometry");
        _props = Group("Props");
        _pickups = Group("Pickups");
    }

    public string LoadName { get; }

    /// <summary>Side of the square playing area, centred on the origin.</summary>
    public float Size { get; }

    public Transform Root { get; }

    /// <summary>The ground's height at a point, as the terrain was shaped.</summary>
    public float Ground(float x, float z) => _height(x, z);

    public Vector3 OnGround(float x, float z, float lift = 0f) => new(x, Ground(x, z) + lift, z);

    /// <summary>The terrain: heights from <paramref name="height"/> every <paramref name="cell"/> metres, coloured by height and slope.</summary>
    public void Terrain(Func<float, float, float> height, Func<Vector3, Vector3, Color> colour, float cell = 4f)
    {
        _height = height;
        int n = (int)MathF.Ceiling(Size / cell) + 1;
        float half = (n - 1) * cell * 0.5f;
        var heights = new float[n, n];
        for (int x = 0; x < n; x++)
        {
            for (int z = 0; z < n; z++)
                heights[x, z] = height((x * cell) - half, (z * cell) - half);
        }
        var go = new GameObject("Terrain") { layer = MAP_LAYER };
        go.transform.SetParent(_geometry, false);
        go.transform.localPosition = new Vector3(-half, 0f, -half);
        go.AddComponent<HeightFieldCollider>().SetHeights(heights, cell);
        // Drawn in tiles, each a copy of its share of the grid with the shared edge rows.
        int step = Math.Max(1, (int)(TileSize / cell));
        for (int x0 = 0; x0 + 1 < n; x0 += step)
        {
            for (int z0 = 0; z0 + 1 < n; z0 += step)
            {
                int sx = Math.Min(step, n - 1 - x0) + 1, sz = Math.Min(step, n - 1 - z0) + 1;
                var part = new float[sx, sz];
                for (int x = 0; x < sx; x++)
                {
                    for (int z = 0; z < sz; z++)
                        part[x, z] = heights[x0 + x, z0 + z];
                }
                var tile = new GameObject($"Terrain {x0 / step},{z0 / step}") { layer = MAP_LAYER };
                tile.transform.SetParent(go.transform, false);
                MeshRenderer r = tile.AddComponent<MeshRenderer>();
                r.mesh = new MeshKit().Terrain(new Vector3(x0 * cell, 0f, z0 * cell), part, cell, (p, nrm) => colour(p + go.transform.localPosition, nrm))
                    .ToMesh($"{LoadName} terrain {x0 / step},{z0 / step}");
                r.sharedMaterial = MapMaterials.Ground;
                r.isStatic = true;
            }
        }
    }

    /// <summary>A solid box standing on <paramref name="bottom"/>, turned by <paramref name="yaw"/> degrees; it blocks and it is walkable on top.</summary>
    public void Solid(Vector3 bottom, Vector3 size, Color color, float yaw = 0f)
    {
        _solid.At(bottom, yaw).Block(Vector3.Zero, size, color);
        Collider(bottom + new Vector3(0f, size.Y * 0.5f, 0f), size, VectorMath.Euler(0f, yaw, 0f));
    }

    /// <summary>Only looks: a box without a collider (trim, windows, road paint).</summary>
    public void Decor(Vector3 bottom, Vector3 size, Color color, float yaw = 0f, bool glow = false)
        => (glow ? _glow : _solid).At(bottom, yaw).Block(Vector3.Zero, size, color);

    public MeshKit Looks(float x, float y, float z, float yaw = 0f) => _solid.At(new Vector3(x, y, z), yaw);

    public MeshKit GlowLooks(float x, float y, float z, float yaw = 0f) => _glow.At(new Vector3(x, y, z), yaw);

    /// <summary>A ramp rising toward its +z end, to <paramref name="size"/>.Y at the top, walkable and drivable.</summary>
    public void Ramp(Vector3 bottom, Vector3 size, Color color, float yaw = 0f)
    {
        _solid.At(bottom, yaw).Wedge(Vector3.Zero, size, color);
        float angle = MathF.Atan2(size.Y, size.Z);
        float length = MathF.Sqrt((size.Y * size.Y) + (size.Z * size.Z));
        const float thickness = 0.3f;
        var normal = Vector3.Normalize(new Vector3(0f, size.Z, -size.Y));
        Vector3 local = new Vector3(0f, size.Y * 0.5f, 0f) - (normal * (thickness * 0.5f));
        Quaternion turn = VectorMath.Euler(0f, yaw, 0f);
        Collider(bottom + Vector3.Transform(local, turn), new Vector3(size.X, thickness, length), VectorMath.Euler(-angle * 180f / MathF.PI, yaw, 0f));
        // The high end is a wall, so nothing walks into the wedge from behind.
        Collider(bottom + Vector3.Transform(new Vector3(0f, size.Y * 0.5f, (size.Z * 0.5f) - 0.1f), turn), new Vector3(size.X, size.Y, 0.2f), turn);
    }

    /// <summary>Water or ice to look at; what stands on it is the ground or a solid beneath.</summary>
    public void Water(Vector3 center, Vector2 size, Color color)
        => _water.At(center).Box(Vector3.Zero, new Vector3(size.X, 0.05f, size.Y), color);

    /// <summary>A loose prop on layer 9: shots knock it about. <paramref name="model"/> builds its look once per kind.</summary>
    public GameObject Prop(string kind, Vector3 bottom, Vector3 boxSize, float mass, Action<MeshKit> model, float yaw = 0f)
    {
        if (!_propMeshes.TryGetValue(kind, out Mesh? mesh))
        {
            var k = new MeshKit();
            model(k);
            _propMeshes[kind] = mesh = k.ToMesh(kind);
        }
        var go = new GameObject(kind) { layer = PROPS_LAYER };
        go.transform.SetParent(_props, false);
        go.transform.position = bottom;
        go.transform.rotation = VectorMath.Euler(0f, yaw, 0f);
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = MapMaterials.Plain;
        r.castShadows = true;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, boxSize.Y * 0.5f, 0f);
        box.size = boxSize;
        Rigidbody body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        return go;
    }

    /// <summary>
    /// Every kind of pickup, one near each of <paramref name="spots"/> in turn (the golden ones cost an ad until the
    /// premium pack is claimed). They are put down when the map is finished, each on the free ground nearest its
    /// spot, so no solid, prop or block described before or after buries one.
    /// </summary>
    public void Pickups(IReadOnlyList<Vector2> spots) => _pickupSpots.AddRange(spots);

    private void PlacePickups(Vector3 spawn)
    {
        PickUpType[] kinds = Enum.GetValues<PickUpType>();
        var ground = new FreeGround(this, spawn);
        for (int i = 0; i < _pickupSpots.Count; i++)
        {
            PickUpType kind = kinds[i % kinds.Length];
            bool golden = kind is PickUpType.GoldenGaltinggun or PickUpType.GoldenAxe or PickUpType.GoldenBazoka;
            bool needAd = golden || kind is PickUpType.Bazooka or PickUpType.Galtinggun or PickUpType.Sniper;
            Vector3 at = ground.Nearest(_pickupSpots[i]);
            PickupItemController p = PickupBuilder.Place(kind, at, PickupBuilder.DefaultAmount(kind), needAd);
            p.transform.SetParent(_pickups, true);
        }
    }

    /// <summary>
    /// Blocks of the catalogue already standing in the map: copies of the block pool's templates that belong to the
    /// map, so that clearing what the player spawned leaves them.
    /// </summary>
    public void Blocks(SpawnPool pool, IReadOnlyList<(int id, Vector3 at)> blocks)
    {
        foreach ((int id, Vector3 at) in blocks)
        {
            if (pool.Find(Game_Loader.BLOCK_POOL + id)?.template is not { } template)
                continue;
            GameObject block = EngineObject.Instantiate(template, at, Quaternion.Identity, _props);
            block.name = template.name;
            block.SetActive(true);
        }
    }

    /// <summary>The sun, the ambient light, the fog and the sky.</summary>
    public void Sky(Color sun, float intensity, Vector3 sunEuler, Color ambient, Color skyTop, Color horizon, Color fog, float fogStart, float fogEnd)
    {
        var go = new GameObject("Sun");
        go.transform.SetParent(Root, false);
        go.transform.rotation = VectorMath.Euler(sunEuler);
        Light light = go.AddComponent<Light>();
        light.type = LightType.Directional;
        light.color = sun;
        light.intensity = intensity;
        RenderSettings.sun = light;
        RenderSettings.ambientLight = ambient;
        RenderSettings.skyTopColor = skyTop;
        RenderSettings.skyHorizonColor = horizon;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = fog;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
    }

    /// <summary>
    /// Walls round the playing area, so nobody walks off the world; built in tile-long pieces, so the far ones are
    /// culled. Each piece reaches from below the lowest ground along it to <paramref name="height"/> above the
    /// highest, so neither a dip nor a rise of the terrain at the edge lets anyone under or over it.
    /// </summary>
    public void Boundary(float height, Color color)
    {
        float h = Size * 0.5f;
        int pieces = Math.Max(1, (int)MathF.Ceiling(Size / TileSize));
        float length = (Size + 2f) / pieces;
        for (int i = 0; i < pieces; i++)
        {
            float along = -((Size + 2f) * 0.5f) + ((i + 0.5f) * length);
            Wall(new Vector3(along, 0f, h), new Vector3(length, 0f, 1f));
            Wall(new Vector3(along, 0f, -h), new Vector3(length, 0f, 1f));
            Wall(new Vector3(h, 0f, along), new Vector3(1f, 0f, length));
            Wall(new Vector3(-h, 0f, along), new Vector3(1f, 0f, length));
        }

        void Wall(Vector3 center, Vector3 footprint)
        {
            // The ground under the piece and a few metres inside it, where a player comes up to it.
            float low = float.PositiveInfinity, high = float.NegativeInfinity;
            Vector3 inward = -Vector3.Normalize(new Vector3(center.X, 0f, center.Z));
            for (float t = -0.5f; t <= 0.5f; t += 0.5f / MathF.Max(1f, MathF.Max(footprint.X, footprint.Z)))
            {
                Vector3 p = center + new Vector3(footprint.X * t, 0f, footprint.Z * t);
                for (float inside = 0f; inside <= 3f; inside += 1f)
                {
                    float y = Ground(p.X + (inward.X * inside), p.Z + (inward.Z * inside));
                    low = MathF.Min(low, y);
                    high = MathF.Max(high, y);
                }
            }
            float bottom = low - 2f;
            Solid(new Vector3(center.X, bottom, center.Z), new Vector3(footprint.X, high + height - bottom, footprint.Z), color);
        }
    }

    /// <summary>Adds the combined meshes, the block pool, the spawner and the navigation surface; returns what the scene needs.</summary>
    public MapInfo Finish(BulletData bullets, Vector3 spawn, float spawnYaw)
    {
        PlacePickups(spawn);
        Combined("Solids", _solid, MapMaterials.Plain);
        Combined("Lights", _glow, MapMaterials.Glow);
        Combined("Water", _water, MapMaterials.Water);

        var loaderObject = new GameObject("Game_Loader");
        loaderObject.transform.SetParent(Root, false);
        Game_Loader loader = loaderObject.AddComponent<Game_Loader>();
        loader.m_BulletData = bullets;

        var nav = new GameObject("Navigation");
        nav.transform.SetParent(Root, false);
        NavMeshSurface surface = nav.AddComponent<NavMeshSurface>();
        surface.center = new Vector3(0f, 30f, 0f);
        surface.size = new Vector3(Size, 80f, Size);
        surface.settings = new NavMeshBuildSettings { cellSize = 1f, agentRadius = 0.4f, agentClimb = 0.45f };
        return new MapInfo(LoadName, spawn, spawnYaw, loader);
    }

    private void Combined(string name, Tiles tiles, Material material)
    {
        foreach (((int x, int z), MeshKit kit) in tiles.Kits)
        {
            if (kit.TriangleCount == 0)
                continue;
            var go = new GameObject($"{name} {x},{z}") { layer = MAP_LAYER };
            go.transform.SetParent(_geometry, false);
            MeshRenderer r = go.AddComponent<MeshRenderer>();
            r.mesh = kit.ToMesh($"{LoadName} {name} {x},{z}");
            r.sharedMaterial = material;
            r.isStatic = true;
        }
    }

    /// <summary>One kit per tile of the ground plan; a shape goes to the tile of the point it is placed at.</summary>
    private sealed class Tiles
    {
        public Dictionary<(int x, int z), MeshKit> Kits { get; } = [];

        public MeshKit At(Vector3 position, float yaw = 0f)
        {
            var key = ((int)MathF.Floor(position.X / TileSize), (int)MathF.Floor(position.Z / TileSize));
            if (!Kits.TryGetValue(key, out MeshKit? kit))
                Kits[key] = kit = new MeshKit();
            return kit.Place(position, yaw);
        }
    }

    private void Collider(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var go = new GameObject("Solid") { layer = MAP_LAYER };
        go.transform.SetParent(_geometry, false);
        go.transform.SetPositionAndRotation(center, rotation);
        go.AddComponent<BoxCollider>().size = size;
    }

    private Transform Group(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(Root, false);
        return go.transform;
    }
}
