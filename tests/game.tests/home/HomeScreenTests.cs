/*
 * Drives the home screen headlessly through HomeWorld and checks what the player sees, what is
 * stored and which scene is asked for. A test usually prepares stored data, calls OpenHome to boot
 * the scene and run one frame, then acts through buttons, keys or bus events and reads back the
 * screen, PlayerData, preferences or the analytics log. The order matters: money and map unlocks
 * are stored before the screen opens, and listeners are added after. The camera tests at the end
 * need none of this and run one panning component on a bare host.
 */
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.World;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Home;

public sealed class HomeScreenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test object for each case, so counts, money and unlocks start from an
    /// empty preference store each time. Dispose must run afterwards, because the singletons and
    /// the bus are shared by the whole process.
    /// </summary>
    private readonly HomeWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Opening_the_home_screen_for_the_third_time_makes_the_count_3()
    {
        // Each pass boots the scene again over the same preference store, so the count has to
        // survive the reload: 1, 2, 3.
        for (int i = 0; i < 3; i++)
            _world.OpenHome();
        Assert.Equal(3, _world.Data.LoadHomeCount);
    }

    [Fact]
    public void The_screen_fills_every_card_in_catalogue_order_and_shows_the_cash()
    {
        _world.Data.SetPlayerMoney(1234);
        HomeUI_Manager home = _world.OpenHome();
        List<PlayerCharacterData.CharacterPlayerData> list = HomeWorld.Shipped.Characters.PlayerCharacterDataList;

        // Comparing the lengths first makes a missing or extra card fail here, before the loop
        // pairs cards and catalogue entries by index.
        Assert.Equal(list.Count, home.charElements.Length);
        for (int i = 0; i < list.Count; i++)
        {
            Assert.Equal(list[i].name, home.charElements[i].Name);
            Assert.Equal(list[i].MainSprite.Name, home.charElements[i]._MainImg!.sprite!.name);
        }
        // Nothing was bought in this test, so the first character must count as owned from the
        // start. The fallback for a locked character relies on that.
        Assert.True(_world.Data.CharacterBought(list[0].name));
        Assert.Equal("1234", home._moneyAmount!.text);
        Assert.False(home._Buttonback!.gameObject.activeSelf);
        Assert.True(home.ChooseCharacter!.activeSelf);
    }

    [Fact]
    public void Playing_with_a_locked_character_on_show_takes_the_first_character()
    {
        HomeUI_Manager home = _world.OpenHome();
        // Jumping without animation puts the second character on show at once, and the step lets
        // the screen take over the new index. The check for 1 matters: if the index were still 0,
        // the fallback below would pass without having done anything.
        home._CharacterScroller!.ScrollTo(1, animate: false);
        _world.Host.Step();
        Assert.Equal(1, home.IndexMainChar);

        home.LoadSceneGame();

        PlayerCharacterData.CharacterPlayerData first = HomeWorld.Shipped.Characters.PlayerCharacterDataList[0];
        Assert.Equal(0, home.IndexMainChar);
        Assert.Equal(first.name, _world.Data.PlayerCharacter);
        Assert.Equal(first.Speed, _world.Data.PlayerSpeed);
        Assert.Equal(first.WeaponName, _world.Data.PlayerWeapon);
        Assert.Equal(first.MainSprite.Name, _world.Data.GetPlayerAva());
        Assert.Equal(first.Health, _world.Data.GetPlayerHealth());
        // The quotes belong to the searched text, so only a complete quoted string matches, not a
        // longer name that contains it.
        Assert.Contains("\"Gameplay_btn_select_character_tap\"", _world.AnalyticsText, StringComparison.Ordinal);
        Assert.Contains($"\"{first.name}\"", _world.AnalyticsText, StringComparison.Ordinal);
    }

    /// <summary>
    /// Map 1 appears both unlocked and locked, so the pair shows that the unlock flag alone decides
    /// between Defense1 and the sandbox.
    /// </summary>
    [Theory]
    [InlineData(2, false, "Scenes/Game_SandBox1")]
    [InlineData(1, true, "Scenes/Game_Defense1")]
    [InlineData(1, false, "Scenes/Game_SandBox1")]
    public void Play_loads_the_chosen_map_when_unlocked_and_the_sandbox_otherwise(int map, bool unlocked, string expected)
    {
        // The key is the map number followed by the word, so map 1 gives "1unlock". It goes into
        // the store of the running world, hence after HomeWorld is built and before the screen
        // opens.
        if (unlocked)
            PrefBool.Set(map + "unlock", true);
        HomeUI_Manager home = _world.OpenHome();
        InGameEvent.OnchooseMap(map);
        Assert.Equal(map, home.IndexMainMap);
        Assert.Equal(HomeUI_Manager.MAP_BACKGROUND_TINT, home._BG!.color);

        home.LoadSceneGame();

        PlayerCharacterData.MAPDATA chosen = HomeWorld.Shipped.Characters.MapList[map];
        // The stored map name follows the choice even when the map is locked; only the loader is
        // redirected. With map 1 locked, MapName is built from map 1's own LoadName while the
        // loader gets Scenes/Game_SandBox1.
        Assert.Equal("Scenes/Game_" + chosen.LoadName, _world.Data.MapName);
        Assert.Equal(expected, Singleton<SceneLoader>.Instance!._SceneName);
        Assert.Contains($"\"{chosen.name}\"", _world.AnalyticsText, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last value is what the counter reads afterwards, not the amount sent: a FreeSpin of 3
    /// leaves 2 spins. Characters are counted under their own name, cars and blocks under the name
    /// with "Bullet_Bullet" added, so Taxi is read from TaxiBullet_Bullet.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Cash, 100, "", "cash", 100)]
    [InlineData(RewardType.FreeSpin, 3, "", "spins", 2)]
    [InlineData(RewardType.Character, 0, "Soldier", "Soldier", 1)]
    [InlineData(RewardType.Car, 0, "Taxi", "TaxiBullet_Bullet", 1)]
    [InlineData(RewardType.Block, 0, "Crate", "CrateBullet_Bullet", 1)]
    public void A_reward_reported_twice_within_half_a_second_is_granted_once(RewardType type, int amount, string name, string key, int expected)
    {
        HomeUI_Manager home = _world.OpenHome();
        // Both reports arrive with no frame between them. The first sets Claimed and the second is
        // dropped while it is set, so 100 cash stays 100 and does not become 200.
        InGameEvent.SpinFinsh(type, amount, name);
        InGameEvent.SpinFinsh(type, amount, name);
        Assert.True(home.Claimed);
        Assert.Equal(expected, Read(key));

        // Just past the half second, the guard must have cleared. The next reward is of another
        // type, so Claimed turning true shows it was accepted while the first counter keeps its
        // value.
        _world.Host.StepSeconds(0.55f);
        Assert.False(home.Claimed);
        InGameEvent.SpinFinsh(RewardType.Weapon, 5, "Axe");
        Assert.True(home.Claimed);
        Assert.Equal(expected, Read(key));
    }

    /// <summary>
    /// Cash and spins go through PlayerData; other keys are read as raw preference integers.
    /// </summary>
    private int Read(string key) => key switch
    {
        "cash" => _world.Data.GetPlayerMoney(),
        "spins" => _world.Data.GetSpinCount(),
        _ => PlayerPrefs.GetInt(key),
    };

    [Fact]
    public void Back_returns_from_the_map_panel_to_the_character_panel()
    {
        HomeUI_Manager home = _world.OpenHome();
        home._ButtonSelectCharacter!.onClick.Invoke();
        Assert.False(home.ChooseCharacter!.activeSelf);
        Assert.True(home.ChooseMap!.activeSelf);
        Assert.True(home._ButtonPlay!.gameObject.activeSelf);
        Assert.True(home._Buttonback!.gameObject.activeSelf);

        home._Buttonback.onClick.Invoke();

        // Back must undo all that the select button changed, including the two buttons that trade
        // places, or the player could press play from the character panel.
        Assert.True(home.ChooseCharacter.activeSelf);
        Assert.False(home.ChooseMap.activeSelf);
        Assert.False(home._ButtonPlay.gameObject.activeSelf);
        Assert.True(home._ButtonSelectCharacter.gameObject.activeSelf);
    }

    [Fact]
    public void Keys_move_through_the_characters_go_on_to_the_maps_and_back()
    {
        HomeUI_Manager home = _world.OpenHome();
        // From index 0 the taps lead to 1, 2 and 1 again. Were D or the right arrow ignored, the
        // result would be 0, so the single check covers all three keys.
        Tap(KeyCode.RightArrow);
        Tap(KeyCode.D);
        Tap(KeyCode.LeftArrow);
        Assert.Equal(1, home.IndexMainChar);

        Tap(KeyCode.Return);
        Assert.True(home.ChooseMap!.activeSelf);
        // With the maps open, the same key must no longer reach the characters, so the index stays
        // at 1.
        Tap(KeyCode.RightArrow);
        Assert.Equal(1, home.IndexMainChar);

        Tap(KeyCode.Escape);
        Assert.True(home.ChooseCharacter!.activeSelf);
        Assert.False(home._ButtonPlay!.gameObject.activeSelf);
    }

    /// <summary>
    /// One frame with the key down and one with it up, so that a following tap of the same key
    /// counts as a new press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _world.Input.Press(key);
        _world.Host.Step();
        _world.Input.Release(key);
        _world.Host.Step();
    }

    [Fact]
    public void The_wheel_and_the_shop_open_their_panels_and_the_gift_button_asks_for_the_gift()
    {
        HomeUI_Manager home = _world.OpenHome();
        // Plain inactive objects stand in for the two panels, so the test sees only whether the
        // buttons activate them.
        home.Shop = new GameObject("Shop");
        home.Shop.SetActive(false);
        home.SpinPref = new GameObject("Wheel");
        home.SpinPref.SetActive(false);
        var gifts = new GiftListener();
        gifts.HGEventStartListening<InGameEvent>();

        home.ShopBtn!.InvokeOnClick();
        home.SpinBtn!.InvokeOnClick();
        home.DailyGiftBtn!.InvokeOnClick();

        Assert.True(home.Shop.activeSelf);
        Assert.True(home.SpinPref.activeSelf);
        Assert.Equal(1, gifts.Opened);
        gifts.HGEventStopListening<InGameEvent>();
    }

    /// <summary>
    /// Counts gift requests only; other records on the bus leave the number alone.
    /// </summary>
    private sealed class GiftListener : HGEventListener<InGameEvent>
    {
        public int Opened { get; private set; }

        public void OnHGEvent(InGameEvent eventType)
        {
            if (eventType.EventType == InGameEventType.OpenDailyGift)
                Opened++;
        }
    }
}

