/*
 * Builds car meshes from a CarDesign's measurements, with boxes, rods and extruded side profiles
 * gathered in a fresh MeshKit for each call. Body picks a private builder by style, and those
 * builders share Prism for curved shapes, Bumpers for the ends and Arches for the wheel surrounds.
 * Lights, Wheel and Wreck are separate meshes, and Lights works out its positions again from the
 * same design, so moving a nose or roof in a body builder means checking Lights too. The static
 * colours are the only shared state, and they are read-only.
 */
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Vehicles;

/// <summary>
/// The low-poly car models, one style per body (sedan, pickup, sports car, police car, monster truck and cruiser),
/// in the car's paint and trim colours, built standing on the ground at the origin with +z forward: the body, its
/// lights (drawn unlit, so they glow), the wheel and the burnt-out wreck.
/// </summary>
public static class CarModels
{
    /// <summary>
    /// Colours that stay the same whatever the car's paint; body and trim colours come from the
    /// Look.
    /// </summary>
    private static readonly Color Glass = new(0.16f, 0.22f, 0.3f);
    private static readonly Color Rubber = new(0.1f, 0.1f, 0.11f);
    private static readonly Color Chrome = new(0.82f, 0.84f, 0.88f);
    private static readonly Color Dark = new(0.14f, 0.14f, 0.16f);
    private static readonly Color HeadLight = new(1f, 0.96f, 0.75f);
    private static readonly Color TailLight = new(0.9f, 0.08f, 0.06f);

    /// <summary>The painted body, without wheels.</summary>
    public static Mesh Body(Look look, CarDesign d, string name)
    {
        var k = new MeshKit();
        Color paint = look.Body, trim = look.Accent;
        switch (d.Style)
        {
            case CarStyle.Pickup:
                Pickup(k, d, paint, trim);
                break;
            case CarStyle.Sports:
                Sports(k, d, paint, trim);
                break;
            case CarStyle.Police:
                Police(k, d, paint, trim);
                break;
            case CarStyle.Monster:
                Monster(k, d, paint, trim);
                break;
            case CarStyle.Cruiser:
                Cruiser(k, d, paint, trim);
                break;
            // Sedan is the fallback as well as its own case, so a style added to the enum without
            // a case here gets a sedan body.
            default:
                Sedan(k, d, paint, trim);
                break;
        }
        return k.ToMesh(name);
    }

    /// <summary>Head and tail lights, and the police car's light bar.</summary>
    public static Mesh Lights(CarDesign d, string name)
    {
        var k = new MeshKit();
        float hl = d.Length / 2f, hw = d.Width / 2f;
        // Lamp height is measured from the underside of the body, so it follows Clearance: a
        // sedan's lamps sit at 0.3 + 0.32 = 0.62.
        float y = d.Style switch
        {
            CarStyle.Monster => d.Clearance + 0.35f,
            CarStyle.Sports => d.Clearance + 0.22f,
            CarStyle.Pickup => d.Clearance + 0.5f,
            _ => d.Clearance + 0.32f,
        };
        // The sports nose slopes back above its tip, so its headlights are set 5 cm further back
        // than on the other styles.
        float front = d.Style == CarStyle.Sports ? hl - 0.05f : hl;
        for (int s = -1; s <= 1; s += 2)
        {
            // s mirrors the pair across the centre line. The boxes are centred 1 cm beyond the
            // car's end and are 4 cm deep, so part of each is sunk in the body and the rest shows.
            k.Box(new Vector3(s * (hw - 0.28f), y, front + 0.01f), new Vector3(0.34f, 0.12f, 0.04f), HeadLight);
            k.Box(new Vector3(s * (hw - 0.22f), y + 0.05f, -hl - 0.01f), new Vector3(0.28f, 0.12f, 0.04f), TailLight);
        }
        if (d.Style == CarStyle.Police)
        {
            // Red on the left and blue on the right, each 0.5 wide at x = -0.28 and 0.28, leaving
            // a 6 cm gap. The height and z match the dark base that Police builds on the roof, so
            // move the two together.
            k.Box(new Vector3(-0.28f, d.Roof + 0.1f, -0.3f), new Vector3(0.5f, 0.14f, 0.26f), new Color(1f, 0.12f, 0.1f));
            k.Box(new Vector3(0.28f, d.Roof + 0.1f, -0.3f), new Vector3(0.5f, 0.14f, 0.26f), new Color(0.15f, 0.35f, 1f));
        }
        return k.ToMesh(name);
    }

