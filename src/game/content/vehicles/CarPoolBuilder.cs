using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.Pooling;
using Spawnfield.Platform.Rendering;

namespace Spawnfield.Game.Content.Vehicles;

/// <summary>
/// The scene's car pools: "Car_" with one parked template "Car_" + ID per catalogue car (its model, a solid box
/// and the enter zone), and "Car_Physics" with its physics copy "Car_" + ID + "_Physics" (the hub and force
/// components with the car's own tuning, colliders and wheel probes, the camera mount and spot, the leaning body
/// with its wheels, dust and tyre marks, smoke, explosion and the wreck).
/// </summary>
public static class CarPoolBuilder
{
    /// <summary>Cars sit on a layer of their own, which their wheel probes do not see.</summary>
    public const int CAR_LAYER = 12;

    public const string CAR_LAYER_NAME = "Car";

    /// <summary>What a wheel stands on: the map, props and blocks.</summary>
    public const int GROUND_MASK = (1 << MapBuilder.MAP_LAYER) | (1 << MapBuilder.PROPS_LAYER) | (1 << BlockPoolBuilder.BLOCK_LAYER);

    /// <summary>The hub rides this far above the ground when the car stands on its wheels.</summary>
    public const float RIDE = 0.5f;

    /// <summary>How far the driving camera looks down.</summary>
    public const float CAMERA_PITCH = 12f;

    public static void Build() => Build(GameContent.Catalogues?.Bullets ?? new BulletData());

    public static void Build(BulletData bullets)
    {
        LayerMask.SetLayerName(CAR_LAYER, CAR_LAYER_NAME);
        Runtime rt = Runtime.Require();
        SpawnPool parked = rt.Pools.Get(Car.PARKED_POOL) ?? rt.Pools.Create(Car.PARKED_POOL);
        SpawnPool copies = rt.Pools.Get(CpMain.PHYSICS_POOL) ?? rt.Pools.Create(CpMain.PHYSICS_POOL);
        foreach (BulletData.CarData car in bullets.CarDataList)
        {
            CarDesign design = CarDesign.For(car);
            GameObject p = Parked(car, design);
            p.transform.SetParent(parked.transform, false);
            parked.AddTemplate(p, preloadAmount: 1);
            GameObject c = PhysicsCopy(car, design);
            c.transform.SetParent(copies.transform, false);
            copies.AddTemplate(c, preloadAmount: 1);
        }
    }

    /// <summary>The cruiser is the golden car: its paint glows a little, as gold does.</summary>
    private static Material PaintFor(CarDesign d) => d.Style == CarStyle.Cruiser ? MapMaterials.Gold : MapMaterials.Plain;

    private static GameObject Node(Transform parent, string name, Vector3 position, int layer = CAR_LAYER)
    {
        var go = new GameObject(name) { layer = layer };
        go.transform.SetParent(parent, false);
        go.transform.localPosition = position;
        return go;
    }

    private static MeshRenderer Renderer(GameObject go, Mesh mesh, Material material, bool shadows = true)
    {
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
        r.castShadows = shadows;
        return r;
    }

    /// <summary>Body and lights standing on the ground at <paramref name="parent"/>'s origin.</summary>
    private static void Model(Transform parent, BulletData.CarData car, CarDesign d, Vector3 at)
    {
        Look look = car.Data.Icon;
        GameObject model = Node(parent, "Model", at);
        Renderer(model, CarModels.Body(look, d, car.Name), PaintFor(d));
        Renderer(Node(model.transform, "Lights", Vector3.Zero), CarModels.Lights(d, car.Name + " lights"), MapMaterials.Glow, shadows: false);
    }

    private static IEnumerable<(string name, Vector3 at)> Corners(CarDesign d, float y)
    {
        yield return ("FL", new Vector3(-d.Track / 2f, y, d.Wheelbase / 2f));
        yield return ("FR", new Vector3(d.Track / 2f, y, d.Wheelbase / 2f));
        yield return ("BL", new Vector3(-d.Track / 2f, y, -d.Wheelbase / 2f));
        yield return ("BR", new Vector3(d.Track / 2f, y, -d.Wheelbase / 2f));
    }

