/*
 * Polls reachability in Update and shows or hides the container to match, so whatever
 * OpenContainer or Reload sets lasts only until the next Update.
 */
using Spawnfield.Game.Events;
using Spawnfield.Platform.Devices;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Rewards;

/// <summary>Covers the screen exactly while the device reports that the internet cannot be reached.</summary>
public class InternetConnectionPopup : Singleton<InternetConnectionPopup>
{
    public GameObject? container;
    public Button? reloadBtn;

    protected override void Start() => reloadBtn?.onClick.AddListener(Reload);

    protected override void OnDestroy()
    {
        reloadBtn?.onClick.RemoveListener(Reload);
        base.OnDestroy();
    }

    protected override void Update() => container?.SetActive(!Reachable);

    public void OpenContainer() => container?.SetActive(true);

    public void Reload()
    {
        if (Reachable)
            container?.SetActive(false);
    }

    /// <summary>
    /// Any state other than NotReachable counts as connected; this is the device's own report, and
    /// no request is sent to test it.
    /// </summary>
    private static bool Reachable => Application.internetReachability != NetworkReachability.NotReachable;
}
