/*
 * Checks the pictures that Icons draws from a Look, by sampling pixels, and the reuse of finished
 * sprites, by comparing references. Plain builds a look in two fixed colours, Icons.For turns it
 * into a square sprite, At reads a pixel by its relative place, and Near compares colours with a
 * tolerance. The last test goes from the shipped catalogues through RegisterPortraits to
 * Resources, where the same sprites must be found by name.
 */
using Spawnfield.Game.Content;
using Spawnfield.Game.Content.Models;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.UI;

namespace Spawnfield.Game.Tests.Wiring;

public sealed class IconTests
{
    private const int Size = 128;
    private static readonly Color Body = new(0.82f, 0.25f, 0.13f);
    private static readonly Color Accent = new(0.13f, 0.38f, 0.75f);

    private static Look Plain(LookShape shape, string prop = "") => new() { Shape = shape, Body = Body, Accent = Accent, Prop = prop };

    /// <summary>
    /// Takes fractions of the picture, with y growing downwards from the top. The cast truncates:
    /// 0.32 of 128 is 40.96, so row 40 is read. A fraction of 1 would give 128, one past the last
    /// pixel.
    /// </summary>
    private static Color At(Sprite s, float x, float y) => s.GetPixel((int)(x * s.width), (int)(y * s.height));

    /// <summary>
    /// Every channel, alpha included, must lie within the tolerance, so one channel that is off
    /// makes two colours differ.
    /// </summary>
    private static bool Near(Color a, Color b, float tolerance = 0.03f) =>
        MathF.Abs(a.r - b.r) <= tolerance && MathF.Abs(a.g - b.g) <= tolerance && MathF.Abs(a.b - b.b) <= tolerance && MathF.Abs(a.a - b.a) <= tolerance;

    [Fact]
    public void Icons_of_different_shapes_in_the_same_colours_differ_clearly()
    {
        // Read from the enum, so a newly added shape is compared with all others without a change
        // here.
        LookShape[] shapes = Enum.GetValues<LookShape>();
        Sprite[] icons = shapes.Select(s => Icons.For(Plain(s), Size)).ToArray();
        for (int i = 0; i < shapes.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no shape with itself.
            for (int j = i + 1; j < shapes.Length; j++)
            {
                int differing = 0;
                for (int y = 0; y < Size; y++)
                {
                    for (int x = 0; x < Size; x++)
                    {
                        // The wide tolerance of 0.1 leaves faint shading out of the count.
                        if (!Near(icons[i].GetPixel(x, y), icons[j].GetPixel(x, y), 0.1f))
                            differing++;
                    }
                }
                // At 128 pixels a side the bound is 16384 / 12 = 1365, so about a twelfth of the
                // picture has to differ.
                Assert.True(differing > Size * Size / 12, $"{shapes[i]} and {shapes[j]} differ in only {differing} pixels");
            }
        }
    }

    [Theory]
    [InlineData(LookShape.Humanoid, 0.5f, 0.32f, "body")]
    [InlineData(LookShape.Humanoid, 0.5f, 0.56f, "accent")]
    [InlineData(LookShape.Toilet, 0.5f, 0.26f, "body")]
    [InlineData(LookShape.Car, 0.25f, 0.61f, "body")]
    [InlineData(LookShape.Block, 0.45f, 0.6f, "body")]
    [InlineData(LookShape.Block, 0.195f, 0.6f, "accent")]
    [InlineData(LookShape.Pack, 0.25f, 0.75f, "body")]
    [InlineData(LookShape.Pack, 0.5f, 0.8f, "accent")]
    [InlineData(LookShape.Coin, 0.75f, 0.5f, "body")]
    [InlineData(LookShape.Wheel, 0.685f, 0.597f, "body")]
    [InlineData(LookShape.Wheel, 0.577f, 0.705f, "accent")]
    [InlineData(LookShape.Landscape, 0.2f, 0.9f, "body")]
    [InlineData(LookShape.Landscape, 0.3f, 0.03f, "accent")]
    public void The_entry_colours_appear_where_the_family_puts_them(LookShape shape, float x, float y, string which)
    {
        Color seen = At(Icons.For(Plain(shape), Size), x, y);
        // Any text other than "body" selects the accent colour, so a misspelt value in the data
        // would go unnoticed.
        Color expected = which == "body" ? Body : Accent;
        Assert.True(Near(seen, expected, 0.05f), $"{shape} at ({x}, {y}) is {seen}, not the {which} colour {expected}");
    }

