/*
 * Lays the loading screen out on a canvas with sorting order 100, then hands its two changing
 * pieces, the bar's fill image and the icon, to a Loading component on the same canvas. The pieces
 * are created before the component so its fields can be set as it is added.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.World;
using Spawnfield.Platform.Scenes;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Scenes;

/// <summary>The loading screen: the game's name, a progress bar and the icon that appears once the ads start.</summary>
public static class LoadingSceneBuilder
{
    public static readonly Color Backdrop = new(0.09f, 0.11f, 0.16f);
    public static readonly Color BarFrame = new(0.2f, 0.23f, 0.3f);
    public static readonly Color BarFill = new(1f, 0.76f, 0.18f);

    public static void Build(Scene scene)
    {
        RectTransform screen = Ui.Canvas("LoadingCanvas", sortingOrder: 100);
        screen.Child("Backdrop").Fill()
            .Image(Color.White, SpriteFactory.Gradient(64, 256, new Color(0.16f, 0.2f, 0.3f), Backdrop));

        screen.Child("Title").Anchor(0.5f, 0.5f).At(0, 160).Size(1400, 200)
            .Label("SPAWNFIELD", 140, new Color(1f, 0.9f, 0.55f));

        RectTransform frame = screen.Child("BarFrame").Anchor(0.5f, 0.5f).At(0, -220).Size(1100, 56)
            .Image(BarFrame, SpriteFactory.RoundedRect(220, 56, 26, Color.White), raycastTarget: false);
        // The inset of 8 leaves 56 - 2 * 8 = 40 of the frame's height, which is the sprite's own
        // height, and the radius 18 is the frame's 26 less the same 8, so the corners stay
        // parallel. The fill starts at zero and grows from the left.
        RectTransform fill = frame.Child("Bar").Fill(8)
            .Image(BarFill, SpriteFactory.RoundedRect(220, 40, 18, Color.White), raycastTarget: false)
            .Filled(FillMethod.Horizontal, 0f, FillOrigin.Left);

        RectTransform icon = screen.Child("Icon").Anchor(0.5f, 0.5f).At(0, -20).Size(160, 160)
            .Image(BarFill, SpriteFactory.Star(160, Color.White), raycastTarget: false)
            .Hidden();

        screen.Child("Hint").Anchor(0.5f, 0.5f).At(0, -300).Size(1100, 60)
            .Label("Loading...", 40, new Color(0.8f, 0.84f, 0.9f));

        screen.With<Loading>(l =>
        {
            l.loadingBar = fill.Get<Image>();
            l.Icon = icon.gameObject;
        });
    }
}
