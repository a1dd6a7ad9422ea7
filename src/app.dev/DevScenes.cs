using System.Globalization;
using System.Numerics;
using Spawnfield.Game.Events;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.UI;

namespace Spawnfield.Dev;

/// <summary>Development scenes that exercise the window host: what the window tests look at and the benchmark draws.</summary>
internal static class DevScenes
{
    public const string WindowTest = "Dev/WindowTest";
    public const string WindowBench = "Dev/WindowBench";
    public const string AdTest = "Dev/AdTest";
    public const string Fight = "Dev/Fight";
    public const string FightRagdolls = "Dev/FightRagdolls";

    /// <summary>The test scene's sky straight up: a clear blue.</summary>
    public static readonly Color SkyTop = new(0.2f, 0.45f, 0.9f);

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(WindowTest, 1000, BuildWindowTest);
        runtime.Scenes.Register(WindowBench, 1001, BuildWindowBench);
        runtime.Scenes.Register(AdTest, 1002, BuildAdTest);
        runtime.Scenes.Register(Fight, 1100, _ => BuildFight(ragdolls: false));
        runtime.Scenes.Register(FightRagdolls, 1101, _ => BuildFight(ragdolls: true));
        int index = 1003;
        foreach (string map in Spawnfield.Game.Content.Maps.SandboxMaps.LoadNames)
            runtime.Scenes.Register("Dev/Map_" + map, index++, _ => BuildMapView(map));
    }

    /// <summary>A sandbox map seen from the player's eye at its spawn, without the player.</summary>
    private static void BuildMapView(string map)
    {
        RenderSettings.Reset();
        Spawnfield.Game.Content.Maps.MapInfo info = Spawnfield.Game.Content.Maps.SandboxMaps.Build(map);
        Vector3 eye = info.SpawnPosition + new Vector3(0f, 1.7f, 0f);
        Vector3 ahead = Vector3.Transform(new Vector3(0f, -0.15f, 1f), VectorMath.Euler(0f, info.SpawnYaw, 0f));
        AddCamera(eye, eye + ahead);
    }

    /// <summary>
    /// The first sandbox map with a few allies and monsters put down in front of the player, fighting; with
    /// <paramref name="ragdolls"/> two allies fall as soon as the fight starts and lie there as ragdolls.
    /// </summary>
    private static void BuildFight(bool ragdolls)
    {
        DevShots.QuietFirstPlay(static () => Spawnfield.Game.Content.Scenes.GameSceneBuilder.Build("SandBox1"));
        new GameObject("Fight Starter").AddComponent<FightStarter>().ragdolls = ragdolls;
    }

    private static void BuildWindowTest(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.skyTopColor = SkyTop;
        RenderSettings.skyHorizonColor = new Color(0.75f, 0.85f, 0.95f);
        RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.32f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
        RenderSettings.fogStartDistance = 25f;
        RenderSettings.fogEndDistance = 80f;

        Camera cam = AddCamera(new Vector3(0f, 2.2f, -6f), new Vector3(0f, 0.6f, 0f));
        AddSun(new Vector3(1f, -1f, 0f));

        GameObject ground = PrimitiveFactory.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        ground.GetComponent<MeshRenderer>()!.material.color = new Color(0.35f, 0.5f, 0.3f);

        // Turned 45 degrees so that the camera sees a face lit from the left and a face in shade on the right.
        GameObject box = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube, "Box");
        box.transform.position = new Vector3(0f, 0.8f, 0f);
        box.transform.rotation = VectorMath.Euler(0f, 45f, 0f);
        MeshRenderer boxRenderer = box.GetComponent<MeshRenderer>()!;
        boxRenderer.material.color = new Color(0.95f, 0.6f, 0.2f);
        boxRenderer.castShadows = true;

        // Red on the right: +x must be drawn on the right of the screen.
        GameObject right = PrimitiveFactory.CreatePrimitive(PrimitiveType.Sphere, "RightSphere");
        right.transform.position = new Vector3(2.6f, 0.6f, 0f);
        right.GetComponent<MeshRenderer>()!.material = new Material(new Color(0.9f, 0.1f, 0.1f)) { unlit = true };

        var sparks = new GameObject("Sparks");
        sparks.transform.position = new Vector3(-2.6f, 1.2f, 0f);
        ParticleSystem ps = sparks.AddComponent<ParticleSystem>();
        ps.shape = ParticleShape.Sphere;
        ps.shapeRadius = 0.2f;
        ps.emissionRate = 0f;
        ps.burstCount = 60;
        ps.loop = false;
        ps.duration = 10f;
        ps.startLifetime = 30f;
        ps.startSpeed = 0.1f;
        ps.startSize = 0.25f;
        ps.softParticles = false;
        ps.startColor = new Color(1f, 0f, 1f);
        ps.endColor = ps.startColor;

        var lineObject = new GameObject("Line");
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        line.SetPositions([new Vector3(-2f, 0.05f, -2f), new Vector3(2f, 0.05f, -2f)]);
        line.startWidth = line.endWidth = 0.15f;
        line.startColor = line.endColor = new Color(1f, 1f, 0f);

        // Half see-through in their colour without being marked transparent, one moving and one merged as static:
        // their alpha still mixes them with what was drawn before them.
        var veils = new List<(string, Vector3)>();
        foreach ((string name, float x, bool isStatic) in (ReadOnlySpan<(string, float, bool)>)[("veil", -2f, false), ("staticVeil", -1.3f, true)])
        {
            GameObject veil = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube, name);
            veil.transform.position = new Vector3(x, 0.25f, -1f);
            veil.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
            MeshRenderer veilRenderer = veil.GetComponent<MeshRenderer>()!;
            veilRenderer.material = new Material(new Color(1f, 0f, 0f, 0.5f)) { unlit = true };
            veilRenderer.castShadows = false;
            veilRenderer.isStatic = isStatic;
            veils.Add((name, veil.transform.position));
        }

        Probe probe = new GameObject("Probe").AddComponent<Probe>();
        probe.camera = cam;
        probe.points.AddRange(veils);
        Vector3 c = box.transform.position;
        probe.points.Add(("lit", c + (box.transform.rotation.Rotate(VectorMath.Back) * 0.5f)));
        probe.points.Add(("shaded", c + (box.transform.rotation.Rotate(VectorMath.Right) * 0.5f)));
        probe.points.Add(("right", right.transform.position));
        probe.points.Add(("sparks", sparks.transform.position));
        probe.points.Add(("line", new Vector3(0f, 0.05f, -2f)));
        new GameObject("Input Echo").AddComponent<InputEcho>();

        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        Text title = Element("Title", canvas.transform, new Vector2(0.5f, 1f), new Vector2(0f, -30f), new Vector2(1400f, 120f)).AddComponent<Text>();
        title.text = "Window <color=#FFE040>test</color>";
        title.fontSize = 72;
        title.alignment = TextAnchor.UpperCenter;
        title.color = Color.White;
        probe.buttons.Add(AddButton(canvas.transform, "Play", new Vector2(-420f, 90f), new Color(0.2f, 0.75f, 0.3f)));
        probe.buttons.Add(AddButton(canvas.transform, "Quit", new Vector2(420f, 90f), new Color(0.8f, 0.2f, 0.2f)));
    }

    private static void BuildWindowBench(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.fog = true;
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
        // Measure what the window can do, not the frame cap.
        Application.targetFrameRate = 0;
        AddCamera(new Vector3(0f, 18f, -30f), new Vector3(0f, 0f, 8f));
        AddSun(new Vector3(0.4f, -1f, 0.6f));
        GameObject ground = PrimitiveFactory.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(8f, 1f, 8f);
        var shared = new Material(Color.White);
        for (int i = 0; i < 500; i++)
        {
            int x = i % 25, z = i / 25;
            GameObject box = PrimitiveFactory.CreatePrimitive(PrimitiveType.Cube, shared, "Box");
            box.transform.position = new Vector3((x - 12) * 1.6f, 0.5f, z * 1.6f);
            box.transform.rotation = VectorMath.Euler(0f, i * 7f, 0f);
            MeshRenderer r = box.GetComponent<MeshRenderer>()!;
            r.material.color = new Color(0.3f + (0.7f * (x / 24f)), 0.4f, 0.3f + (0.7f * (z / 19f)));
            r.castShadows = i % 5 == 0;
            box.AddComponent<Spinner>();
        }
        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < 100; i++)
        {
            int col = i % 5, row = i / 5;
            Text label = Element($"Label {i}", canvas.transform, new Vector2(0f, 1f), new Vector2(60f + (col * 370f), -20f - (row * 52f)), new Vector2(360f, 48f)).AddComponent<Text>();
            label.GetComponent<RectTransform>()!.pivot = new Vector2(0f, 1f);
            label.text = $"Label {i} <color=#FFD040>{i * 37}</color>";
            label.fontSize = 30;
            label.color = Color.White;
        }
    }

    /// <summary>
    /// A plain scene with a button in the middle, a banner at the bottom, a medium rectangle top left and a
    /// rewarded ad shown as soon as it loads: what the window's ad drawing and pointer handling are checked on.
    /// </summary>
    private static void BuildAdTest(Scene scene)
    {
        RenderSettings.Reset();
        RenderSettings.skyTopColor = SkyTop;
        AddCamera(new Vector3(0f, 2f, -6f), Vector3.Zero);
        AddSun(new Vector3(1f, -1f, 0f));
        GameObject ground = PrimitiveFactory.CreatePrimitive(PrimitiveType.Plane, "Ground");
        ground.transform.localScale = new Vector3(4f, 1f, 4f);
        new GameObject("Input Echo").AddComponent<InputEcho>();
        Canvas canvas = new GameObject("Canvas").AddComponent<Canvas>();
        GameObject under = Element("Under", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700f, 300f));
        under.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
        Image image = under.AddComponent<Image>();
        image.color = new Color(0.2f, 0.6f, 0.9f);
        Button button = under.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => Debug.Log("button Under clicked"));
        new GameObject("Ads").AddComponent<AdDriver>();
    }

    private static GameObject Element(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        RectTransform rt = go.AddComponent<RectTransform>();
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, anchor.Y);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return go;
    }

    /// <summary>A button anchored to the bottom centre that logs its clicks, with a centred label.</summary>
    private static Button AddButton(Transform canvas, string label, Vector2 position, Color color)
    {
        GameObject go = Element(label, canvas, new Vector2(0.5f, 0f), position, new Vector2(360f, 120f));
        Image image = go.AddComponent<Image>();
        image.sprite = SpriteFactory.RoundedRect(72, 24, 10f, Color.White);
        image.color = color;
        Button button = go.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(() => Debug.Log($"button {label} clicked"));
        Text text = Element("Label", go.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(360f, 120f)).AddComponent<Text>();
        text.GetComponent<RectTransform>()!.pivot = new Vector2(0.5f, 0.5f);
        text.text = label;
        text.fontSize = 56;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleCenter;
        return button;
    }

    private static Camera AddCamera(Vector3 position, Vector3 lookAt)
    {
        var go = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        go.transform.position = position;
        go.transform.rotation = VectorMath.LookRotation(lookAt - position);
        return go.AddComponent<Camera>();
    }

    private static void AddSun(Vector3 direction)
    {
        var go = new GameObject("Sun");
        go.transform.rotation = VectorMath.LookRotation(direction);
        Light light = go.AddComponent<Light>();
        light.intensity = 1.1f;
    }

    /// <summary>Logs where chosen world points fall on the screen, so a test knows where to look.</summary>
    internal sealed class Probe : Behaviour
    {
        public Camera? camera;
        public List<(string name, Vector3 world)> points = [];
        public List<Button> buttons = [];
        private (int, int) _screen;
        private int _logAt = 3;

        // Logged on the third frame, and again two frames after the screen changes size, once it is laid out anew.
        protected override void Update()
        {
            int frame = Platform.Timing.Time.frameCount;
            if (frame >= 3 && _screen != (Screen.width, Screen.height))
            {
                _screen = (Screen.width, Screen.height);
                _logAt = Math.Max(3, frame + 2);
            }
            if (camera is null || frame != _logAt)
                return;
            foreach ((string name, Vector3 world) in points)
            {
                Vector3 s = camera.WorldToScreenPoint(world);
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"probe {name} {s.X:0.0} {s.Y:0.0} screen {Screen.width} {Screen.height}"));
            }
            foreach (Button b in buttons)
            {
                Vector2 c = b.GetComponent<RectTransform>()!.screenRect.center;
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"probe button-{b.name} {c.X:0.0} {c.Y:0.0} screen {Screen.width} {Screen.height}"));
            }
        }
    }

    /// <summary>Logs presses, so a test can tell what reached the game and where.</summary>
    internal sealed class InputEcho : Behaviour
    {
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                Vector2 m = Input.mousePosition;
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"mouse down {m.X:0} {m.Y:0} touches {Input.touchCount}"));
            }
            if (Input.GetKeyDown(KeyCode.Space))
                Debug.Log("key down Space");
            // Lets a driving test end the run without waiting out its frames.
            if (Input.GetKeyDown(KeyCode.Q))
                Application.Quit();
            if (Input.GetAxisRaw("Horizontal") > 0f && Input.GetKeyDown(KeyCode.D))
                Debug.Log("axis Horizontal right");
        }

        protected override void OnApplicationFocus(bool focused) => Debug.Log($"focus {focused}");
    }

    /// <summary>Shows the ads of the test scene and logs every ad event, with where the ads' parts fall on the screen.</summary>
    internal sealed class AdDriver : Behaviour
    {
        private const string Banner = "dev-banner", MRec = "dev-mrec", Rewarded = "dev-rewarded";

        protected override void Start()
        {
            IAdNetwork network = AdMediation.Network;
            var simulated = network as SimulatedAdNetwork;
            foreach (AdFormat format in Enum.GetValues<AdFormat>())
            {
                AdFormatCallbacks cb = network.Callbacks(format);
                cb.OnAdLoaded += info => Debug.Log($"ad {format} loaded from {info.NetworkName}");
                cb.OnAdLoadFailed += (unit, code) => Debug.Log($"ad {format} load failed {code}");
                cb.OnAdDisplayed += _ => Debug.Log($"ad {format} displayed");
                cb.OnAdDisplayFailed += (_, code) => Debug.Log($"ad {format} display failed {code}");
                cb.OnAdClicked += _ => Debug.Log($"ad {format} clicked");
                cb.OnAdHidden += _ => Debug.Log($"ad {format} hidden");
                cb.OnAdReceivedReward += _ => Debug.Log($"ad {format} reward");
            }
            AdFormatCallbacks rewarded = network.Callbacks(AdFormat.Rewarded);
            rewarded.OnAdLoaded += _ => network.ShowRewardedAd(Rewarded, "dev");
            rewarded.OnAdDisplayed += _ => Probe("ad-close", simulated?.CurrentAd?.CloseButtonRect);
            network.Callbacks(AdFormat.Banner).OnAdLoaded += _ => Probe("ad-banner", simulated?.Banner?.Rect);
            network.Callbacks(AdFormat.MRec).OnAdLoaded += _ => Probe("ad-mrec", simulated?.MRec?.Rect);
            rewarded.OnAdLoadFailed += (_, _) => network.LoadRewardedAd(Rewarded);
            network.SdkInitialized += () =>
            {
                network.CreateBanner(Banner, AdViewPosition.BottomCenter);
                network.SetBannerBackgroundColor(Banner, new Color(0.1f, 0.1f, 0.12f));
                network.ShowBanner(Banner);
                network.CreateMRec(MRec, AdViewPosition.TopLeft);
                network.ShowMRec(MRec);
                network.LoadRewardedAd(Rewarded);
            };
            network.SetSdkKey("dev");
            network.InitializeSdk();
        }

        private ShownAd? _guarded;

        // Says when the full-screen ad up starts taking presses, so a test knows which of its presses were early.
        protected override void Update()
        {
            ShownAd? ad = (AdMediation.Network as SimulatedAdNetwork)?.CurrentAd;
            if (ad is { AcceptsPresses: false })
            {
                _guarded = ad;
            }
            else if (ad is not null && ad == _guarded)
            {
                _guarded = null;
                Debug.Log($"ad {ad.Format} takes presses");
            }
        }

        /// <summary>Where a part of an ad falls, in game screen pixels: the window stretches the reference screen to fit.</summary>
        private static void Probe(string name, ScreenRect? rect)
        {
            if (rect is not { } r)
                return;
            float sx = Screen.width / ScreenRect.ReferenceWidth, sy = Screen.height / ScreenRect.ReferenceHeight;
            Debug.Log(string.Create(CultureInfo.InvariantCulture, $"probe {name} {(r.x + (r.width / 2f)) * sx:0.0} {(r.y + (r.height / 2f)) * sy:0.0} screen {Screen.width} {Screen.height}"));
        }
    }

    /// <summary>
    /// Asks the spawner for an ally's and a monster's pool, puts four of each down in two facing rows ahead of the
    /// player's spawn once the pools exist, and takes up the gun so that they start looking for each other.
    /// </summary>
    internal sealed class FightStarter : Behaviour
    {
        public bool ragdolls;
        private float _felling = -1f;
        private string? _ally, _monster;
        private int _allyId;
        private bool _done;
        private float _armAt = -1f;
        private int _ragdolls;

        protected override void Start()
        {
            var loader = FindObjectOfType<Spawnfield.Game.World.Game_Loader>();
            Spawnfield.Game.Progress.BulletData? data = loader?.m_BulletData;
            if (data is null || data.HumanDataList.Count == 0 || data.MonsterDataList.Count == 0)
                return;
            (_ally, _allyId, _monster) = (data.HumanDataList[0].Name, data.HumanDataList[0].ID, data.MonsterDataList[0].Name);
            InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Allies, _allyId, _ally, null);
            InGameEvent.ChangeBullet(InGameEventType.ChangeBullet, SpawmType.Enemy, 0, _monster, null);
        }

        protected override void Update()
        {
            int lying = 0;
            foreach (Spawnfield.Game.Player.Ragdoll_Controll r in FindObjectsOfType<Spawnfield.Game.Player.Ragdoll_Controll>())
            {
                if (r.gameObject.activeInHierarchy)
                    lying++;
            }
            if (lying != _ragdolls)
            {
                _ragdolls = lying;
                Debug.Log(string.Create(CultureInfo.InvariantCulture, $"ragdolls lying {lying}"));
            }
            // The characters come out of their pool a moment after the request and forget, as they come out, any
            // earlier call to look for opponents: the gun is taken up once they are all out.
            float now = Platform.Timing.Time.time;
            if (_armAt >= 0f && now >= _armAt)
            {
                _armAt = -1f;
                // However slow the machine (and so however much game time a frame takes), the fight on show
                // lasts: nobody falls except the two felled on purpose.
                foreach (GameObject spawned in FindObjectOfType<Spawnfield.Game.World.Game_Loader>()!.list)
                {
                    if (spawned.GetComponent<Spawnfield.Game.Player.Character>()?.CharacterHealth is { } h)
                        h.maxHealth = h.CurrentHealth = 1_000_000f;
                }
                InGameEvent.SwitchGunType(InGameEventType.SwitchGun);
                Debug.Log("fight started");
                _felling = now + 0.5f;
            }
            if (ragdolls && _felling >= 0f && now >= _felling)
            {
                // Two allies of the front row fall at once, so that their ragdolls lie in full view while the
                // fight goes on behind them.
                _felling = -1f;
                int felled = 0;
                foreach (GameObject spawned in FindObjectOfType<Spawnfield.Game.World.Game_Loader>()!.list)
                {
                    if (felled < 2 && spawned.activeInHierarchy && spawned.CompareTag(Spawnfield.Game.Events.ConstantController.Allies_TAG)
                        && spawned.GetComponent<Spawnfield.Game.Player.Character>()?.CharacterHealth is { Isdead: false } health)
                    {
                        health.TakeDamage(health.CurrentHealth + 1f, spawned.transform.position, false, false);
                        felled++;
                    }
                }
            }
            Runtime runtime = Runtime.Require();
            if (_done || _ally is null || _monster is null || !runtime.Pools.Exists(_ally) || !runtime.Pools.Exists(_monster))
                return;
            _done = true;
            for (int i = 0; i < 4; i++)
            {
                InGameEvent.PlayerSent(InGameEventType.Spawm, new Vector3(-2.5f + (i * 1.6f), 0.1f, -4.5f), SpawmType.Allies, _allyId, Vector3.Zero, true);
                InGameEvent.PlayerSent(InGameEventType.Spawm, new Vector3(-2.5f + (i * 1.6f), 0.1f, -1.8f), SpawmType.Enemy, 0, Vector3.Zero, true);
            }
            _armAt = Platform.Timing.Time.time + 0.3f;
        }
    }

    /// <summary>Keeps the benchmark's boxes moving, so every frame re-reads their transforms.</summary>
    internal sealed class Spinner : Behaviour
    {
        protected override void Update() => transform.rotation *= VectorMath.Euler(0f, 45f * Platform.Timing.Time.deltaTime, 0f);
    }
}
