/*
 * Plays a main clip as one backend voice, and one-shots as further voices it does not keep hold
 * of. Play stores the voice number; Stop, Pause, UnPause and the volume and pitch setters act on
 * that number through the AudioSystem of the current runtime. Awake registers the source with that
 * system, and disabling or destroying it stops the main voice.
 */
using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Audio;

/// <summary>Plays one clip at a time through a mixer channel.</summary>
public sealed class AudioSource : Behaviour
{
    public AudioClip? clip;
    public AudioMixerGroup? outputAudioMixerGroup;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    [SerializeField] private float _volume = 1f;
    [SerializeField] private float _pitch = 1f;

    /// <summary>
    /// The backend's number for the main voice, with 0 for none. It stays set after a clip runs
    /// out, so isPlaying also asks the backend.
    /// </summary>
    private int _voice;
    private bool _paused;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            Refresh();
        }
    }

    public float pitch
    {
        get => _pitch;
        set
        {
            _pitch = Math.Clamp(value, -3f, 3f);
            Refresh();
        }
    }

    public bool isPlaying => _voice != 0 && !_paused && Audio().backend.IsPlaying(_voice);

    public bool isPaused => _voice != 0 && _paused;

    /// <summary>
    /// The first use in a runtime with no audio system installs one with the silent backend.
    /// </summary>
    private static AudioSystem Audio() => AudioSystem.For(Runtime.Require());

    /// <summary>
    /// The backend knows channels by name only; a source without a group plays on the effects
    /// channel.
    /// </summary>
    private string channel => outputAudioMixerGroup?.name ?? AudioMixer.SoundVFX;

    protected internal override void Awake()
    {
        Audio().Track(this);
        if (playOnAwake)
            Play();
    }

    /// <summary>Starts the clip from its beginning, stopping what was playing.</summary>
    public void Play()
    {
        // With no clip this returns before Stop, so a sound already playing carries on.
        if (clip is null)
            return;
        AudioSystem a = Audio();
        Stop();
        _voice = a.backend.Play(a.Load(clip), channel, mute ? 0f : _volume, _pitch, loop);
        _paused = false;
    }

    /// <summary>Plays the clip once over whatever is playing, at a volume scale.</summary>
    public void PlayOneShot(AudioClip shot, float volumeScale = 1f)
    {
        if (shot is null)
            return;
        AudioSystem a = Audio();
        // The voice number is dropped, so Stop, Pause and later volume changes do not reach a
        // one-shot.
        a.backend.Play(a.Load(shot), channel, mute ? 0f : _volume * volumeScale, _pitch, false);
    }

    public void Stop()
    {
        if (_voice != 0)
            Audio().backend.Stop(_voice);
        _voice = 0;
        _paused = false;
    }

    public void Pause()
    {
        if (_voice == 0 || _paused)
            return;
        Audio().backend.Pause(_voice);
        _paused = true;
    }

    public void UnPause()
    {
        if (_voice == 0 || !_paused)
            return;
        Audio().backend.Resume(_voice);
        _paused = false;
    }

    private void Refresh()
    {
        // Without a voice the new values just wait for the next Play. The runtime test lets volume
        // and pitch be set when no runtime is current, as Audio needs one.
        if (_voice != 0 && Runtime.Current is not null)
            Audio().backend.SetVoice(_voice, mute ? 0f : _volume, _pitch);
    }

    protected internal override void OnDisable()
    {
        if (Runtime.Current is not null)
            Stop();
    }

    protected internal override void OnDestroy()
    {
        if (Runtime.Current is not null)
        {
            // Does nothing if OnDisable has already stopped the voice, since Stop resets the
            // number to 0.
            Stop();
            Audio().Untrack(this);
        }
    }
}
