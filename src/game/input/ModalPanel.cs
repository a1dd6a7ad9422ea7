using System.Runtime.CompilerServices;
using Spawnfield.Game.UI.Home;

namespace Spawnfield.Game.Controls;

/// <summary>
/// Marks a menu or popup that takes the player out of play: while one is shown the cursor is free, and Esc
/// closes the one shown last. Closing goes through <see cref="closeButton"/> when set (so the panel's own close
/// logic runs), otherwise the object is hidden.
/// </summary>
public class ModalPanel : Behaviour
{
    private static readonly ConditionalWeakTable<Runtime, List<ModalPanel>> s_open = [];

    public ButtonBase? closeButton;

    /// <summary>Called instead of the button or hiding, when set.</summary>
    public Action? onClose;

    /// <summary>False for a menu that the tutorial's hints point into (the spawn menu), so they stay over it.</summary>
    public bool coversHints = true;

    private static List<ModalPanel> Open(Runtime rt) => s_open.GetValue(rt, _ => []);

    protected override void OnEnable()
    {
        List<ModalPanel> open = Open(Runtime.Require());
        open.Remove(this);
        open.Add(this);
    }

    protected override void OnDisable() => Open(Runtime.Require()).Remove(this);

    /// <summary>Whether any menu or popup is showing in the running world.</summary>
    public static bool AnyOpen
    {
        get
        {
            List<ModalPanel> open = Open(Runtime.Require());
            open.RemoveAll(p => !p.Alive() || !p.isActiveAndEnabled);
            return open.Count > 0;
        }
    }

    /// <summary>Whether a menu or popup that the tutorial's hints must not draw over is showing.</summary>
    public static bool AnyCoveringHints
    {
        get
        {
            List<ModalPanel> open = Open(Runtime.Require());
            open.RemoveAll(p => !p.Alive() || !p.isActiveAndEnabled);
            return open.Exists(p => p.coversHints);
        }
    }

    /// <summary>The panel shown last, or null.</summary>
    public static ModalPanel? Topmost
    {
        get
        {
            List<ModalPanel> open = Open(Runtime.Require());
            open.RemoveAll(p => !p.Alive() || !p.isActiveAndEnabled);
            return open.Count > 0 ? open[^1] : null;
        }
    }

    public void Close()
    {
        if (onClose is not null)
            onClose();
        else if (closeButton.Alive() && closeButton.gameObject.activeInHierarchy)
            closeButton.InvokeOnClick();
        else
            gameObject.SetActive(false);
    }

    /// <summary>Closes the topmost panel; false when none is open.</summary>
    public static bool CloseTopmost()
    {
        if (Topmost is not { } top)
            return false;
        top.Close();
        return true;
    }
}
