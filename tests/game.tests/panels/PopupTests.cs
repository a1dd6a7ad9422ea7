/*
 * Drives the rating popup and the connectivity popup on a headless canvas, clicking their buttons
 * and stepping the host frame by frame. The rating popup depends on the home opening count and on
 * a stored flag, so RateUs sets the count before the frame in which the popup decides whether to
 * show. Store pages are checked through the addresses the fake device records. One test replaces
 * the shared world with another over the same preferences to act as a restart.
 */
using Spawnfield.Game.Content.Home;
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Tests.Panels;

public sealed class PopupTests : IDisposable
{
    private PanelsWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>The popup on a home screen opened for the <paramref name="homeOpenings"/>th time in this run.</summary>
    private RateUsPopup RateUs(int homeOpenings = 3)
    {
        // The count is set after building but before the step, because the popup reads it in its
        // first frame. A count set after that step would come too late.
        RateUsPopup popup = RateUsPopupBuilder.Build(_world.Canvas).Get<RateUsPopup>();
        _world.Data.LoadHomeCount = homeOpenings;
        _world.Host.Step();
        return popup;
    }

    private static int Lit(RateUsPopup p) => p.starListImg.Count(i => i.sprite == p.starActiveSpt);

    [Fact]
    public void The_third_home_opening_shows_four_lit_stars_and_declining_still_keeps_it_away_for_good()
    {
        RateUsPopup popup = RateUs();
        Assert.True(popup.container!.activeSelf);
        Assert.Equal((4, 4), (popup.rateStar, Lit(popup)));
        // The flag is already stored before any button is clicked, so showing the popup is enough
        // to stop it from coming back.
        Assert.True(_world.Data.Rated);
        Assert.Equal(1, PlayerPrefs.GetInt("Rated"));

        popup.notNowBtn!.onClick.Invoke();
        Assert.False(popup.gameObject.activeSelf);

        MemoryPreferenceStore prefs = _world.Prefs;
        // The old world goes first because its Dispose resets the game statics, which would
        // otherwise wipe those the new world has just set up.
        _world.Dispose();
        _world = new PanelsWorld(prefs);
        Assert.False(RateUs().container!.activeSelf);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Other_home_openings_show_nothing(int openings) => Assert.False(RateUs(openings).container!.activeSelf);

    [Fact]
    public void Three_stars_confirmed_close_without_opening_the_store()
    {
        RateUsPopup popup = RateUs();
        // The list counts from zero, so index 2 is the third star and lights the first three of
        // five.
        popup.starListBtn[2].onClick.Invoke();
        Assert.Equal((3, 3), (popup.rateStar, Lit(popup)));
        Assert.Equal([true, true, true, false, false], popup.starListImg.Select(i => i.sprite == popup.starActiveSpt));

        popup.rateBtn!.onClick.Invoke();

        Assert.False(popup.gameObject.activeSelf);
        Assert.Empty(_world.Host.Runtime.Device.OpenedUrls);
    }

    [Theory]
    [InlineData(null, RateUsPopup.DEFAULT_STORE_URL)]
    [InlineData("https://store.example.org/spawnfield", "https://store.example.org/spawnfield")]
    [InlineData("file:///etc/passwd", RateUsPopup.DEFAULT_STORE_URL)]
    [InlineData("not an address", RateUsPopup.DEFAULT_STORE_URL)]
    public void Five_stars_confirmed_open_the_configured_store_page_and_close(string? configured, string opened)
    {
        // A null row writes no setting and expects the default page. The file address and the
        // unparsable text are written but expect the default too.
        if (configured is not null)
        {
            string file = _world.Host.Runtime.Options.Folders.SettingsFile;
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllText(file, System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { ["storeUrl"] = configured }));
        }
        RateUsPopup popup = RateUs();
        int closed = 0;
        popup.CallBack = () => closed++;

        popup.starListBtn[4].onClick.Invoke();
        popup.rateBtn!.onClick.Invoke();

        Assert.Equal([opened], _world.Host.Runtime.Device.OpenedUrls);
        Assert.Equal(1, closed);
        Assert.False(popup.gameObject.activeSelf);
    }

    [Fact]
    public void The_connectivity_popup_covers_the_screen_exactly_while_offline()
    {
        InternetConnectionPopup popup = ConnectivityPopupBuilder.Build(_world.Canvas).Get<InternetConnectionPopup>();
        _world.Host.Step();
        Assert.False(popup.container!.activeSelf);

        _world.Host.Runtime.Device.OverrideReachability(NetworkReachability.NotReachable);
        _world.Host.Step();
        Assert.True(popup.container.activeSelf);
        // Reloading while still offline must leave the cover up.
        popup.reloadBtn!.onClick.Invoke();
        Assert.True(popup.container.activeSelf);

        _world.Host.Runtime.Device.OverrideReachability(NetworkReachability.ReachableViaCarrierDataNetwork);
        // Here the click alone lifts the cover, with no frame in between. The step afterwards
        // shows that the regular check agrees and does not bring it back.
        popup.reloadBtn.onClick.Invoke();
        Assert.False(popup.container.activeSelf);
        _world.Host.Step();
        Assert.False(popup.container.activeSelf);
    }
}