    [Fact]
    public void The_icon_sits_on_a_rounded_tile_with_see_through_corners()
    {
        Sprite icon = Icons.For(Plain(LookShape.Gun), Size);
        Assert.Equal(0f, icon.GetPixel(0, 0).a);
        Assert.Equal(0f, icon.GetPixel(Size - 1, Size - 1).a);
        // Column 64, row 2 lies just inside the top edge, where the tile shows and not the gun.
        Color edge = icon.GetPixel(Size / 2, 2);
        Assert.Equal(1f, edge.a, 2);
        Assert.False(Near(edge, Body, 0.1f));
        // Each channel must be lighter than the body colour, which a tile of another hue would not
        // meet.
        Assert.True(edge.r > Body.r && edge.g > Body.g && edge.b > Body.b, "the tile is a pale tint");
    }

    [Fact]
    public void A_prop_changes_the_picture_where_it_is_worn()
    {
        Sprite plain = Icons.For(Plain(LookShape.Humanoid), Size);
        Sprite helmet = Icons.For(Plain(LookShape.Humanoid, "helmet"), Size);
        // The crown of the head: skin without a helmet, covered with one; the clothes stay as they were.
        Assert.True(Near(At(plain, 0.5f, 0.245f), Body));
        // A wider tolerance makes this negative check stricter: some channel has to be off by more
        // than 0.1.
        Assert.False(Near(At(helmet, 0.5f, 0.245f), Body, 0.1f));
        Assert.Equal(At(plain, 0.5f, 0.56f), At(helmet, 0.5f, 0.56f));
    }

    [Fact]
    public void Icons_are_made_once_per_look_and_size()
    {
        Sprite a = Icons.For(Plain(LookShape.Monster), Size);
        // Plain returns a new Look on each call, so getting the same sprite shows that looks are
        // matched by content and not by reference.
        Assert.Same(a, Icons.For(Plain(LookShape.Monster), Size));
        Assert.NotSame(a, Icons.For(Plain(LookShape.Monster), 64));
        Assert.Equal(64, Icons.For(Plain(LookShape.Monster), 64).width);
        Look taller = Plain(LookShape.Monster);
        // Height is part of what identifies a look. Left out, a taller monster would be given the
        // picture of the shorter one.
        taller.Height = 1.2f;
        Assert.NotSame(a, Icons.For(taller, Size));
    }

    [Fact]
    public void Every_character_of_the_catalogues_has_its_portrait_under_Ava()
    {
        Catalogues c = Catalogues.LoadShipped();
        // Has to run before the lookups below, since it is what makes the portraits loadable by
        // name.
        Icons.RegisterPortraits(c);

        // The HUD shows a player character as the home screen's character menu does.
        foreach (PlayerCharacterData.CharacterPlayerData pc in c.Characters.PlayerCharacterDataList)
        {
            // Each player character is reachable under two names, that of its sprite and its own,
            // and both must give one shared sprite.
            Assert.Same(LookSprites.Portrait(pc.MainSprite), Resources.Load<Sprite>(Icons.PortraitPrefix + pc.MainSprite.Name));
            Assert.Same(LookSprites.Portrait(pc.MainSprite), Resources.Load<Sprite>(Icons.PortraitPrefix + pc.name));
        }
        IEnumerable<(string name, Look look)> spawnables = c.Bullets.HumanDataList.Select(h => (h.Name, h.Data.Icon))
            .Concat(c.Bullets.MonsterDataList.Select(m => (m.Name, m.Data.Icon)))
            .Concat(c.Bullets.MemeDataList.Select(m => (m.Name, m.Data.Icon)));
        foreach ((string name, Look look) in spawnables)
            Assert.Same(Icons.For(look), Resources.Load<Sprite>(Icons.PortraitPrefix + name));
        // An unknown name gives null and no substitute picture.
        Assert.Null(Resources.Load<Sprite>(Icons.PortraitPrefix + "NoSuchCharacter"));
    }
}
