using Spawnfield.Platform.Core;
using System.Numerics;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Mathematics;

namespace Spawnfield.Platform.Rendering;

public enum CameraClearFlags
{
    /// <summary>The sky gradient of <see cref="RenderSettings"/>.</summary>
    Skybox,

    /// <summary>The camera's <see cref="Camera.backgroundColor"/>.</summary>
    SolidColor,
}

/// <summary>
/// A perspective view from the object's transform along its forward axis, over the whole screen.
/// Screen points are pixels from the bottom-left corner, y up; their z is the distance in front of the camera.
/// </summary>
public sealed class Camera : Behaviour
{
    // Each world keeps its own enabled cameras, so worlds stepped side by side (tests on parallel threads) never
    // walk or change another world's list.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Core.Runtime, List<Camera>> s_byRuntime = [];
    private static readonly List<Camera> s_detached = [];

    private static List<Camera> Enabled(Core.Runtime? rt) => rt is null ? s_detached : s_byRuntime.GetValue(rt, static _ => []);

    private static List<Camera> EnabledNow => Enabled(Core.Runtime.Current);

    /// <summary>The world this camera was enabled in, whose list holds it.</summary>
    private Core.Runtime? _runtime;

    public const string MainCameraTag = "MainCamera";

    /// <summary>The vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.3f;

    public float farClipPlane { get; set; } = 1000f;

    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>
    /// The layers this camera shows, one bit per layer (all by default). A renderer on a layer left out is not
    /// drawn in its view, while the blob shadow it casts still falls.
    /// </summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Higher depth draws later; the host draws the enabled camera of highest depth.</summary>
    public float depth { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            foreach (Camera c in EnabledNow)
            {
                if (c.Alive() && c.isActiveAndEnabled && c.CompareTag(MainCameraTag))
                    return c;
            }
            return null;
        }
    }

    /// <summary>The enabled cameras, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => EnabledNow;

    public int pixelWidth => Math.Max(1, Screen.width);

    public int pixelHeight => Math.Max(1, Screen.height);

    public float aspect => (float)pixelWidth / pixelHeight;

    protected internal override void OnEnable()
    {
        _runtime = Core.Runtime.Current;
        List<Camera> enabled = Enabled(_runtime);
        if (!enabled.Contains(this))
            enabled.Add(this);
        enabled.RemoveAll(static c => !c.Alive());
    }

    protected internal override void OnDisable() => Enabled(_runtime).Remove(this);

    protected internal override void OnDestroy() => Enabled(_runtime).Remove(this);

    private float TanHalfFov => MathF.Tan(Mathf.Clamp(fieldOfView, 1f, 179f) * 0.5f * Mathf.Deg2Rad);

    /// <summary>A world point in viewport terms: x and y from 0 to 1 across the screen, z the distance in front.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f)
            z = 1e-6f;
        float tan = TanHalfFov;
        float nx = local.X / (z * tan * aspect);
        float ny = local.Y / (z * tan);
        return new Vector3((nx + 1f) * 0.5f, (ny + 1f) * 0.5f, local.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        Vector3 dir = ViewDirection(viewport.X, viewport.Y);
        return transform.position + Vector3.Transform(dir * viewport.Z, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(new Vector3(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / pixelWidth, screen.Y / pixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * pixelWidth, viewport.Y * pixelHeight, viewport.Z);

    /// <summary>The ray from the camera's position through viewport point (x, y).</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        Vector3 dir = Vector3.Transform(ViewDirection(viewport.X, viewport.Y), transform.rotation);
        return new Ray(transform.position, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>In camera space, the direction through a viewport point, scaled so its z is 1.</summary>
    private Vector3 ViewDirection(float vx, float vy)
    {
        float tan = TanHalfFov;
        return new Vector3(((vx * 2f) - 1f) * tan * aspect, ((vy * 2f) - 1f) * tan, 1f);
    }
}

public enum LightType
{
    Directional,
}

/// <summary>A directional light shining along the object's forward axis.</summary>
public sealed class Light : Behaviour
{
    public LightType type { get; set; } = LightType.Directional;

    public Color color { get; set; } = Color.White;

    public float intensity { get; set; } = 1f;

    public Vector3 direction => transform.forward;
}

public enum FogMode
{
    Linear,
    Exponential,
}

/// <summary>Scene-wide lighting, fog and sky of the running world. Each world starts from the defaults.</summary>
public static class RenderSettings
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Core.Runtime, Values> s_values = [];

    private static Values V => Core.Runtime.Current is { } rt ? s_values.GetValue(rt, static _ => new Values()) : s_detached;

    private static readonly Values s_detached = new();

    public static Color ambientLight { get => V.ambientLight; set => V.ambientLight = value; }

    public static bool fog { get => V.fog; set => V.fog = value; }

    public static FogMode fogMode { get => V.fogMode; set => V.fogMode = value; }

    public static Color fogColor { get => V.fogColor; set => V.fogColor = value; }

    public static float fogDensity { get => V.fogDensity; set => V.fogDensity = value; }

    public static float fogStartDistance { get => V.fogStartDistance; set => V.fogStartDistance = value; }

    public static float fogEndDistance { get => V.fogEndDistance; set => V.fogEndDistance = value; }

    /// <summary>The sky straight up; the sky blends to <see cref="skyHorizonColor"/> at the horizon.</summary>
    public static Color skyTopColor { get => V.skyTopColor; set => V.skyTopColor = value; }

    public static Color skyHorizonColor { get => V.skyHorizonColor; set => V.skyHorizonColor = value; }

    /// <summary>The height blob shadows fall on.</summary>
    public static float groundHeight { get => V.groundHeight; set => V.groundHeight = value; }

    /// <summary>The light the host uses when the scene has none enabled; null draws with ambient light only.</summary>
    public static Light? sun { get => V.sun; set => V.sun = value; }

    /// <summary>Back to the defaults for the running world.</summary>
    public static void Reset() => V.CopyFrom(new Values());

    private sealed class Values
    {
        public Color ambientLight = new(0.42f, 0.45f, 0.5f);
        public bool fog;
        public FogMode fogMode = FogMode.Linear;
        public Color fogColor = new(0.62f, 0.72f, 0.82f);
        public float fogDensity = 0.01f;
        public float fogStartDistance = 30f;
        public float fogEndDistance = 200f;
        public Color skyTopColor = new(0.32f, 0.55f, 0.86f);
        public Color skyHorizonColor = new(0.7f, 0.82f, 0.93f);
        public float groundHeight;
        public Light? sun;

        public void CopyFrom(Values o)
        {
            ambientLight = o.ambientLight;
            fog = o.fog;
            fogMode = o.fogMode;
            fogColor = o.fogColor;
            fogDensity = o.fogDensity;
            fogStartDistance = o.fogStartDistance;
            fogEndDistance = o.fogEndDistance;
            skyTopColor = o.skyTopColor;
            skyHorizonColor = o.skyHorizonColor;
            groundHeight = o.groundHeight;
            sun = o.sun;
        }
    }
}
