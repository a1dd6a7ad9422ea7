using System.Collections;
using System.Text.RegularExpressions;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Saves;

/// <summary>
/// Saves and loads the sandbox scene: the quick slot on its keys (F5, F9) and named slots from the pause menu.
/// Files go into "saves" in the data folder, written whole or not at all. A load reads and checks the file first
/// and refuses it with a notice before anything changes; then it waits for the character pools it needs, clears
/// the scene and spawns everything again through the scene's spawner.
/// </summary>
public sealed partial class SceneSaves : Behaviour
{
    public const string FOLDER = "saves";
    public const string EXTENSION = ".sav";
    public const string PICTURE_EXTENSION = ".pic";
    public const string QUICK_SLOT = "quick";

    public const string SAVED = "Saved";
    public const string LOADED = "Loaded";
    public const string NO_SAVE = "There is no save to load";
    public const string BAD_NAME = "A save name uses letters, digits, spaces, - and _ (up to 24)";

    /// <summary>How long a load waits for the character pools it needs, in real seconds.</summary>
    public const float POOL_WAIT = 10f;

    /// <summary>The scene this map is (scene data).</summary>
    public string map = string.Empty;

    public Game_Loader? loader;
    public CharacterControl? player;
    public Player_WeaponsManager? weapons;
    public EnmityPointManager? enmity;

    /// <summary>A save of another map, to be put in place once that map's scene has started.</summary>
    private static SceneSave? s_pending;

    private bool _loading;

    /// <summary>The last notice a save or load gave, for the menus and tests.</summary>
    public string? lastMessage { get; private set; }

    /// <summary>Raised when a load has put every object in place.</summary>
    public event Action? Loaded;

    public bool isLoading => _loading;

    private static SceneSaves? s_instance;

    public static SceneSaves? Instance => FindObjectOfType(ref s_instance);

    public static string Folder => Path.Combine(Runtime.Require().Options.Folders.DataDir, FOLDER);

    /// <summary>Names shown and typed by the player; anything else never reaches a path.</summary>
    [GeneratedRegex("^[A-Za-z0-9 _-]{1,24}$")]
    private static partial Regex SlotName();

    public static bool IsSlotName(string name) => SlotName().IsMatch(name) && name.Trim().Length == name.Length;

    public static string SlotPath(string slot) => IsSlotName(slot)
        ? Path.Combine(Folder, slot + EXTENSION)
        : throw new ArgumentException(BAD_NAME, nameof(slot));

    public static string PicturePath(string slot) => Path.ChangeExtension(SlotPath(slot), PICTURE_EXTENSION);

    protected override void Start()
    {
        if (s_pending is { } pending && pending.Map == map)
        {
            s_pending = null;
            StartCoroutine(Apply(pending));
        }
    }

    protected override void Update()
    {
        if (Time.timeScale <= 0f || _loading)
            return;
        if (Input.GetActionDown(GameActions.QuickSave))
            Save(QUICK_SLOT);
        else if (Input.GetActionDown(GameActions.QuickLoad))
            Load(QUICK_SLOT);
    }

    /// <summary>The slots on disk, newest first (the quick slot among them).</summary>
    public static List<string> Slots()
    {
        string folder = Folder;
        if (!Directory.Exists(folder))
            return [];
        return [.. new DirectoryInfo(folder).EnumerateFiles("*" + EXTENSION)
            .Where(f => IsSlotName(Path.GetFileNameWithoutExtension(f.Name)))
            .OrderByDescending(f => f.LastWriteTimeUtc)
            .ThenBy(f => f.Name, StringComparer.Ordinal)
            .Select(f => Path.GetFileNameWithoutExtension(f.Name))];
    }

    /// <summary>Writes the scene as it stands into <paramref name="slot"/>; false with a notice when it could not.</summary>
    public bool Save(string slot)
    {
        if (!IsSlotName(slot))
            return Say(BAD_NAME, false);
        try
        {
            SafeFile.WriteAtomically(SlotPath(slot), SaveFile.Encode(Capture()));
        }
        catch (IOException ex)
        {
            Debug.LogWarning("SceneSaves: could not write " + slot + ": " + ex.Message);
            return Say("The save could not be written", false);
        }
        catch (UnauthorizedAccessException ex)
        {
            Debug.LogWarning("SceneSaves: could not write " + slot + ": " + ex.Message);
            return Say("The save could not be written", false);
        }
        // The picture is the next frame drawn; headless there is none, and an old one would show another scene.
        try
        {
            File.Delete(PicturePath(slot));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("SceneSaves: could not remove the old picture of " + slot + ": " + ex.Message);
        }
        Runtime.Require().Device.capturePath = PicturePath(slot);
        return Say(SAVED + ": " + slot, true);
    }

