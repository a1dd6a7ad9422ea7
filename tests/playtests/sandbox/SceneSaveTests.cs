/*
 * Drives SceneSaves inside a running headless sandbox and judges it by two things: the objects it
 * captures from the scene and the bytes it writes for a slot. Each test starts a SandboxSession on
 * its own temporary directory, fills the scene through Spawn, then saves, loads or tries to.
 * Loader and Saves look into the running game, so a session must be up before either is used. A
 * load may take several frames, so tests step the host until it is over before comparing.
 */
using System.Numerics;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Events;
using Spawnfield.Game.Npc;
using Spawnfield.Game.Player;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Saves;
using Spawnfield.Game.Vehicles;
using Spawnfield.Game.Weapons;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>Saving a sandbox scene to a slot and loading it back: identical files, every kind restored, bad files refused.</summary>
public sealed class SceneSaveTests : IDisposable
{
    /// <summary>
    /// Outlives the sessions within a test, which is how slot files pass from one host to the next.
    /// xUnit builds a new instance for each case, so cases never see each other's slots.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-saves-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Looked up on each use, because a test that starts a second session gets a second loader; a
    /// cached one would belong to the disposed host.
    /// </summary>
    private static Game_Loader Loader => EngineObject.FindObjectOfType<Game_Loader>()!;

    private static SceneSaves Saves => SceneSaves.Instance!;

    /// <summary>Spawns catalogue entry <paramref name="id"/> of <paramref name="kind"/> through the scene's spawner, its pool built first.</summary>
    internal static void Spawn(SandboxSession s, SpawmType kind, int id, Vector3 at, float yaw = 0f)
    {
        BulletData data = Loader.m_BulletData!;
        // Stays null for bricks and cars, and for an id the catalogue does not find; those go to
        // the spawner without the pool wait.
        string? name = kind switch
        {
            SpawmType.Allies => data.GetHuman(id)?.Name,
            SpawmType.Enemy => data.GetMonster(id)?.Name,
            SpawmType.MEME => data.MemeAt(id)?.Name,
            _ => null,
        };
        if (name is not null)
        {
            // The pool has to be asked for before the wait, which fails the test if it does not
            // exist within five seconds of game time.
            Loader.RequestPool(name, kind);
            s.StepUntil(() => s.Host.Runtime.Pools.Exists(name), 5f);
        }
        Loader.Spawn(new SpawnRequest(at, id, kind, new Vector3(0f, yaw, 0f)));
    }

    /// <summary>Two blocks (one grown), two cars (one damaged), and an ally, an enemy and a meme (one hurt, one grown).</summary>
    private static void BuildScene(SandboxSession s)
    {
        BulletData data = Loader.m_BulletData!;
        Vector3 p = s.Player.position + (s.Player.forward * 8f);
        Spawn(s, SpawmType.Brick, 0, p + new Vector3(-3f, 0.5f, 0f));
        Spawn(s, SpawmType.Brick, 1, p + new Vector3(-1.5f, 0.5f, 0f));
        // Takes the newest block, so this must directly follow the second brick's spawn.
        Loader.blockQueue.Last().transform.localScale = new Vector3(2f, 2f, 2f);
        // Only cars with a template can be put down, so ids are filtered first; the assert then
        // fails clearly instead of on an index.
        List<int> cars = [.. data.CarDataList.Select(c => c.ID).Where(Game_Loader.HasCarTemplate).Take(2)];
        Assert.Equal(2, cars.Count);
        Spawn(s, SpawmType.Car, cars[0], p + new Vector3(4f, 0.5f, 6f), 90f);
        Spawn(s, SpawmType.Car, cars[1], p + new Vector3(-4f, 0.5f, 6f), 45f);
        EngineObject.FindObjectsOfType<Car>().First(c => c.gameObject.activeInHierarchy).damageTaken = 7f;
        Spawn(s, SpawmType.Allies, data.HumanDataList[0].ID, p + new Vector3(0f, 0.5f, 3f));
        Spawn(s, SpawmType.Enemy, data.MonsterDataList[0].ID, p + new Vector3(2f, 0.5f, 3f));
        Spawn(s, SpawmType.MEME, 0, p + new Vector3(-2f, 0.5f, 3f));
        s.Host.Step(5);
        Character grown = SandboxSession.Standing(ConstantController.MONSTER_TAG).First();
        grown.GetComponentInChildren<ScaleBody>()!.Scale();
        grown.GetCharacterHealthCs()!.CurrentHealth -= 3f;
        EngineObject.FindObjectOfType<EnmityPointManager>()!.enmityPoint = 12;
    }

