using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Services;

/// <summary>
/// Tells the player, on every screen, when progress cannot be saved and why (a read-only disk, a file that cannot
/// be read, a folder in the way). It follows the preference store's own account, so the notice goes when saving
/// works again.
/// </summary>
public sealed class SaveProblemNotice : Behaviour
{
    public const string Prefix = "Progress cannot be saved: ";

    /// <summary>The notice's panel, shown while there is a problem.</summary>
    public GameObject? panel;

    public Text? message;

    private string? _shown;

    public string? Shown => _shown;

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    private void Refresh()
    {
        string? problem = Runtime.Require().Prefs.SaveProblem;
        if (ReferenceEquals(problem, _shown))
            return;
        _shown = problem;
        if (message is not null && problem is not null)
            message.text = Prefix + problem;
        panel?.SetActive(problem is not null);
    }
}