    /// <summary>Reads <paramref name="slot"/> and starts putting its scene in place; false with a notice, and nothing changed, when refused.</summary>
    public bool Load(string slot)
    {
        if (_loading)
            return false;
        if (!IsSlotName(slot))
            return Say(BAD_NAME, false);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(SlotPath(slot));
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            return Say(NO_SAVE, false);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Say(SaveFile.Damaged, false);
        }
        SceneSave save;
        try
        {
            save = SaveFile.Decode(bytes);
        }
        catch (SaveRefusedException refused)
        {
            Debug.LogWarning("SceneSaves: refused " + slot + ": " + refused.Message);
            return Say(refused.Message, false);
        }
        if (save.Map != map)
        {
            if (save.Map == SceneNames.DEFENSE1 || !save.Map.StartsWith(SceneNames.GAME_PREFIX, StringComparison.Ordinal) || !Runtime.Require().Scenes.IsRegistered(save.Map))
                return Say(SaveFile.Damaged, false);
            // Another map: its scene is started and takes the save up when it begins.
            s_pending = save;
            SceneLoader? sceneLoader = SceneLoader.Instance;
            if (sceneLoader.Alive())
                sceneLoader.LoadSceneTrans(save.Map, 0f);
            else
                Runtime.Require().Scenes.LoadScene(save.Map);
            return true;
        }
        StartCoroutine(Apply(save));
        return true;
    }

    /// <summary>The scene as it stands.</summary>
    public SceneSave Capture()
    {
        BulletData? data = loader?.m_BulletData;
        List<SavedObject> objects = [];
        if (loader.Alive() && data is not null)
        {
            foreach (GameObject block in loader.blockQueue)
            {
                if (!block.Alive() || !block.activeInHierarchy)
                    continue;
                int index = data.BrickDataList.FindIndex(b => Game_Loader.BLOCK_POOL + b.ID == block.name);
                if (index >= 0)
                    objects.Add(Saved(SpawmType.Brick, index, block, block.transform.localScale, 0f, 0f));
            }
        }
        foreach (Car car in FindObjectsOfType<Car>())
        {
            if (car.gameObject.activeInHierarchy && data?.GetCar(car.id) is not null)
                objects.Add(Saved(SpawmType.Car, car.id, car.gameObject, car.transform.localScale, car.maxHealth - car.damageTaken, car.maxHealth));
        }
        foreach (Character character in FindObjectsOfType<Character>())
        {
            if (!character.gameObject.activeInHierarchy || character.GetComponent<CharacterControl>() is not null || data is null)
                continue;
            if (character.CharacterHealth is not { Isdead: false } health || Identify(data, character.CharacterName) is not var (kind, id))
                continue;
            Vector3 scale = character.GetComponentInChildren<ScaleBody>()?.BodyToScale is { } body ? body.localScale : character.transform.localScale;
            objects.Add(Saved(kind, id, character.gameObject, scale, health.CurrentHealth, health.maxHealth));
        }
        Health? playerHealth = player?.GetComponent<Health>();
        var saved = new SavedPlayer(
            player?.transform.position ?? Vector3.Zero,
            player?.transform.eulerAngles.Y ?? 0f,
            playerHealth?.CurrentHealth ?? 0f,
            PlayerData.Instance?.GetplayerWeapon() ?? string.Empty,
            weapons?.m_CurrentMagazine ?? 0);
        return new SceneSave(map, saved, enmity?.enmityPoint ?? 0, objects).Canonical();
    }

    private static SavedObject Saved(SpawmType kind, int id, GameObject go, Vector3 scale, float health, float maxHealth)
        => new(kind, id, go.tag, go.transform.position, go.transform.eulerAngles, scale, health, maxHealth);

    /// <summary>The spawn kind and id a character of <paramref name="name"/> was spawned as.</summary>
    private static (SpawmType, int)? Identify(BulletData data, string name)
    {
        if (data.GetHuman(name) is { } human)
            return (SpawmType.Allies, human.ID);
        if (data.GetMonster(name) is { } monster)
            return (SpawmType.Enemy, monster.ID);
        int meme = data.MemeDataList.FindIndex(m => m.Name == name);
        return meme >= 0 ? (SpawmType.MEME, meme) : null;
    }

    private static string? CharacterName(BulletData data, SavedObject o) => o.Kind switch
    {
        SpawmType.Allies => data.GetHuman(o.Id)?.Name,
        SpawmType.Enemy => data.GetMonster(o.Id)?.Name,
        SpawmType.MEME => data.MemeAt(o.Id)?.Name,
        _ => null,
    };

    private IEnumerator Apply(SceneSave save)
    {
        _loading = true;
        try
        {
            BulletData? data = loader?.m_BulletData;
            if (!loader.Alive() || data is null)
            {
                Say(SaveFile.Damaged, false);
                yield break;
            }
            // The characters' pools are built from skins that arrive over frames; the scene stays as it is meanwhile.
            HashSet<(string, SpawmType)> needed = [];
            foreach (SavedObject o in save.Objects)
            {
                if (CharacterName(data, o) is { } name)
                    needed.Add((name, o.Kind));
            }
            foreach ((string name, SpawmType kind) in needed)
                loader.RequestPool(name, kind);
            float waited = 0f;
            while (needed.Any(n => !Runtime.Require().Pools.Exists(n.Item1)) && waited < POOL_WAIT)
            {
                waited += Time.unscaledDeltaTime;
                yield return null;
            }
            if (!loader.Alive())
                yield break;
            Put(save, data);
        }
        finally
        {
            _loading = false;
        }
        Say(LOADED, true);
        Loaded?.Invoke();
    }

    /// <summary>Clears what was spawned and puts the save's scene in its place, all within one frame.</summary>
    private void Put(SceneSave save, BulletData data)
    {
        Game_Loader spawner = loader!;
        InGameEvent.ClearAll(InGameEventType.ClearObject);
        int missing = 0;
        foreach (SavedObject o in save.Objects)
        {
            GameObject? spawned = SpawnOne(spawner, o);
            if (spawned is null)
            {
                missing++;
                continue;
            }
            Transform t = spawned.transform;
            t.position = o.Position;
            t.eulerAngles = o.Rotation;
            if (spawned.GetComponent<Car>() is { } car)
            {
                t.localScale = o.Scale;
                car.maxHealth = o.MaxHealth;
                car.damageTaken = o.MaxHealth - o.Health;
            }
            else if (spawned.GetComponent<Character>() is { } character)
            {
                character.MaxHealth = o.MaxHealth;
                // The spawner shows a new character a moment later; shown now, its health and size are set once.
                spawned.SetActive(true);
                if (character.GetComponentInChildren<ScaleBody>() is { BodyToScale: { } body } grow)
                {
                    body.localScale = o.Scale;
                    grow.ScaleCurrentStep = grow._ScaleStep > 0f
                        ? Math.Clamp((int)MathF.Round((o.Scale.X - grow.LocalScale.X) / grow._ScaleStep), 0, ScaleBody.MaxSteps)
                        : 0;
                }
                else
                {
                    t.localScale = o.Scale;
                }
                if (character.CharacterHealth is { } health)
                {
                    health.maxHealth = o.MaxHealth;
                    health.CurrentHealth = Math.Clamp(o.Health, 0f, o.MaxHealth);
                }
            }
            else
            {
                t.localScale = o.Scale;
            }
            if (spawned.GetComponent<Rigidbody>() is { } body2)
            {
                body2.velocity = Vector3.Zero;
                body2.angularVelocity = Vector3.Zero;
            }
        }
        if (missing > 0)
            Debug.LogWarning("SceneSaves: " + missing + " saved objects could not be spawned");
        // A loaded scene is where undo starts from, not a pile of spawns to take apart one by one.
        spawner.History.Clear();
        PutPlayer(save.Player);
        if (enmity.Alive())
            enmity.enmityPoint = Math.Max(0, save.Enmity);
    }

    private static GameObject? SpawnOne(Game_Loader spawner, SavedObject o)
    {
        var request = new SpawnRequest(o.Position, o.Id, o.Kind, o.Rotation);
        switch (o.Kind)
        {
            case SpawmType.Brick:
            {
                int before = spawner.blockQueue.Count;
                GameObject? last = spawner.blockQueue.LastOrDefault();
                spawner.Spawn(request);
                GameObject? now = spawner.blockQueue.LastOrDefault();
                return spawner.blockQueue.Count != before || !ReferenceEquals(now, last) ? now : null;
            }
            case SpawmType.Car:
            {
                HashSet<Car> before = [.. FindObjectsOfType<Car>().Where(c => c.gameObject.activeInHierarchy)];
                spawner.Spawn(request);
                return FindObjectsOfType<Car>().FirstOrDefault(c => c.gameObject.activeInHierarchy && !before.Contains(c))?.gameObject;
            }
            default:
            {
                int before = spawner.list.Count;
                spawner.Spawn(request);
                return spawner.list.Count > before ? spawner.list[^1] : null;
            }
        }
    }

    private void PutPlayer(SavedPlayer saved)
    {
        if (!player.Alive())
            return;
        player.transform.position = saved.Position;
        player.transform.eulerAngles = new Vector3(0f, saved.Yaw, 0f);
        if (player.GetComponent<Health>() is { } health && saved.Health > 0f)
        {
            health.CurrentHealth = Math.Min(saved.Health, health.maxHealth);
            health.UpdateHealthBarPlayer();
        }
        if (weapons.Alive())
        {
            if (saved.Weapon.Length > 0 && saved.Weapon != PlayerData.Instance?.GetplayerWeapon() && weapons._CurrentShootType == ShootType.Gun)
                weapons.LoadWeapon(saved.Weapon);
            weapons.m_CurrentMagazine = Math.Clamp(saved.Magazine, 0, Math.Max(weapons.m_MaxMagazine, saved.Magazine));
        }
    }

    private bool Say(string text, bool result)
    {
        lastMessage = text;
        GameNotice? notice = GameNotice.Instance;
        if (notice.Alive())
            notice.Say(text);
        else
            Debug.Log(text);
        return result;
    }
}