    /// <summary>A wheel standing on its axle at the origin: tyre, rim and hub, turning about x.</summary>
    public static Mesh Wheel(Look look, CarDesign d, string name)
    {
        var k = new MeshKit();
        float r = d.WheelRadius, w = d.WheelWidth;
        Color rim = d.Style switch
        {
            CarStyle.Cruiser => Chrome,
            CarStyle.Sports => look.Accent,
            CarStyle.Monster => look.Body,
            _ => new Color(0.7f, 0.72f, 0.75f),
        };
        // Tyre, rim and hub are rods on one axle. Each narrower one reaches 1 cm further out per
        // side than the one around it; with equal lengths their end faces would lie in one plane
        // and flicker or hide each other.
        k.Rod(new Vector3(-w / 2f, 0f, 0f), new Vector3(w / 2f, 0f, 0f), r, Rubber, 12);
        k.Rod(new Vector3(-w / 2f - 0.01f, 0f, 0f), new Vector3(w / 2f + 0.01f, 0f, 0f), r * 0.58f, rim, 8);
        k.Rod(new Vector3(-w / 2f - 0.02f, 0f, 0f), new Vector3(w / 2f + 0.02f, 0f, 0f), r * 0.2f, Dark, 6);
        if (d.Style == CarStyle.Monster)
        {
            // Chunky tread blocks round the tyre.
            for (int i = 0; i < 12; i++)
            {
                // Twelve blocks at 30 degree steps close the circle. The same angle places a block
                // and turns it, so it lies flat on the tyre; being centred on the radius, it
                // sticks out by half its 0.1 thickness, taking a 0.82 wheel to about 0.87.
                float a = i * 30f;
                k.TurnedBox(Vector3.Transform(new Vector3(0f, r, 0f), VectorMath.Euler(a, 0f, 0f)), new Vector3(w * 1.02f, 0.1f, 0.16f), new Vector3(a, 0f, 0f), Rubber);
            }
        }
        // The white disc reaches 5 mm past the tyre but stays 5 mm short of the rim, so only the
        // ring between 0.58 and 0.78 of the radius shows, as a white wall.
        if (d.Style == CarStyle.Cruiser)
            k.Rod(new Vector3(-w / 2f - 0.005f, 0f, 0f), new Vector3(w / 2f + 0.005f, 0f, 0f), r * 0.78f, Color.White, 12);
        return k.ToMesh(name);
    }

    /// <summary>The burnt-out shell: blackened, flattened, on bare rims, standing on its bottom at the origin.</summary>
    public static Mesh Wreck(CarDesign d, string name)
    {
        var k = new MeshKit();
        Color soot = new(0.12f, 0.11f, 0.1f), rust = new(0.35f, 0.2f, 0.12f);
        float hl = d.Length / 2f, hw = d.Width / 2f;
        // Height of the shell, at least 0.35. Of the designs in CarDesign only the monster truck
        // exceeds that, with 0.75 * 0.6 = 0.45.
        float deck = MathF.Max(0.35f, d.Clearance * 0.6f);
        k.Block(new Vector3(0f, 0.15f, 0f), new Vector3(d.Width * 0.98f, deck, d.Length * 0.96f), soot);
        // The crushed cabin's centre is half its 0.3 height above the shell's top at 0.15 + deck.
        // Its small turn on three axes makes it look collapsed.
        k.TurnedBox(new Vector3(0f, 0.15f + deck + 0.15f, -0.2f), new Vector3(d.Width * 0.8f, 0.3f, d.Length * 0.45f), new Vector3(4f, 3f, 6f), rust);
        k.TurnedBox(new Vector3(hw * 0.3f, 0.15f + deck, hl * 0.6f), new Vector3(d.Width * 0.6f, 0.08f, d.Length * 0.3f), new Vector3(-12f, 0f, 8f), soot);
        for (int sx = -1; sx <= 1; sx += 2)
        {
            // Bare rims 0.2 wide, placed by the design's track and wheelbase. Their radius equals
            // their centre height, 0.2, so they touch the ground at y = 0 while the shell hangs
            // 0.15 above it.
            for (int sz = -1; sz <= 1; sz += 2)
                k.Rod(new Vector3(sx * (d.Track / 2f - 0.1f), 0.2f, sz * d.Wheelbase / 2f), new Vector3(sx * (d.Track / 2f + 0.1f), 0.2f, sz * d.Wheelbase / 2f), 0.2f, Dark, 8);
        }
        return k.ToMesh(name);
    }