public sealed class HomeCameraMovementTests
{
    [Fact]
    public void The_camera_turns_back_when_it_reaches_either_border()
    {
        // At 0.1 s a frame and speed 2 the camera moves 0.2 units a step. The 300 steps below
        // cover 60 units, enough to reach one border (10), cross to the other (20) and come back
        // (20).
        using var host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore() }, frameTime: 0.1f);
        HomeCameraMovement pan = new GameObject("Camera").AddComponent<HomeCameraMovement>();
        pan.minBorder = -10f;
        pan.maxBorder = 10f;
        pan._moveSpeed = 2f;
        pan.transform.rotation = VectorMath.Euler(0f, 0f, 0f);

        float max = float.MinValue, min = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            host.Step();
            max = MathF.Max(max, pan.transform.position.X);
            min = MathF.Min(min, pan.transform.position.X);
        }

        // The lower bound proves the border was reached, the upper one that the turn came within a
        // single step of 0.2 past it; 1e-3 allows for rounding.
        Assert.InRange(max, 10f, 10.2f + 1e-3f);
        Assert.InRange(min, -10.2f - 1e-3f, -10f);
        // The test never assigns cameraTransform, so the component must have picked its own
        // transform.
        Assert.Same(pan.transform, pan.cameraTransform);
    }
}