    [Fact]
    public void A_save_loaded_after_a_restart_restores_every_object_and_saving_it_again_writes_the_same_file()
    {
        SceneSave before;
        byte[] first;
        using (var s = new SandboxSession(_dir, 100f))
        {
            s.Host.StepSeconds(1f);
            BuildScene(s);
            // No frame is stepped between this capture and the save, so both describe the same
            // moment.
            before = Saves.Capture();
            Assert.True(Saves.Save("first"), Saves.lastMessage);
            first = File.ReadAllBytes(SceneSaves.SlotPath("first"));
        }
        // Every kind is in it.
        Assert.Equal(Enum.GetValues<SpawmType>().Order(), before.Objects.Select(o => o.Kind).Distinct().Order());

        // Same directory, new host: only what is on disk carries over.
        using (var s = new SandboxSession(_dir, 100f))
        {
            s.Host.StepSeconds(1f);
            // Something already in the scene goes when the save comes in.
            Spawn(s, SpawmType.Brick, 2, s.Player.position + (s.Player.forward * 3f));
            SceneSave? loaded = null;
            byte[]? again = null;
            string? said = null;
            Saves.Loaded += () =>
            {
                // Read before the save below, which can replace the message. Capturing inside the
                // handler compares the scene as it was restored, before further frames can move
                // anything.
                said = Saves.lastMessage;
                loaded = Saves.Capture();
                Assert.True(Saves.Save("again"));
                again = File.ReadAllBytes(SceneSaves.SlotPath("again"));
            };
            Assert.True(Saves.Load("first"), Saves.lastMessage);
            s.StepUntil(() => loaded is not null, 15f);
            Assert.Equal(before.Objects, loaded!.Objects);
            // Borrows the other capture's Objects, already compared item by item above, so that
            // this equality is decided by the remaining members alone.
            Assert.Equal(before, loaded with { Objects = before.Objects });
            Assert.Equal(first, again);
            Assert.Equal(SceneSaves.LOADED, said);
        }
    }

    /// <summary>
    /// The first value picks an arm of the switch in the test. "garbage" has none of its own and
    /// falls to the default, as would a misspelt or new entry.
    /// </summary>
    public static TheoryData<string, string> BadFiles => new()
    {
        { "truncated", SaveFile.Damaged },
        { "flipped", SaveFile.Damaged },
        { "future", SaveFile.Newer },
        { "garbage", SaveFile.NotASave },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_newer_save_is_refused_and_nothing_changes(string damage, string message)
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1f);
        Vector3 p = s.Player.position + (s.Player.forward * 6f);
        Spawn(s, SpawmType.Brick, 0, p);
        Assert.True(Saves.Save("slot"));
        string path = SceneSaves.SlotPath("slot");
        byte[] good = File.ReadAllBytes(path);
        // "future" raises only the version and keeps the rest. The header reads magic, space,
        // version, space: with a four-letter magic the search starts at index 5, past the first
        // space, finds the one after a one-digit version at 6, and the body is copied from 7.
        byte[] bad = damage switch
        {
            "truncated" => good[..(good.Length * 2 / 3)],
            "flipped" => Flip(good, good.Length / 2),
            "future" => [.. System.Text.Encoding.ASCII.GetBytes($"{SaveFile.Magic} {SaveFile.Version + 1} "), .. good.AsSpan(Array.IndexOf(good, (byte)' ', SaveFile.Magic.Length + 1) + 1).ToArray()],
            _ => System.Text.Encoding.ASCII.GetBytes("hello\nworld"),
        };
        File.WriteAllBytes(path, bad);
        // The scene changes after the save, so a load that went through would show.
        Spawn(s, SpawmType.Brick, 1, p + new Vector3(2f, 0f, 0f));
        s.Host.Step(3);
        // Taken after the second brick, so a load that wrongly went through would differ in both
        // objects and block count.
        SceneSave scene = Saves.Capture();
        int blocks = Loader.blockQueue.Count;

