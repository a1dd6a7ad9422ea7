using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Ingame;

/// <summary>The game screen's notice: one line on a dark strip low in the middle of the screen, over the menus, taking no clicks.</summary>
public static class NoticeBuilder
{
    public const string Name = "Notice";

    private static readonly Color Strip = new(0.05f, 0.06f, 0.08f, 0.75f);

    public static GameNotice Build(RectTransform canvasRoot)
    {
        RectTransform root = canvasRoot.Child(Name).Fill();
        RectTransform panel = root.Child("Strip").Anchor(0.5f, 0.5f).At(0, -380).Size(1100, 96)
            .Image(Strip, SpriteFactory.RoundedRect(64, 32, 14, Color.White, "NoticeStrip"), raycastTarget: false)
            .Label(string.Empty, 44);
        Text text = panel.GetComponentInChildren<Text>()!;
        text.raycastTarget = false;
        GameNotice notice = root.With<GameNotice>(n =>
        {
            n.panel = panel.gameObject;
            n.message = text;
        }).Get<GameNotice>();
        panel.Hidden();
        return notice;
    }
}