    /// <summary>A convex side profile of (z, y) points, extruded across x from <paramref name="x0"/> to <paramref name="x1"/>.</summary>
    private static void Prism(MeshKit k, float x0, float x1, Color color, params Vector2[] zy)
    {
        // The mean of the points lies inside a convex outline and serves below to tell outward
        // from inward. A hollow outline would break both that test and the end caps.
        int n = zy.Length;
        Vector2 centre = Vector2.Zero;
        foreach (Vector2 p in zy)
            centre += p / n;
        // Each cap is a fan from the first point, so six points give four triangles per side. The
        // x0 cap faces left and the x1 cap right, so x0 must be the smaller.
        for (int i = 1; i < n - 1; i++)
        {
            k.Tri(P(x0, zy[0]), P(x0, zy[i]), P(x0, zy[i + 1]), VectorMath.Left, color);
            k.Tri(P(x1, zy[0]), P(x1, zy[i]), P(x1, zy[i + 1]), VectorMath.Right, color);
        }
        for (int i = 0; i < n; i++)
        {
            // The edge turned by 90 degrees is its normal, flipped if it points towards the
            // centre, so points may run either way round. A sedan's bottom edge (4.4, 0) gives (0,
            // -1), already pointing down and kept. Neighbouring points must differ, as a
            // zero-length edge has no direction to normalise.
            Vector2 a = zy[i], b = zy[(i + 1) % n];
            Vector2 edge = b - a;
            Vector2 normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            if (Vector2.Dot(normal, ((a + b) / 2f) - centre) < 0f)
                normal = -normal;
            k.Quad(P(x0, a), P(x1, a), P(x1, b), P(x0, b), new Vector3(0f, normal.Y, normal.X), color);
        }
    }

    /// <summary>
    /// Profile points hold z in X and y in Y, so the two swap places on the way into 3D; the normal
    /// passed to Quad above is unpacked the same way.
    /// </summary>
    private static Vector3 P(float x, Vector2 zy) => new(x, zy.Y, zy.X);

    private static Vector2 V(float z, float y) => new(z, y);

    /// <summary>Dark arches over the wheels, so the wheels read against the paint.</summary>
    private static void Arches(MeshKit k, CarDesign d, float y)
    {
        // Four thin plates whose outer faces stand 5 mm proud of the flank. They are 2.3 radii
        // long against a wheel's 2, so a dark margin shows in front of and behind the tyre.
        for (int sx = -1; sx <= 1; sx += 2)
        {
            for (int sz = -1; sz <= 1; sz += 2)
            {
                k.Box(new Vector3(sx * (d.Width / 2f - 0.005f), y, sz * d.Wheelbase / 2f), new Vector3(0.02f, d.WheelRadius * 1.1f, d.WheelRadius * 2.3f), Dark);
            }
        }
    }

    /// <summary>
    /// Both bumpers are centred 3 cm past the ends and are 12 cm deep, so the mesh extends 9 cm
    /// beyond Length / 2 at each end: a 4.4 sedan measures 4.58 overall.
    /// </summary>
    private static void Bumpers(MeshKit k, CarDesign d, Color color, float y, float height = 0.14f)
    {
        k.Box(new Vector3(0f, y, d.Length / 2f + 0.03f), new Vector3(d.Width * 0.96f, height, 0.12f), color);
        k.Box(new Vector3(0f, y, -d.Length / 2f - 0.03f), new Vector3(d.Width * 0.96f, height, 0.12f), color);
    }

