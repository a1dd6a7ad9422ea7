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

/// <summary>A backend with no device: it keeps the voices' state and a record of what was played, for tests and headless runs.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Dictionary<string, float> _channels = new(StringComparer.Ordinal);
    private int _nextVoice;

    public sealed record Played(string clip, string channel, float volume, float pitch, bool loop);

    private sealed class Voice(AudioClip clip, bool loop)
    {
        public AudioClip Clip = clip;
        public bool Loop = loop;
        public bool Paused;
        public float Elapsed;
        public float Pitch = 1f;
    }

    public bool isAvailable => false;

    /// <summary>Every play, in order.</summary>
    public List<Played> History { get; } = [];

    public int LoadedClips { get; private set; }

    public float ChannelVolume(string channel) => _channels.TryGetValue(channel, out float v) ? v : 1f;

    public int PlayingCount => _voices.Values.Count(v => !v.Paused);

    public int CountPlayed(string clip) => History.Count(p => p.clip == clip);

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
        _voices[id] = new Voice(c, loop) { Pitch = pitch };
        History.Add(new Played(c.name, channel, volume, pitch, loop));
        return id;
    }

    public void Stop(int voice) => _voices.Remove(voice);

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
        List<int>? done = null;
        foreach ((int id, Voice v) in _voices)
        {
            if (v.Paused || v.Loop)
                continue;
            v.Elapsed += unscaledDelta * MathF.Max(v.Pitch, 0.01f);
            if (v.Elapsed >= v.Clip.length)
                (done ??= []).Add(id);
        }
        if (done is not null)
        {
            foreach (int id in done)
                _voices.Remove(id);
        }
    }
}
