using System.Globalization;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Defense;

/// <summary>
/// The price over a locked ally pad, drawn on the screen where the pad shows in the view: gold while the player
/// can afford it, grey while not; gone once the pad is bought or when it is behind the camera or far off.
/// </summary>
public class PadPriceTag : Behaviour
{
    public AliesSpawn? pad;
    public RectTransform? priceTag;
    public Text? label;
    public Image? back;
    public Vector3 offset = new(0f, 2.8f, 0f);
    public float maxDistance = 45f;
    public Color affordable = new(1f, 0.76f, 0.03f, 0.95f);
    public Color tooDear = new(0.3f, 0.33f, 0.36f, 0.85f);

    private int _shownPrice = int.MinValue;

    protected override void LateUpdate()
    {
        if (priceTag is null || !pad.Alive())
            return;
        Camera? cam = Camera.main;
        bool show = !pad.Unlock && cam.Alive();
        Vector3 screen = default;
        if (show)
        {
            Vector3 world = pad.transform.position + offset;
            screen = cam!.WorldToScreenPoint(world);
            show = screen.Z > 0.5f && screen.Z < maxDistance;
        }
        if (priceTag.gameObject.activeSelf != show)
            priceTag.gameObject.SetActive(show);
        if (!show)
            return;
        Canvas? canvas = priceTag.GetComponentInParent<Canvas>();
        float scale = canvas?.scaleFactor is > 0f and float s ? s : 1f;
        priceTag.anchoredPosition = new Vector2(screen.X, screen.Y) / scale;
        if (label is not null && _shownPrice != pad.Cash)
        {
            _shownPrice = pad.Cash;
            label.text = pad.Cash.ToString(CultureInfo.InvariantCulture);
        }
        if (back is not null)
            back.color = (PlayerData.Instance?.PlayerDefenseCurrency ?? 0) >= pad.Cash ? affordable : tooDear;
    }
}
