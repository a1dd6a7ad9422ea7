namespace Spawnfield.Platform.Audio;

/// <summary>
/// The sound device behind the players. Voices are numbered by the backend; a voice plays one clip on one mixer
/// channel at a volume and pitch, and the backend multiplies in that channel's volume. Every call on an unknown
/// voice does nothing.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether a device is there; a backend without one still accepts every call.</summary>
    bool isAvailable { get; }

    object LoadClip(AudioClip clip);

    int Play(object clip, string channel, float volume, float pitch, bool loop);

    void Stop(int voice);

    void Pause(int voice);

    void Resume(int voice);

    void SetVoice(int voice, float volume, float pitch);

    bool IsPlaying(int voice);

    /// <summary>A channel's linear volume (0 silent, 1 unchanged).</summary>
    void SetChannelVolume(string channel, float linear);

    /// <summary>Once a frame with the real time passed.</summary>
    void Update(float unscaledDelta);
}

/// <summary>
/// A backend with no device: it keeps the voices' state and a record of what was played, for tests and headless
/// runs. The record keeps the latest <see cref="HistoryLimit"/> plays (the counts by clip are kept whole), and
/// finished voices are reused, so a long headless run neither grows nor allocates per play.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public const int HistoryLimit = 1024;

    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Stack<Voice> _freeVoices = [];
    private readonly List<int> _finished = [];
    private readonly Dictionary<string, float> _channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _playCounts = new(StringComparer.Ordinal);
    private readonly PlayHistory _history = new(HistoryLimit);
    private int _nextVoice;

    public readonly record struct Played(string clip, string channel, float volume, float pitch, bool loop);

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool Loop;
        public bool Paused;
        public float Elapsed;
        public float Pitch = 1f;
    }

    public bool isAvailable => false;

    /// <summary>The latest plays, oldest first.</summary>
    public IReadOnlyList<Played> History => _history;

    public int LoadedClips { get; private set; }

    public float ChannelVolume(string channel) => _channels.TryGetValue(channel, out float v) ? v : 1f;

    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (Voice v in _voices.Values)
            {
                if (!v.Paused)
                    n++;
            }
            return n;
        }
    }

    /// <summary>How many times a clip was played, however long ago.</summary>
    public int CountPlayed(string clip) => _playCounts.TryGetValue(clip, out int n) ? n : 0;

    public object LoadClip(AudioClip clip)
    {
        LoadedClips++;
        return clip;
    }

    public int Play(object clip, string channel, float volume, float pitch, bool loop)
    {
        if (clip is not AudioClip c)
            return 0;
        int id = ++_nextVoice;
        Voice v = _freeVoices.Count > 0 ? _freeVoices.Pop() : new Voice();
        v.Clip = c;
        v.Loop = loop;
        v.Paused = false;
        v.Elapsed = 0f;
        v.Pitch = pitch;
        _voices[id] = v;
        _history.Add(new Played(c.name, channel, volume, pitch, loop));
        _playCounts[c.name] = CountPlayed(c.name) + 1;
        return id;
    }

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out Voice? v))
            Release(v);
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out Voice? v))
            v.Paused = true;
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out Voice? v))
            v.Paused = false;
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (_voices.TryGetValue(voice, out Voice? v))
            v.Pitch = pitch;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out Voice? v) && !v.Paused;

    public void SetChannelVolume(string channel, float linear) => _channels[channel] = linear;

    public void Update(float unscaledDelta)
    {
        foreach ((int id, Voice v) in _voices)
        {
            if (v.Paused || v.Loop)
                continue;
            v.Elapsed += unscaledDelta * MathF.Max(v.Pitch, 0.01f);
            if (v.Elapsed >= v.Clip.length)
                _finished.Add(id);
        }
        foreach (int id in _finished)
            Stop(id);
        _finished.Clear();
    }

    private void Release(Voice v)
    {
        v.Clip = null!;
        _freeVoices.Push(v);
    }

    /// <summary>A ring of the latest plays.</summary>
    private sealed class PlayHistory(int capacity) : IReadOnlyList<Played>
    {
        private readonly Played[] _items = new Played[capacity];
        private int _start;

        public int Count { get; private set; }

        public Played this[int index] => (uint)index < (uint)Count ? _items[(_start + index) % _items.Length] : throw new ArgumentOutOfRangeException(nameof(index));

        public void Add(Played p)
        {
            if (Count < _items.Length)
            {
                _items[(_start + Count) % _items.Length] = p;
                Count++;
                return;
            }
            _items[_start] = p;
            _start = (_start + 1) % _items.Length;
        }

        public IEnumerator<Played> GetEnumerator()
        {
            for (int i = 0; i < Count; i++)
                yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
