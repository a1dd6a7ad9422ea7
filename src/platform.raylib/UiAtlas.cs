using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Places rectangles on square pages in shelves: rows as tall as the first item that opened them, filled left to
/// right. Every item keeps <see cref="Padding"/> free pixels on each side, so filtering at its edge never reaches
/// a neighbour.
/// </summary>
internal sealed class ShelfPacker(int pageSize, int padding)
{
    private sealed class Shelf
    {
        public int Y, Height, X;
    }

    private readonly List<List<Shelf>> _pages = [];
    private readonly List<int> _pageBottoms = [];

    public int PageSize { get; } = pageSize;
    public int Padding { get; } = padding;
    public int Pages => _pages.Count;

    /// <summary>Whether an item of this size can go on a page at all.</summary>
    public bool Fits(int width, int height) => width + (2 * Padding) <= PageSize && height + (2 * Padding) <= PageSize;

    /// <summary>
    /// Where an item goes (its top-left, inside the padding), opening a page when no open one has room and fewer
    /// than <paramref name="maxPages"/> are open; false when it does not fit.
    /// </summary>
    public bool TryPlace(int width, int height, int maxPages, out int page, out int x, out int y)
    {
        page = x = y = 0;
        if (width <= 0 || height <= 0 || !Fits(width, height))
            return false;
        int w = width + (2 * Padding), h = height + (2 * Padding);
        for (int p = 0; p < _pages.Count; p++)
        {
            if (TryPlaceOn(p, w, h, out x, out y))
            {
                page = p;
                return true;
            }
        }
        if (_pages.Count >= maxPages)
            return false;
        _pages.Add([]);
        _pageBottoms.Add(0);
        page = _pages.Count - 1;
        return TryPlaceOn(page, w, h, out x, out y);
    }

    private bool TryPlaceOn(int page, int w, int h, out int x, out int y)
    {
        x = y = 0;
        Shelf? best = null;
        foreach (Shelf s in _pages[page])
        {
            // The lowest shelf that holds it wastes least.
            if (s.Height >= h && PageSize - s.X >= w && (best is null || s.Height < best.Height))
                best = s;
        }
        // One much taller than the item would waste its height while a new shelf still fits.
        if (best is not null && best.Height > h * 2 && PageSize - _pageBottoms[page] >= h)
            best = null;
        if (best is null)
        {
            if (PageSize - _pageBottoms[page] < h)
                return false;
            best = new Shelf { Y = _pageBottoms[page], Height = h };
            _pages[page].Add(best);
            _pageBottoms[page] += h;
        }
        x = best.X + Padding;
        y = best.Y + Padding;
        best.X += w;
        return true;
    }

    public void Clear()
    {
        _pages.Clear();
        _pageBottoms.Clear();
    }
}

/// <summary>
/// The interface's images on a few shared pages, so a screen of panels, icons and text is drawn from one texture
/// with no flush between images. Each image is copied in with its edges wrapped into the padding, which samples
/// at its border the way a texture of its own (repeating) does, so it looks the same. The pixels are kept here;
/// <see cref="Pending"/> lists what changed for the window to upload.
/// </summary>
internal sealed class UiAtlas
{
    /// <summary>Where an image sits: its page and its pixels there.</summary>
    public readonly record struct Region(int Page, int X, int Y, int Width, int Height);

    /// <summary>A part of a page to upload again (padding included).</summary>
    public readonly record struct Dirty(int Page, int X, int Y, int Width, int Height);

    private sealed class Entry
    {
        public Region Region;
        public int Version;
        public int LastUsed;
        public bool Pinned;
    }

    private readonly ShelfPacker _packer;
    private readonly int _maxPages;
    private readonly int _maxItem;
    private readonly Dictionary<object, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<byte[]> _pixels = [];
    private readonly List<(object key, Entry entry)> _keep = [];
    private readonly List<object> _pinned = [];
    private readonly List<byte[]> _spare = [];
    private Task<byte[]>? _ahead;
    private bool _full;
    private int _lastRepack = int.MinValue / 2;

    public UiAtlas(int pageSize = 2048, int padding = 2, int maxPages = 3, int maxItem = 1024)
    {
        _packer = new ShelfPacker(pageSize, padding);
        _maxPages = maxPages;
        _maxItem = maxItem;
        byte[] white = new byte[4 * 4 * 4];
        Array.Fill(white, (byte)255);
        White = Add(this, 4, 4, white, 0, pinned: true) ?? throw new InvalidOperationException("the atlas has no room for its white block");
    }

    public int PageSize => _packer.PageSize;
    public int Padding => _packer.Padding;
    public int Pages => _pixels.Count;

    /// <summary>Images placed (the white block and the font included).</summary>
    public int Images => _entries.Count;

    /// <summary>Times an image was refused a place: too large, or the pages full.</summary>
    public int Alone { get; private set; }