    /// <summary>A three-box saloon: bonnet, cabin with four doors, boot.</summary>
    private static void Sedan(MeshKit k, CarDesign d, Color paint, Color trim)
    {
        // The outer profile scales with Length, but the cabin, roof and door positions along z are
        // fixed numbers. Lengthening a design stretches bonnet and boot and leaves the cabin where
        // it is, so check these by hand.
        float hl = d.Length / 2f, hw = d.Width / 2f, c = d.Clearance;
        Prism(k, -hw, hw, paint, V(-hl, c), V(hl, c), V(hl + 0.02f, c + 0.35f), V(hl - 0.1f, c + 0.55f), V(-hl + 0.05f, c + 0.6f), V(-hl - 0.02f, c + 0.3f));
        // The glass starts about 1 cm below the body's sloping top, which hides the joint. It is
        // 10 cm narrower per side than the body.
        Prism(k, -hw + 0.1f, hw - 0.1f, Glass, V(-1.35f, c + 0.58f), V(1.05f, c + 0.55f), V(0.35f, d.Roof - 0.04f), V(-1f, d.Roof - 0.04f));
        k.Box(new Vector3(0f, d.Roof - 0.02f, -0.33f), new Vector3(d.Width - 0.22f, 0.06f, 1.36f), paint);
        // Pillars between the windows.
        foreach (float z in new[] { -0.33f })
            k.Box(new Vector3(0f, (c + 0.58f + d.Roof) / 2f, z), new Vector3(d.Width - 0.18f, d.Roof - c - 0.58f, 0.08f), paint);
        // One box through the whole car makes the strip on both flanks, because it is 1 cm wider
        // per side than the body.
        k.Box(new Vector3(0f, c + 0.3f, 0f), new Vector3(d.Width + 0.02f, 0.05f, d.Length * 0.72f), trim);
        // Three door seams 0.9 apart mark out two doors on each flank.
        foreach (float z in new[] { -0.95f, -0.05f, 0.85f })
            k.Box(new Vector3(0f, c + 0.35f, z), new Vector3(d.Width + 0.02f, 0.4f, 0.02f), MapMaterials.Shade(paint, 0.6f));
        k.Box(new Vector3(0f, c + 0.3f, hl + 0.02f), new Vector3(0.7f, 0.16f, 0.02f), Dark);
        Bumpers(k, d, trim, c + 0.1f);
        Arches(k, d, c + 0.1f);
    }

    /// <summary>A police saloon: longer and taller than the sedan, dark doors, a stripe, a push bar and a light bar.</summary>
    private static void Police(MeshKit k, CarDesign d, Color paint, Color trim)
    {
        float hl = d.Length / 2f, hw = d.Width / 2f, c = d.Clearance;
        // Same construction as the sedan's, with its own nose and tail heights and a cabin that
        // reaches further back.
        Prism(k, -hw, hw, paint, V(-hl, c), V(hl, c), V(hl + 0.02f, c + 0.38f), V(hl - 0.15f, c + 0.6f), V(-hl + 0.05f, c + 0.62f), V(-hl - 0.02f, c + 0.3f));
        Prism(k, -hw + 0.1f, hw - 0.1f, Glass, V(-1.55f, c + 0.6f), V(1.1f, c + 0.58f), V(0.45f, d.Roof - 0.04f), V(-1.2f, d.Roof - 0.04f));
        k.Box(new Vector3(0f, d.Roof - 0.02f, -0.38f), new Vector3(d.Width - 0.22f, 0.06f, 1.66f), paint);
        k.Box(new Vector3(0f, (c + 0.6f + d.Roof) / 2f, -0.35f), new Vector3(d.Width - 0.18f, d.Roof - c - 0.6f, 0.08f), paint);
        // The dark doors and the stripe along them.
        k.Box(new Vector3(0f, c + 0.3f, -0.2f), new Vector3(d.Width + 0.02f, 0.42f, 2.1f), trim);
        // The stripe overlaps the top 2 cm of the doors, so it is made 5 mm wider per side than
        // they are; at equal width the two faces would coincide.
        k.Box(new Vector3(0f, c + 0.52f, 0f), new Vector3(d.Width + 0.03f, 0.06f, d.Length * 0.9f), new Color(0.95f, 0.75f, 0.1f));
        // Light bar base and the push bar.
        k.Box(new Vector3(0f, d.Roof + 0.03f, -0.3f), new Vector3(1.15f, 0.05f, 0.3f), Dark);
        k.Box(new Vector3(0f, c + 0.25f, hl + 0.14f), new Vector3(1.2f, 0.35f, 0.06f), Dark);
        // Brackets running from the car's end to the middle of the push bar, so the bar does not
        // float in front of the bumper.
        for (int s = -1; s <= 1; s += 2)
            k.Box(new Vector3(s * 0.45f, c + 0.25f, hl + 0.07f), new Vector3(0.06f, 0.35f, 0.14f), Dark);
        // The aerial is 0.5 tall and centred 0.25 above the roof height, so its foot is at the
        // roof.
        k.Box(new Vector3(0.5f, d.Roof + 0.25f, -1.05f), new Vector3(0.02f, 0.5f, 0.02f), Dark);
        Bumpers(k, d, Dark, c + 0.08f);
        Arches(k, d, c + 0.1f);
    }

