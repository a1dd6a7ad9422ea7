using Spawnfield.Platform.Core;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Audio;

/// <summary>One named sound of the sound player.</summary>
[Serializable]
public class Sound
{
    public string name = string.Empty;
    public AudioClip? clip;
    public float volume = 0.75f;
    public float volumeVariance = 0.1f;
    public float pitch = 1f;
    public float pitchVariance = 0.1f;
    public bool loop;
    public AudioMixerGroup? mixerGroup;

    /// <summary>The player of this entry, made by the sound player.</summary>
    [NonSerialized] public AudioSource? source;
}

/// <summary>
/// Plays and pauses sounds by name. On creation it gives every entry its own source on this object, routed
/// through the entry's mixer group (or the standard mixer's "SoundVFX" channel). Each play varies volume and
/// pitch by up to half their variances either way. An unknown name does nothing.
/// </summary>
public sealed class SoundPlayer : Behaviour
{
    private static SoundPlayer? s_instance;
    private static Runtime? s_instanceWorld;

    public List<Sound> sounds = [];

    /// <summary>The mixer whose exposed levels the settings switch; null means the world's standard mixer.</summary>
    public AudioMixer? mixer;

    /// <summary>Keep the player across scene changes and let a second one remove itself.</summary>
    public bool persistent;

    /// <summary>The live sound player, or null.</summary>
    public static SoundPlayer? instance
    {
        get
        {
            // A player of an ended world is not this world's player.
            if (s_instance.Alive() && s_instanceWorld == Runtime.Current)
                return s_instance;
            s_instanceWorld = Runtime.Current;
            s_instance = s_instanceWorld is null ? null : FindObjectOfType<SoundPlayer>();
            return s_instance;
        }
    }

    public AudioMixer activeMixer => mixer ?? AudioSystem.For(Runtime.Require()).mixer;

    protected internal override void Awake()
    {
        if (persistent)
        {
            if (instance is { } other && other != this && other.persistent)
            {
                Destroy(gameObject);
                return;
            }
            DontDestroyOnLoad(gameObject);
        }
        if (instance is null || persistent)
        {
            s_instance = this;
            s_instanceWorld = Runtime.Current;
        }
        foreach (Sound s in sounds)
            Prepare(s);
    }

    protected internal override void OnDestroy()
    {
        if (s_instance == this)
            s_instance = null;
    }

    /// <summary>Adds an entry at run time (the synthesised clip set does this at start-up).</summary>
    public Sound Add(Sound s)
    {
        sounds.Add(s);
        if (awoken)
            Prepare(s);
        return s;
    }

    private void Prepare(Sound s)
    {
        if (s.source.Alive())
            return;
        AudioSource src = gameObject.AddComponent<AudioSource>();
        src.clip = s.clip;
        src.loop = s.loop;
        src.volume = s.volume;
        src.pitch = s.pitch;
        src.outputAudioMixerGroup = s.mixerGroup ?? activeMixer.FindGroup(AudioMixer.SoundVFX);
        s.source = src;
    }

    public Sound? Find(string name)
    {
        foreach (Sound s in sounds)
        {
            if (s.name == name)
                return s;
        }
        return null;
    }

    public void Play(string name)
    {
        Sound? s = Find(name);
        if (s is null || s.clip is null)
            return;
        Prepare(s);
        AudioSource src = s.source!;
        src.clip = s.clip;
        src.loop = s.loop;
        src.volume = s.volume * (1f + Rand.Range(-s.volumeVariance / 2f, s.volumeVariance / 2f));
        src.pitch = s.pitch * (1f + Rand.Range(-s.pitchVariance / 2f, s.pitchVariance / 2f));
        src.Play();
    }

    public void Pause(string name) => Find(name)?.source?.Pause();

    public void UnPause(string name) => Find(name)?.source?.UnPause();

    public void Stop(string name) => Find(name)?.source?.Stop();

    public bool IsPlaying(string name) => Find(name)?.source is { } src && src.isPlaying;

    /// <summary>Sets an exposed mixer level in dB; false when the name is not exposed.</summary>
    public bool SetLevel(string parameter, float decibels) => activeMixer.SetFloat(parameter, decibels);
}
