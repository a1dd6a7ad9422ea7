namespace Spawnfield.Game.Player;

/// <summary>A parked car's side that the player uses to get in: the car entity.</summary>
public interface ICarEntry
{
    void OnClickDrive();
}

/// <summary>The driven car's side that the controls steer: the car's physics hub.</summary>
public interface IDrivenCar
{
    /// <summary>Steering input: x steers, y is the joystick's forward axis.</summary>
    Vector3 runAxis { get; set; }

    bool enabled { get; }

    void Pedal();

    void Break();

    void Unclick();
}
