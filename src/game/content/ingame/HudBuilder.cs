using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Ingame;

/// <summary>
/// The heads-up display of a map, along the top edge below the banner strip: the portrait, health and kills at
/// the top left, the cash, the spawn-menu button with the current choice's icon and the undo button at the top right. The
/// bottom corners stay free for the touch controls and the right edge's middle for the side panel.
/// </summary>
public static class HudBuilder
{
    public const string RootName = "HUD";
    public const string ChooseButtonName = "ChooseBullet";
    public const string UndoButtonName = "Undo";

    /// <summary>Reference pixels kept clear at the top for the banner ad.</summary>
    public const float TopInset = 100f;

    /// <summary>The gap under the banner, whatever share of the canvas the banner covers.</summary>
    public const float BelowBanner = TopInset - Ui.BannerHeight;

    /// <summary>The cash box's height, top right under the banner; the side panel hangs below it.</summary>
    public const float CashHeight = 76f;

    private static readonly Lazy<Sprite> s_gun = new(() => SpriteFactory.Gun(150, 100, Color.White, "HudGun"));
    private static readonly Lazy<Sprite> s_hand = new(() => SpriteFactory.Hand(130, Color.White, "HudHand"));
    private static readonly Lazy<Sprite> s_heart = new(() => SpriteFactory.Plus(44, Color.White, "HudHealth"));

    /// <summary>Builds the HUD on <paramref name="canvasRoot"/>, wired to the spawn menu there (built first when missing).</summary>
    public static UI_Manager Build(RectTransform canvasRoot)
    {
        Transform menu = canvasRoot.transform.Find(SpawnMenuBuilder.RootName) ?? SpawnMenuBuilder.Build(canvasRoot).transform;
        RectTransform hud = canvasRoot.Child(RootName).Fill();

        RectTransform portrait = hud.Child("Portrait").AnchorBelowBanner(0f).At(30, -BelowBanner).Size(140, 140).Rounded(Theme.Card, 28, raycastTarget: false);
        RectTransform ava = portrait.Child("Ava").Fill(8).Image(Color.White, null, raycastTarget: false);

        RectTransform health = hud.Child("Health").AnchorBelowBanner(0f).At(186, -BelowBanner).Size(300, 64).Rounded(Theme.DarkRed, 20, raycastTarget: false);
        health.Child("Icon").Anchor(0f, 0.5f).At(12, 0).Size(44, 44).Image(Color.White, s_heart.Value, raycastTarget: false);
        RectTransform healthText = health.Child("Value").Fill().Offset(64, 12).Label(string.Empty, 36, alignment: TextAnchor.MiddleLeft);

        RectTransform kills = hud.Child("Kills").AnchorBelowBanner(0f).At(186, -BelowBanner - 76).Size(300, 64).Rounded(Theme.Card, 20, raycastTarget: false);
        RectTransform killText = kills.Child("Value").Fill().Offset(18, 12).Label(UI_Manager.KILLS_PREFIX + "0", 36, alignment: TextAnchor.MiddleLeft);

        RectTransform cash = hud.Child("Cash").AnchorBelowBanner(1f).At(-30, -BelowBanner).Size(300, CashHeight).Rounded(Theme.Card, 24, raycastTarget: false);
        cash.Child("Coin").Anchor(0f, 0.5f).At(12, 0).Size(56, 56).Image(Color.White, Theme.CoinSmall, raycastTarget: false);
        RectTransform cashText = cash.Child("Value").Fill().Offset(80, 16).Label("0", 40, Theme.Gold, TextAnchor.MiddleRight);

        RectTransform choose = hud.Child(ChooseButtonName).AnchorBelowBanner(1f).At(-350, -BelowBanner).Size(170, 170).GameButton(string.Empty, Theme.Blue);
        RectTransform icon = choose.Child("SpawnIcon").At(0, 10).Image(Color.White, s_hand.Value, raycastTarget: false);
        icon.Get<Image>().SetNativeSize();
        choose.Child("Caption").Anchor(0.5f, 0f).At(0, 4).Size(170, 40).Label("SPAWN", 28);

        RectTransform undo = hud.Child(UndoButtonName).AnchorBelowBanner(1f).At(-540, -BelowBanner).Size(130, 130).GameButton(string.Empty, Theme.Grey);
        undo.Child("Caption").Fill().Label("UNDO", 28);

        hud.Wired<UI_Manager>(m =>
        {
            m.m_ChooseBulletBtn = choose.Get<ButtonBase>();
            m.m_CloseBulletBtn = SpawnMenuBuilder.CloseButton(menu);
            m.m_UndoBtn = undo.Get<ButtonBase>();
            m._BulletPanel = SpawnMenuBuilder.Panel(menu);
            m._killNumber = killText.Text();
            m._moneyAmount = cashText.Text();
            m.healthText = healthText.Text();
            m.playerAva = ava.Get<Image>();
            m.spawmIcon = icon.Get<Image>();
            m.SpriteGun = s_gun.Value;
            m.SpriteHand = s_hand.Value;
        });
        return hud.Get<UI_Manager>();
    }
}