    /// <summary>The parked car "Car_" + ID: its model on its wheels, a solid box and the enter zone round it.</summary>
    public static GameObject Parked(BulletData.CarData car, CarDesign d)
    {
        var root = new GameObject(Car.PARKED_POOL + car.ID) { tag = ConstantController.CAR_TAG, layer = CAR_LAYER };
        root.SetActive(false);
        Model(root.transform, car, d, Vector3.Zero);
        Mesh wheel = CarModels.Wheel(car.Data.Icon, d, car.Name + " wheel");
        foreach ((string name, Vector3 at) in Corners(d, d.WheelRadius))
            Renderer(Node(root.transform, "Wheel " + name, at), wheel, MapMaterials.Plain);

        // The solid box is scaled to the car, so the spawn gun sets the next car one width along.
        GameObject solid = Node(root.transform, "Collider", Vector3.Zero);
        solid.tag = ConstantController.CAR_TAG;
        solid.transform.localScale = new Vector3(d.Width, d.Roof, d.Length);
        BoxCollider box = solid.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.5f, 0f);
        box.size = Vector3.One;

        BoxCollider zone = root.AddComponent<BoxCollider>();
        zone.isTrigger = true;
        zone.center = new Vector3(0f, 1f, 0f);
        zone.size = new Vector3(d.Width + 3f, 2f, d.Length + 2.5f);

