using Spawnfield.Platform.Storage;

namespace Spawnfield.Game.Controls;

/// <summary>The desktop setting that lets the mouse turn the view without holding a button; off until chosen.</summary>
public static class MouseLookSetting
{
    public const string MOUSE_LOOK_KEY = "MouseLook";

    public static bool Enabled
    {
        get => Runtime.Current is not null && PlayerPrefs.GetInt(MOUSE_LOOK_KEY, 0) != 0;
        set => PlayerPrefs.SetInt(MOUSE_LOOK_KEY, value ? 1 : 0);
    }
}