        Assert.False(Saves.Load("slot"));
        Assert.Equal(message, Saves.lastMessage);
        // Gives a load that had started despite the refusal time to show itself.
        s.Host.Step(30);
        Assert.False(Saves.isLoading);
        Assert.Equal(blocks, Loader.blockQueue.Count);
        Assert.Equal(scene.Objects, Saves.Capture().Objects);
        Assert.Equal(bad, File.ReadAllBytes(path));
    }

    private static byte[] Flip(byte[] bytes, int at)
    {
        // Works on a copy, leaving the caller's bytes intact. The XOR turns over the lowest bit,
        // 0x41 becoming 0x40, so the length stays the same.
        byte[] copy = [.. bytes];
        copy[at] ^= 0x01;
        return copy;
    }

    [Fact]
    public void The_pause_menu_saves_a_new_slot_lists_it_and_loads_it_back()
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.StepSeconds(1f);
        Vector3 p = s.Player.position + (s.Player.forward * 6f);
        Spawn(s, SpawmType.Brick, 0, p);
        s.Host.Step(3);
        SceneSave scene = Saves.Capture();

        s.Key(KeyCode.Escape, 1);
        s.Click(SandboxSession.OnScreen("Saves"));
        SaveSlotsPanel list = EngineObject.FindObjectOfType<SaveSlotsPanel>()!;
        // The directory is new, so there are no slots to list yet.
        Assert.True(list.empty!.activeInHierarchy);
        s.Click(SandboxSession.OnScreen("NewSave"));
        s.Host.Step(SaveSlotsPanel.REFRESH_FRAMES + 1);
        SaveSlotRow row = list.rows[0];
        Assert.True(row.gameObject.activeInHierarchy);
        Assert.Equal("Save 1", row.slot);
        Assert.Equal("Save 1", row.title!.text);
        // Headless, nothing draws a frame: no picture, and the tile says so.
        Assert.Null(row.picture!.sprite);
        Assert.True(row.noPicture!.activeInHierarchy);
        Assert.False(list.empty.activeInHierarchy);
        Assert.False(list.rows[1].gameObject.activeInHierarchy);

        // The scene changes; loading the slot from the list brings the saved one back and closes the menu.
        Spawn(s, SpawmType.Brick, 1, p + new Vector3(2f, 0f, 0f));
        s.Click(row.transform.Find("Load")!.GetComponent<RectTransform>()!);
        Assert.False(EngineObject.FindObjectOfType<PauseMenu>()!.isOpen);
        // Also passes at once if no load began; the comparison below settles it, since the scene
        // would then still hold the second brick.
        s.StepUntil(() => !Saves.isLoading, 5f);
        Assert.Equal(scene.Objects, Saves.Capture().Objects);
    }

    [Theory]
    [InlineData("../escape")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData(" lead")]
    [InlineData("a-name-that-is-far-too-long-for-a-slot")]
    public void A_slot_name_outside_the_plain_set_never_becomes_a_path(string name)
    {
        using var s = new SandboxSession(_dir, 100f);
        s.Host.Step(5);
        Assert.False(Saves.Save(name));
        Assert.Equal(SceneSaves.BAD_NAME, Saves.lastMessage);
        Assert.False(Saves.Load(name));
        // The existence check comes first because enumerating a missing folder throws; a missing
        // folder and an empty one both pass.
        Assert.False(Directory.Exists(SceneSaves.Folder) && Directory.EnumerateFileSystemEntries(SceneSaves.Folder).Any());
    }
}