        Rigidbody body = root.AddComponent<Rigidbody>();
        body.mass = d.Mass;
        body.isKinematic = true;
        body.centerOfMass = new Vector3(0f, d.Clearance + 0.2f, 0f);
        root.AddComponent<Car>();
        return root;
    }

    /// <summary>The physics copy "Car_" + ID + "_Physics"; its hub rides <see cref="RIDE"/> above the ground.</summary>
    public static GameObject PhysicsCopy(BulletData.CarData car, CarDesign d)
    {
        Look look = car.Data.Icon;
        var root = new GameObject(Car.PARKED_POOL + car.ID + Car.PHYSICS_SUFFIX) { tag = ConstantController.CAR_TAG, layer = CAR_LAYER };
        root.SetActive(false);
        float ground = -RIDE;

        // The hub: rigid body, input, probe and forces.
        GameObject hubObject = Node(root.transform, "Car", Vector3.Zero);
        hubObject.tag = ConstantController.CAR_TAG;
        Rigidbody rb = hubObject.AddComponent<Rigidbody>();
        rb.mass = d.Mass;
        // Low in the body, below the axis of its round bottom, so it rocks back upright.
        rb.centerOfMass = new Vector3(0f, ground + (d.Clearance * 0.5f) + 0.1f, 0.1f);
        // The hub comes first: the force and probe components read its rigid body when they are created.
        CpMain hub = hubObject.AddComponent<CpMain>();
        hub.enabled = false;

        // Its first child carries the targeting, as characters find a car by the player sitting in it.
        GameObject targetObject = Node(hubObject.transform, "Target", Vector3.Zero);
        targetObject.tag = ConstantController.CAR_TAG;
        CarHealth health = targetObject.AddComponent<CarHealth>();
        FindTarget target = targetObject.AddComponent<FindTarget>();
        target.isCar = true;
        target.OpponentTag = ConstantController.MONSTER_TAG;
        target.detectionRange = (d.Length / 2f) + 0.4f;
        target._carHealth = health;

        GameObject physics = Node(hubObject.transform, "Physics", Vector3.Zero);
        physics.tag = ConstantController.CAR_TAG;
        physics.AddComponent<CpColliderData>();
        float rc = MathF.Min(d.Clearance + 0.1f, d.Width * 0.25f);
        for (int s = -1; s <= 1; s += 2)
        {
            // Round-bottomed runners: their rounded ends ride up kerbs and ramp lips instead of catching on them.
            CapsuleCollider runner = physics.AddComponent<CapsuleCollider>();
            runner.direction = 2;
            runner.radius = rc;
            runner.height = d.Length - 0.2f;
            runner.center = new Vector3(s * ((d.Width / 2f) - rc), ground + rc, 0f);
        }
        float boxBottom = ground + rc + 0.05f, boxTop = ground + d.Roof;
        BoxCollider shell = physics.AddComponent<BoxCollider>();
        shell.center = new Vector3(0f, (boxBottom + boxTop) / 2f, 0f);
        shell.size = new Vector3(d.Width, boxTop - boxBottom, d.Length - 0.1f);

        CpWheels probe = hubObject.AddComponent<CpWheels>();
        probe.wheelHeight = d.WheelRadius + 0.3f;
        probe.groundCheckLayer = GROUND_MASK;
        foreach ((string name, Vector3 at) in Corners(d, ground + d.WheelRadius))
            probe.cpWheelData.physicsWheelPoints.Add(Node(physics.transform, "Probe " + name, at).transform);

        hubObject.AddComponent<CpInput>();
        CpAcceleration accel = hubObject.AddComponent<CpAcceleration>();
        accel.velocityTimeCurve = d.SpeedCurve();
        CpDrag drag = hubObject.AddComponent<CpDrag>();
        drag.linearDrag = d.LinearDrag;
        drag.freeWheelDrag = d.FreeWheelDrag;
        drag.brakingDrag = d.BrakingDrag;
        drag.angularDrag = d.AngularDrag;
        CpLateralFriction lateral = hubObject.AddComponent<CpLateralFriction>();
        lateral.slideFrictionCurve = d.SlideCurve();
        lateral.baseTireStickiness = d.Stickiness;
        hubObject.AddComponent<CpStabilityForces>();
        hubObject.AddComponent<CpTurning>().baseTurningForce = d.Turning;

        Transform camParent = Node(hubObject.transform, "CamParent", new Vector3(0f, 0.4f, 0f)).transform;
        Transform camPos = Node(hubObject.transform, "CamPos", new Vector3(0f, d.CamHeight, -d.CamBack)).transform;
        camPos.localRotation = VectorMath.Euler(CAMERA_PITCH, 0f, 0f);

        GameObject smoke = Smoke(hubObject.transform, new Vector3(0f, ground + d.Roof * 0.7f, d.Length * 0.3f));
        GameObject explosion = Explosion(hubObject.transform, new Vector3(0f, ground + 0.8f, 0f));
        health.smokeVfx = smoke;
        health.explosionVfx = explosion;

        // The visible car, apart from the body so it can lean.
        GameObject visual = Node(root.transform, "Body", Vector3.Zero);
        GameObject modelBase = Node(visual.transform, "ModelBase", Vector3.Zero);
        Model(modelBase.transform, car, d, new Vector3(0f, ground, 0f));
        CvBodyMovement lean = visual.AddComponent<CvBodyMovement>();
        lean.modelBase = modelBase.transform;
        lean.roll = new BodyAxisMovement { inputMaxAngle = d.RollLean, speedMaxAngle = d.RollLean * 0.5f };
        lean.pitch = new BodyAxisMovement { inputMaxAngle = -d.PitchLean * 0.15f, speedMaxAngle = -d.PitchLean * 0.5f };
        CvWheelsBase wheels = visual.AddComponent<CvWheelsBase>();
        wheels.wheelPrefab = WheelTemplate(root.transform, car, d);
        foreach ((string name, Vector3 at) in Corners(d, ground + d.WheelRadius + 0.2f))
            wheels.wheelAttachPoints.Add(Node(visual.transform, "Mount " + name, at).transform);
        CvCollisionParticle bump = visual.AddComponent<CvCollisionParticle>();
        bump.collisionDustParticles = Puff(visual.transform, "CollisionDust", new Color(0.6f, 0.56f, 0.5f, 0.85f), 20, looping: false);

        GameObject wreck = Node(root.transform, "Wreck", Vector3.Zero);
        Renderer(Node(wreck.transform, "Shell", new Vector3(0f, RIDE, 0f)), CarModels.Wreck(d, car.Name + " wreck"), MapMaterials.Plain);
        BoxCollider wreckBox = Node(wreck.transform, "Solid", new Vector3(0f, RIDE, 0f)).AddComponent<BoxCollider>();
        wreckBox.center = new Vector3(0f, 0.45f, 0f);
        wreckBox.size = new Vector3(d.Width, 0.9f, d.Length);
        wreck.SetActive(false);

        hub.physics = physics;
        hub.body = visual;
        hub.destroyedVisual = wreck;
        hub.camPos = camPos;
        hub.camParent = camParent;
        hub.carTarget = target;
        return root;
    }

    /// <summary>The wheel visual: the tyre as its first child, with its tyre mark and dust.</summary>
    private static GameObject WheelTemplate(Transform root, BulletData.CarData car, CarDesign d)
    {
        GameObject wheel = Node(root, "WheelTemplate", Vector3.Zero);
        wheel.SetActive(false);
        Renderer(Node(wheel.transform, "Tyre", Vector3.Zero), CarModels.Wheel(car.Data.Icon, d, car.Name + " wheel"), MapMaterials.Plain);
        TrailRenderer mark = Node(wheel.transform, "TyreMark", Vector3.Zero).AddComponent<TrailRenderer>();
        mark.time = 4f;
        mark.startWidth = d.WheelWidth * 1.3f;
        mark.endWidth = d.WheelWidth * 1.3f;
        mark.startColor = new Color(0.05f, 0.05f, 0.05f, 1f);
        mark.endColor = new Color(0.05f, 0.05f, 0.05f, 0.2f);
        mark.minVertexDistance = 0.2f;
        mark.emitting = false;
        ParticleSystem dust = Puff(wheel.transform, "Dust", new Color(0.7f, 0.62f, 0.48f, 0.9f), 0, looping: true);
        dust.startSize = 0.7f;
        dust.transform.localPosition = new Vector3(0f, -d.WheelRadius * 0.8f, -d.WheelRadius);
        CvWheels visual = wheel.AddComponent<CvWheels>();
        visual.groundLayer = GROUND_MASK;
        visual.wheelRadius = d.WheelRadius;
        visual.suspensionMaxHeight = d.WheelRadius + 0.45f;
        visual._tyreTrail = mark;
        visual._dustParticles = dust;
        return wheel;
    }

    private static ParticleSystem Puff(Transform parent, string name, Color color, int burst, bool looping)
    {
        GameObject go = Node(parent, name, Vector3.Zero);
        ParticleSystem ps = go.AddComponent<ParticleSystem>();
        ps.playOnAwake = false;
        ps.loop = looping;
        ps.duration = looping ? 1f : 0.6f;
        ps.emissionRate = looping ? 28f : 0f;
        ps.burstCount = burst;
        ps.startColor = color;
        ps.endColor = color.WithAlpha(0f);
        ps.startSize = 0.45f;
        ps.endSizeMultiplier = 2.5f;
        ps.startSpeed = 1.2f;
        ps.startLifetime = 0.8f;
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.2f;
        ps.gravityModifier = -0.03f;
        ps.simulateInWorldSpace = true;
        ps.maxParticles = 96;
        return ps;
    }

    private static GameObject Smoke(Transform hub, Vector3 at)
    {
        GameObject go = Node(hub, "Smoke", at);
        go.AddComponent<PooledEffect>().returnToPool = false;
        ParticleSystem ps = Puff(go.transform, "Plume", new Color(0.22f, 0.22f, 0.22f, 0.85f), 0, looping: true);
        ps.emissionRate = 22f;
        ps.startSize = 0.6f;
        ps.endSizeMultiplier = 3.5f;
        ps.startSpeed = 2.2f;
        ps.startLifetime = 1.6f;
        ps.shape = ParticleShape.Cone;
        ps.shapeAngle = 15f;
        ps.transform.localRotation = VectorMath.Euler(-90f, 0f, 0f);
        ps.gravityModifier = -0.1f;
        go.SetActive(false);
        return go;
    }

    private static GameObject Explosion(Transform hub, Vector3 at)
    {
        GameObject go = Node(hub, "Explosion", at);
        go.AddComponent<PooledEffect>().returnToPool = false;
        ParticleSystem smoke = Puff(go.transform, "Smoke", new Color(0.25f, 0.23f, 0.21f, 0.8f), 30, looping: false);
        smoke.startSize = 2.2f;
        smoke.startSpeed = 3f;
        smoke.startLifetime = 2.2f;
        smoke.shapeRadius = 1.5f;
        ParticleSystem fire = Puff(go.transform, "Fireball", new Color(1f, 0.55f, 0.08f, 0.95f), 48, looping: false);
        fire.startColor = new Color(1f, 0.55f, 0.08f, 0.95f);
        fire.endColor = new Color(0.85f, 0.2f, 0.02f, 0f);
        fire.startSize = 1.6f;
        fire.startSpeed = 7f;
        fire.startLifetime = 0.8f;
        fire.shapeRadius = 1.2f;
        ParticleSystem debris = Puff(go.transform, "Debris", new Color(0.15f, 0.13f, 0.12f), 20, looping: false);
        debris.startSize = 0.18f;
        debris.endSizeMultiplier = 1f;
        debris.startSpeed = 10f;
        debris.gravityModifier = 1.5f;
        go.SetActive(false);
        return go;
    }
}
