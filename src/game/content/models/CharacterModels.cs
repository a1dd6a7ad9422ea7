/*
 * Assembles a figure as a tree of game objects from a look's shape, colours, proportions and prop
 * words. Build makes the root, hands it to the biped or toilet builder (or adds a plain box for
 * other shapes), then scales the whole tree by the look's height, so the builders work in unscaled
 * units with the ground at y = 0. Joint adds empty pivots and Part hangs coloured primitives in
 * the tree; optional pieces depend on words found in the prop text. Materials come from one cache
 * shared by the figures, keyed by colour and guarded by a lock.
 */
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Models;

/// <summary>
/// Low-poly figures from primitives, drawn from a catalogue look: humans, monsters and toilets, with the
/// look's proportions and its prop. The root stands at the feet facing +z. Limbs hang from named joints
/// (<see cref="Parts"/>) so poses and ragdolls can turn them about the joint.
/// </summary>
public static class CharacterModels
{
    /// <summary>Names of the joints every humanoid or monster figure has.</summary>
    public static class Parts
    {
        /// <summary>
        /// On bipeds both legs and Spine hang from Hips, and Head and both arms hang from Spine, so
        /// turning Spine carries the head and arms but leaves the legs. A toilet has only the Head
        /// joint; its "Leg.L" and "Leg.R" are plain boxes that reuse the names and pivot at their
        /// middle.
        /// </summary>
        public const string Hips = "Hips";
        public const string Spine = "Spine";
        public const string Head = "Head";
        public const string ArmLeft = "Arm.L";
        public const string ArmRight = "Arm.R";
        public const string LegLeft = "Leg.L";
        public const string LegRight = "Leg.R";
    }

    /// <summary>Height of a plain human figure in metres.</summary>
    public const float HumanHeight = 1.8f;

    /// <summary>
    /// Entries are only added, one per distinct colour, and each material is handed out by
    /// reference, so changing one recolours every part drawn with it.
    /// </summary>
    private static readonly Dictionary<Color, Material> s_materials = [];

    /// <summary>A figure for <paramref name="look"/>, a child of <paramref name="parent"/> when one is given.</summary>
    public static GameObject Build(Look look, Transform? parent)
    {
        var root = new GameObject(string.IsNullOrEmpty(look.Name) ? look.Shape + "Model" : look.Name);
        if (parent is not null)
            root.transform.SetParent(parent, false);
        switch (look.Shape)
        {
            case LookShape.Humanoid:
                BuildBiped(root.transform, look, monster: false);
                break;
            case LookShape.Monster:
                BuildBiped(root.transform, look, monster: true);
                break;
            case LookShape.Toilet:
                BuildToilet(root.transform, look);
                break;
            default:
                Part(root.transform, "Body", PrimitiveType.Cube, new Vector3(0, 0.5f, 0), new Vector3(1, 1, 1), look.Body);
                Part(root.transform, "Trim", PrimitiveType.Cube, new Vector3(0, 0.5f, 0), new Vector3(1.02f, 0.2f, 1.02f), look.Accent);
                break;
        }
        // Height is a multiplier, not metres: an upright biped with head 1 is built 0.9 + 0.64 +
        // 0.3 = 1.84 tall, so a height of 2 makes it 3.68. BuildToilet repeats this clamp to undo
        // the scale on its widths, so the two must stay equal.
        float height = Math.Clamp(look.Height, 0.3f, 6f);
        root.transform.localScale = new Vector3(height, height, height);
        return root;
    }

    /// <summary>The shared material of one colour, so figures of the same look draw together.</summary>
    public static Material MaterialOf(Color color)
    {
        // Lookup and insert share one lock, so two threads asking for a new colour get the same
        // material and the dictionary is not changed during a read.
        lock (s_materials)
        {
            if (!s_materials.TryGetValue(color, out Material? m))
            {
                m = new Material(color) { name = "Figure" + color };
                s_materials[color] = m;
            }
            return m;
        }
    }

