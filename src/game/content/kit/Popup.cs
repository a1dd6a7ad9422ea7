using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Kit;

/// <summary>The parts of a popup: its window, the title on it, and its close button when it has one.</summary>
public sealed record PopupWindow(RectTransform Window, RectTransform Title, ButtonBase? Close);

/// <summary>The parts of a popup with its own backdrop: the backdrop (shown and hidden as the popup) and the window on it.</summary>
public sealed record PopupFrame(RectTransform Backdrop, PopupWindow Parts)
{
    public RectTransform Window => Parts.Window;
    public RectTransform Title => Parts.Title;
    public ButtonBase? Close => Parts.Close;
}

/// <summary>
/// The one popup frame of every screen: a dim backdrop over the whole screen that takes the taps meant for what
/// lies under it, an opaque rounded window, its title along the top and a round-cornered close button in the
/// top-right corner. Sizes are reference pixels; the canvas keeps the whole 1920x1080 reference on screen, so a
/// window that fits it fits every window size.
/// </summary>
public static class Popup
{
    public const string BackdropName = "BG";
    public const string WindowName = "Window";
    public const string TitleName = "Title";
    public const string CloseName = "Close";

    public const float TitleHeight = 90f;
    public const float CloseSize = 84f;
    public const float CloseInset = 24f;

    /// <summary>A dim backdrop filling <paramref name="parent"/>, built first so what follows draws over it.</summary>
    public static RectTransform Backdrop(RectTransform parent, string name = BackdropName)
        => parent.Child(name).Fill().Image(Theme.Dim);

    /// <summary>
    /// A window of <paramref name="width"/> by <paramref name="height"/> centred in <paramref name="parent"/> and moved by
    /// <paramref name="y"/>, titled <paramref name="title"/> (none when empty), with a close button unless
    /// <paramref name="closable"/> is false. The close button does nothing until its owner binds it.
    /// </summary>
    public static PopupWindow Window(RectTransform parent, float width, float height, string title, float y = 0f,
        bool closable = true, Color? titleColor = null, string name = WindowName)
    {
        RectTransform window = parent.Child(name).At(0, y).Size(width, height).Rounded(Theme.Window, Theme.Radius.Window);
        // Clear of the close button on both sides, so a centred title never runs under it.
        float titleWidth = width - (2f * (CloseSize + CloseInset + 8f));
        RectTransform titleRect = window.Child(TitleName).Anchor(0.5f, 1f).At(0, -20).Size(titleWidth, TitleHeight)
            .Label(title, Theme.Font.Title, titleColor ?? Theme.Gold);
        ButtonBase? close = null;
        if (closable)
        {
            RectTransform c = window.Child(CloseName).Anchor(1f, 1f).At(-CloseInset, -CloseInset).Size(CloseSize, CloseSize)
                .GameButton(string.Empty, Theme.Red);
            c.Child("Icon").Size(CloseSize * 0.62f, CloseSize * 0.62f).Image(Color.White, Theme.CloseIcon, raycastTarget: false);
            close = c.Get<ButtonBase>();
        }
        return new PopupWindow(window, titleRect, close);
    }

    /// <summary>
    /// A popup with its own backdrop: the backdrop fills <paramref name="parent"/> and carries the window. Closing
    /// hides the backdrop, and with it the window, unless <paramref name="onClose"/> says otherwise.
    /// </summary>
    public static PopupFrame Frame(RectTransform parent, float width, float height, string title, float y = 0f,
        bool closable = true, Color? titleColor = null, Action? onClose = null, string backdropName = BackdropName)
    {
        RectTransform backdrop = Backdrop(parent, backdropName);
        PopupWindow parts = Window(backdrop, width, height, title, y, closable, titleColor);
        parts.Close?.AddListener(onClose ?? (() => backdrop.gameObject.SetActive(false)));
        return new PopupFrame(backdrop, parts);
    }
}
