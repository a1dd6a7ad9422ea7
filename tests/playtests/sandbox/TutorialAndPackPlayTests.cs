using System.Text.Json;
using Spawnfield.Game.Content.Ingame;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Services;
using Spawnfield.Game.UI.Ingame;
using Spawnfield.Game.UI.Rewards;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.PlayTests.Sandbox;

/// <summary>
/// A new player on the first sandbox map: the tutorial walked through by playing, across a restart half-way; and
/// a reward pack claimed from its HUD button for a rewarded ad watched to the end, still owned after a restart.
/// </summary>
public sealed class TutorialAndPackPlayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-tutorial-").FullName;

    public void Dispose()
    {
        FirebaseRemoteData.SetPopUpLevelStart(false);
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>Every ad fills and shows.</summary>
    private void AdsAlwaysFill()
    {
        Folders folders = Folders.FromEnvironment(_dir);
        Directory.CreateDirectory(folders.ConfigDir);
        File.WriteAllText(folders.SettingsFile, JsonSerializer.Serialize(new
        {
            ads = new { FillRate = 1.0, LoadErrorRate = 0.0, DisplayFailureRate = 0.0, RewardedSeconds = 5.0 },
            breakCheckSeconds = 600f,
        }));
    }

    private static TUT_Ingame Tutorial => EngineObject.FindObjectOfType<TUT_Ingame>()!;

    private static List<int> Shown() => [.. Enumerable.Range(0, 7).Where(i => Tutorial.Panel(i)!.activeSelf)];

    private static int Stored => PlayerPrefs.GetInt(PlayerData.TUT_PROGRESS_KEY, -1);

    private static void AtStep(int step, int[] shown)
    {
        Assert.Equal(step, Tutorial.TutProgress);
        Assert.Equal(step, Stored);
        Assert.Equal(shown, Shown());
    }

    [Fact]
    public void The_tutorial_is_played_through_from_the_first_step_to_the_last_and_resumes_at_its_step_after_a_restart()
    {
        AdsAlwaysFill();
        using (var s = new SandboxSession(_dir, null))
        {
            s.Host.StepSeconds(0.5f);
            Assert.Equal([0], Shown());
            Assert.Equal(0, Tutorial.TutProgress);

            // The menu opened before walking changes nothing.
            s.Click(SandboxSession.OnScreen(HudBuilder.ChooseButtonName));
            Assert.Equal([0], Shown());
            s.Click(SpawnMenuBuilder.CloseButton(GameObject.Find(SpawnMenuBuilder.RootName)!.transform)!.GetComponent<RectTransform>()!);
            Assert.Equal(0, Tutorial.TutProgress);

            s.Input.Press(KeyCode.W);
            s.StepUntil(() => Tutorial.TutProgress == 1, 10f);
            s.Input.Release(KeyCode.W);
            s.Host.Step();
            AtStep(1, [1]);

            s.Click(SandboxSession.OnScreen(HudBuilder.ChooseButtonName));
            AtStep(2, [2]);
            // The hints that point into the menu show over it.
            s.Host.Step(2);
            Assert.True(Tutorial.Panel(2)!.activeInHierarchy);
            s.Click(SandboxSession.OnScreen("AlliesTab"));
            s.Host.Step(40);
            UI_BulletTypeElement owned = EngineObject.FindObjectsOfType<UI_BulletTypeElement>()
                .Where(e => e.gameObject.activeInHierarchy && e.isOwned).OrderBy(e => e.selectedIndex).First();
            s.Click(owned._MainBtn!.GetComponent<RectTransform>()!);
            AtStep(3, [3]);
            Assert.True(Tutorial.Panel(3)!.activeInHierarchy);
            s.Click(SpawnMenuBuilder.CloseButton(GameObject.Find(SpawnMenuBuilder.RootName)!.transform)!.GetComponent<RectTransform>()!);
            AtStep(4, [4]);
        }

        // Started again, the tutorial waits at its step with no panel until the next one is reached.
        using (var s = new SandboxSession(_dir, null))
        {
            s.Host.StepSeconds(0.5f);
            AtStep(4, []);
            // The choice stays gun after a restart; the spawn-mode button switches.
            s.Hold("SwitchBuild");
            AtStep(5, [5]);

            s.Input.Press(KeyCode.F);
            s.StepUntil(() => Tutorial.TutProgress == 6, 5f);
            s.Input.Release(KeyCode.F);
            s.Host.Step(2);
            AtStep(6, [6]);

            s.Hold("SwitchGun");
            AtStep(7, [5]);
            s.Input.Press(KeyCode.F);
            s.StepUntil(() => Tutorial.TutProgress == 8, 5f);
            s.Input.Release(KeyCode.F);
            s.Host.Step(2);
            AtStep(8, []);
        }

        using (var s = new SandboxSession(_dir, null))
        {
            // Finished, it never shows again: the menu opened and closed again leaves it at its last step.
            s.Host.StepSeconds(0.5f);
            Assert.Empty(Shown());
            s.Click(SandboxSession.OnScreen(HudBuilder.ChooseButtonName));
            s.Click(SpawnMenuBuilder.CloseButton(GameObject.Find(SpawnMenuBuilder.RootName)!.transform)!.GetComponent<RectTransform>()!);
            AtStep(8, []);
        }
    }

    [Fact]
    public void A_new_players_first_hint_waits_under_the_pack_popup_at_start_and_shows_again_once_it_is_closed()
    {
        AdsAlwaysFill();
        FirebaseRemoteData.SetPopUpLevelStart(true);
        using var s = new SandboxSession(_dir, null);
        PopUpReward reward = EngineObject.FindObjectOfType<PopUpReward>()!;
        s.Host.StepSeconds(1.1f);
        Assert.True(reward.IsOpen);
        // The hint's own step is unchanged; only its layer is hidden while the popup covers play.
        Assert.Equal([0], Shown());
        Assert.False(Tutorial.Panel(0)!.activeInHierarchy);

        s.Click(reward._CloseBtn!.GetComponent<RectTransform>()!);
        s.Host.Step(2);
        Assert.True(Tutorial.Panel(0)!.activeInHierarchy);

        // The walking hint waits under the spawn menu too, whose cards it would cover (the pack popup's capping
        // time keeps it from coming again so soon), and is back once the menu is closed.
        s.Click(SandboxSession.OnScreen(HudBuilder.ChooseButtonName));
        s.Host.Step(2);
        Assert.False(reward.IsOpen);
        Assert.True(GameObject.Find(SpawnMenuBuilder.RootName)!.activeInHierarchy);
        Assert.False(Tutorial.Panel(0)!.activeInHierarchy);
        s.Click(SpawnMenuBuilder.CloseButton(GameObject.Find(SpawnMenuBuilder.RootName)!.transform)!.GetComponent<RectTransform>()!);
        s.Host.Step(2);
        Assert.True(Tutorial.Panel(0)!.activeInHierarchy);
    }

    [Fact]
    public void A_pack_claimed_from_its_button_for_an_ad_watched_to_the_end_gives_its_weapons_for_good()
    {
        AdsAlwaysFill();
        PackRewardData packs = SandboxSession.Shipped.Packs;
        PackRewardData.RewardPack last = packs.RewardPackList[^1];
        FirebaseRemoteData.SetPopUpLevelStart(true);
        using (var s = new SandboxSession(_dir, null))
        {
            PopUpReward reward = EngineObject.FindObjectOfType<PopUpReward>()!;
            Assert.False(reward.IsOpen);
            s.Host.StepSeconds(1.1f);
            // The popup at start offers the last unclaimed ordinary pack; closed, the HUD button offers it again.
            Assert.True(reward.IsOpen);
            Assert.Equal(last.PackName, reward._PackName!.text);
            s.Click(reward._CloseBtn!.GetComponent<RectTransform>()!);
            Assert.False(reward.IsOpen);

            Assert.True(SandboxSession.OnScreen(PackOfferBuilder.StarterName).gameObject.activeInHierarchy);
            Assert.True(SandboxSession.OnScreen(PackOfferBuilder.PremiumName).gameObject.activeInHierarchy);
            s.Click(SandboxSession.OnScreen(PackOfferBuilder.FirstName));
            Assert.True(reward.IsOpen);
            Assert.Equal(last.PackName, reward.Pack_Name);

            s.WatchRewarded(PackOfferBuilder.ClaimName);
            s.Host.StepSeconds(0.5f);
            Assert.False(reward.IsOpen);
            NoticePopup notice = EngineObject.FindObjectOfType<NoticePopup>()!;
            Assert.True(notice.isOpen);
            Assert.StartsWith(RewardNotice.Got(string.Empty), notice._Message!.text, StringComparison.Ordinal);
            Assert.NotEqual(packs.RewardPackList.Count - 1, reward.FirstPopUpID);
        }

        using (var s = new SandboxSession(_dir, null))
        {
            PlayerData data = PlayerData.Instance!;
            foreach (PackRewardData.PackRewardValue r in last.PackValue)
            {
                bool owned = r.RewardType == Game.Events.RewardType.Weapon ? data.GetPlayerWeaponOwned(r.RewardName) : data.GetBulletUnlocked(r.RewardName);
                Assert.True(owned, $"{r.RewardName} of the claimed pack is gone after a restart");
            }
            PopUpReward reward = EngineObject.FindObjectOfType<PopUpReward>()!;
            s.Host.Step();
            Assert.NotEqual(packs.RewardPackList.Count - 1, reward.FirstPopUpID);
        }
    }
}
