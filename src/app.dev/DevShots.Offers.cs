using System.Collections;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Content.Scenes;
using Spawnfield.Game.Events;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Dev;

internal static partial class DevShots
{
    public const string Offers = "Dev/Shots/Offers";

    static partial void RegisterOffers(Runtime runtime)
        => runtime.Scenes.Register(Offers, 1250, _ =>
        {
            s_pending.Clear();
            // The start popup would cover the first hints; this situation opens the popup itself.
            FirebaseRemoteData.SetPopUpLevelStart(false);
            GameSceneBuilder.Build("SandBox1");
            new GameObject("Shot Director").AddComponent<OfferShots>();
        });

    /// <summary>
    /// A new player's first minutes: each tutorial hint as the step before it is done, then the HUD with its three
    /// pack buttons and the pack popup the next-pack button opens.
    /// </summary>
    internal sealed class OfferShots : Director
    {
        protected override IEnumerator Play()
        {
            TUT_Ingame? tut = FindObjectOfType<TUT_Ingame>();
            UI_Manager? hud = FindObjectOfType<UI_Manager>();
            PopUpReward? packs = FindObjectOfType<PopUpReward>();
            if (tut is null || hud is null || packs is null)
            {
                Debug.Log("no tutorial or packs");
                yield break;
            }
            Debug.Log("tutorial step " + tut.TutProgress);
            (string Name, Action Done)[] steps =
            [
                ("tut-0", InGameEvent.MoveCheckDistanceTut),
                ("tut-1", hud.OpenBulletPanel),
                ("tut-2", () => InGameEvent.SelectCardHandler(InGameEventType.SelectCard, 0)),
                ("tut-3", hud.CloseBulletPanel),
                ("tut-4", () => InGameEvent.SwitchGunType(InGameEventType.SwitchSpawm)),
                ("tut-5", () => InGameEvent.TriggerEvent(InGameEventType.Spawm)),
                ("tut-6", () => InGameEvent.SwitchGunType(InGameEventType.SwitchGun)),
            ];
            foreach ((string name, Action done) in steps)
            {
                // Long enough for the hand to be seen mid-swing, not at rest.
                yield return Seconds(0.4f);
                yield return Shot(name);
                done();
            }
            yield return Seconds(0.4f);
            yield return Shot("tut-5-again");
            InGameEvent.TriggerLastTut();
            yield return Seconds(0.2f);
            ProbeRect("pack-starter", FindRect(PackOfferBuilder.StarterName));
            ProbeRect("pack-premium", FindRect(PackOfferBuilder.PremiumName));
            ProbeRect("pack-first", FindRect(PackOfferBuilder.FirstName));
            yield return Shot("pack-hud");
            packs.ShowPoPUpFirst();
            yield return Seconds(0.3f);
            Debug.Log("pack popup " + packs.Pack_Name);
            yield return Shot("pack-popup");
        }

        private static Spawnfield.Platform.UI.RectTransform FindRect(string name)
            => GameObject.Find(name)!.GetComponent<Spawnfield.Platform.UI.RectTransform>()!;
    }
}
