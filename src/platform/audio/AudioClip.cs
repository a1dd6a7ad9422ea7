namespace Spawnfield.Platform.Audio;

/// <summary>A sound as 16-bit samples, mono unless <see cref="channels"/> says otherwise.</summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name, short[] samples, int frequency = DefaultSampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        this.name = name;
        this.samples = samples;
        this.frequency = frequency > 0 ? frequency : DefaultSampleRate;
        this.channels = channels > 0 ? channels : 1;
    }

    public string name { get; set; }
    public short[] samples { get; }
    public int frequency { get; }
    public int channels { get; }

    /// <summary>Sample frames (samples per channel).</summary>
    public int frameCount => samples.Length / channels;

    public float length => frameCount / (float)frequency;

    /// <summary>The backend's handle once loaded.</summary>
    internal object? backendHandle;
    internal IAudioBackend? loadedInto;

    public override string ToString() => $"{name} ({length:0.00} s)";
}
