/*
 * Synthesises sound clips from named recipes. Create looks up a recipe, seeds a noise source from
 * its name, lets the recipe fill a float array and passes that to ToPcm, which scales it to a
 * common peak and converts it to 16-bit samples. BuildSounds does this for a list of entries and
 * wraps each clip in a Sound with its playback settings. The recipes share a few helpers: N for
 * lengths, Env for fades, LowPass for dulling noise, and Sweep and WhooshClip as building blocks
 * for other sounds.
 */
namespace Spawnfield.Platform.Audio;

/// <summary>
/// Makes the game's sounds in code at start-up: 16-bit mono clips at 44.1 kHz, each from a named recipe. The
/// same recipe always gives the same samples. Looping recipes (footsteps, engine, flame, music) end where they
/// begin, so they repeat without a click.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = AudioClip.DefaultSampleRate;

    public const string Gunshot = "gunshot";
    public const string Shotgun = "shotgun";
    public const string Smg = "smg";
    public const string Rifle = "rifle";
    public const string Explosion = "explosion";
    public const string Footsteps = "footsteps";
    public const string Jump = "jump";
    public const string Hit = "hit";
    public const string MetalHit = "metal";
    public const string Melee = "melee";
    public const string Hurt = "hurt";
    public const string Tap = "tap";
    public const string Whoosh = "whoosh";
    public const string Spawn = "create";
    public const string Flame = "flame";
    public const string Engine = "engine";
    public const string Growl = "growl";
    public const string Laser = "laser";
    public const string Music = "music";

    /// <summary>
    /// The one list of what can be made: a name without an entry here gives null from Create. Each
    /// recipe receives a fresh noise source, which the purely tonal ones ignore.
    /// </summary>
    private static readonly Dictionary<string, Func<Random01, float[]>> s_recipes = new(StringComparer.Ordinal)
    {
        [Gunshot] = r => Shot(r, 0.28f, 0.035f, 0.45f, 130f),
        [Shotgun] = r => Shot(r, 0.5f, 0.085f, 0.3f, 90f),
        [Smg] = r => Shot(r, 0.13f, 0.02f, 0.55f, 160f),
        [Rifle] = r => Shot(r, 0.36f, 0.05f, 0.5f, 110f),
        [Explosion] = ExplosionClip,
        [Footsteps] = FootstepsClip,
        [Jump] = r => Sweep(0.22f, 260f, 620f, square: false, decay: 0.12f),
        [Hit] = HitClip,
        [MetalHit] = MetalClip,
        [Melee] = MeleeClip,
        [Hurt] = r => Sweep(0.3f, 420f, 180f, square: true, decay: 0.15f),
        [Tap] = r => Sweep(0.06f, 1300f, 1100f, square: false, decay: 0.02f),
        [Whoosh] = r => WhooshClip(r, 0.4f, 300f),
        [Spawn] = CreateClip,
        [Flame] = FlameClip,
        [Engine] = EngineClip,
        [Growl] = GrowlClip,
        [Laser] = r => Sweep(0.3f, 1600f, 280f, square: true, decay: 0.2f),
        [Music] = MusicClip,
    };

    public static IReadOnlyCollection<string> Recipes => s_recipes.Keys;

    public static bool HasRecipe(string recipe) => s_recipes.ContainsKey(recipe);

    /// <summary>A clip named <paramref name="clipName"/> (the recipe's name by default) from a recipe; null for an unknown recipe.</summary>
    public static AudioClip? Create(string recipe, string? clipName = null)
    {
        if (!s_recipes.TryGetValue(recipe, out Func<Random01, float[]>? make))
            return null;
        // The seed comes from the recipe and not from clipName, so one recipe under two names
        // gives identical samples. Nothing is cached; each call synthesises the clip again.
        float[] wave = make(new Random01(StableHash(recipe)));
        return new AudioClip(clipName ?? recipe, ToPcm(wave));
    }

    /// <summary>Sound entries for (name, recipe, loop) triples; unknown recipes are skipped.</summary>
    public static List<Sound> BuildSounds(IEnumerable<(string name, string recipe, bool loop)> entries, AudioMixer? mixer = null)
    {
        var list = new List<Sound>();
        foreach ((string name, string recipe, bool loop) in entries)
        {
            AudioClip? clip = Create(recipe, name);
            if (clip is null)
                continue;
            // Decided by the recipe, not the entry's name. Music plays at a steady volume and
            // pitch on its own channel, while effects vary a little between plays. Looping comes
            // from the entry alone.
            bool music = recipe == Music;
            list.Add(new Sound
            {
                name = name,
                clip = clip,
                loop = loop,
                volume = music ? 0.5f : 0.75f,
                volumeVariance = music ? 0f : 0.1f,
                pitchVariance = music ? 0f : 0.1f,
                mixerGroup = mixer?.FindGroup(music ? AudioMixer.Music : AudioMixer.SoundVFX),
            });
        }
        return list;
    }

    private static short[] ToPcm(float[] wave)
    {
        // The tiny starting peak avoids a division by zero, so a silent wave stays silent.
        float peak = 1e-6f;
        foreach (float s in wave)
            peak = MathF.Max(peak, MathF.Abs(s));
        // Brings the loudest sample to 0.9 of full scale: with a peak of 1.8, k is 0.5 and that
        // sample becomes 29490. Overall gain in a recipe therefore has no effect on the clip; only
        // the balance between its parts does.
        float k = 0.9f / peak;
        var pcm = new short[wave.Length];
        for (int i = 0; i < wave.Length; i++)
            pcm[i] = (short)Math.Clamp((int)MathF.Round(wave[i] * k * 32767f), short.MinValue, short.MaxValue);
        return pcm;
    }

    /// <summary>
    /// A 32-bit FNV-1a hash over the characters, used because string.GetHashCode differs between
    /// runs of the program. The final | 1 keeps the seed from being zero.
    /// </summary>
    private static int StableHash(string s)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in s)
                h = (h ^ c) * 16777619;
            return (int)(h | 1);
        }
    }

    /// <summary>A small deterministic noise source.</summary>
    private sealed class Random01(int seed)
    {
        private uint _s = (uint)seed;

        /// <summary>Uniform in [-1, 1].</summary>
        public float Next()
        {
            // A xorshift step. A state of zero would stay zero for good, which is why the seed
            // must not be zero. Each call advances the state, so adding or dropping a draw in a
            // recipe changes all the noise after it.
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s / (float)uint.MaxValue * 2f) - 1f;
        }
    }

    /// <summary>
    /// Seconds to samples, rounded down but at least 1, so no recipe gets an empty array: 0.6 s
    /// gives 26460.
    /// </summary>
    private static int N(float seconds) => Math.Max(1, (int)(seconds * SampleRate));

    /// <summary>
    /// A linear rise over attack seconds times an exponential fall, both counted from t = 0. After
    /// decay seconds the fall has reached about 0.37. An attack of 0 skips the ramp and its
    /// division, and starts at full level.
    /// </summary>
    private static float Env(float t, float attack, float decay) => (attack > 0f && t < attack ? t / attack : 1f) * MathF.Exp(-t / decay);

    /// <summary>One-pole low-pass in place; <paramref name="a"/> near 0 is darker.</summary>
    private static void LowPass(float[] x, float a)
    {
        float y = 0f;
        for (int i = 0; i < x.Length; i++)
        {
            // Moves the output a fraction a of the way to each input sample; a = 1 would leave the
            // wave unchanged. The output starts from 0.
            y += a * (x[i] - y);
            x[i] = y;
        }
    }

    /// <summary>
    /// A noise crack over a low thump. The noise is filtered before its envelope is applied, so the
    /// filter does not blunt the attack.
    /// </summary>
    private static float[] Shot(Random01 r, float length, float decay, float brightness, float thump)
    {
        float[] w = new float[N(length)];
        for (int i = 0; i < w.Length; i++)
            w[i] = r.Next();
        LowPass(w, brightness);
        for (int i = 0; i < w.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The thump's pitch factor drops to 40 percent over the first 0.08 s, for example from
            // 130 to 52, and then holds.
            float f = thump * (1f - (0.6f * MathF.Min(1f, t / 0.08f)));
            // The thump fades 1.5 times as slowly as the noise, so it is what remains at the end
            // of the shot.
            float body = MathF.Sin(MathF.Tau * f * t) * Env(t, 0.001f, decay * 1.5f);
            w[i] = (w[i] * Env(t, 0.0005f, decay)) + (0.8f * body);
        }
        return w;
    }

    private static float[] ExplosionClip(Random01 r)
    {
        float[] w = new float[N(1.5f)];
        for (int i = 0; i < w.Length; i++)
            w[i] = r.Next();
        // Two passes leave only a deep, faint rumble of noise, which is why it is multiplied by 6
        // below to stand up to the sine.
        LowPass(w, 0.04f);
        LowPass(w, 0.2f);
        for (int i = 0; i < w.Length; i++)
        {
            float t = i / (float)SampleRate;
            float rumble = MathF.Sin(MathF.Tau * (45f - (15f * MathF.Min(1f, t))) * t) * 0.3f;
            w[i] = (w[i] * 6f + rumble) * Env(t, 0.004f, 0.4f);
        }
        return w;
    }

    private static float[] FootstepsClip(Random01 r)
    {
        float[] w = new float[N(0.6f)];
        for (int i = 0; i < w.Length; i++)
            w[i] = r.Next();
        LowPass(w, 0.08f);
        int half = w.Length / 2;
        for (int i = 0; i < w.Length; i++)
        {
            // Time restarts halfway, giving two steps 0.3 s apart with the same envelope but
            // different noise. By the end of each half the envelope is down to exp(-10), so the
            // cut to the next step is near silent.
            float t = (i % half) / (float)SampleRate;
            float env = Env(t, 0.003f, 0.03f);
            w[i] = (w[i] * 3f + (MathF.Sin(MathF.Tau * 90f * t) * 0.5f)) * env;
        }
        return w;
    }

    private static float[] Sweep(float length, float from, float to, bool square, float decay)
    {
        float[] w = new float[N(length)];
        float phase = 0f;
        for (int i = 0; i < w.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = from + ((to - from) * (t / length));
            // The phase is summed in cycles, sample by sample, so the pitch can glide without
            // jumps in the wave. For 260 to 620 Hz the frequency is 440 at the midpoint.
            phase += f / SampleRate;
            float s = MathF.Sin(MathF.Tau * phase);
            if (square)
                s = MathF.Sign(s) * 0.6f;
            // Brings the last 10 ms down towards zero, because a slow decay would otherwise be cut
            // off at an audible level.
            float fadeOut = MathF.Min(1f, (length - t) / 0.01f);
            w[i] = s * Env(t, 0.002f, decay) * fadeOut;
        }
        return w;
    }

    private static float[] HitClip(Random01 r)
    {
        float[] w = new float[N(0.16f)];
        for (int i = 0; i < w.Length; i++)
        {
            float t = i / (float)SampleRate;
            w[i] = ((r.Next() * 0.7f) + MathF.Sin(MathF.Tau * 210f * t)) * Env(t, 0.001f, 0.03f);
        }
        // Filtering comes after the envelope here, so the onset is softened along with the noise.
        LowPass(w, 0.35f);
        return w;
    }

    private static float[] MetalClip(Random01 r)
    {
        float[] w = new float[N(0.35f)];
        for (int i = 0; i < w.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The three partials are not whole multiples of each other (2710 / 1230 is about 2.2),
            // which makes the ring sound like metal rather than a musical note.
            float ring = (MathF.Sin(MathF.Tau * 1230f * t) * 0.6f) + (MathF.Sin(MathF.Tau * 2710f * t) * 0.4f) + (MathF.Sin(MathF.Tau * 4130f * t) * 0.25f);
            w[i] = (ring * Env(t, 0.001f, 0.08f)) + (r.Next() * Env(t, 0f, 0.01f));
        }
        return w;
    }

    private static float[] MeleeClip(Random01 r)
    {
        float[] whoosh = WhooshClip(r, 0.22f, 500f);
        for (int i = 0; i < whoosh.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The impact has its own clock starting at 0.12 s, just after the whoosh peaks at 0.11
            // s, so its sine and envelope both begin at zero.
            float tt = t - 0.12f;
            if (tt > 0f)
                whoosh[i] += MathF.Sin(MathF.Tau * 140f * tt) * Env(tt, 0.001f, 0.04f);
        }
        return whoosh;
    }

    private static float[] WhooshClip(Random01 r, float length, float brightnessHz)
    {
        float[] w = new float[N(length)];
        for (int i = 0; i < w.Length; i++)
            w[i] = r.Next();
        // Turns a cutoff in hertz into a filter factor, four times wider than the plain
        // conversion: 300 Hz gives about 0.17. The cap of 0.9 keeps a high cutoff within the
        // filter's stable range.
        LowPass(w, MathF.Min(0.9f, brightnessHz * MathF.Tau / SampleRate * 4f));
        for (int i = 0; i < w.Length; i++)
        {
            float x = i / (float)w.Length;
            // The squared sine swells from zero to full at the middle and back, so neither end is
            // abrupt.
            w[i] *= MathF.Sin(MathF.PI * x) * MathF.Sin(MathF.PI * x);
        }
        return w;
    }

    private static float[] CreateClip(Random01 r)
    {
        float[] w = WhooshClip(r, 0.45f, 900f);
        // Must have the same length as the whoosh, since the loop indexes both arrays with i. The
        // decay of 10 s is almost flat over 0.45 s, leaving the swell to the sine window below.
        float[] rise = Sweep(0.45f, 300f, 900f, square: false, decay: 10f);
        for (int i = 0; i < w.Length; i++)
        {
            float x = i / (float)w.Length;
            w[i] = (w[i] * 0.6f) + (rise[i] * 0.4f * MathF.Sin(MathF.PI * x));
        }
        return w;
    }

    private static float[] FlameClip(Random01 r)
    {
        float[] w = new float[N(1f)];
        for (int i = 0; i < w.Length; i++)
            w[i] = r.Next();
        LowPass(w, 0.1f);
        for (int i = 0; i < w.Length; i++)
        {
            float t = i / (float)SampleRate;
            // The gain wavers between 0.4 and 1.0, seven whole times in the one-second clip, so
            // the wobble is in step when it repeats.
            w[i] *= 0.7f + (0.3f * MathF.Sin(MathF.Tau * 7f * t));
        }
        CrossFadeLoop(w, N(0.05f));
        return w;
    }

    private static float[] EngineClip(Random01 r)
    {
        // Whole cycles in one second, so the loop is seamless.
        float[] w = new float[N(1f)];
        for (int i = 0; i < w.Length; i++)
        {
            float t = i / (float)SampleRate;
            float saw = 0f;
            // Six harmonics at strength 1/h approximate a sawtooth. The 55 Hz base and the 11 Hz
            // throb must stay whole numbers of hertz for the one-second length to hold whole
            // cycles.
            for (int h = 1; h <= 6; h++)
                saw += MathF.Sin(MathF.Tau * 55f * h * t) / h;
            w[i] = saw * (0.8f + (0.2f * MathF.Sin(MathF.Tau * 11f * t))) + (r.Next() * 0.05f);
        }
        return w;
    }

    private static float[] GrowlClip(Random01 r)
    {
        float[] w = new float[N(1.2f)];
        float phase = 0f;
        for (int i = 0; i < w.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = 85f - (20f * t);
            phase += f / SampleRate;
            // The fractional part of the phase, stretched to run from -1 to 1, is a sawtooth. Its
            // pitch falls from 85 Hz to 61 Hz over the 1.2 s.
            float saw = (2f * (phase - MathF.Floor(phase))) - 1f;
            float am = 0.6f + (0.4f * MathF.Sin(MathF.Tau * 13f * t));
            w[i] = ((saw * am) + (r.Next() * 0.3f)) * Env(t, 0.08f, 0.7f);
        }
        LowPass(w, 0.15f);
        return w;
    }

    private static float[] MusicClip(Random01 r)
    {
        // Eight seconds at 120 beats a minute: bass, an arpeggio over four chords, kick and hats.
        const float beat = 0.5f;
        float[] w = new float[N(16 * beat)];
        float[][] chords =
        [
            [220f, 261.63f, 329.63f],
            [174.61f, 220f, 261.63f],
            [261.63f, 329.63f, 392f],
            [196f, 246.94f, 293.66f],
        ];
        for (int i = 0; i < w.Length; i++)
        {
            float t = i / (float)SampleRate;
            // Beat number and time within the beat; e and te below are the same for half beats. At
            // t = 2.6, b is 5 and tb 0.1, so the second chord plays; e is 10, which picks its
            // middle note, 220 Hz, doubled to 440.
            int b = (int)(t / beat);
            float tb = t - (b * beat);
            float[] chord = chords[(b / 4) % 4];
            // The chord's first note an octave down, struck again on each beat.
            float bass = MathF.Sin(MathF.Tau * chord[0] * 0.5f * t) * Env(tb, 0.01f, 0.3f) * 0.5f;
            float eighth = beat / 2f;
            int e = (int)(t / eighth);
            float te = t - (e * eighth);
            float arp = MathF.Sin(MathF.Tau * chord[e % 3] * 2f * t) * Env(te, 0.005f, 0.12f) * 0.25f;
            float kick = MathF.Sin(MathF.Tau * (50f + (60f * MathF.Exp(-tb / 0.03f))) * tb) * Env(tb, 0.001f, 0.12f) * 0.7f;
            // Hats fall on the odd half beats, between the kicks. Noise is drawn only there.
            float hat = (e % 2 == 1 ? r.Next() * Env(te, 0.001f, 0.02f) * 0.15f : 0f);
            w[i] = bass + arp + kick + hat;
        }
        CrossFadeLoop(w, N(0.01f));
        return w;
    }

    /// <summary>Blends the end into the start so a loop does not click.</summary>
    private static void CrossFadeLoop(float[] w, int n)
    {
        // At most half the clip, so the tail being rewritten never overlaps the head being read.
        n = Math.Min(n, w.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float k = i / (float)n;
            int end = w.Length - n + i;
            // The weight k climbs from 0 towards 1, taking the tail from its own samples to those
            // of the first n. The head itself is left as it was.
            w[end] = (w[end] * (1f - k)) + (w[i] * k);
        }
    }
}
