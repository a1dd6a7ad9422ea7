/*
 * Assembles the wheel popup and hands its parts to a LuckyWheel component on the popup object. No
 * prize is drawn here: the component receives a piece template, a line template, an empty parent
 * for each and the list from Prizes. The popup is returned still active, because the component
 * needs its first frame to draw the pieces.
 */
using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.UI.Home;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Home;

/// <summary>
/// The lucky-wheel popup: eight prize pieces on a wheel under a pointer at the top, a free-spin button and an
/// ad-spin button in the same place, and a close button. The popup object carries the wheel; it draws its pieces
/// on its first frame and then hides itself until the home screen's wheel button shows it.
/// </summary>
public static class LuckyWheelBuilder
{
    public const string PopupName = "LuckyWheel";
    public const float WheelRadius = 300f;
    public const float SpinSeconds = 5f;
    /// <summary>
    /// Height of the wheel's middle in the window. The wheel and the pointer both use it, so they
    /// move together.
    /// </summary>
    private const float WheelCentre = 16f;

    public static RectTransform Build(RectTransform parent)
    {
        // Lowered and kept short enough to clear the banner across the top of the screen.
        PopupFrame frame = Popup.Frame(parent, 1120, 920, "LUCKY WHEEL", y: -40, backdropName: PopupName);
        RectTransform popup = frame.Backdrop, window = frame.Window;

        RectTransform circle = window.Child("Wheel").At(0, WheelCentre).Size(WheelRadius * 2f, WheelRadius * 2f)
            .Image(Theme.Hex("#3949AB"), Theme.Disc, raycastTarget: false);
        circle.Child("Rim").Fill(-14).Image(Theme.Gold, Theme.RingIcon, raycastTarget: false);
        // Both parents are zero-sized points at the wheel's middle and children of the circle, so
        // what is put in them turns with it. The hub is added after them and covers the inner ends
        // of the lines.
        RectTransform lines = circle.Child("Lines").Size(0, 0);
        RectTransform pieces = circle.Child("Pieces").Size(0, 0);
        circle.Child("Hub").Size(110, 110).Image(Theme.Gold, Theme.Disc, raycastTarget: false);
        // A child of the window and not of the circle, so it stands still while the wheel turns.
        // Its middle is at 16 + 300 + 6 = 322, which lets its lower end overlap the wheel's edge
        // at 316.
        window.Child("Pointer").At(0, WheelCentre + WheelRadius + 6).Size(64, 80).Image(Color.White, Theme.PointerIcon, raycastTarget: false);

        // Hiding is done on this container alone. The templates keep their own active flags, so a
        // copy placed under a visible parent shows without being switched on.
        RectTransform templates = window.Child("Templates").Size(0, 0).Hidden();
        // A zero-sized pivot with its content 180 further out (0.6 of the radius), so rotating the
        // piece carries the content round the wheel. The content reaches from 94 to 266, clear of
        // both hub and rim.
        RectTransform pieceTemplate = templates.Child("Piece").Size(0, 0);
        RectTransform content = pieceTemplate.Child("Content").At(0, WheelRadius * 0.6f).Size(106, 172)
            .Rounded(new Color(1f, 1f, 1f, 0.14f), 20, raycastTarget: false);
        content.Child("Icon").Anchor(0.5f, 1f).At(0, -8).Size(96, 96).Image(Color.White, null, raycastTarget: false);
        content.Child("Amount").Anchor(0.5f, 0f).At(0, 8).Size(150, 56).Label(string.Empty, 38);
        // The pivot at the bottom end lets the line turn about the wheel's middle and reach
        // exactly to its edge.
        RectTransform lineTemplate = templates.Child("Line").Pivot(0.5f, 0f).Size(6, WheelRadius).Image(new Color(1f, 1f, 1f, 0.8f), null, raycastTarget: false);

        RectTransform normal = window.Child("Spin").Anchor(0.5f, 0f).At(0, 30).Size(420, 120).GameButton("SPIN", Theme.Green, 56);
        RectTransform ad = window.Child("SpinAd").Anchor(0.5f, 0f).At(0, 30).Size(420, 120).GameButton(string.Empty, Theme.Purple, 48);
        ad.Child("Video").Anchor(0f, 0.5f).At(24, 0).Size(76, 76).Image(Color.White, Theme.VideoIcon, raycastTarget: false);
        ad.Child("Label").Fill().Offset(80, 0).Label("SPIN", 56);

        LuckyWheel wheel = popup.gameObject.AddComponent<LuckyWheel>();
        wheel.NormalSpin = normal.Get<ButtonBase>();
        wheel.AdSpin = ad.Get<ButtonBase>();
        wheel.wheelCircle = circle.transform;
        wheel.wheelPiecePrefab = pieceTemplate.gameObject;
        wheel.wheelPiecesParent = pieces.transform;
        wheel.linePrefab = lineTemplate.gameObject;
        wheel.linesParent = lines.transform;
        wheel.spinDuration = SpinSeconds;
        wheel.wheelPieces = Prizes();

        // The ! relies on the frame having a close button, so this popup must not be made with
        // closable: false.
        frame.Close!.AddListener(wheel.InactiveSpinObject, resetAll: true);
        return popup;
    }

