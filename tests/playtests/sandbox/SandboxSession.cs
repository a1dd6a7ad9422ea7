using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Content.Maps;
using Spawnfield.Game.Content.Player;
using Spawnfield.Game.Events;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Services;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>
/// The first sandbox map started straight away, headless, with a stored character health, scripted keys and
/// pointer, and a recorder of what the game announces on its bus.
/// </summary>
internal sealed class SandboxSession : IDisposable, HGEventListener<InGameEvent>
{
    public const string Map = "Scenes/Game_SandBox1";
    public static readonly Catalogues Shipped = Catalogues.LoadShipped();

    public static PlayerCharacterData Characters => Shipped.Characters;

    /// <param name="health">The first character's upgraded health; none for a first start with the catalogue's.</param>
    /// <param name="map">The map scene to start in.</param>
    public SandboxSession(string dataDir, float? health, string map = Map)
    {
        Host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(dataDir), InputSource = Input, Seed = 5 });
        Host.Runtime.Log.ForceEnabled = true;
        Host.Runtime.Device.OverrideReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
        GameContent.Register(Host.Runtime, Shipped);
        // The first character's health as its card keeps it once upgraded; started straight into the map, the
        // game hands that character over as the home screen would.
        if (health is { } stored)
            PlayerPrefs.SetInt(ConstantController.PLAYER_HEALTH_DATA + Characters.PlayerCharacterDataList[0].name, (int)stored);
        Host.Boot(map);
        HGEventManager.AddListener(this);
        Host.Step();
        Control = EngineObject.FindObjectOfType<CharacterControl>()!;
        Weapons = Control.GetComponent<Player_WeaponsManager>()!;
        Health = Control.GetComponent<Health>()!;
    }

    /// <summary>Takes over a game already in a map, reached another way (from the home screen); its host stays its owner's.</summary>
    public SandboxSession(HeadlessHost host, ScriptedInputSource input)
    {
        Host = host;
        Input = input;
        _ownsHost = false;
        HGEventManager.AddListener(this);
        Control = EngineObject.FindObjectOfType<CharacterControl>()!;
        Weapons = Control.GetComponent<Player_WeaponsManager>()!;
        Health = Control.GetComponent<Health>()!;
    }

    private readonly bool _ownsHost = true;

    public HeadlessHost Host { get; }
    public ScriptedInputSource Input { get; } = new();
    public CharacterControl Control { get; }
    public Player_WeaponsManager Weapons { get; }
    public Health Health { get; }
    public List<InGameEvent> Heard { get; } = [];
    public Transform Player => Control.transform;

    public int Count(InGameEventType kind) => Heard.Count(e => e.EventType == kind);

    public void OnHGEvent(InGameEvent eventType) => Heard.Add(eventType);

    public void StepUntil(Func<bool> condition, float seconds = 10f)
        => Assert.True(Host.StepUntil(condition, (int)(seconds / Host.FrameTime)), "the game did not get there in time");

    public static RectTransform OnScreen(string name)
        => GameObject.Find(name)?.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"nothing named {name} on screen");

    /// <summary>Presses the middle of an on-screen control with the mouse for <paramref name="frames"/> frames, then lets go.</summary>
    public void Hold(string control, int frames = 1)
    {
        Vector2 at = OnScreen(control).screenRect.center;
        Input.MoveMouse(at).Press(KeyCode.Mouse0);
        Host.Step(frames);
        Input.Release(KeyCode.Mouse0);
        Host.Step();
    }

    /// <summary>Clicks the middle of an on-screen rectangle: press in one frame, release in the next.</summary>
    public void Click(RectTransform target)
    {
        Assert.True(target.gameObject.activeInHierarchy, $"{target.name} is not on screen");
        Input.MoveMouse(target.screenRect.center).Press(KeyCode.Mouse0);
        Host.Step();
        Input.Release(KeyCode.Mouse0);
        Host.Step();
    }

    /// <summary>
    /// Opens the spawn menu, picks the entry named <paramref name="entry"/> on <paramref name="tab"/> (the first owned
    /// one when none is named) and closes the menu; returns the entry's name.
    /// </summary>
    public string Pick(string tab, string? entry = null)
    {
        Click(OnScreen(HudBuilder.ChooseButtonName));
        Click(OnScreen(tab));
        Host.Step(40);
        UI_BulletTypeElement chosen = EngineObject.FindObjectsOfType<UI_BulletTypeElement>()
            .Where(e => e.gameObject.activeInHierarchy && (entry is null ? e.isOwned : e.m_SpawmName == entry))
            .OrderBy(e => e.selectedIndex)
            .First();
        Click(chosen._MainBtn!.GetComponent<RectTransform>()!);
        Click(SpawnMenuBuilder.CloseButton(GameObject.Find(SpawnMenuBuilder.RootName)!.transform)!.GetComponent<RectTransform>()!);
        Assert.False(GameObject.Find(SpawnMenuBuilder.PanelName)?.activeInHierarchy ?? false, "the spawn menu did not close");
        return chosen.m_SpawmName;
    }

    /// <summary>Drags across the look field by (<paramref name="dx"/>, <paramref name="dy"/>) screen pixels over a few frames.</summary>
    public void Drag(float dx, float dy)
    {
        const int Steps = 8;
        Vector2 at = new(Screen.width * 0.7f, Screen.height * 0.45f);
        Input.MoveMouse(at).Press(KeyCode.Mouse0);
        Host.Step();
        for (int i = 1; i <= Steps; i++)
        {
            Input.MoveMouse(at + (new Vector2(dx, dy) * i / Steps));
            Host.Step();
        }
        Input.Release(KeyCode.Mouse0);
        Host.Step(2);
    }

    /// <summary>The characters put down since the map began that still stand, of the side tagged <paramref name="tag"/>.</summary>
    public static List<Character> Standing(string tag) => [.. EngineObject.FindObjectOfType<Game_Loader>()!.list
        .Where(go => go.Alive() && go.activeInHierarchy && go.CompareTag(tag))
        .Select(go => go.GetComponent<Character>()!)
        .Where(c => c.CharacterHealth is { Isdead: false })
        .Distinct()];

    /// <summary>
    /// Picks <paramref name="entry"/> on the spawn menu's enemies tab and holds fire with the spawn gun on the ground
    /// some six units ahead until it stands there; returns it.
    /// </summary>
    public Character SpawnMonster(string entry)
    {
        string name = Pick("EnemiesTab", entry);
        StepUntil(() => Host.Runtime.Pools.Exists(name), 5f);
        // Twenty degrees down.
        Drag(0f, -10f);
        int before = Standing(ConstantController.MONSTER_TAG).Count;
        Input.Press(KeyCode.F);
        StepUntil(() => Standing(ConstantController.MONSTER_TAG).Count > before, 3f);
        Input.Release(KeyCode.F);
        Host.Step(2);
        return Standing(ConstantController.MONSTER_TAG).Last();
    }

    public SimulatedAdNetwork Ads => (SimulatedAdNetwork)AdMediation.For(Host.Runtime);

    /// <summary>
    /// Clicks <paramref name="control"/>, which asks for a rewarded ad, once an ad is ready; watches it to the end and
    /// closes it.
    /// </summary>
    public void WatchRewarded(string control)
    {
        MAX_Manager ads = EngineObject.FindObjectOfType<MAX_Manager>()!;
        // An interstitial that came up meanwhile (the spawn menu asks for them) is sat out and closed first.
        StepUntil(() => Ads.CurrentAd is null or { CanClose: true }, 30f);
        Ads.CloseAd();
        // Now and then a ready ad fails to show; a player taps again.
        for (int attempt = 0; attempt < 5 && Ads.CurrentAd is null; attempt++)
        {
            StepUntil(() => Ads.IsRewardedAdReady(ads.rewardedID), 30f);
            Hold(control);
        }
        Assert.True(Ads.CurrentAd is { Format: AdFormat.Rewarded }, "no rewarded ad came up");
        StepUntil(() => Ads.CurrentAd is not { RewardGranted: false }, 30f);
        Assert.True(Ads.CloseAd(), "the ad would not close");
        Host.Step(2);
    }

    /// <summary>Puts a free pickup of <paramref name="kind"/> on the ground two steps ahead and walks into it.</summary>
    public void WalkInto(PickUpType kind)
    {
        Vector3 p = Player.position + (Player.forward * 2.5f);
        PickupItemController pickup = PickupBuilder.Place(kind, new Vector3(p.X, Player.position.Y - PlayerBuilder.FeetToOrigin.Y, p.Z), 0, needAd: false);
        Input.Press(KeyCode.W);
        StepUntil(() => !pickup.gameObject.activeSelf, 2f);
        Input.Release(KeyCode.W);
        Host.Step(20);
    }

    public void Key(KeyCode key, int frames)
    {
        Input.Press(key);
        Host.Step(frames);
        Input.Release(key);
        Host.Step();
    }

    /// <summary>Turns the body and tilts the camera so that the view looks straight at <paramref name="target"/>.</summary>
    public void LookAt(Vector3 target)
    {
        Transform cam = Control.playerCamera!.transform;
        Vector3 to = target - cam.position;
        float yaw = MathF.Atan2(to.X, to.Z) * 180f / MathF.PI;
        float pitch = -MathF.Atan2(to.Y, MathF.Sqrt((to.X * to.X) + (to.Z * to.Z))) * 180f / MathF.PI;
        Player.rotation = VectorMath.Euler(0f, yaw, 0f);
        Control.rotationX = pitch;
        Host.Step();
    }

    public void Dispose()
    {
        HGEventManager.RemoveListener(this);
        if (_ownsHost)
            Host.Dispose();
    }
}
