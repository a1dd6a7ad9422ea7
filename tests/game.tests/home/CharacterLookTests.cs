/*
 * Checks the portraits and the built figures of player characters. The portrait test goes through
 * the shipped character data and compares sprites; the figure test builds models inside a headless
 * host and inspects their joints, colours and height, using Find to search the transform tree.
 */
using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Rendering;
using Spawnfield.Platform.Storage;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Home;

public sealed class CharacterLookTests
{
    private static List<PlayerCharacterData.CharacterPlayerData> Characters => HomeWorld.Shipped.Characters.PlayerCharacterDataList;

    [Fact]
    public void Every_player_character_has_a_portrait_of_its_own_under_its_portrait_name()
    {
        var seen = new List<Sprite>();
        foreach (PlayerCharacterData.CharacterPlayerData c in Characters)
        {
            Sprite portrait = LookSprites.Portrait(c.MainSprite);
            Assert.Equal(c.MainSprite.Name, portrait.name);
            // Asking again for the same look must return the same Sprite object, not an equal new
            // one.
            Assert.Same(portrait, LookSprites.Portrait(c.MainSprite));
            // The head sits in the middle in the look's body colour.
            Color middle = portrait.GetPixel(LookSprites.PortraitSize / 2, (int)(LookSprites.PortraitSize * 0.45f));
            Assert.True(middle.a > 0.99f);
            // Compares with each portrait seen so far, so by the end every pair has been compared
            // once; xUnit compares collections by content.
            foreach (Sprite other in seen)
                Assert.NotEqual(other.pixels, portrait.pixels);
            seen.Add(portrait);
        }
    }

    [Fact]
    public void A_figure_stands_on_named_joints_in_the_looks_colours_and_grows_with_its_height()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Preferences = new MemoryPreferenceStore() });
        // Needs a shipped character whose Prop contains "camera"; without one the search gives
        // null and reading MainSprite throws.
        Look look = Characters.Find(c => c.MainSprite.Prop.Contains("camera", StringComparison.Ordinal))!.MainSprite;
        GameObject figure = CharacterModels.Build(look, null);

        foreach (string joint in new[] { CharacterModels.Parts.Hips, CharacterModels.Parts.Spine, CharacterModels.Parts.Head,
            CharacterModels.Parts.ArmLeft, CharacterModels.Parts.ArmRight, CharacterModels.Parts.LegLeft, CharacterModels.Parts.LegRight })
            Assert.NotNull(Find(figure.transform, joint));
        Transform head = Find(figure.transform, CharacterModels.Parts.Head)!;
        Assert.NotNull(Find(head, "Camera"));
        // For this look the camera takes the place of the skull under the head joint.
        Assert.Null(Find(head, "Skull"));

        Color[] colours = [.. figure.GetComponentsInChildren<MeshRenderer>().Select(r => r.sharedMaterial!.color)];
        Assert.Contains(look.Body, colours);
        Assert.Contains(look.Accent, colours);

        var tall = new Look { Shape = LookShape.Humanoid, Body = look.Body, Accent = look.Accent, Height = 2f };
        float Top(GameObject g) => g.GetComponentsInChildren<MeshRenderer>().Max(r => r.bounds.max.Y);
        // A Height of 2 must double the top of a look with no height given, to two decimals. The
        // next check puts that top between 1.6 and 2, so the tall figure reaches about 3.2 to 4.
        Assert.Equal(2f * Top(CharacterModels.Build(new Look { Shape = LookShape.Humanoid }, null)), Top(CharacterModels.Build(tall, null)), 2);
        Assert.InRange(Top(CharacterModels.Build(new Look { Shape = LookShape.Humanoid }, null)), 1.6f, 2f);
    }

    /// <summary>
    /// Depth-first search that tests the given transform itself before its children and returns the
    /// first match, or null.
    /// </summary>
    private static Transform? Find(Transform t, string name)
    {
        if (t.gameObject.name == name)
            return t;
        foreach (Transform c in t.Children)
        {
            if (Find(c, name) is { } found)
                return found;
        }
        return null;
    }
}
