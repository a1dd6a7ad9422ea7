using System.Globalization;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Home;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.Tweening;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.UI.Rewards;

/// <summary>
/// The lucky-wheel popup. The prize is drawn first, by each piece's chance, and the wheel then turns through
/// twenty full turns to stand with that piece under the pointer, where piece 0 is drawn. The prize is reported
/// as <see cref="InGameEventType.SpinFinish"/> when the wheel stops; the home screen grants it.
/// </summary>
public class LuckyWheel : Behaviour, HGEventListener<InGameEvent>
{
    public const string AD_PLACEMENT = "Spin";

    /// <summary>Stored while a paid-for spin turns: its prize, until reported.</summary>
    public const string DUE_PRIZE_KEY = "SpinPrizeDue";
    private const float FullTurns = 7200f;

    public ButtonBase? NormalSpin;
    public ButtonBase? AdSpin;
    public Transform? wheelCircle;

    /// <summary>Template of one piece: its first child is the content, whose first child is the icon and second the amount text.</summary>
    public GameObject? wheelPiecePrefab;

    public Transform? wheelPiecesParent;
    public GameObject? linePrefab;
    public Transform? linesParent;
    public Vector2 pieceMinSize = new(81f, 146f);
    public Vector2 pieceMaxSize = new(144f, 213f);
    public int piecesMin = 2;
    public int piecesMax = 12;
    public float spinDuration = 5f;
    public float pieceAngle;
    public float halfPieceAngle;
    public WheelPiece[] wheelPieces = [];
    public WheelPiece? prizePiece;

    protected override void Start()
    {
        ResetSpin();
        NormalSpin?.AddListener(Spin);
        AdSpin?.AddListener(SpinAd);
        pieceAngle = wheelPieces.Length == 0 ? 0f : 360 / wheelPieces.Length;
        halfPieceAngle = pieceAngle * 0.5f;
        Generate();
        InactiveSpinObject();
    }

    // The free-spin count can change while the popup is closed (a daily gift of a spin), so show it fresh.
    protected override void OnEnable() => ResetSpin();

    protected override void OnDestroy()
    {
        HGEventManager.RemoveListener(this);
        // A turn cut short by leaving the screen reports nothing; its prize stays due for the home screen.
        if (wheelCircle.Alive())
            wheelCircle.DOKill();
    }


    public void ActiveSpinObject()
    {
        HGEventManager.AddListener(this);
        gameObject.SetActive(true);
    }

    public void InactiveSpinObject()
    {
        HGEventManager.RemoveListener(this);
        gameObject.SetActive(false);
    }

    public void OnHGEvent(InGameEvent eventType)
    {
    }

    public void ResetSpin()
    {
        bool free = (PlayerData.Instance?.GetSpinCount() ?? 0) > 0;
        AdSpin?.gameObject.SetActive(!free);
        NormalSpin?.gameObject.SetActive(free);
    }

    public void Spin()
    {
        if (wheelPieces.Length == 0)
            return;
        PlayerData.Instance?.SetSpinCount(-1);
        ResetSpin();
        int index = GetRandomPieceIndex();
        WheelPiece prize = wheelPieces[index];
        prizePiece = prize;
        Turn(index, prize, null);
    }

    public void SpinAd() => AdsManager.Instance?.ShowRewarded(SpinAfterAd, AD_PLACEMENT);

    private void SpinAfterAd()
    {
        if (wheelPieces.Length == 0)
            return;
        ResetSpin();
        int index = GetRandomPieceIndex();
        WheelPiece prize = wheelPieces[index];
        prizePiece = prize;
        Turn(index, prize, ResetSpin);
    }

    /// <summary>Reports the prize, unless the home screen has already paid it as due.</summary>
    private void Report(WheelPiece prize)
    {
        if (TakeDuePrize() is null)
            return;
        InGameEvent.SpinFinsh(prize.RewardType, prize.Amount, prize.Name, gameObject);
    }

    /// <summary>
    /// Keeps the prize of a spin that has been paid for until the wheel reports it, so that leaving the screen or
    /// quitting while the wheel turns never loses it: the home screen pays a prize still due.
    /// </summary>
    private static void StoreDuePrize(WheelPiece prize)
        => PlayerPrefs.SetString(DUE_PRIZE_KEY, string.Join('|', ((int)prize.RewardType).ToString(CultureInfo.InvariantCulture), prize.Amount.ToString(CultureInfo.InvariantCulture), prize.Name));