    /// <summary>Times the pages were emptied and refilled with what is in use.</summary>
    public int Repacks { get; private set; }

    /// <summary>Page changes since the window last uploaded; a page that grew is listed whole.</summary>
    public List<Dirty> Pending { get; } = [];

    /// <summary>A white block for untextured quads: sample its centre.</summary>
    public Region White { get; private set; }

    public ReadOnlySpan<byte> PagePixels(int page) => _pixels[page];

    /// <summary>Whether a page is ready-made for the next to open.</summary>
    public bool PageReady => _ahead is { IsCompletedSuccessfully: true };

    /// <summary>
    /// The region of an RGBA image (rows top down) known by <paramref name="key"/>, copied in on first use and
    /// again when its version moves; null when it is too large to share a page or the pages are full (it is
    /// drawn on its own, and the pages are repacked at the next <see cref="BeginFrame"/>).
    /// </summary>
    public Region? Get(object key, int width, int height, ReadOnlySpan<byte> rgba, int version, int frame)
    {
        if (_entries.TryGetValue(key, out Entry? e))
        {
            e.LastUsed = frame;
            if (e.Version != version)
            {
                Copy(e.Region, rgba);
                e.Version = version;
            }
            return e.Region;
        }
        if (width > _maxItem || height > _maxItem)
        {
            Alone++;
            return null;
        }
        Region? r = Add(key, width, height, rgba, version, pinned: false);
        if (r is null)
        {
            _full = true;
            Alone++;
        }
        else
            _entries[key].LastUsed = frame;
        return r;
    }

    /// <summary>An image that stays for the atlas's life (the font).</summary>
    public Region? Pin(object key, int width, int height, ReadOnlySpan<byte> rgba) =>
        _entries.TryGetValue(key, out Entry? e) ? e.Region : Add(key, width, height, rgba, 0, pinned: true);

    /// <summary>
    /// Before a frame's drawing (never during it, as queued quads point into the pages): when an image found no
    /// room, the pages are emptied and refilled with the pinned images and those used in the last
    /// <paramref name="keepFrames"/> frames, so images no longer shown give their space up.
    /// </summary>
    public void BeginFrame(int frame, int keepFrames = 60)
    {
        // More in use than the pages hold: repacking every frame would only churn, so the rest wait their turn.
        if (!_full || frame - _lastRepack < keepFrames * 2)
            return;
        _full = false;
        _lastRepack = frame;
        _keep.Clear();
        foreach ((object k, Entry e) in _entries)
        {
            if (!e.Pinned && frame - e.LastUsed <= keepFrames)
                _keep.Add((k, e));
        }
        // The tallest first, which packs shelves best; the pinned go before them in the order they came, so
        // the same packing puts them where they were.
        _keep.Sort(static (a, b) => b.entry.Region.Height.CompareTo(a.entry.Region.Height));
        _keep.InsertRange(0, _pinned.Select(k => (k, _entries[k])));
        byte[][] old = [.. _pixels];
        _entries.Clear();
        _packer.Clear();
        _pixels.Clear();
        Pending.Clear();
        Repacks++;
        foreach ((object k, Entry e) in _keep)
        {
            Region from = e.Region;
            if (!_packer.TryPlace(from.Width, from.Height, _maxPages, out int page, out int x, out int y))
                continue;
            EnsurePage(page);
            var to = new Region(page, x, y, from.Width, from.Height);
            int p = Padding;
            // Padding and all, straight from the old page.
            for (int row = -p; row < from.Height + p; row++)
            {
                Array.Copy(old[from.Page], (((from.Y + row) * PageSize) + from.X - p) * 4, _pixels[page], (((y + row) * PageSize) + x - p) * 4, (from.Width + (2 * p)) * 4);
            }
            e.Region = to;
            _entries[k] = e;
            if (ReferenceEquals(k, this))
                White = to;
        }
        _keep.Clear();
        _spare.Clear();
        _spare.AddRange(old);
    }

    private Region? Add(object key, int width, int height, ReadOnlySpan<byte> rgba, int version, bool pinned)
    {
        if (rgba.Length != width * height * 4 || !_packer.TryPlace(width, height, _maxPages, out int page, out int x, out int y))
            return null;
        EnsurePage(page);
        var r = new Region(page, x, y, width, height);
        _entries[key] = new Entry { Region = r, Version = version, Pinned = pinned };
        if (pinned)
            _pinned.Add(key);
        Copy(r, rgba);
        return r;
    }

