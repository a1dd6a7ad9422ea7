using Spawnfield.Platform.Core;

namespace Spawnfield.Platform.Audio;

/// <summary>
/// The audio of one world: its backend and standard mixer. A window host installs its device backend before the
/// first scene; without that, the first use installs the <see cref="NullAudioBackend"/>.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly List<AudioSource> _sources = [];

    public AudioSystem(IAudioBackend backend, AudioMixer? mixer = null)
    {
        ArgumentNullException.ThrowIfNull(backend);
        this.backend = backend;
        this.mixer = mixer ?? AudioMixer.CreateStandard();
        this.mixer.Attach(backend);
    }

    public IAudioBackend backend { get; }

    /// <summary>The mixer sources play through when their entries name no other.</summary>
    public AudioMixer mixer { get; }

    public static AudioSystem Install(Runtime runtime, IAudioBackend backend)
    {
        AudioSystem? old = runtime.GetSystem<AudioSystem>();
        if (old is not null)
            runtime.RemoveSystem(old);
        var s = new AudioSystem(backend);
        runtime.AddSystem(s);
        return s;
    }

    public static AudioSystem For(Runtime runtime) => runtime.GetSystem<AudioSystem>() ?? Install(runtime, new NullAudioBackend());

    public static AudioSystem? current => Runtime.Current is { } rt ? For(rt) : null;

    internal void Track(AudioSource s)
    {
        if (!_sources.Contains(s))
            _sources.Add(s);
    }

    internal void Untrack(AudioSource s) => _sources.Remove(s);

    /// <summary>Loads the clip into the backend once.</summary>
    internal object Load(AudioClip clip)
    {
        if (clip.backendHandle is null || clip.loadedInto != backend)
        {
            clip.backendHandle = backend.LoadClip(clip);
            clip.loadedInto = backend;
        }
        return clip.backendHandle;
    }

    void IFrameSystem.EndFrame()
    {
        Runtime? rt = Runtime.Current;
        backend.Update(rt?.Time.unscaledDeltaTime ?? 0f);
        _sources.RemoveAll(static s => s.IsDestroyed);
    }
}
