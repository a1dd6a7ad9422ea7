using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Defense;
using Spawnfield.Game.Defense;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Defense;

/// <summary>
/// The defense map started straight away on a fresh data folder, headless, with a scripted player, a fake ad
/// network whose rewarded ads the test plays through, and a recorder of both buses.
/// </summary>
internal sealed class DefenseSession : IDisposable, HGEventListener<InGameEvent>, HGEventListener<ModeDefenseEvent>
{
    public const string Map = DefenseSceneBuilder.SceneName;
    private static readonly Catalogues Shipped = Catalogues.LoadShipped();

    public DefenseSession(string dataDir, int seed = 9)
    {
        Host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(dataDir), InputSource = Input, Seed = seed });
        Host.Runtime.Device.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        AdMediation.Use(Network);
        GameContent.Register(Host.Runtime, Shipped);
        Host.Boot(Map);
        HGEventManager.AddListener<InGameEvent>(this);
        HGEventManager.AddListener<ModeDefenseEvent>(this);
        Host.Step();
        Network.CompleteInitialization();
        Network.SetReady(AdFormat.Rewarded, true);
        Control = EngineObject.FindObjectOfType<CharacterControl>()!;
        Weapons = Control.GetComponent<Player_WeaponsManager>()!;
        Health = Control.GetComponent<Health>()!;
        Manager = EngineObject.FindObjectOfType<GM_DefenseMode>()!;
        Panels = EngineObject.FindObjectOfType<DefenseMode_UI>()!;
    }

    public static DefenseModeData Waves => Shipped.Defense;

    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; } = new();
    public FakeAdNetwork Network { get; } = new();
    public CharacterControl Control { get; }
    public Player_WeaponsManager Weapons { get; }
    public Health Health { get; }
    public GM_DefenseMode Manager { get; }
    public DefenseMode_UI Panels { get; }
    public List<InGameEvent> Heard { get; } = [];
    public List<ModeDefenseEvent> Defense { get; } = [];
    public Transform Player => Control.transform;
    public PlayerData Data => PlayerData.Instance!;
    public int Currency => Data.PlayerDefenseCurrency;
    public float Now => Host.Runtime.Time.time;

    /// <summary>Reloads paid with a rewarded ad.</summary>
    public int Reloads { get; private set; }

    /// <summary>The magazine as it stood before the last frame that <see cref="Fight"/> stepped.</summary>
    public int MagazineBeforeLastFrame { get; private set; }

    public void OnHGEvent(InGameEvent eventType) => Heard.Add(eventType);

    public void OnHGEvent(ModeDefenseEvent eventType)
    {
        if (eventType.EventType != ModeDefenseEventType.SetPlayerpos)
            Defense.Add(eventType);
    }

    public int Count(ModeDefenseEventType kind) => Defense.Count(e => e.EventType == kind);

    public void StepUntil(Func<bool> condition, float seconds, string what)
        => Assert.True(Host.StepUntil(condition, (int)(seconds / Host.FrameTime)), what);

    public void Seconds(float seconds) => Host.Step((int)MathF.Round(seconds / Host.FrameTime));

    public static RectTransform OnScreen(string name)
        => GameObject.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"nothing named {name} on screen");

    /// <summary>Clicks the middle of a control that is on screen: press in one frame, release in the next.</summary>
    public void Click(RectTransform target)
    {
        Assert.True(target.gameObject.activeInHierarchy, $"{target.name} is not on screen");
        Input.MoveMouse(target.screenRect.center).Press(KeyCode.Mouse0);
        Host.Step();
        Input.Release(KeyCode.Mouse0);
        Host.Step();
    }

    public void Click(string name) => Click(OnScreen(name));

    /// <summary>The rewarded ad on screen, watched to the end (or closed early).</summary>
    public void WatchRewarded(bool toTheEnd)
    {
        Network.DeliverDisplayed(AdFormat.Rewarded);
        if (toTheEnd)
            Network.DeliverReward();
        Network.DeliverHidden(AdFormat.Rewarded);
        // The network has the next one ready by the time it is asked for.
        Network.SetReady(AdFormat.Rewarded, true);
        Host.Step();
    }

    /// <summary>The monsters standing on the map now.</summary>
    public static List<Character> Monsters() => [.. EngineObject.FindObjectsOfType<Character>()
        .Where(c => c.gameObject.activeInHierarchy && c.CompareTag(ConstantController.MONSTER_TAG) && c.CharacterHealth is { Isdead: false })];

    /// <summary>Turns the view straight at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        Transform cam = Control.playerCamera!.transform;
        Vector3 to = target - cam.position;
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(to.Y, MathF.Sqrt((to.X * to.X) + (to.Z * to.Z))) * 180f / MathF.PI;
        Player.rotation = VectorMath.Euler(0f, yaw, 0f);
        Control.rotationX = pitch;
    }

    /// <summary>
    /// The scripted player for <paramref name="seconds"/> or until <paramref name="until"/>: every frame it turns to
    /// the nearest monster and holds the trigger; with the magazine empty it reloads through the rewarded ad.
    /// </summary>
    public bool Fight(Func<bool> until, float seconds)
    {
        int frames = (int)(seconds / Host.FrameTime);
        bool firing = false;
        for (int i = 0; i < frames && !until(); i++)
        {
            Character? nearest = Health.Isdead ? null : Monsters().OrderBy(m => Vector3.Distance(m.transform.position, Player.position)).FirstOrDefault();
            if (nearest is not null && Weapons.m_CurrentMagazine <= 0)
            {
                Release(ref firing);
                Click("ReloadButton");
                WatchRewarded(toTheEnd: true);
                Assert.True(Weapons.m_CurrentMagazine > 0, "the reload gave no ammunition");
                Reloads++;
                continue;
            }
            if (nearest is not null)
            {
                LookAt(nearest.transform.position + new Vector3(0f, 1f, 0f));
                if (!firing)
                {
                    Input.Press(KeyCode.F);
                    firing = true;
                }
            }
            else
            {
                Release(ref firing);
            }
            MagazineBeforeLastFrame = Weapons.m_CurrentMagazine;
            Host.Step();
        }
        Release(ref firing);
        return until();
    }

    /// <summary>Walks straight to <paramref name="point"/> (turning to it first) until within half a unit or <paramref name="until"/> holds.</summary>
    public bool WalkTo(Vector3 point, Func<bool>? until = null, float seconds = 10f)
    {
        int frames = (int)(seconds / Host.FrameTime);
        bool Arrived() => Vector2.Distance(new Vector2(Player.position.X, Player.position.Z), new Vector2(point.X, point.Z)) < 0.5f;
        LookAt(point with { Y = Control.playerCamera!.transform.position.Y });
        Input.Press(KeyCode.W);
        bool done = false;
        for (int i = 0; i < frames && !(done = (until?.Invoke() ?? false) || Arrived()); i++)
        {
            LookAt(point with { Y = Control.playerCamera!.transform.position.Y });
            Host.Step();
        }
        Input.Release(KeyCode.W);
        Host.Step(2);
        return done;
    }

    /// <summary>Walks onto every pad the currency pays for, cheapest first, presses its unlock button, and walks back.</summary>
    public List<AliesSpawn> BuyAffordableAllies()
    {
        var bought = new List<AliesSpawn>();
        Vector3 home = Player.position;
        foreach (AliesSpawn pad in EngineObject.FindObjectsOfType<AliesSpawn>().OrderBy(p => p.Cash))
        {
            if (pad.Unlock || pad.Cash > Currency)
                continue;
            int offers = Count(ModeDefenseEventType.OnTriggerAlies);
            Assert.True(WalkTo(pad.transform.position, () => Count(ModeDefenseEventType.OnTriggerAlies) > offers), $"no unlock offer on {pad.ID}");
            Assert.True(pad.VFX_unlock!.activeSelf, $"{pad.ID} does not glow though affordable");
            RectTransform button = OnScreen(DefenseUiBuilder.UnlockName);
            Assert.Equal(Allies_Manager.LABEL_PREFIX + pad.Cash, button.GetComponentInChildren<Text>()!.text);
            int before = Currency;
            Click(button);
            Assert.True(pad.Unlock && pad.UnlockObj!.activeSelf, $"{pad.ID} was not bought");
            Assert.Equal(before - pad.Cash, Currency);
            bought.Add(pad);
            WalkTo(home);
        }
        return bought;
    }

    /// <summary>Walks to a first-aid kit of the armoury when hurt and one is there, and back.</summary>
    public void HealWhenHurt()
    {
        PickupItemController? kit = EngineObject.FindObjectsOfType<PickupItemController>()
            .FirstOrDefault(p => p._PickUpType == PickUpType.Health && p.gameObject.activeSelf);
        if (kit is null || Health.CurrentHealth >= 0.9f * Health.maxHealth)
            return;
        Vector3 home = Player.position;
        WalkTo(kit.transform.position, () => !kit.gameObject.activeSelf);
        WalkTo(home);
    }

    private void Release(ref bool firing)
    {
        if (!firing)
            return;
        Input.Release(KeyCode.F);
        firing = false;
    }

    public void Dispose()
    {
        HGEventManager.RemoveListener<InGameEvent>(this);
        HGEventManager.RemoveListener<ModeDefenseEvent>(this);
        Host.Dispose();
    }
}
