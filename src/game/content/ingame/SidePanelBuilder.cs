using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.UI;
using static Spawnfield.Platform.UI.SpriteFactory;

namespace Spawnfield.Game.Content.Ingame;

/// <summary>
/// The side panel of a map: four small buttons two by two on the right, hung under the cash box so that they keep
/// their place against it at every interface scale and stay above the ammo panel and the action buttons of the
/// touch controls: home, clear everything (ad), no ads, and the enmity switch (ad), which the scene binds to the
/// controller's enmity action.
/// </summary>
public static class SidePanelBuilder
{
    public const string RootName = "RightPanel";
    public const string HomeName = "Home";
    public const string ClearName = "Clear";
    public const string NoAdsName = "NoAds";
    public const string EnmityName = "Enmity";

    private const float ButtonSize = 80f;
    private const float Gap = 8f;

    /// <summary>Labels keep clear of the rounded corners.</summary>
    private const float LabelWidth = ButtonSize - 14f;

    private static readonly Lazy<Sprite> s_house = new(() => House(56));

    public static RightPanelController Build(RectTransform canvasRoot)
    {
        const float side = (2 * ButtonSize) + Gap;
        RectTransform panel = canvasRoot.Child(RootName).AnchorBelowBanner(1f).At(-30, -(HudBuilder.BelowBanner + HudBuilder.CashHeight + 12f)).Size(side, side);

        RectTransform home = Button(panel, HomeName, 0, Theme.Grey);
        // The house alone says home: a caption under it would be too small to read in a small window.
        home.Child("Icon").Size(60, 60).Image(Color.White, s_house.Value, raycastTarget: false);

        RectTransform clear = Button(panel, ClearName, 1, Theme.Red);
        clear.Child("Label").At(0, 12).Size(LabelWidth, 36).Label("CLEAR", 22);
        AdMark(clear);

        RectTransform noAds = Button(panel, NoAdsName, 2, Theme.Purple);
        noAds.Child("Label").Fill(10).Label("NO\nADS", 25);

        RectTransform enmity = Button(panel, EnmityName, 3, Theme.Gold);
        RectTransform enmityText = enmity.Child("Label").At(0, 11).Size(LabelWidth, 46).Label(string.Empty, 18, Color.Black);
        AdMark(enmity);

        panel.Wired<RightPanelController>(c =>
        {
            c.homeButton = home.Get<ButtonBase>();
            c.clearButton = clear.Get<ButtonBase>();
            c.NOadBtn = noAds.Get<ButtonBase>();
            c.enmityText = enmityText.Text();
        });
        RightPanelController controller = panel.Get<RightPanelController>();
        // The enmity switch is bound in the scene rather than by the controller.
        enmity.Get<ButtonBase>().onClick.AddListener(controller.OnEnmityButton);
        return controller;
    }

    /// <summary>The button at <paramref name="index"/>, read left to right and top to bottom.</summary>
    private static RectTransform Button(RectTransform panel, string name, int index, Color color)
        => panel.Child(name).Anchor(0f, 1f).Pivot(0.5f, 0.5f).At(((index % 2) + 0.5f) * (ButtonSize + Gap) - (Gap / 2f), -((index / 2) + 0.5f) * (ButtonSize + Gap) + (Gap / 2f))
            .Size(ButtonSize, ButtonSize).GameButton(string.Empty, color);

    /// <summary>The rewarded-ad mark under a button's label.</summary>
    private static void AdMark(RectTransform button)
        => button.Child("Video").Anchor(0.5f, 0f).At(0, 5).Size(30, 30).Image(Color.White, Theme.VideoIcon, raycastTarget: false);

    private static Sprite House(int size)
    {
        float s = size;
        Shape roof = Polygon([new(s * 0.08f, s * 0.5f), new(s * 0.5f, s * 0.1f), new(s * 0.92f, s * 0.5f)]);
        Shape walls = Box(new Vector2(s * 0.5f, s * 0.7f), new Vector2(s * 0.3f, s * 0.22f), s * 0.03f);
        return FromShape("HudHome", size, size, Union(roof, walls), Color.White);
    }
}
