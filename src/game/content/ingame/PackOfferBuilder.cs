using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Controls;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Ingame;

/// <summary>
/// The reward packs of a map: three buttons in a row under the HUD's health and kills (starter pack, premium
/// weapon, the next pack with that pack's small icon), and the pack popup above the game screen: the title, the
/// pack's picture, its three rewards with icon and name, and the claim for a video.
/// </summary>
public static class PackOfferBuilder
{
    public const string CanvasName = "Pack Screen";

    /// <summary>Under the other popups, so that the notice of what a claim gave shows above it.</summary>
    public const int SortingOrder = 28;

    public const string RootName = "PopUpReward";
    public const string PopupName = "PackPopUp";
    public const string ClaimName = "ClaimPack";
    public const string StarterName = "StarterPackBtn";
    public const string PremiumName = "PremiumWeaponBtn";
    public const string FirstName = "FirstPackBtn";

    private const float ButtonSize = 124f;
    private const float RowWidth = 640f;

    public static PopUpReward Build(RectTransform hud)
    {
        PackRewardData packs = GameContent.Catalogues.Packs;
        ButtonBase starter = HudButton(hud, StarterName, 0, Theme.Green, "STARTER", packs.PackAt(PopUpReward.STARTER_POSITION), out _);
        ButtonBase premium = HudButton(hud, PremiumName, 1, Theme.Gold, "WEAPON", packs.PackAt(PopUpReward.PREMIUM_POSITION), out _);
        ButtonBase first = HudButton(hud, FirstName, 2, Theme.Purple, "PACK", null, out Image firstIcon);

        RectTransform canvas = Ui.Canvas(CanvasName, SortingOrder);
        RectTransform root = canvas.Child(RootName).Fill();
        RectTransform popup = Popup.Backdrop(root, PopupName);
        PopupWindow frame = Popup.Window(popup, 1300, 800, string.Empty, y: -30);
        RectTransform window = frame.Window;
        RectTransform picture = window.Child("Picture").Anchor(0f, 0.5f).At(60, 30).Size(360, 360).Image(Color.White, null, raycastTarget: false);

        var icons = new List<Image>(3);
        var names = new List<Text>(3);
        for (int i = 0; i < 3; i++)
        {
            RectTransform row = window.Child("Reward" + i).Anchor(1f, 1f).At(-60, -140 - (i * 150)).Size(RowWidth, 130)
                .Rounded(Theme.Card, Theme.Radius.Card, raycastTarget: false);
            icons.Add(row.Child("Icon").Anchor(0f, 0.5f).At(14, 0).Size(104, 104).Image(Color.White, null, raycastTarget: false).Get<Image>());
            names.Add(row.Child("Name").Fill().Offset(136, 16).Label(string.Empty, Theme.Font.Body, Theme.TextColor, TextAnchor.MiddleLeft).Text());
        }

        RectTransform claim = window.Child(ClaimName).Anchor(0.5f, 0f).At(0, 44).Size(520, 120).GameButton(string.Empty, Theme.Green);
        claim.Child("Video").Anchor(0f, 0.5f).At(24, 0).Size(70, 70).Image(Color.White, Theme.VideoIcon, raycastTarget: false);
        claim.Child("Label").Fill().Offset(90, 16).Label("CLAIM", Theme.Font.Button);

        PopUpReward reward = root.Wired<PopUpReward>(r =>
        {
            r._Main = popup.gameObject;
            r.Data = packs;
            r._PackName = frame.Title.Text();
            r._PackIcon = picture.Get<Image>();
            r._ClaimBtn = claim.Get<ButtonBase>();
            r._CloseBtn = frame.Close;
            r._RewardIcons = icons;
            r._RewardNames = names;
            r.StarterPackBtn = starter;
            r.PremiumWeaponBtn = premium;
            r.FirstPackBtn = first;
            r.FirstPackImage = firstIcon;
        }).Get<PopUpReward>();

        // On the desktop the popup frees the cursor and Esc closes it, like every other popup.
        GameObject main = popup.gameObject;
        main.SetActive(false);
        main.AddComponent<ModalPanel>().closeButton = frame.Close;
        return reward;
    }

    private static ButtonBase HudButton(RectTransform hud, string name, int index, Color color, string caption, PackRewardData.RewardPack? pack, out Image icon)
    {
        // Under the kills, held below the banner as the rest of the HUD is.
        RectTransform button = hud.Child(name).AnchorBelowBanner(0f).At(30 + (index * (ButtonSize + 14f)), Ui.BannerHeight - HudBuilder.TopInset - 156f)
            .Size(ButtonSize, ButtonSize).GameButton(string.Empty, color);
        icon = button.Child("Icon").At(0, 10).Size(84, 84).Image(Color.White, pack is null ? null : Icons.For(pack.PackSmallIcon, 96), raycastTarget: false).Get<Image>();
        button.Child("Caption").Anchor(0.5f, 0f).At(0, 2).Size(ButtonSize, 30).Label(caption, Theme.Font.Caption);
        return button.Get<ButtonBase>();
    }
}
