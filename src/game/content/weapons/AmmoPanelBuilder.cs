/*
 * Creates the crosshair and ammo panel under a canvas and passes their live components to the
 * weapons manager. Build lays out the objects and returns the crosshair, panel, count and button
 * in an AmmoPanel; purely decorative pieces such as the bullet icon and badge are not returned.
 * Build never touches the manager, so the caller must follow it with ConnectTo before the manager
 * uses these parts.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.Weapons;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Weapons;

/// <summary>The screen parts the weapons manager drives: the crosshair and the ammo panel with its count and reload-by-ad button.</summary>
public sealed class AmmoPanel
{
    public required Image Crosshair { get; init; }
    public required GameObject Panel { get; init; }
    public required Text Count { get; init; }
    public required ButtonBase ReloadButton { get; init; }

    /// <summary>Sets the manager's references to these parts, as a saved scene would.</summary>
    public void ConnectTo(Player_WeaponsManager manager)
    {
        // Only references are assigned: nothing is created and no click handler is attached here,
        // so a second call simply points the manager at another set of parts. The manager must not
        // be null.
        manager._CenterImg = Crosshair;
        manager._AmoGO = Panel;
        manager._Ammotxt = Count;
        manager._ReloadBtn = ReloadButton;
    }
}

/// <summary>Lays out the crosshair in the middle of the screen and the ammo panel above the shoot button's corner.</summary>
public static class AmmoPanelBuilder
{
    private static readonly Color PanelColor = new(0.05f, 0.06f, 0.08f, 0.6f);
    private static readonly Color BulletColor = new(0.95f, 0.78f, 0.3f);
    private static readonly Color ReloadColor = new(0.98f, 0.62f, 0.12f);
    private static readonly Color AdBadgeColor = new(0.2f, 0.75f, 0.3f);

    public static AmmoPanel Build(RectTransform canvasRoot)
    {
        // The ring starts in the manager's own AimOtherColor. The dot is a separate image, so
        // recolouring the ring leaves it white.
        RectTransform crosshair = canvasRoot.Child("Crosshair").Anchor(0.5f, 0.5f).Size(44, 44)
            .Image(Player_WeaponsManager.AimOtherColor, SpriteFactory.Ring(64, 8, Color.White, "CrosshairRing"), raycastTarget: false);
        crosshair.Child("Dot").Anchor(0.5f, 0.5f).Size(8, 8).Image(Color.White, SpriteFactory.Circle(16, Color.White), raycastTarget: false);

        // Offsets count from the bottom right corner: 70 left and 420 up. The count and reload
        // button are children of this object, so deactivating it hides them together while the
        // crosshair stays.
        RectTransform panel = canvasRoot.Child("AmmoPanel").Anchor(1f, 0f).At(-70, 420).Size(360, 110)
            .Image(PanelColor, SpriteFactory.RoundedRect(72, 44, 14, Color.White, "AmmoPanelBack"), raycastTarget: false);
        panel.Child("BulletIcon").Anchor(0f, 0.5f).At(24, 0).Size(26, 64)
            .Image(BulletColor, SpriteFactory.RoundedRect(26, 64, 12, Color.White, "Bullet"), raycastTarget: false);
        RectTransform count = panel.Child("AmmoText").Anchor(0f, 0.5f).At(62, 0).Size(120, 80);
        count.gameObject.AddComponent<Text>();
        Text text = count.Get<Text>();
        text.text = "0";
        text.fontSize = 56;
        text.fontStyle = FontStyle.Bold;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;

        // This is the one image here that keeps raycasts on, because the button needs to receive
        // taps; the others turn them off so they don't block input.
        RectTransform reload = panel.Child("ReloadButton").Anchor(1f, 0.5f).At(-12, 0).Size(160, 86)
            .Image(ReloadColor, SpriteFactory.RoundedRect(80, 43, 14, Color.White, "ReloadBack"))
            .With<ButtonBase>();
        reload.Child("Label").Anchor(0.5f, 0.5f).At(-10, 0).Size(120, 60).Label("RELOAD", 30);
        reload.Child("AdBadge").Anchor(1f, 1f).At(10, 12).Size(56, 34)
            .Image(AdBadgeColor, SpriteFactory.RoundedRect(56, 34, 10, Color.White, "AdBadge"), raycastTarget: false)
            .Label("AD", 22);

        return new AmmoPanel
        {
            Crosshair = crosshair.Get<Image>(),
            Panel = panel.gameObject,
            Count = text,
            ReloadButton = reload.Get<ButtonBase>(),
        };
    }
}
