namespace Spawnfield.Platform.Audio;

/// <summary>One channel of a mixer that sources play through.</summary>
public sealed class AudioMixerGroup(AudioMixer mixer, string name)
{
    public AudioMixer audioMixer { get; } = mixer;
    public string name { get; } = name;

    public override string ToString() => name;
}

/// <summary>
/// Channel levels in decibels, from -80 (silent) to +20, set through exposed parameter names. The standard
/// mixer has the channels "Master", "Music" and "SoundVFX", each exposed under its own name; a level reaches
/// the backend as the linear gain 10^(dB/20), with -80 dB as silence.
/// </summary>
public sealed class AudioMixer
{
    public const float MinDecibels = -80f;
    public const float MaxDecibels = 20f;
    public const string Master = "Master";
    public const string Music = "Music";
    public const string SoundVFX = "SoundVFX";

    private readonly Dictionary<string, AudioMixerGroup> _groups = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _exposed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _levels = new(StringComparer.Ordinal);

    public AudioMixer(string name, params string[] channels)
    {
        this.name = name;
        foreach (string c in channels)
            AddGroup(c, c);
    }

    /// <summary>A mixer with the channels the game plays through.</summary>
    public static AudioMixer CreateStandard() => new("MainMixer", Master, Music, SoundVFX);

    public string name { get; }

    internal IAudioBackend? backend;

    public IEnumerable<AudioMixerGroup> groups => _groups.Values;

    /// <summary>A channel, exposing its level under <paramref name="parameter"/>.</summary>
    public AudioMixerGroup AddGroup(string channel, string parameter)
    {
        if (!_groups.TryGetValue(channel, out AudioMixerGroup? g))
        {
            g = new AudioMixerGroup(this, channel);
            _groups[channel] = g;
            _levels[channel] = 0f;
        }
        _exposed[parameter] = channel;
        return g;
    }

    public AudioMixerGroup? FindGroup(string channel) => _groups.GetValueOrDefault(channel);

    public AudioMixerGroup[] FindMatchingGroups(string subPath) => _groups.Values.Where(g => g.name.Contains(subPath, StringComparison.Ordinal)).ToArray();

    /// <summary>Sets an exposed level in dB, clamped to [-80, 20]; false for an unknown name.</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        if (!_exposed.TryGetValue(parameter, out string? channel) || float.IsNaN(decibels))
            return false;
        _levels[channel] = Math.Clamp(decibels, MinDecibels, MaxDecibels);
        Push(channel);
        return true;
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = 0f;
        return _exposed.TryGetValue(parameter, out string? channel) && _levels.TryGetValue(channel, out decibels);
    }

    /// <summary>The channel's gain including the master channel's, as the backend applies it.</summary>
    public float LinearVolume(string channel)
    {
        float own = _levels.TryGetValue(channel, out float db) ? DecibelsToLinear(db) : 1f;
        if (channel != Master && _levels.TryGetValue(Master, out float m))
            own *= DecibelsToLinear(m);
        return own;
    }

    public static float DecibelsToLinear(float decibels) => decibels <= MinDecibels ? 0f : MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibels(float linear) => linear <= 0.0001f ? MinDecibels : Math.Clamp(20f * MathF.Log10(linear), MinDecibels, MaxDecibels);

    internal void Attach(IAudioBackend b)
    {
        backend = b;
        foreach (string c in _groups.Keys)
            b.SetChannelVolume(c, LinearVolume(c));
    }

    private void Push(string channel)
    {
        if (backend is null)
            return;
        if (channel == Master)
        {
            foreach (string c in _groups.Keys)
                backend.SetChannelVolume(c, LinearVolume(c));
        }
        else
        {
            backend.SetChannelVolume(channel, LinearVolume(channel));
        }
    }
}