    /// <summary>The prize still due from an unfinished spin, cleared from the store; null when there is none or it cannot be read.</summary>
    public static WheelPiece? TakeDuePrize()
    {
        if (!PlayerPrefs.HasKey(DUE_PRIZE_KEY))
            return null;
        string stored = PlayerPrefs.GetString(DUE_PRIZE_KEY, string.Empty);
        PlayerPrefs.DeleteKey(DUE_PRIZE_KEY);
        string[] parts = stored.Split('|', 3);
        if (parts.Length == 3
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int kind) && Enum.IsDefined((RewardType)kind)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
        {
            return new WheelPiece { RewardType = (RewardType)kind, Amount = amount, Name = parts[2] };
        }
        Debug.LogWarning($"the unfinished spin's prize could not be read: \"{stored}\"");
        return null;
    }

    /// <summary>Each piece joins the draw when its chance beats a roll of 0 to 99; the prize is one of those, or of all when none joined.</summary>
    public int GetRandomPieceIndex()
    {
        if (wheelPieces.Length == 0)
            return 0;
        var candidates = new List<int>(wheelPieces.Length);
        for (int i = 0; i < wheelPieces.Length; i++)
        {
            int roll = Rand.Range(0, 100);
            if (wheelPieces[i].Chance > roll)
                candidates.Add(i);
        }
        return candidates.Count > 0 ? candidates[Rand.Range(0, candidates.Count)] : Rand.Range(0, wheelPieces.Length);
    }

    private void Turn(int index, WheelPiece prize, Action? afterReport)
    {
        // A spin started while the wheel still turns first finishes the earlier one, so every spin reports its prize once.
        wheelCircle?.DOKill(complete: true);
        StoreDuePrize(prize);
        if (wheelCircle is null)
        {
            Report(prize);
            afterReport?.Invoke();
            return;
        }
        wheelCircle.DORotate(new Vector3(0f, 0f, (pieceAngle * index) + FullTurns), spinDuration, RotateMode.FastBeyond360)
            .SetEase(Ease.OutQuad)
            .OnComplete(() =>
            {
                Report(prize);
                afterReport?.Invoke();
            });
    }

    public void Generate()
    {
        if (wheelPiecePrefab is null || wheelPiecesParent is null)
            return;
        ForceLayout(wheelPiecesParent);
        Vector3 centre = wheelPiecesParent.position;

        GameObject template = Instantiate(wheelPiecePrefab, centre, Quaternion.Identity, wheelPiecesParent);
        float t = piecesMin == piecesMax ? 0f : Mathf.InverseLerp(piecesMin, piecesMax, wheelPieces.Length);
        if (template.transform.childCount > 0 && template.transform.GetChild(0).gameObject.GetComponent<RectTransform>() is { } size)
        {
            size.sizeDelta = new Vector2(
                pieceMinSize.X + ((pieceMaxSize.X - pieceMinSize.X) * (1f - t)),
                pieceMinSize.Y + ((pieceMaxSize.Y - pieceMinSize.Y) * (1f - t)));
        }

        for (int i = 0; i < wheelPieces.Length; i++)
        {
            GameObject piece = Instantiate(template, centre, Quaternion.Identity, wheelPiecesParent);
            piece.SetActive(true);
            if (piece.transform.childCount == 0)
                continue;
            Transform content = piece.transform.GetChild(0);
            FillContent(content, wheelPieces[i]);

            if (linePrefab is not null && linesParent is not null)
            {
                GameObject line = Instantiate(linePrefab, linesParent.position, Quaternion.Identity, linesParent);
                line.SetActive(true);
                ForceLayout(line.transform);
                RotateAround(line.transform, centre, halfPieceAngle + (pieceAngle * i));
            }
            ForceLayout(content);
            RotateAround(content, centre, pieceAngle * i);
        }
        Destroy(template);
    }

    private static void FillContent(Transform content, WheelPiece piece)
    {
        if (content.childCount > 0 && content.GetChild(0).gameObject.GetComponent<Image>() is { } icon)
            icon.sprite = piece.Icon;
        if (piece.Amount != 0 && content.childCount > 1 && content.GetChild(1).gameObject.GetComponent<Text>() is { } amount)
            amount.text = piece.Amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Turns <paramref name="t"/> about <paramref name="point"/> clockwise on screen, around the backward axis.</summary>
    private static void RotateAround(Transform t, Vector3 point, float degrees)
    {
        Quaternion turn = VectorMath.AngleAxis(degrees, VectorMath.Back);
        t.position = point + Vector3.Transform(t.position - point, turn);
        t.rotation = turn * t.rotation;
    }

    private static void ForceLayout(Transform t) => t.gameObject.GetComponent<RectTransform>()?.ForceUpdateRectTransforms();
}