    /// <summary>A low wedge with a bubble cabin, side intakes, a stripe and a rear wing.</summary>
    private static void Sports(MeshKit k, CarDesign d, Color paint, Color trim)
    {
        float hl = d.Length / 2f, hw = d.Width / 2f, c = d.Clearance;
        Prism(k, -hw, hw, paint, V(-hl, c), V(hl, c), V(hl + 0.05f, c + 0.14f), V(hl - 0.4f, c + 0.36f), V(-hl + 0.1f, c + 0.55f), V(-hl - 0.02f, c + 0.38f));
        // The cabin is set in 20 cm per side, twice the sedan's, and narrows to a short roof from
        // z = -0.85 to 0.05.
        Prism(k, -hw + 0.2f, hw - 0.2f, Glass, V(-1.2f, c + 0.5f), V(0.75f, c + 0.4f), V(0.05f, d.Roof), V(-0.85f, d.Roof));
        k.Box(new Vector3(0f, d.Roof + 0.01f, -0.4f), new Vector3(d.Width - 0.44f, 0.03f, 0.85f), paint);
        for (int s = -1; s <= 1; s += 2)
        {
            k.Box(new Vector3(s * 0.22f, c + 0.3f, 0.4f), new Vector3(0.14f, 0.4f, d.Length * 0.85f), trim);
            k.Box(new Vector3(s * (hw + 0.005f), c + 0.25f, -0.45f), new Vector3(0.02f, 0.18f, 0.6f), Dark);
            k.Box(new Vector3(s * 0.55f, c + 0.75f, -hl + 0.12f), new Vector3(0.06f, 0.3f, 0.14f), trim);
        }
        // The wing's underside, at c + 0.895, just overlaps the struts' tops at c + 0.9. Raise or
        // lower the two together.
        k.Box(new Vector3(0f, c + 0.92f, -hl + 0.1f), new Vector3(d.Width * 0.95f, 0.05f, 0.36f), trim);
        // A dark lip under the nose, reaching 5 cm past the front, takes the place of Bumpers on
        // this style.
        k.Box(new Vector3(0f, c + 0.05f, hl - 0.1f), new Vector3(d.Width * 0.9f, 0.06f, 0.3f), Dark);
        Arches(k, d, c + 0.05f);
    }

