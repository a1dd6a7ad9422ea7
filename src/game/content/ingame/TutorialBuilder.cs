using Spawnfield.Game.Content.Kit;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Content.Ingame;

/// <summary>
/// The first-play hints of a map, over the game screen and the spawn menu, and never in the way of a tap: each
/// panel is a card saying what to do, a line with the keys for a keyboard player, and a pulsing, swinging hand at
/// the control it means. The walking hint's hand instead strokes the joystick's area.
/// </summary>
public static class TutorialBuilder
{
    public const string CanvasName = "Tutorial Screen";
    /// <summary>Above the spawn menu, whose cards two of the hints point at.</summary>
    public const int SortingOrder = 41;
    public const string RootName = "TUT_Ingame";

    /// <summary>Reference pixels per second of the walking hint's hand.</summary>
    public const float HandSpeed = 260f;

    /// <summary>Each panel: its words, its keyboard line, the card's anchor and place, and where the hand points (same anchor).</summary>
    private static readonly (string Say, string Keys, float AnchorX, float AnchorY, float CardX, float CardY, float HandX, float HandY)[] s_panels =
    [
        ("DRAG THE STICK TO WALK", "Walk with {MoveForward} {MoveLeft} {MoveBack} {MoveRight}", 0f, 0f, 420, 520, 330, 250),
        ("OPEN THE SPAWN MENU", "or press {SpawnMenu}", 1f, 1f, -960, -330, -470, -262),
        ("TAP A CARD TO CHOOSE", "Click a card", 0.5f, 0.5f, 0, 468, -560, 60),
        ("CLOSE THE MENU", "or press {SpawnMenu}", 0.5f, 0.5f, 0, 468, 734, 300),
        ("SWITCH TO SPAWN MODE", "or press {SpawnGun}", 1f, 0f, -900, 190, -374, 70),
        ("HOLD FIRE", "{Fire*} to fire", 1f, 0f, -760, 420, -180, 120),
        ("SWITCH BACK TO THE GUN", "or press {Gun}", 1f, 0f, -820, 560, -298, 300),
    ];

    /// <summary>The hints that point at the open spawn menu's cards and close button; the others wait while it is open.</summary>
    private static readonly int[] s_inMenu = [2, 3];

    private static readonly Lazy<Sprite> s_hand = new(() => SpriteFactory.Hand(120, Color.White, "TutHand"));

    public static TUT_Ingame Build()
    {
        RectTransform canvas = Ui.Canvas(CanvasName, SortingOrder);
        RectTransform root = canvas.Child(RootName).Fill();
        RectTransform layer = root.Child("Hints").Fill();
        RectTransform menuLayer = root.Child("MenuHints").Fill();
        var panels = new GameObject[s_panels.Length];
        for (int i = 0; i < s_panels.Length; i++)
            panels[i] = Panel(s_inMenu.Contains(i) ? menuLayer : layer, i).gameObject;
        return root.Wired<TUT_Ingame>(t =>
        {
            t.hintLayer = layer.gameObject;
            t.menuHintLayer = menuLayer.gameObject;
            t.Tut_0 = panels[0];
            t.Tut_1 = panels[1];
            t.Tut_2 = panels[2];
            t.Tut_3 = panels[3];
            t.Tut_4 = panels[4];
            t.Tut_5 = panels[5];
            t.Tut_6 = panels[6];
        }).Get<TUT_Ingame>();
    }

    private static RectTransform Panel(RectTransform root, int index)
    {
        (string say, string keys, float ax, float ay, float cx, float cy, float hx, float hy) = s_panels[index];
        RectTransform panel = root.Child("Tut_" + index).Fill();
        RectTransform card = panel.Child("Card").Anchor(ax, ay).Pivot(0.5f, 0.5f).At(cx, cy).Size(640, 120)
            .Rounded(Theme.Window, Theme.Radius.Window, raycastTarget: false);
        card.Child("Say").Anchor(0.5f, 1f).At(0, -10).Size(600, 64).Label(say, Theme.Font.Body, Theme.Gold);
        RectTransform keyLine = card.Child("Keys").Anchor(0.5f, 0f).At(0, 8).Size(600, 50).Label(string.Empty, Theme.Font.Small);
        keyLine.Wired<TutKeyText>(k =>
        {
            k.label = keyLine.Text();
            k.template = keys;
        });

        if (index == 0)
        {
            // The hand strokes up, right and back across the stick's area, as a thumb would.
            RectTransform path = panel.Child("HandPath").Anchor(ax, ay).Size(0, 0);
            var points = new List<GameObject>(3);
            foreach ((float px, float py) in new[] { (hx, hy), (hx, hy + 160f), (hx + 160f, hy + 80f) })
                points.Add(path.Child("Point" + points.Count).Anchor(0.5f, 0.5f).At(px, py).Size(1, 1).gameObject);
            RectTransform hand = panel.Child("Hand").Anchor(ax, ay).Pivot(0.45f, 0.9f).At(hx, hy).Size(120, 120)
                .Image(Color.White, s_hand.Value, raycastTarget: false);
            hand.Wired<HandDragToMove>(h =>
            {
                h.handPath = points;
                h.speed = HandSpeed;
                h.reachDistance = 1f;
            });
        }
        else
        {
            panel.Child("Hand").Anchor(ax, ay).Pivot(0.45f, 0.9f).At(hx, hy).Size(120, 120)
                .Image(Color.White, s_hand.Value, raycastTarget: false)
                .Wired<Tut_Anim>(a =>
                {
                    a.ScaleValue = 1.18f;
                    a.ScaleDuration = 0.5f;
                    a.RotateZValue = new Vector3(0f, 0f, 14f);
                    a.RotateDuration = 0.7f;
                });
            // The card pulses a little too, so a glance catches it.
            card.Wired<Tut_Anim>(a =>
            {
                a.ScaleValue = 1.04f;
                a.ScaleDuration = 0.8f;
                a.RotateZValue = Vector3.Zero;
            });
        }
        return panel.Hidden();
    }
}
