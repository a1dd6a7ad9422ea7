namespace Spawnfield.Game.Player;

/// <summary>Plays the device's vibration; the clip itself is the device's default buzz.</summary>
public class HapticSource : Behaviour
{
    public int PlayCount { get; private set; }

    public void Play()
    {
        PlayCount++;
        Spawnfield.Platform.Devices.Handheld.Vibrate();
    }
}