    /// <summary>The prizes, clockwise from the pointer; the rarer ones have smaller chances.</summary>
    public static WheelPiece[] Prizes()
    {
        var coin = new Look { Shape = LookShape.Coin, Body = Theme.Hex("#FFC107"), Accent = Theme.Hex("#FFF8E1") };
        var coins = new Look { Shape = LookShape.Coin, Body = Theme.Hex("#FFC107"), Accent = Theme.Hex("#FFF8E1"), Girth = 1.4f };
        var spin = new Look { Shape = LookShape.Wheel, Body = Theme.Hex("#E91E63"), Accent = Theme.Hex("#FFEB3B") };
        var crate = new Look { Shape = LookShape.Block, Body = Theme.Hex("#FFD700"), Accent = Theme.Hex("#FFF8E1") };
        var car = new Look { Shape = LookShape.Car, Body = Theme.Hex("#FFD700"), Accent = Theme.Hex("#3E2723") };
        // Used both to look up the picture and as the prize's name, so the two can't drift apart.
        const string prizeCharacter = "Cameraman";
        // Falls back to a plain humanoid when the catalogue has no such character or its picture
        // is null; the prize keeps the name either way.
        Look character = GameContent.Catalogues.Characters.PlayerCharacterDataList.FirstOrDefault(c => c.name == prizeCharacter)?.MainSprite
            ?? new Look { Shape = LookShape.Humanoid, Body = Theme.Hex("#FFCC80"), Accent = Theme.Hex("#37474F") };
        // The order is the order round the wheel. The chances add up to 555, so they are weights
        // against each other and not percentages: a 100 is four times as likely as the character's
        // 25.
        return
        [
            Piece(RewardType.Cash, coin, amount: 100),
            Piece(RewardType.FreeSpin, spin),
            Piece(RewardType.Cash, coins, amount: 250),
            Piece(RewardType.Block, crate, name: "GoldCrate", chance: 40),
            Piece(RewardType.Cash, coins, amount: 500, chance: 60),
            Piece(RewardType.Character, character, name: prizeCharacter, chance: 25),
            Piece(RewardType.Cash, coin, amount: 50),
            Piece(RewardType.Car, car, name: "GoldenCar", chance: 30),
        ];
    }

    /// <summary>
    /// Cash prizes set an amount, and block, character and car prizes a name; the free spin needs
    /// neither. Icons are made at 96 to match the icon slot of the piece template.
    /// </summary>
    private static WheelPiece Piece(RewardType type, Look look, int amount = 0, string name = "", float chance = 100f)
        => new() { RewardType = type, Icon = Icons.For(look, 96), Amount = amount, Name = name, Chance = chance };
}
