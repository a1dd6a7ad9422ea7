/*
 * Checks mixer levels, the named sound player, the synthesised clips and the backend's play
 * record, all without an audio device. The first two tests install an audio system on a headless
 * host with a NullAudioBackend, then read from that backend what would have been heard. The last
 * two use the synthesiser and the backend directly and need no host.
 */
using Spawnfield.Platform.Audio;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Platform.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// Gain is 10 to the power dB/20, so -20 gives 0.1 and 20 gives 10. Levels are held between -80
    /// and 20 before conversion, so 35 is stored as 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(-20f, -20f, 0.1f)]
    [InlineData(-6.0206f, -6.0206f, 0.5f)]
    [InlineData(20f, 20f, 10f)]
    [InlineData(35f, 20f, 10f)]
    [InlineData(-80f, -80f, 0f)]
    [InlineData(-120f, -80f, 0f)]
    public void Mixer_levels_are_clamped_decibels_reaching_the_backend_as_linear_gain(float set, float stored, float linear)
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 1, Preferences = new MemoryPreferenceStore() });
        var backend = new NullAudioBackend();
        AudioSystem audio = AudioSystem.Install(host.Runtime, backend);

        Assert.True(audio.mixer.SetFloat("Music", set));
        Assert.True(audio.mixer.GetFloat("Music", out float db));
        Assert.Equal(stored, db, 3);
        Assert.Equal(linear, backend.ChannelVolume("Music"), 3);
        // Setting one channel must leave the others at full gain.
        Assert.Equal(1f, backend.ChannelVolume("SoundVFX"), 3);
        // An unknown channel is reported by a false return, not by an exception.
        Assert.False(audio.mixer.SetFloat("Nope", 0f));
        Assert.False(audio.mixer.GetFloat("Nope", out _));
    }

    [Fact]
    public void The_sound_player_plays_varies_and_pauses_by_name()
    {
        // The fixed seed keeps the random changes of volume and pitch the same from run to run.
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 3, Preferences = new MemoryPreferenceStore() });
        var backend = new NullAudioBackend();
        AudioSystem audio = AudioSystem.Install(host.Runtime, backend);
        var go = new GameObject("Audio");
        SoundPlayer player = go.AddComponent<SoundPlayer>();
        foreach (Sound s in ClipSynth.BuildSounds([("tap_button", ClipSynth.Tap, false), ("bg_music1", ClipSynth.Music, true)], audio.mixer))
            player.Add(s);
        host.Step();

        for (int i = 0; i < 20; i++)
            player.Play("tap_button");
        player.Play("bg_music1");
        // An unknown name must be ignored without an exception.
        player.Play("no_such_sound");

        Assert.Same(player, SoundPlayer.instance);
        Assert.Equal(20, backend.CountPlayed("tap_button"));
        Assert.All(backend.History.Where(p => p.clip == "tap_button"), p =>
        {
            // Each play varies by up to 5 percent around a base volume of 0.75, so from 0.7125 to
            // 0.7875.
            Assert.InRange(p.volume, 0.75f * 0.95f, 0.75f * 1.05f);
            Assert.InRange(p.pitch, 0.95f, 1.05f);
            Assert.Equal("SoundVFX", p.channel);
        });
        Assert.True(backend.History.Select(p => p.volume).Distinct().Count() > 1);
        NullAudioBackend.Played music = backend.History.Single(p => p.clip == "bg_music1");
        Assert.True(music.loop);
        Assert.Equal("Music", music.channel);

        Assert.True(player.IsPlaying("bg_music1"));
        player.Pause("bg_music1");
        Assert.False(player.IsPlaying("bg_music1"));
        player.UnPause("bg_music1");
        // Long enough for the taps to run out while the looping music carries on.
        host.Step(600);
        Assert.True(player.IsPlaying("bg_music1"));
        Assert.False(player.IsPlaying("tap_button"));
    }

    [Fact]
    public void Every_recipe_gives_a_repeatable_audible_clip()
    {
        foreach (string recipe in ClipSynth.Recipes)
        {
            AudioClip a = ClipSynth.Create(recipe)!;
            AudioClip b = ClipSynth.Create(recipe, "other")!;
            Assert.Equal(44100, a.frequency);
            Assert.Equal(1, a.channels);
            Assert.InRange(a.length, 0.05f, 10f);
            // The clip's name must not influence its samples, and two builds must match exactly.
            Assert.Equal(a.samples, b.samples);
            Assert.Equal("other", b.name);
            // The loudest sample sits near 90 percent of the 16-bit range. Widening to int first
            // matters because Math.Abs throws on the lowest short.
            Assert.InRange(a.samples.Max(s => Math.Abs((int)s)), 29000, 29600);
        }
        Assert.Null(ClipSynth.Create("no_such_recipe"));
    }

    [Fact]
    public void A_long_headless_run_keeps_a_bounded_record_and_whole_counts()
    {
        var backend = new NullAudioBackend();
        // 441 samples last 0.01 s at 44100 Hz, so each shot ends within the 0.02 s update that
        // follows it.
        var shot = new AudioClip("shot", new short[441]);
        int plays = NullAudioBackend.HistoryLimit + 500;
        for (int i = 0; i < plays; i++)
        {
            // The volume doubles as a serial number, so the history shows which plays it kept.
            backend.Play(shot, "SoundVFX", i, 1f, false);
            backend.Update(0.02f);
        }

        Assert.Equal(plays, backend.CountPlayed("shot"));
        Assert.Equal(0, backend.CountPlayed("never"));
        Assert.Equal(NullAudioBackend.HistoryLimit, backend.History.Count);
        // The oldest 500 records, 0 to 499, were dropped, while the play count above still
        // includes them.
        Assert.Equal(500f, backend.History[0].volume);
        Assert.Equal(plays - 1f, backend.History[^1].volume);
        Assert.Equal(0, backend.PlayingCount);
    }
}
