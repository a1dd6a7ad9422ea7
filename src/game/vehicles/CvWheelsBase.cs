namespace Spawnfield.Game.Vehicles;

/// <summary>Makes one wheel visual per mount and drives them after every frame from the hub's input and speed.</summary>
public sealed class CvWheelsBase : Behaviour
{
    public GameObject? wheelPrefab;
    public List<Transform> wheelAttachPoints = [];
    public List<CvWheels> wheelVisuals = [];
    public CpMain? _cpMain;

    protected override void Awake() => _cpMain = CpMain.Of(this);

    protected override void Start()
    {
        if (wheelPrefab is null)
            return;
        foreach (Transform mount in wheelAttachPoints)
        {
            if (!mount.Alive())
                continue;
            GameObject wheel = Instantiate(wheelPrefab, mount.position, mount.rotation, mount);
            wheel.SetActive(true);
            if (wheel.GetComponent<CvWheels>() is not { } visual)
                continue;
            visual.SetUpWheel(_cpMain?.rb);
            wheelVisuals.Add(visual);
        }
    }

    protected override void LateUpdate()
    {
        if (_cpMain is null || _cpMain.speedData is not { } speed)
            return;
        foreach (CvWheels wheel in wheelVisuals)
        {
            if (wheel.Alive())
                wheel.ProcessWheelVisuals(_cpMain.input, speed);
        }
    }
}
