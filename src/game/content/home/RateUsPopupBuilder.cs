/*
 * Lays out the star row and the two answer buttons, then hands them to a RateUsPopup component on
 * the overlay root. The component controls the backdrop as its container, which starts hidden
 * while the root stays active.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Home;

/// <summary>The rate-us popup, drawn above the home screen; it decides on its first frame whether to show.</summary>
public static class RateUsPopupBuilder
{
    public const string RootName = "RateUsPopup";
    public const int SortingOrder = 50;

    public static RectTransform Build(RectTransform parent)
    {
        RectTransform root = parent.Overlay(RootName, SortingOrder);
        PopupFrame frame = Popup.Frame(root, 1000, 640, "ENJOYING THE GAME?", closable: false, backdropName: "Container");
        RectTransform container = frame.Backdrop, window = frame.Window;
        window.Child("Body").Anchor(0.5f, 1f).At(0, -120).Size(900, 60).Label("Tap a star to rate us", 36);

        // Both lists are filled in the same pass, so one index means the same star in each.
        var images = new List<Image>();
        var buttons = new List<Button>();
        for (int i = 0; i < RateUsPopup.MaxRateStar; i++)
        {
            // Steps of 150 leave 20 between stars 130 wide. Index 2 sits at the centre, so the row
            // is centred only when there are five stars.
            RectTransform star = window.Child("Star" + (i + 1)).At((i - 2) * 150, 20).Size(130, 130).Image(Color.White, Theme.StarOff).Button();
            images.Add(star.Get<Image>());
            buttons.Add(star.Get<Button>());
        }

        RectTransform notNow = window.Child("NotNow").Anchor(0.5f, 0f).At(-210, 50).Size(360, 110).PlainButton("NOT NOW", Theme.Grey, 44);
        RectTransform rate = window.Child("Rate").Anchor(0.5f, 0f).At(210, 50).Size(360, 110).PlainButton("RATE", Theme.Green, 48);

        root.With<RateUsPopup>(p =>
        {
            p.container = container.gameObject;
            p.rateBtn = rate.Get<Button>();
            p.notNowBtn = notNow.Get<Button>();
            p.starListImg = images;
            p.starListBtn = buttons;
            p.starActiveSpt = Theme.StarOn;
            p.starDeActiveSpt = Theme.StarOff;
        });
        // Only the backdrop is hidden. Hiding the root would also stop the component on it from
        // getting its first frame.
        container.Hidden();
        return root;
    }
}
