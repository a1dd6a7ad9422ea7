/*
 * Plays clips as numbered voices and mixes each one's volume with that of its named channel.
 * LoadClip hands out an opaque handle, Play turns it into a voice id, and the other voice calls
 * look that id up in a shared table, doing nothing when it is no longer there. Update has to run
 * regularly: it restarts loops and frees voices that have run out. Volumes reach the device
 * through one helper, so a voice or channel change is worked out from the stored values.
 */
using Raylib_cs;
using Spawnfield.Platform.Audio;
using Rl = Raylib_cs.Raylib;
using Sound = Raylib_cs.Sound;

namespace Spawnfield.Platform.Raylib;

/// <summary>
/// Sound through the native audio device. Each clip is loaded once; each voice plays an alias of it, so one clip
/// can sound several times at once. Looping voices are restarted when they run out.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly Dictionary<int, Voice> _voices = [];
    private readonly Dictionary<string, float> _channels = new(StringComparer.Ordinal);
    private readonly List<Sound> _clips = [];
    private readonly List<int> _finished = [];
    private int _nextVoice;

    private sealed class Voice(Sound sound, string channel, float volume, bool loop)
    {
        public Sound Sound = sound;
        public string Channel = channel;
        /// <summary>
        /// Kept before channel scaling, so a later channel change multiplies the voice's own volume
        /// and not an already scaled one.
        /// </summary>
        public float Volume = volume;
        public bool Loop = loop;
        public bool Paused;
    }

    private RaylibAudioBackend()
    {
    }

    /// <summary>Opens the device; null (after one warning) when there is none, so the caller keeps the null backend.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        Rl.InitAudioDevice();
        if (Rl.IsAudioDeviceReady())
            return new RaylibAudioBackend();
        Logging.Debug.LogWarning("no audio device: playing without sound");
        return null;
    }

    /// <summary>
    /// Constant because the private constructor is reached only from TryOpen, after the device
    /// reports ready.
    /// </summary>
    public bool isAvailable => true;

    public unsafe object LoadClip(AudioClip clip)
    {
        Sound sound;
        // The samples stay pinned only for this block; the load copies them into the sound's own
        // buffer, so the array may move afterwards.
        fixed (short* p = clip.samples)
        {
            var wave = new Wave
            {
                // The native field counts sample frames, whatever its name says.
                SampleCount = (uint)clip.frameCount,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = p,
            };
            sound = Rl.LoadSoundFromWave(wave);
        }
        _clips.Add(sound);
        return sound;
    }

    public int Play(object clip, string channel, float volume, float pitch, bool loop)
    {
        if (clip is not Sound source)
            return 0;
        Sound alias = Rl.LoadSoundAlias(source);
        var v = new Voice(alias, channel, volume, loop);
        // Ids start at 1, which leaves 0 to mean that nothing was played.
        int id = ++_nextVoice;
        _voices[id] = v;
        Apply(v);
        Rl.SetSoundPitch(alias, Math.Max(0.01f, pitch));
        Rl.PlaySound(alias);
        return id;
    }

    /// <summary>
    /// Only the product is clamped: volume 0.5 on a channel at 1.5 gives 0.75, while 0.8 at 1.5
    /// gives 1.2 and is cut to 1. A channel that was never set counts as 1.
    /// </summary>
    private void Apply(Voice v) => Rl.SetSoundVolume(v.Sound, Math.Clamp(v.Volume * ChannelVolume(v.Channel), 0f, 1f));

    private float ChannelVolume(string channel) => _channels.TryGetValue(channel, out float c) ? c : 1f;

    public void Stop(int voice)
    {
        if (_voices.Remove(voice, out Voice? v))
        {
            Rl.StopSound(v.Sound);
            Rl.UnloadSoundAlias(v.Sound);
        }
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out Voice? v) && !v.Paused)
        {
            v.Paused = true;
            Rl.PauseSound(v.Sound);
        }
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out Voice? v) && v.Paused)
        {
            v.Paused = false;
            Rl.ResumeSound(v.Sound);
        }
    }

    public void SetVoice(int voice, float volume, float pitch)
    {
        if (!_voices.TryGetValue(voice, out Voice? v))
            return;
        v.Volume = volume;
        Apply(v);
        Rl.SetSoundPitch(v.Sound, Math.Max(0.01f, pitch));
    }

    /// <summary>
    /// Goes by the table, not the device: a voice that has run out still counts as playing until
    /// Update removes it.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out Voice? v) && !v.Paused;

    public void SetChannelVolume(string channel, float linear)
    {
        _channels[channel] = linear;
        foreach (Voice v in _voices.Values)
        {
            if (v.Channel == channel)
                Apply(v);
        }
    }

    public void Update(float unscaledDelta)
    {
        _finished.Clear();
        foreach ((int id, Voice v) in _voices)
        {
            // A paused sound also reports as not playing, so without the first test it would be
            // restarted or freed here.
            if (v.Paused || Rl.IsSoundPlaying(v.Sound))
                continue;
            if (v.Loop)
                Rl.PlaySound(v.Sound);
            else
                _finished.Add(id);
        }
        // Stop removes entries from the table, so it runs only after the walk over that table has
        // ended.
        foreach (int id in _finished)
            Stop(id);
    }

    public void Dispose()
    {
        // Aliases share their clip's sample data, so they go first, then the clips, and the device
        // last.
        foreach (Voice v in _voices.Values)
        {
            Rl.StopSound(v.Sound);
            Rl.UnloadSoundAlias(v.Sound);
        }
        _voices.Clear();
        foreach (Sound s in _clips)
            Rl.UnloadSound(s);
        _clips.Clear();
        Rl.CloseAudioDevice();
    }
}