    private void EnsurePage(int page)
    {
        while (_pixels.Count <= page)
        {
            byte[] pixels;
            if (_spare.Count > 0)
            {
                pixels = _spare[^1];
                _spare.RemoveAt(_spare.Count - 1);
                Array.Clear(pixels);
            }
            else if (_ahead is { IsCompletedSuccessfully: true } ready)
            {
                pixels = ready.Result;
                _ahead = null;
            }
            else
            {
                pixels = new byte[PageSize * PageSize * 4];
                // Written from a worker as well: images placed meanwhile go in as usual.
                _ = Task.Run(() => Touch(pixels));
            }
            _pixels.Add(pixels);
            Pending.Add(new Dirty(_pixels.Count - 1, 0, 0, PageSize, PageSize));
        }
        // The next page made ready while this one fills, unless the pages are all open (or spares wait).
        if (_ahead is null && _spare.Count == 0 && _pixels.Count < _maxPages)
        {
            int bytes = PageSize * PageSize * 4;
            _ahead = Task.Run(() => Touch(new byte[bytes]));
        }
    }

    /// <summary>
    /// Writes each 4 KB of <paramref name="pixels"/> once without changing it. A fresh array's memory is only
    /// mapped at its first write, a fault for every 4 KB: placing an image a few hundred rows tall on an untouched
    /// page took milliseconds, most of a frame's budget for a screen of new cards. The write is an atomic
    /// compare of zero with zero, so it can run while the main thread copies images in: it never stores over a
    /// pixel that is not zero.
    /// </summary>
    internal static byte[] Touch(byte[] pixels)
    {
        Span<int> words = System.Runtime.InteropServices.MemoryMarshal.Cast<byte, int>(pixels.AsSpan());
        for (int i = 0; i < words.Length; i += 1024)
            Interlocked.CompareExchange(ref words[i], 0, 0);
        return pixels;
    }

    /// <summary>The image into its region, each padding pixel a copy of the image's pixel across the opposite edge.</summary>
    private void Copy(Region r, ReadOnlySpan<byte> rgba)
    {
        byte[] page = _pixels[r.Page];
        int p = Padding, w = r.Width, h = r.Height;
        for (int row = -p; row < h + p; row++)
        {
            int sy = ((row % h) + h) % h;
            int dst = (((r.Y + row) * PageSize) + r.X) * 4;
            rgba.Slice(sy * w * 4, w * 4).CopyTo(page.AsSpan(dst, w * 4));
            for (int i = 1; i <= p; i++)
            {
                int left = ((-i % w) + w) % w, right = (i - 1) % w;
                rgba.Slice(((sy * w) + left) * 4, 4).CopyTo(page.AsSpan(dst - (i * 4), 4));
                rgba.Slice(((sy * w) + right) * 4, 4).CopyTo(page.AsSpan(dst + ((w - 1 + i) * 4), 4));
            }
        }
        Pending.Add(new Dirty(r.Page, r.X - p, r.Y - p, w + (2 * p), h + (2 * p)));
    }
}

/// <summary>The atlas's pages as textures: made when a page opens, and the changed parts sent before use.</summary>
internal sealed unsafe class UiAtlasTextures : IDisposable
{
    private readonly List<Texture2D> _pages = [];
    private byte[] _scratch = [];

    /// <summary>Parts of pages sent so far.</summary>
    public int Uploads { get; private set; }

    public uint Id(int page) => page < _pages.Count ? _pages[page].Id : Rlgl.GetTextureIdDefault();

    public void Upload(UiAtlas atlas)
    {
        if (atlas.Pending.Count == 0)
            return;
        while (_pages.Count > atlas.Pages)
        {
            Rl.UnloadTexture(_pages[^1]);
            _pages.RemoveAt(_pages.Count - 1);
        }
        foreach (UiAtlas.Dirty d in atlas.Pending)
        {
            Uploads++;
            ReadOnlySpan<byte> pixels = atlas.PagePixels(d.Page);
            if (d.Page >= _pages.Count)
            {
                fixed (byte* p = pixels)
                {
                    var img = new Image { Data = p, Width = atlas.PageSize, Height = atlas.PageSize, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                    Texture2D t = Rl.LoadTextureFromImage(img);
                    Rl.SetTextureFilter(t, TextureFilter.Bilinear);
                    _pages.Add(t);
                }
                continue;
            }
            if (d.Width == atlas.PageSize && d.Height == atlas.PageSize)
            {
                fixed (byte* p = pixels)
                    Rl.UpdateTexture(_pages[d.Page], p);
                continue;
            }
            int rowBytes = d.Width * 4;
            if (_scratch.Length < rowBytes * d.Height)
                _scratch = new byte[rowBytes * d.Height];
            for (int row = 0; row < d.Height; row++)
                pixels.Slice((((d.Y + row) * atlas.PageSize) + d.X) * 4, rowBytes).CopyTo(_scratch.AsSpan(row * rowBytes, rowBytes));
            fixed (byte* p = _scratch)
                Rl.UpdateTextureRec(_pages[d.Page], new Rectangle(d.X, d.Y, d.Width, d.Height), p);
        }
        atlas.Pending.Clear();
    }

    public void Dispose()
    {
        foreach (Texture2D t in _pages)
            Rl.UnloadTexture(t);
        _pages.Clear();
    }
}