    /// <summary>
    /// Matches anywhere in the prop text and ignores case, so "Shotgun" counts as "gun" and one
    /// text can switch on several pieces. An empty prop matches none of the words; a null one
    /// throws.
    /// </summary>
    private static bool Has(Look look, string word) => look.Prop.Contains(word, StringComparison.OrdinalIgnoreCase);

    private static void BuildBiped(Transform root, Look look, bool monster)
    {
        float g = Math.Clamp(look.Girth, 0.5f, 2f);
        float headSize = 0.3f * Math.Clamp(look.Head, 0.5f, 2f);
        Color skin = look.Body, clothes = look.Accent;
        Color trousers = LookSprites.Shade(clothes, 0.6f);

        // Hip height equals leg length: the foot is centred 0.86 below the joint and is 0.08 high,
        // so its sole lies at 0.9 - 0.86 - 0.04 = 0. Change one alone and the figure floats or
        // sinks.
        Transform hips = Joint(root, Parts.Hips, new Vector3(0, 0.9f, 0));
        foreach ((string name, float side) in new[] { (Parts.LegLeft, -1f), (Parts.LegRight, 1f) })
        {
            Transform leg = Joint(hips, name, new Vector3(side * 0.11f * g, 0, 0));
            Part(leg, "Thigh", PrimitiveType.Cube, new Vector3(0, -0.42f, 0), new Vector3(0.17f * g, 0.84f, 0.19f), trousers);
            Part(leg, "Foot", PrimitiveType.Cube, new Vector3(0, -0.86f, 0.05f), new Vector3(0.18f * g, 0.08f, 0.28f), LookSprites.Shade(trousers, 0.6f));
        }

        Transform spine = Joint(hips, Parts.Spine, Vector3.Zero);
        if (monster)
            spine.localRotation = VectorMath.Euler(18f, 0f, 0f);
        Part(spine, "Torso", PrimitiveType.Cube, new Vector3(0, 0.31f, 0), new Vector3(0.46f * g, 0.62f, 0.26f * g), clothes);

        Transform head = Joint(spine, Parts.Head, new Vector3(0, 0.64f, 0));
        BuildHead(head, look, headSize, skin, clothes);

        // Half the torso width plus half a sleeve: at girth 1 this is 0.3, and an ordinary sleeve,
        // 0.14 wide, then touches the torso side at 0.23.
        float shoulder = (0.23f * g) + 0.07f;
        foreach ((string name, float side) in new[] { (Parts.ArmLeft, -1f), (Parts.ArmRight, 1f) })
        {
            Transform arm = Joint(spine, name, new Vector3(side * shoulder, 0.58f, 0));
            float length = monster ? 0.72f : 0.6f;
            float thick = Has(look, "arms") || Has(look, "bulging") ? 0.2f * g : 0.12f * MathF.Sqrt(g);
            // Swings the arm forward about the shoulder. The angle is relative to the spine, so
            // with the lean of 18 degrees the arm ends up 57 degrees from hanging straight down.
            if (monster)
                arm.localRotation = VectorMath.Euler(-75f, 0f, 0f);
            Part(arm, "Sleeve", PrimitiveType.Cube, new Vector3(0, -length * 0.3f, 0), new Vector3(thick + 0.02f, length * 0.6f, thick + 0.02f), monster && Has(look, "torn") ? skin : clothes);
            Part(arm, "Forearm", PrimitiveType.Cube, new Vector3(0, -length * 0.75f, 0), new Vector3(thick, length * 0.4f, thick), skin);
            Part(arm, "Hand", PrimitiveType.Cube, new Vector3(0, -length - 0.04f, 0), new Vector3(thick * 0.9f, 0.1f, thick), skin);
            // The gun hangs from the right arm joint, so it follows the arm's pose; "long"
            // stretches it only when one of the gun words is present too.
            if (side > 0 && (Has(look, "rifle") || Has(look, "smg") || Has(look, "gun")))
                Part(arm, "Gun", PrimitiveType.Cube, new Vector3(0, -length - 0.06f, 0.2f), new Vector3(0.06f, 0.1f, Has(look, "long") ? 0.9f : 0.5f), new Color(0.15f, 0.15f, 0.17f));
        }

        if (Has(look, "belt"))
        {
            Part(spine, "Belt.A", PrimitiveType.Cube, new Vector3(0, 0.32f, 0), new Vector3(0.48f * g, 0.08f, 0.28f * g), LookSprites.Shade(clothes, 0.5f)).localRotation = VectorMath.Euler(0, 0, 35f);
            Part(spine, "Belt.B", PrimitiveType.Cube, new Vector3(0, 0.32f, 0), new Vector3(0.48f * g, 0.08f, 0.28f * g), LookSprites.Shade(clothes, 0.5f)).localRotation = VectorMath.Euler(0, 0, -35f);
        }
        if (Has(look, "katana"))
            Part(spine, "Katana", PrimitiveType.Cube, new Vector3(0, 0.35f, -0.18f * g), new Vector3(0.04f, 1f, 0.03f), new Color(0.85f, 0.85f, 0.9f)).localRotation = VectorMath.Euler(0, 0, 30f);
        if (Has(look, "launcher"))
            Part(spine, "Launcher", PrimitiveType.Cylinder, new Vector3(shoulder, 0.7f, 0), new Vector3(0.16f, 0.55f, 0.16f), LookSprites.Shade(clothes, 0.8f)).localRotation = VectorMath.Euler(90f, 0, 0);
        // Assigned after the monster lean and in its place, so a hunched monster bends 35 degrees,
        // not 53. Everything already hung on the spine moves with it.
        if (Has(look, "hunched"))
            spine.localRotation = VectorMath.Euler(35f, 0f, 0f);
    }