    /// <summary>A tall cab up front and an open cargo bed behind, with a chrome grille.</summary>
    private static void Pickup(MeshKit k, CarDesign d, Color paint, Color trim)
    {
        float hl = d.Length / 2f, hw = d.Width / 2f, c = d.Clearance;
        // Top of the bonnet, and the level from which the glass, the cab's back wall and the bed's
        // sides are measured, so changing it moves them together.
        float deck = c + 0.75f;
        // Bonnet and cab.
        Prism(k, -hw, hw, paint, V(-0.4f, c), V(hl, c), V(hl + 0.02f, c + 0.5f), V(hl - 0.2f, deck), V(-0.4f, deck));
        Prism(k, -hw + 0.06f, hw - 0.06f, Glass, V(-0.45f, deck - 0.02f), V(0.95f, deck - 0.02f), V(0.5f, d.Roof - 0.05f), V(-0.4f, d.Roof - 0.05f));
        k.Box(new Vector3(0f, d.Roof - 0.03f, 0.05f), new Vector3(d.Width - 0.1f, 0.07f, 0.95f), paint);
        // A painted back wall from the bonnet level up to the roof, closing the cab above the bed.
        k.Box(new Vector3(0f, (deck + d.Roof) / 2f, -0.38f), new Vector3(d.Width - 0.08f, d.Roof - deck, 0.1f), paint);
        // The bed: floor, sides and tailgate, dark inside.
        float bedFront = -0.45f, bedBack = -hl;
        // Both ends lie behind the origin and are negative: with hl = 2.55 the bed is -0.45 + 2.55
        // = 2.1 long and centred at z = -1.5.
        float bedLength = bedFront - bedBack, bedMid = (bedFront + bedBack) / 2f;
        k.Box(new Vector3(0f, c + 0.25f, bedMid), new Vector3(d.Width, 0.5f, bedLength), paint);
        // A thin dark sheet over the painted floor block, narrower than the bed so the side walls
        // frame it. The walls rise to c + 0.86, about 0.32 above it, which makes the bed read as
        // hollow.
        k.Box(new Vector3(0f, c + 0.52f, bedMid), new Vector3(d.Width - 0.16f, 0.04f, bedLength - 0.1f), Dark);
        for (int s = -1; s <= 1; s += 2)
            k.Box(new Vector3(s * (hw - 0.04f), deck - 0.12f, bedMid), new Vector3(0.08f, 0.46f, bedLength), paint);
        k.Box(new Vector3(0f, deck - 0.12f, bedBack + 0.04f), new Vector3(d.Width, 0.46f, 0.08f), MapMaterials.Shade(paint, 0.85f));
        k.Box(new Vector3(0f, c + 0.45f, hl + 0.03f), new Vector3(d.Width * 0.7f, 0.38f, 0.04f), Chrome);
        // Five upright bars from x = -0.44 to 0.44, standing 1.5 cm in front of the chrome so they
        // are not buried in it.
        for (int i = -2; i <= 2; i++)
            k.Box(new Vector3(i * 0.22f, c + 0.45f, hl + 0.055f), new Vector3(0.04f, 0.34f, 0.02f), Dark);
        Bumpers(k, d, trim, c + 0.12f, 0.2f);
        Arches(k, d, c + 0.15f);
    }

