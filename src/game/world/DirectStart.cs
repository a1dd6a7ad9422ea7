using Spawnfield.Game.Services;

namespace Spawnfield.Game.World;

/// <summary>
/// On a map scene started straight from the command line (development), the loading scene never ran, so the
/// ad manager was never initialised; this does it once, so ad-locked pickups and offers work there too.
/// </summary>
public sealed class DirectStart : Behaviour
{
    /// <summary>The loading scene's name; when it was loaded in this run, the start-up chain has done the work.</summary>
    public string loadingSceneName = string.Empty;

    protected override void Start()
    {
        if (Runtime.Require().Scenes.LoadHistory.Contains(loadingSceneName))
            return;
        AdsManager.Instance?.Init();
    }
}