    /// <summary>
    /// The head joint is the neck, so offsets rise from 0 there to about s at the crown. A device
    /// head returns early: camera is tested before speaker and speaker before television, and none
    /// of them gets eyes or headwear.
    /// </summary>
    private static void BuildHead(Transform head, Look look, float s, Color skin, Color accent)
    {
        if (Has(look, "camera"))
        {
            Part(head, "Camera", PrimitiveType.Cube, new Vector3(0, s * 0.5f, 0), new Vector3(s * 1.1f, s * 0.8f, s * 1.2f), skin);
            Part(head, "Lens", PrimitiveType.Cylinder, new Vector3(0, s * 0.5f, s * 0.7f), new Vector3(s * 0.5f, s * 0.12f, s * 0.5f), accent).localRotation = VectorMath.Euler(90f, 0, 0);
            return;
        }
        if (Has(look, "speaker"))
        {
            Part(head, "Speaker", PrimitiveType.Cube, new Vector3(0, s * 0.6f, 0), new Vector3(s * 0.9f, s * 1.2f, s * 0.8f), skin);
            Part(head, "Cone", PrimitiveType.Cylinder, new Vector3(0, s * 0.75f, s * 0.4f), new Vector3(s * 0.6f, s * 0.04f, s * 0.6f), accent).localRotation = VectorMath.Euler(90f, 0, 0);
            Part(head, "Tweeter", PrimitiveType.Cylinder, new Vector3(0, s * 0.28f, s * 0.4f), new Vector3(s * 0.25f, s * 0.04f, s * 0.25f), accent).localRotation = VectorMath.Euler(90f, 0, 0);
            return;
        }
        if (Has(look, "television"))
        {
            Part(head, "Television", PrimitiveType.Cube, new Vector3(0, s * 0.5f, 0), new Vector3(s * 1.3f, s, s * 0.9f), skin);
            Part(head, "Screen", PrimitiveType.Cube, new Vector3(0, s * 0.5f, s * 0.46f), new Vector3(s * 1.05f, s * 0.75f, 0.02f), accent);
            return;
        }
        Part(head, "Skull", PrimitiveType.Cube, new Vector3(0, s * 0.5f, 0), new Vector3(s, s, s), skin);
        Color eyes = Has(look, "laser") ? accent : new Color(0.08f, 0.08f, 0.1f);
        Part(head, "Eye.L", PrimitiveType.Cube, new Vector3(-s * 0.22f, s * 0.58f, s * 0.5f), new Vector3(s * 0.16f, s * 0.16f, 0.02f), eyes);
        Part(head, "Eye.R", PrimitiveType.Cube, new Vector3(s * 0.22f, s * 0.58f, s * 0.5f), new Vector3(s * 0.16f, s * 0.16f, 0.02f), eyes);
        // Headwear tests are independent, so several pieces can be worn at once. Helmet, hood and
        // headband are wider than the skull, which would otherwise hide them.
        if (Has(look, "helmet"))
            Part(head, "Helmet", PrimitiveType.Cube, new Vector3(0, s * 0.95f, 0), new Vector3(s * 1.15f, s * 0.35f, s * 1.15f), LookSprites.Shade(accent, 1.3f));
        if (Has(look, "cap"))
            Part(head, "Cap", PrimitiveType.Cube, new Vector3(0, s * 0.98f, s * 0.15f), new Vector3(s * 1.05f, s * 0.18f, s * 1.3f), accent);
        // The hood spans -0.6 s to 0.4 s in depth, which leaves the face, at 0.5 s, and the eyes
        // sticking out of it.
        if (Has(look, "hood"))
            Part(head, "Hood", PrimitiveType.Cube, new Vector3(0, s * 0.6f, -s * 0.1f), new Vector3(s * 1.2f, s * 1.15f, s * 1f), Has(look, "ghillie") ? LookSprites.Shade(accent, 0.8f) : accent);
        if (Has(look, "headband"))
            Part(head, "Headband", PrimitiveType.Cube, new Vector3(0, s * 0.82f, 0), new Vector3(s * 1.04f, s * 0.12f, s * 1.04f), accent);
        // Placed just ahead of the eyes and taller than them, so it covers both. Black wins when
        // both words occur.
        if (Has(look, "goggles") || Has(look, "sunglasses"))
            Part(head, "Goggles", PrimitiveType.Cube, new Vector3(0, s * 0.58f, s * 0.52f), new Vector3(s * 0.9f, s * 0.22f, 0.04f), Has(look, "sunglasses") ? Color.Black : accent);
        if (Has(look, "ears"))
        {
            Part(head, "Ear.L", PrimitiveType.Cube, new Vector3(-s * 0.55f, s * 0.7f, 0), new Vector3(s * 0.15f, s * 0.5f, s * 0.3f), LookSprites.Shade(skin, 0.8f));
            Part(head, "Ear.R", PrimitiveType.Cube, new Vector3(s * 0.55f, s * 0.7f, 0), new Vector3(s * 0.15f, s * 0.5f, s * 0.3f), LookSprites.Shade(skin, 0.8f));
        }
    }

