namespace Spawnfield.Game.Progress;

/// <summary>What the progress store needs from the ad manager; the ad manager implements it and the scene wires it.</summary>
public interface IProgressAds
{
    /// <summary>How many launches came before this one (0 on the very first launch).</summary>
    int OpenGameCount { get; }

    /// <summary>Shows the banner ad unit.</summary>
    void ShowBanner();
}

/// <summary>What the progress store needs from the sound player's mixer; the scene wires it.</summary>
public interface IMixerLevels
{
    /// <summary>Sets the level of a mixer channel ("Music", "SoundVFX") in decibels.</summary>
    void SetLevel(string channel, float decibels);
}
