/*
 * Turns the catalogue's block entries into inactive template objects and adds them to a pool.
 * Build passes an entry to Template, which reads its Look: ShapeOf picks a shape from words in
 * Prop, SizeOf gives the metres, and BlockMesh draws the model, with Frame for the edges. Mesh and
 * colliders are laid out in the same unit box and only the root's scale stretches them, so a
 * change to one must be matched in the other. No state is kept here, but a Runtime must exist
 * before Build runs.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.World;
using Spawnfield.Platform.Pooling;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Maps;

/// <summary>
/// The scene's "Block_" pool: one template "Block_" + ID per block of the spawn catalogue, each drawn from its
/// look. A template's root stands on its bottom face and is scaled to the block's size, so a block stacked on
/// another goes at the lower one's position raised by its vertical scale. Blocks hold still (kinematic) until a
/// weapon or blast pushes them.
/// </summary>
public static class BlockPoolBuilder
{
    /// <summary>Blocks sit on a layer of their own, so the gun's rays (which skip the map's layer 0) still hit them.</summary>
    public const int BLOCK_LAYER = 10;

    public const string BLOCK_LAYER_NAME = "Block";

    public static SpawnPool Build() => Build(GameContent.Catalogues.Bullets);

    public static SpawnPool Build(BulletData bullets)
    {
        LayerMask.SetLayerName(BLOCK_LAYER, BLOCK_LAYER_NAME);
        Runtime rt = Runtime.Require();
        // BLOCK_POOL is both the pool's name and the prefix of the template names, so changing it
        // moves both. An existing pool is reused, not replaced.
        SpawnPool pool = rt.Pools.Get(Game_Loader.BLOCK_POOL) ?? rt.Pools.Create(Game_Loader.BLOCK_POOL);
        foreach (BulletData.Brick brick in bullets.BrickDataList)
        {
            GameObject template = Template(brick);
            template.transform.SetParent(pool.transform, false);
            pool.AddTemplate(template, preloadAmount: 2);
        }
        return pool;
    }

    /// <summary>An inactive block object named "Block_" + ID.</summary>
    public static GameObject Template(BulletData.Brick brick)
    {
        Look look = brick.Data.Icon;
        BlockShape shape = ShapeOf(look.Prop);
        var root = new GameObject(Game_Loader.BLOCK_POOL + brick.ID) { tag = ConstantController.BLOCK_TAG, layer = BLOCK_LAYER };
        // Switched off before any component is added, so the controller's rb is already set by the
        // time a block is first enabled.
        root.SetActive(false);
        root.transform.localScale = SizeOf(shape, look);

        var model = new GameObject("Model") { layer = BLOCK_LAYER };
        model.transform.SetParent(root.transform, false);
        MeshRenderer renderer = model.AddComponent<MeshRenderer>();
        renderer.mesh = BlockMesh(shape, look, brick.Name);
        // Colours are baked into the mesh by MeshKit, so shapes can share one material; only gold
        // needs its own.
        renderer.sharedMaterial = shape switch
        {
            BlockShape.Gold => MapMaterials.Gold,
            _ => MapMaterials.Plain,
        };
        renderer.castShadows = true;
        // The filling needs its own object because it uses a different material from the frame. At
        // 0.96 wide it reaches 0.48 from the middle, inside the frame's strips, which span 0.445
        // to 0.505.
        if (shape == BlockShape.Ice)
        {
            // The ice itself is see-through; its frosted edges are solid.
            var ice = new GameObject("Ice") { layer = BLOCK_LAYER };
            ice.transform.SetParent(root.transform, false);
            MeshRenderer iceRenderer = ice.AddComponent<MeshRenderer>();
            iceRenderer.mesh = new MeshKit().Block(Vector3.Zero, new Vector3(0.96f, 0.96f, 0.96f), look.Body).ToMesh(brick.Name + " ice");
            iceRenderer.sharedMaterial = MapMaterials.Glass;
        }

        if (shape == BlockShape.Ramp)
        {
            // Two steps low enough to walk up, under the slope.
            AddBox(root, new Vector3(0f, 0.25f, 0f), new Vector3(1f, 0.5f, 1f));
            // The lower box covers the whole footprint up to half height; this one covers the +z
            // half from there to the top. They meet the drawn slope (y = z + 0.5) at z = 0 and z =
            // 0.5. Step height scales with the block: at height 1 a step is 0.5 m.
            AddBox(root, new Vector3(0f, 0.75f, 0.25f), new Vector3(1f, 0.5f, 0.5f));
        }
        else
        {
            AddBox(root, new Vector3(0f, 0.5f, 0f), Vector3.One);
        }

        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = 1f;
        body.isKinematic = true;
        BlockController controller = root.AddComponent<BlockController>();
        controller.rb = body;
        return root;
    }

    /// <summary>
    /// Centre and size are in the root's unscaled unit box; the root's scale turns them into
    /// metres.
    /// </summary>
    private static void AddBox(GameObject root, Vector3 center, Vector3 size)
    {
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.center = center;
        box.size = size;
    }

    /// <summary>
    /// A new shape needs a test in ShapeOf and a case in BlockMesh, or it is drawn as Plain.
    /// SizeOf, the material and the colliders also have fallbacks that may need a case.
    /// </summary>
    private enum BlockShape
    {
        Crate,
        Stone,
        Bricks,
        Barrel,
        Ramp,
        Pillar,
        Container,
        Ice,
        Hay,
        Gold,
        Plain,
    }

    /// <summary>
    /// The first match wins and words match inside longer ones, so order matters: "gold brick" is
    /// Gold, not Bricks, and "ground ice" is Barrel because "round" is tested before "ice".
    /// </summary>
    private static BlockShape ShapeOf(string prop)
    {
        // Invariant lowering keeps the ordinal tests independent of the player's language; Turkish
        // rules would turn "ICE" into a word with a dotless i, which "ice" does not match.
        string p = prop.ToLowerInvariant();
        if (p.Contains("gold", StringComparison.Ordinal))
            return BlockShape.Gold;
        if (p.Contains("plank", StringComparison.Ordinal))
            return BlockShape.Crate;
        if (p.Contains("crack", StringComparison.Ordinal))
            return BlockShape.Stone;
        if (p.Contains("brick", StringComparison.Ordinal))
            return BlockShape.Bricks;
        if (p.Contains("hoop", StringComparison.Ordinal) || p.Contains("round", StringComparison.Ordinal))
            return BlockShape.Barrel;
        if (p.Contains("slope", StringComparison.Ordinal))
            return BlockShape.Ramp;
        if (p.Contains("column", StringComparison.Ordinal) || p.Contains("flute", StringComparison.Ordinal))
            return BlockShape.Pillar;
        if (p.Contains("rib", StringComparison.Ordinal) || p.Contains("door", StringComparison.Ordinal))
            return BlockShape.Container;
        if (p.Contains("frost", StringComparison.Ordinal) || p.Contains("ice", StringComparison.Ordinal))
            return BlockShape.Ice;
        if (p.Contains("twine", StringComparison.Ordinal) || p.Contains("band", StringComparison.Ordinal))
            return BlockShape.Hay;
        return BlockShape.Plain;
    }

    /// <summary>The block's size in metres: a 1 m cube widened by girth and raised by height, walls and containers shallower.</summary>
    private static Vector3 SizeOf(BlockShape shape, Look look)
    {
        // A girth or height of zero or less counts as 1. Depth ignores girth for bricks and
        // containers: girth 2 and height 0 give a brick wall of 2 x 1 x 0.5.
        float g = look.Girth > 0f ? look.Girth : 1f, h = look.Height > 0f ? look.Height : 1f;
        return shape switch
        {
            BlockShape.Bricks => new Vector3(g, h, 0.5f),
            BlockShape.Container => new Vector3(g, h, 1.2f),
            _ => new Vector3(g, h, g),
        };
    }

    /// <summary>The model in the unit box standing on the origin (x and z from -0.5 to 0.5, y from 0 to 1).</summary>
    private static Mesh BlockMesh(BlockShape shape, Look look, string name)
    {
        Color body = look.Body, accent = look.Accent;
        // Block and Cylinder are placed by the middle of their bottom face, Box by its centre: a
        // Block at y 0.92 that is 0.08 high ends at 1.
        var k = new MeshKit();
        switch (shape)
        {
            case BlockShape.Crate:
                k.Block(new Vector3(0, 0.03f, 0), new Vector3(0.94f, 0.94f, 0.94f), body);
                Frame(k, accent, 0.08f);
                // A diagonal plank on each side.
                k.TurnedBox(new Vector3(0, 0.5f, 0.485f), new Vector3(0.1f, 1.2f, 0.04f), new Vector3(0, 0, 45), accent);
                // Opposite sides take opposite angles. At 45 degrees a 1.2 plank spans about 0.85,
                // plus 0.07 for its width, so it stays within the face.
                k.TurnedBox(new Vector3(0, 0.5f, -0.485f), new Vector3(0.1f, 1.2f, 0.04f), new Vector3(0, 0, -45), accent);
                k.TurnedBox(new Vector3(0.485f, 0.5f, 0), new Vector3(0.04f, 1.2f, 0.1f), new Vector3(45, 0, 0), accent);
                k.TurnedBox(new Vector3(-0.485f, 0.5f, 0), new Vector3(0.04f, 1.2f, 0.1f), new Vector3(-45, 0, 0), accent);
                break;
            case BlockShape.Stone:
                k.Block(Vector3.Zero, Vector3.One, body);
                k.Block(new Vector3(0, 0.98f, 0), new Vector3(0.9f, 0.04f, 0.9f), MapMaterials.Shade(body, 1.1f));
                // Jagged cracks across two faces.
                k.TurnedBox(new Vector3(-0.15f, 0.62f, 0.5f), new Vector3(0.35f, 0.03f, 0.02f), new Vector3(0, 0, 30), accent);
                k.TurnedBox(new Vector3(0.1f, 0.52f, 0.5f), new Vector3(0.3f, 0.03f, 0.02f), new Vector3(0, 0, -25), accent);
                k.TurnedBox(new Vector3(0.5f, 0.35f, 0.1f), new Vector3(0.02f, 0.03f, 0.4f), new Vector3(35, 0, 0), accent);
                k.TurnedBox(new Vector3(-0.5f, 0.7f, -0.1f), new Vector3(0.02f, 0.03f, 0.35f), new Vector3(-30, 0, 0), accent);
                break;
            case BlockShape.Bricks:
                // The mortar is a core slightly narrower and shallower than the bricks, leaving it
                // 0.02 behind their front and back faces.
                k.Block(Vector3.Zero, new Vector3(0.98f, 1f, 0.96f), accent);
                for (int row = 0; row < 4; row++)
                {
                    // Odd rows shift by half a brick to break the joints.
                    float offset = row % 2 == 0 ? 0f : 0.125f;
                    for (int col = -2; col <= 2; col++)
                    {
                        float x = (col * 0.25f) + offset;
                        // Bricks are 0.23 wide on a 0.25 pitch and cut off at the wall's ends. In
                        // even rows the end bricks become halves (-0.5 to -0.385); in odd rows the
                        // last would run from 0.51 to 0.5, so the width test below drops it.
                        float x0 = MathF.Max(-0.5f, x - 0.115f), x1 = MathF.Min(0.5f, x + 0.115f);
                        if (x1 - x0 < 0.05f)
                            continue;
                        // The & 1 gives 0 or 1 for negative columns too, where % could give -1;
                        // neighbours alternate between shades 0.9 and 1.
                        Color brick = MapMaterials.Shade(body, 0.9f + (0.1f * ((row + col) & 1)));
                        k.Block(new Vector3((x0 + x1) * 0.5f, (row * 0.25f) + 0.015f, 0), new Vector3(x1 - x0, 0.22f, 1f), brick);
                    }
                }
                break;
            case BlockShape.Barrel:
                k.Cylinder(Vector3.Zero, 0.5f, 1f, body, 12);
                // The hoops' radius is 0.02 larger than the body's, so they stand out from it
                // instead of being buried.
                k.Cylinder(new Vector3(0, 0.15f, 0), 0.52f, 0.07f, accent, 12);
                k.Cylinder(new Vector3(0, 0.78f, 0), 0.52f, 0.07f, accent, 12);
                k.Cylinder(new Vector3(0, 1f, 0), 0.4f, 0.01f, MapMaterials.Shade(body, 0.8f), 12);
                break;
            case BlockShape.Ramp:
                k.Wedge(Vector3.Zero, Vector3.One, body);
                for (int i = 0; i < 4; i++)
                {
                    float t0 = 0.1f + (i * 0.22f), t1 = t0 + 0.1f;
                    // The stripes' corners lie on the slope at z = y - 0.5, and n is perpendicular
                    // to it. Lifting them 0.01 along n stops them flickering against the wedge.
                    var n = Vector3.Normalize(new Vector3(0, 1, -1));
                    Vector3 lift = n * 0.01f;
                    k.Quad(new Vector3(-0.5f, t0, t0 - 0.5f) + lift, new Vector3(0.5f, t0, t0 - 0.5f) + lift,
                        new Vector3(0.5f, t1, t1 - 0.5f) + lift, new Vector3(-0.5f, t1, t1 - 0.5f) + lift, n, accent);
                }
                break;
            case BlockShape.Pillar:
                k.Block(Vector3.Zero, new Vector3(1f, 0.08f, 1f), accent);
                k.Block(new Vector3(0, 0.92f, 0), new Vector3(1f, 0.08f, 1f), accent);
                k.Cylinder(new Vector3(0, 0.08f, 0), 0.4f, 0.84f, body, 12);
                for (int i = 0; i < 8; i++)
                {
                    // The half step puts the strips at 22.5, 67.5 degrees and so on. They are
                    // centred on the shaft's surface, so about half their thickness shows.
                    float a = MathF.Tau * (i + 0.5f) / 8f;
                    k.Block(new Vector3(MathF.Cos(a) * 0.4f, 0.1f, MathF.Sin(a) * 0.4f), new Vector3(0.04f, 0.8f, 0.04f), MapMaterials.Shade(accent, 0.9f));
                }
                break;
            case BlockShape.Container:
                k.Block(Vector3.Zero, Vector3.One, body);
                for (int i = 0; i < 9; i++)
                {
                    // Nine ribs run evenly from -0.44 to 0.44, and their 1.02 depth makes them
                    // stand 0.01 out of both long sides.
                    float x = -0.44f + (i * 0.11f);
                    k.Block(new Vector3(x, 0.04f, 0), new Vector3(0.025f, 0.92f, 1.02f), accent);
                }
                // Doors on the +x end with their locking bars.
                k.Block(new Vector3(0.505f, 0.05f, 0), new Vector3(0.01f, 0.9f, 0.9f), MapMaterials.Shade(body, 0.85f));
                k.Block(new Vector3(0.515f, 0.05f, 0.15f), new Vector3(0.02f, 0.9f, 0.04f), accent);
                k.Block(new Vector3(0.515f, 0.05f, -0.15f), new Vector3(0.02f, 0.9f, 0.04f), accent);
                break;
            case BlockShape.Ice:
                // Only the solid edges are drawn here; Template adds the clear filling.
                Frame(k, accent, 0.06f);
                break;
            case BlockShape.Hay:
                k.Block(Vector3.Zero, Vector3.One, body);
                k.Block(new Vector3(-0.22f, -0.01f, 0), new Vector3(0.06f, 1.02f, 1.02f), accent);
                k.Block(new Vector3(0.22f, -0.01f, 0), new Vector3(0.06f, 1.02f, 1.02f), accent);
                break;
            case BlockShape.Gold:
                k.Block(Vector3.Zero, Vector3.One, body);
                // The bars below rise above the unit box, but the collider and the stacking height
                // still end at 1.
                Frame(k, accent, 0.07f);
                // Bars stacked on the lid.
                for (int i = -1; i <= 1; i++)
                    k.Cylinder(new Vector3(i * 0.28f, 1f, 0), 0.16f, 0.12f, accent, 4, 0.11f);
                break;
            default:
                k.Block(Vector3.Zero, Vector3.One, body);
                Frame(k, accent, 0.05f);
                break;
        }
        return k.ToMesh(name);
    }

    /// <summary>The twelve edges of the unit box as strips of <paramref name="w"/>.</summary>
    private static void Frame(MeshKit k, Color color, float w)
    {
        // Puts a strip's outer face at 0.505 whatever its width, just proud of a full-size body so
        // the two don't flicker. For w = 0.08 the centre is 0.465.
        float e = 0.5f - (w * 0.5f) + 0.005f;
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
                k.Block(new Vector3(sx * e, 0, sz * e), new Vector3(w, 1f, w), color);
        }
        // The level strips end exactly at 0 and 1, so stacked blocks meet flush; their 1.01 length
        // reaches the uprights' outer faces. Four uprights and two rings of four make the twelve
        // edges.
        foreach (float y in new[] { w * 0.5f, 1f - (w * 0.5f) })
        {
            for (int s = -1; s <= 1; s += 2)
            {
                k.Box(new Vector3(0, y, s * e), new Vector3(1.01f, w, w), color);
                k.Box(new Vector3(s * e, y, 0), new Vector3(w, w, 1.01f), color);
            }
        }
    }
}