    private static void BuildToilet(Transform root, Look look)
    {
        // The root's height scale also multiplies widths, so girth is divided by it first: girth 2
        // at height 4 gives g = 0.5, and 0.5 x 4 restores 2. The outer clamp limits this, so girth
        // 1 at height 6 uses 0.4 rather than 0.17.
        float g = Math.Clamp(look.Girth / Math.Clamp(look.Height, 0.3f, 6f), 0.4f, 2f);
        float s = 0.32f * Math.Clamp(look.Head, 0.5f, 2f);
        // The colours swap roles compared with bipeds: body paints the porcelain and accent the
        // skin.
        Color porcelain = look.Body, skin = look.Accent;
        float baseY = Has(look, "legs") ? 0.55f : 0f;
        if (baseY > 0f)
        {
            Part(root, "Leg.L", PrimitiveType.Cube, new Vector3(-0.18f * g, baseY / 2f, 0), new Vector3(0.08f, baseY, 0.08f), new Color(0.3f, 0.33f, 0.36f));
            Part(root, "Leg.R", PrimitiveType.Cube, new Vector3(0.18f * g, baseY / 2f, 0), new Vector3(0.08f, baseY, 0.08f), new Color(0.3f, 0.33f, 0.36f));
        }
        Part(root, "Pedestal", PrimitiveType.Cylinder, new Vector3(0, baseY + 0.2f, 0), new Vector3(0.3f * g, 0.4f, 0.3f * g), porcelain);
        Part(root, "Bowl", PrimitiveType.Cylinder, new Vector3(0, baseY + 0.45f, 0.04f), new Vector3(0.55f * g, 0.2f, 0.62f * g), porcelain);
        Part(root, "Tank", PrimitiveType.Cube, new Vector3(0, baseY + 0.72f, -0.32f * g), new Vector3(0.5f * g, 0.5f, 0.18f * g), LookSprites.Shade(porcelain, 0.92f));
        // The joint lies 0.5 above baseY, just under the bowl's rim at 0.55, so the head rises out
        // of the bowl and turns about that point.
        Transform head = Joint(root, Parts.Head, new Vector3(0, baseY + 0.5f, 0.04f));
        Part(head, "Skull", PrimitiveType.Sphere, new Vector3(0, s * 0.6f, 0), new Vector3(s, s * 1.1f, s), skin);
        Color eyes = Has(look, "laser") ? new Color(1f, 0.1f, 0.1f) : Color.Black;
        Part(head, "Eye.L", PrimitiveType.Cube, new Vector3(-s * 0.2f, s * 0.75f, s * 0.45f), new Vector3(s * 0.14f, s * 0.1f, 0.03f), eyes);
        Part(head, "Eye.R", PrimitiveType.Cube, new Vector3(s * 0.2f, s * 0.75f, s * 0.45f), new Vector3(s * 0.14f, s * 0.1f, 0.03f), eyes);
        Part(head, "Mouth", PrimitiveType.Cube, new Vector3(0, s * 0.4f, s * 0.47f), new Vector3(s * 0.35f, s * 0.12f, 0.03f), new Color(0.35f, 0.05f, 0.05f));
        if (Has(look, "pistol"))
            Part(root, "Pistol", PrimitiveType.Cube, new Vector3(0.3f * g, baseY + 0.58f, 0.3f), new Vector3(0.05f, 0.1f, 0.25f), new Color(0.12f, 0.12f, 0.14f));
        if (Has(look, "rocket"))
        {
            Part(root, "Pod.L", PrimitiveType.Cylinder, new Vector3(-0.3f * g, baseY + 1.05f, -0.32f * g), new Vector3(0.14f, 0.2f, 0.14f), LookSprites.Shade(skin, 1.5f));
            Part(root, "Pod.R", PrimitiveType.Cylinder, new Vector3(0.3f * g, baseY + 1.05f, -0.32f * g), new Vector3(0.14f, 0.2f, 0.14f), LookSprites.Shade(skin, 1.5f));
        }
    }

    /// <summary>
    /// Makes an empty pivot with no scale of its own. Hang children here and not under a Part,
    /// whose stretched scale would distort them.
    /// </summary>
    private static Transform Joint(Transform parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = localPosition;
        return go.transform;
    }

    /// <summary>
    /// Adds one coloured primitive and returns its transform so the caller can turn it about its
    /// centre. Size applies before that turn: a lens disc is thin in y, then rotated to face z. The
    /// launcher's length of 0.55 becomes a y scale of 0.275.
    /// </summary>
    private static Transform Part(Transform parent, string name, PrimitiveType type, Vector3 centre, Vector3 size, Color color)
    {
        GameObject go = PrimitiveFactory.CreatePrimitive(type, MaterialOf(color), name);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = centre;
        // Sizes are the drawn extents; the unit cylinder is 1 across and 2 tall.
        go.transform.localScale = type == PrimitiveType.Cylinder ? size with { Y = size.Y / 2f } : size;
        go.GetComponent<MeshRenderer>()!.castShadows = true;
        return go.transform;
    }
}
