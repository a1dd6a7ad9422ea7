using Spawnfield.Platform.Raylib;

namespace Spawnfield.Window.Tests;

/// <summary>How the interface's images are placed on shared pages, and when a page changes, headless.</summary>
public class UiAtlasTests
{
    /// <summary>An image whose every pixel says where it is: red is x, green is y, blue the image's mark.</summary>
    private static byte[] Pixels(int w, int h, byte mark)
    {
        byte[] px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = ((y * w) + x) * 4;
                px[i] = (byte)x;
                px[i + 1] = (byte)y;
                px[i + 2] = mark;
                px[i + 3] = 255;
            }
        }
        return px;
    }

    private static (byte r, byte g, byte b, byte a) At(UiAtlas atlas, int page, int x, int y)
    {
        ReadOnlySpan<byte> p = atlas.PagePixels(page);
        int i = ((y * atlas.PageSize) + x) * 4;
        return (p[i], p[i + 1], p[i + 2], p[i + 3]);
    }

    private static bool Overlap(UiAtlas.Region a, UiAtlas.Region b, int pad) =>
        a.Page == b.Page && a.X - pad < b.X + b.Width + pad && b.X - pad < a.X + a.Width + pad
        && a.Y - pad < b.Y + b.Height + pad && b.Y - pad < a.Y + a.Height + pad;

    [Fact]
    public void Images_of_mixed_sizes_fit_apart_with_their_padding_on_one_page()
    {
        var atlas = new UiAtlas(pageSize: 256, padding: 2, maxPages: 4, maxItem: 128);
        (int w, int h)[] sizes = [(40, 30), (64, 64), (10, 90), (100, 20), (33, 33), (64, 64), (7, 5), (120, 40)];
        var placed = new List<UiAtlas.Region> { atlas.White };
        for (int i = 0; i < sizes.Length; i++)
        {
            UiAtlas.Region? r = atlas.Get(new object(), sizes[i].w, sizes[i].h, Pixels(sizes[i].w, sizes[i].h, (byte)(i + 1)), 0, frame: 1);
            Assert.NotNull(r);
            Assert.Equal((sizes[i].w, sizes[i].h), (r.Value.Width, r.Value.Height));
            Assert.True(r.Value.X >= 2 && r.Value.Y >= 2 && r.Value.X + r.Value.Width + 2 <= 256 && r.Value.Y + r.Value.Height + 2 <= 256, $"{r} leaves the page or its padding");
            // Each image's padded box is its own.
            Assert.All(placed, other => Assert.False(Overlap(other, r.Value, 2), $"{r} overlaps {other}"));
            placed.Add(r.Value);
            Assert.Equal((byte)0, At(atlas, r.Value.Page, r.Value.X, r.Value.Y).r);
            Assert.Equal((byte)(i + 1), At(atlas, r.Value.Page, r.Value.X + r.Value.Width - 1, r.Value.Y + r.Value.Height - 1).b);
        }
        Assert.Equal(1, atlas.Pages);
    }

    [Fact]
    public void The_padding_repeats_the_image_across_its_edges_as_a_texture_of_its_own_samples()
    {
        var atlas = new UiAtlas(pageSize: 64, padding: 2, maxPages: 1, maxItem: 64);
        UiAtlas.Region r = atlas.Get(new object(), 5, 3, Pixels(5, 3, 9), 0, frame: 1)!.Value;
        // (dx, dy) around the image -> the image pixel it must show.
        (int dx, int dy, int sx, int sy)[] cases = [(-1, 0, 4, 0), (-2, 1, 3, 1), (5, 2, 0, 2), (6, 0, 1, 0), (0, -1, 0, 2), (2, 3, 2, 0), (-1, -1, 4, 2), (5, 3, 0, 0)];
        foreach ((int dx, int dy, int sx, int sy) in cases)
            Assert.Equal(((byte)sx, (byte)sy, (byte)9, (byte)255), At(atlas, r.Page, r.X + dx, r.Y + dy));
        // Beyond the padding nothing was written.
        Assert.Equal((byte)0, At(atlas, r.Page, r.X, r.Y + r.Height + 2).a);
    }

    [Fact]
    public void A_full_page_opens_another_and_too_large_or_all_full_is_drawn_on_its_own_until_repacked()
    {
        var atlas = new UiAtlas(pageSize: 64, padding: 1, maxPages: 2, maxItem: 40);
        object a = new(), b = new(), c = new(), big = new();
        Assert.Null(atlas.Get(big, 41, 10, Pixels(41, 10, 1), 0, frame: 1));
        Assert.Equal(0, atlas.Get(a, 40, 40, Pixels(40, 40, 1), 0, frame: 1)!.Value.Page);
        Assert.Equal(1, atlas.Get(b, 40, 40, Pixels(40, 40, 2), 0, frame: 1)!.Value.Page);
        Assert.Equal(2, atlas.Pages);
        // Both pages hold a 40 x 40 already: the third has no room and waits for the repack.
        Assert.Null(atlas.Get(c, 40, 40, Pixels(40, 40, 3), 0, frame: 1));
        atlas.BeginFrame(frame: 100, keepFrames: 60);
        Assert.Equal(1, atlas.Repacks);
        // Unused since frame 1, a and b gave their room up; the white block stayed.
        UiAtlas.Region rc = atlas.Get(c, 40, 40, Pixels(40, 40, 3), 0, frame: 100)!.Value;
        Assert.Equal((byte)3, At(atlas, rc.Page, rc.X + 39, rc.Y + 39).b);
        Assert.Equal(((byte)255, (byte)255, (byte)255, (byte)255), At(atlas, atlas.White.Page, atlas.White.X + 1, atlas.White.Y + 1));
        // Full again at once: no repack every frame while more is in use than the pages hold.
        atlas.Get(a, 40, 40, Pixels(40, 40, 1), 0, frame: 101);
        Assert.Null(atlas.Get(b, 40, 40, Pixels(40, 40, 2), 0, frame: 101));
        atlas.BeginFrame(frame: 102, keepFrames: 60);
        Assert.Equal(1, atlas.Repacks);
    }

    [Fact]
    public void A_repack_keeps_images_in_use_and_what_they_show()
    {
        var atlas = new UiAtlas(pageSize: 64, padding: 1, maxPages: 1, maxItem: 60);
        object pinned = new(), kept = new(), dropped = new(), late = new();
        UiAtlas.Region rp = atlas.Pin(pinned, 20, 6, Pixels(20, 6, 7))!.Value;
        atlas.Get(dropped, 50, 30, Pixels(50, 30, 1), 0, frame: 1);
        atlas.Get(kept, 12, 12, Pixels(12, 12, 2), 0, frame: 1);
        Assert.Null(atlas.Get(late, 50, 20, Pixels(50, 20, 3), 0, frame: 90));
        atlas.Get(kept, 12, 12, Pixels(12, 12, 2), 0, frame: 90);
        atlas.BeginFrame(frame: 91, keepFrames: 60);
        // The pinned image stays where it was (the font's glyph corners point there).
        Assert.Equal(rp, atlas.Pin(pinned, 20, 6, Pixels(20, 6, 7)));
        UiAtlas.Region rk = atlas.Get(kept, 12, 12, Pixels(12, 12, 2), 0, frame: 91)!.Value;
        Assert.Equal(((byte)11, (byte)11, (byte)2, (byte)255), At(atlas, rk.Page, rk.X + 11, rk.Y + 11));
        Assert.Equal(((byte)11, (byte)0, (byte)2, (byte)255), At(atlas, rk.Page, rk.X - 1, rk.Y));
        Assert.NotNull(atlas.Get(late, 50, 20, Pixels(50, 20, 3), 0, frame: 91));
        // Every page is sent whole after a repack.
        Assert.Contains(new UiAtlas.Dirty(0, 0, 0, 64, 64), atlas.Pending);
    }

    [Fact]
    public void A_changed_image_is_copied_again_and_its_region_queued_for_upload()
    {
        var atlas = new UiAtlas(pageSize: 128, padding: 2, maxPages: 1, maxItem: 64);
        var sprite = new Platform.UI.Sprite("s", 8, 4, Pixels(8, 4, 1));
        UiAtlas.Region r = atlas.Get(sprite, sprite.width, sprite.height, sprite.pixels, sprite.version, frame: 1)!.Value;
        atlas.Pending.Clear();
        // Unchanged: nothing to send.
        Assert.Equal(r, atlas.Get(sprite, sprite.width, sprite.height, sprite.pixels, sprite.version, frame: 2));
        Assert.Empty(atlas.Pending);
        sprite.pixels[2] = 77;
        sprite.MarkChanged();
        Assert.Equal(r, atlas.Get(sprite, sprite.width, sprite.height, sprite.pixels, sprite.version, frame: 3));
        Assert.Equal(77, At(atlas, r.Page, r.X, r.Y).b);
        // The right padding repeats the first column, so it changed too.
        Assert.Equal(77, At(atlas, r.Page, r.X + 8, r.Y).b);
        Assert.Equal([new UiAtlas.Dirty(r.Page, r.X - 2, r.Y - 2, 12, 8)], atlas.Pending);
    }

    [Fact]
    public void Pages_made_ready_on_a_worker_come_blank_and_the_touch_never_changes_a_pixel()
    {
        // The touch runs beside the copying of images: over pixels and zeros alike it must store nothing new.
        byte[] page = Pixels(64, 64, 5);
        Array.Clear(page, 4096, 4096);
        byte[] before = (byte[])page.Clone();
        Assert.Same(page, UiAtlas.Touch(page));
        Assert.Equal(before, page);

        var atlas = new UiAtlas(pageSize: 64, padding: 1, maxPages: 2, maxItem: 40);
        Assert.True(SpinWait.SpinUntil(() => atlas.PageReady, TimeSpan.FromSeconds(10)));
        object a = new(), b = new();
        atlas.Get(a, 40, 40, Pixels(40, 40, 1), 0, frame: 1);
        UiAtlas.Region rb = atlas.Get(b, 40, 40, Pixels(40, 40, 2), 0, frame: 1)!.Value;
        Assert.Equal(1, rb.Page);
        // The ready page was taken; none is made past the last one allowed.
        Assert.False(atlas.PageReady);
        Assert.Equal(((byte)39, (byte)39, (byte)2, (byte)255), At(atlas, 1, rb.X + 39, rb.Y + 39));
        int drawn = 0;
        ReadOnlySpan<byte> px = atlas.PagePixels(1);
        for (int i = 3; i < px.Length; i += 4)
            drawn += px[i] != 0 ? 1 : 0;
        // The image and its one-pixel frame, nothing else.
        Assert.Equal(42 * 42, drawn);
    }
}
