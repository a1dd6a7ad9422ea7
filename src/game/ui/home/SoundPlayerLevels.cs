using Spawnfield.Game.Progress;
using Spawnfield.Platform.Audio;

namespace Spawnfield.Game.UI.Home;

/// <summary>The progress store's mixer levels, set on the live sound player's mixer, or the world's standard one.</summary>
public sealed class SoundPlayerLevels : IMixerLevels
{
    public void SetLevel(string channel, float decibels)
    {
        if (SoundPlayer.instance is { } player)
            player.SetLevel(channel, decibels);
        else
            AudioSystem.current?.mixer.SetFloat(channel, decibels);
    }
}
