using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Platform.Audio;

namespace Spawnfield.Game.Content;

/// <summary>The game's sound set: every name the components play, each made from a synthesised clip recipe.</summary>
public static class GameAudio
{
    /// <summary>The laser shot of the toilet monsters; played by name, outside the shared sound names.</summary>
    public const string LASER_SHOOT = "LaserShoot";

    /// <summary>One sound: its name, the recipe its clip is made from, whether it loops, and its base volume.</summary>
    public readonly record struct Entry(string Name, string Recipe, bool Loop, float Volume);

    /// <summary>Every sound of the game, in the order the shared names list them, then the laser shot.</summary>
    public static IReadOnlyList<Entry> Entries { get; } =
    [
        new(ConstantController.SFX_BG_MUSIC1, ClipSynth.Music, true, 0.45f),
        new(ConstantController.SFX_TAP_BUTTON, ClipSynth.Tap, false, 0.6f),
        new(ConstantController.SFX_RUNNING, ClipSynth.Footsteps, true, 0.45f),
        new(ConstantController.SFX_JUMP, ClipSynth.Jump, false, 0.55f),
        new(ConstantController.SFX_TAKEN_MELEE_DMG, ClipSynth.Hurt, false, 0.7f),
        new(ConstantController.SFX_BULLET_HIT, ClipSynth.Hit, false, 0.55f),
        new(ConstantController.SFX_MELEE_HIT, ClipSynth.Melee, false, 0.7f),
        new(ConstantController.SFX_PISTOL_GUNSHOT, ClipSynth.Gunshot, false, 0.75f),
        new(ConstantController.SFX_SHOTGUN_GUNSHOT, ClipSynth.Shotgun, false, 0.8f),
        new(ConstantController.SFX_SMG_GUNSHOT, ClipSynth.Smg, false, 0.6f),
        new(ConstantController.SFX_RIFFLE_GUNSHOT, ClipSynth.Rifle, false, 0.75f),
        new(ConstantController.SFX_FLAMETHROWER, ClipSynth.Flame, true, 0.6f),
        new(ConstantController.SFX_HAND_CREATE, ClipSynth.Spawn, false, 0.65f),
        new(ConstantController.SFX_BALL_CREATE, ClipSynth.Spawn, false, 0.65f),
        new(ConstantController.SFX_RAILGUN_CREATE, ClipSynth.Spawn, false, 0.65f),
        new(ConstantController.SFX_MONSTER_GROWL, ClipSynth.Growl, false, 0.7f),
        new(ConstantController.SFX_MONSTER_SKIBIDI, ClipSynth.Growl, false, 0.7f),
        new(ConstantController.SFX_BULLET_HIT_METAL, ClipSynth.MetalHit, false, 0.6f),
        new(ConstantController.SFX_CAR_DRIVING, ClipSynth.Engine, true, 0.5f),
        new(ConstantController.SFX_EXPLOSION, ClipSynth.Explosion, false, 0.9f),
        new(LASER_SHOOT, ClipSynth.Laser, false, 0.65f),
    ];

    /// <summary>
    /// The sound player's entries with their clips made: music through the "Music" channel, the rest through
    /// "SoundVFX". The channels are taken from <paramref name="mixer"/>, else the running world's mixer; sources
    /// route by channel name, so a standard mixer serves when there is no world yet.
    /// </summary>
    public static List<Sound> Sounds(AudioMixer? mixer = null)
    {
        mixer ??= Runtime.Current is { } rt ? AudioSystem.For(rt).mixer : AudioMixer.CreateStandard();
        var sounds = new List<Sound>(Entries.Count);
        foreach (Entry e in Entries)
        {
            AudioClip? clip = ClipSynth.Create(e.Recipe, e.Name);
            if (clip is null)
                continue;
            bool music = e.Recipe == ClipSynth.Music;
            sounds.Add(new Sound
            {
                name = e.Name,
                clip = clip,
                loop = e.Loop,
                volume = e.Volume,
                // Steady sounds (music, loops) would waver audibly if varied on every play.
                volumeVariance = e.Loop ? 0f : 0.1f,
                pitchVariance = e.Loop ? 0f : 0.1f,
                mixerGroup = mixer.FindGroup(music ? AudioMixer.Music : AudioMixer.SoundVFX),
            });
        }
        return sounds;
    }
}

/// <summary>
/// The settings' channel levels, set on a mixer: the one given, else the running world's at the time of the call,
/// so a host that replaces the audio system after start-up still gets the levels.
/// </summary>
public sealed class MixerLevels(AudioMixer? mixer = null) : IMixerLevels
{
    public void SetLevel(string channel, float decibels)
    {
        AudioMixer? target = mixer ?? (Runtime.Current is { } rt ? AudioSystem.For(rt).mixer : null);
        target?.SetFloat(channel, decibels);
    }
}