    /// <summary>A small truck body riding high over a bare chassis, with a roll bar and flames along its sides.</summary>
    private static void Monster(MeshKit k, CarDesign d, Color paint, Color trim)
    {
        float hl = d.Length / 2f, hw = d.Width / 2f, c = d.Clearance;
        // Chassis, axles and shocks down to the wheels.
        k.Box(new Vector3(0f, c - 0.2f, 0f), new Vector3(0.5f, 0.2f, d.Length * 0.8f), Dark);
        for (int sz = -1; sz <= 1; sz += 2)
        {
            // The axle lies at the wheel's radius, the height of a wheel's centre when it stands
            // on the ground.
            float z = sz * d.Wheelbase / 2f;
            k.Rod(new Vector3(-d.Track / 2f, d.WheelRadius, z), new Vector3(d.Track / 2f, d.WheelRadius, z), 0.08f, Dark, 6);
            // The shocks climb from the axle to the body's underside, leaning inwards from x =
            // 0.75 to 0.5 and 0.2 towards the nearer end of the truck.
            for (int sx = -1; sx <= 1; sx += 2)
                k.Rod(new Vector3(sx * 0.75f, d.WheelRadius, z), new Vector3(sx * 0.5f, c, z + (sz * 0.2f)), 0.07f, trim, 6);
        }
        Prism(k, -hw, hw, paint, V(-hl, c), V(hl, c), V(hl + 0.05f, c + 0.45f), V(hl - 0.3f, c + 0.7f), V(-hl, c + 0.72f));
        Prism(k, -hw + 0.12f, hw - 0.12f, Glass, V(-0.9f, c + 0.7f), V(0.7f, c + 0.7f), V(0.3f, d.Roof - 0.05f), V(-0.75f, d.Roof - 0.05f));
        k.Box(new Vector3(0f, d.Roof - 0.03f, -0.22f), new Vector3(d.Width - 0.28f, 0.06f, 1.1f), paint);
        // Flames along the sides.
        for (int s = -1; s <= 1; s += 2)
        {
            // Four flames per side at z = 0.9, 0.45, 0 and -0.45, each tilted 5 degrees more than
            // the last, from -15 to -30.
            for (int i = 0; i < 4; i++)
                k.TurnedBox(new Vector3(s * (hw + 0.005f), c + 0.35f, 0.9f - (i * 0.45f)), new Vector3(0.02f, 0.12f, 0.5f), new Vector3(-15f - (i * 5f), 0f, 0f), new Color(1f, 0.5f, 0.05f));
        }
        // Roll bar over the back.
        for (int s = -1; s <= 1; s += 2)
            k.Rod(new Vector3(s * (hw - 0.15f), c + 0.72f, -hl + 0.35f), new Vector3(s * (hw - 0.15f), d.Roof + 0.1f, -hl + 0.35f), 0.05f, trim, 6);
        // The crossbar shares its x ends, height and z with the tops of the two uprights, so the
        // three rods meet at the corners.
        k.Rod(new Vector3(-hw + 0.15f, d.Roof + 0.1f, -hl + 0.35f), new Vector3(hw - 0.15f, d.Roof + 0.1f, -hl + 0.35f), 0.05f, trim, 6);
        // Arches is not called here: the track, 2.7, is wider than the body, 2.3, so the wheels
        // stand mostly outside the flanks.
        Bumpers(k, d, trim, c + 0.15f, 0.25f);
    }

    /// <summary>A long low cruiser with a long bonnet, tail fins and chrome all round.</summary>
    private static void Cruiser(MeshKit k, CarDesign d, Color paint, Color trim)
    {
        float hl = d.Length / 2f, hw = d.Width / 2f, c = d.Clearance;
        Prism(k, -hw, hw, paint, V(-hl, c), V(hl, c), V(hl + 0.04f, c + 0.32f), V(hl - 0.2f, c + 0.5f), V(-hl + 0.1f, c + 0.52f), V(-hl - 0.04f, c + 0.3f));
        // The cabin sits behind the middle, from z = -1.5 to 0.5, which leaves the long bonnet
        // ahead of it.
        Prism(k, -hw + 0.12f, hw - 0.12f, Glass, V(-1.5f, c + 0.5f), V(0.5f, c + 0.5f), V(-0.1f, d.Roof - 0.03f), V(-1.25f, d.Roof - 0.03f));
        k.Box(new Vector3(0f, d.Roof - 0.01f, -0.68f), new Vector3(d.Width - 0.26f, 0.05f, 1.2f), paint);
        // The fin's two x values are built as centre minus and plus 4 cm rather than mirrored by
        // s, which keeps the smaller one first on both sides as Prism needs.
        for (int s = -1; s <= 1; s += 2)
        {
            // Fins rising towards the tail, and the chrome strip along the flank.
            Prism(k, s * (hw - 0.12f) - 0.04f, s * (hw - 0.12f) + 0.04f, paint, V(-hl + 0.05f, c + 0.5f), V(-0.9f, c + 0.5f), V(-hl + 0.1f, c + 0.8f));
            k.Box(new Vector3(s * (hw + 0.005f), c + 0.3f, 0f), new Vector3(0.02f, 0.05f, d.Length * 0.85f), Chrome);
        }
        k.Box(new Vector3(0f, c + 0.26f, hl + 0.03f), new Vector3(d.Width * 0.8f, 0.22f, 0.04f), Chrome);
        // A narrow trim strip down the bonnet's centre, its top about 2 cm above the paint.
        k.Box(new Vector3(0f, c + 0.52f, 0.9f), new Vector3(0.05f, 0.02f, 1.6f), trim);
        Bumpers(k, d, Chrome, c + 0.1f, 0.12f);
        Arches(k, d, c + 0.08f);
    }
}
