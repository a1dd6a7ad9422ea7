using Spawnfield.Game.Progress;

namespace Spawnfield.Game.Content.Vehicles;

/// <summary>The body style a car's model is built in.</summary>
public enum CarStyle
{
    Sedan,
    Pickup,
    Sports,
    Police,
    Monster,
    Cruiser,
}

/// <summary>
/// One car's build and tuning, in metres, kilograms and seconds: the size of its body and wheels, where the
/// camera rides, and how it drives (speed curve, grip, drags, turning). Each catalogue car has its own.
/// </summary>
public sealed record CarDesign(
    CarStyle Style,
    float Length,
    float Width,
    float Track,
    float Wheelbase,
    float WheelRadius,
    float WheelWidth,
    float Clearance,
    float Roof,
    float Mass,
    float TopSpeed,
    float SecondsToTop,
    float Grip,
    float SlideGrip,
    float LinearDrag,
    float FreeWheelDrag,
    float BrakingDrag,
    float AngularDrag,
    float Turning,
    float CamHeight,
    float CamBack,
    float RollLean,
    float PitchLean)
{
    /// <summary>The speed over time from standstill: a quick start that flattens out towards the top speed.</summary>
    public AnimationCurve SpeedCurve() => AnimationCurve.Linear(
        (0f, 0f),
        (SecondsToTop * 0.25f, TopSpeed * 0.45f),
        (SecondsToTop * 0.55f, TopSpeed * 0.75f),
        (SecondsToTop * 0.8f, TopSpeed * 0.92f),
        (SecondsToTop, TopSpeed));

    /// <summary>Grip against slide ratio: full grip while rolling straight, <see cref="SlideGrip"/> once sideways.</summary>
    public AnimationCurve SlideCurve() => AnimationCurve.Linear((0f, 1f), (0.35f, 0.85f), (1f, SlideGrip));

    /// <summary>
    /// The tyres' stickiness: an impulse of the car's mass times the slide speed would cancel a slide outright in
    /// one physics step; <see cref="Grip"/> is the share of it, so a loose car (the cruiser) drifts and marks the road.
    /// </summary>
    public float Stickiness => Mass * Grip;

    /// <summary>The designs of the catalogue's cars by name; any other car is built as a sedan in its own colours.</summary>
    public static CarDesign For(BulletData.CarData car)
    {
        ArgumentNullException.ThrowIfNull(car);
        return car.Name switch
        {
            "Sedan" => Sedan,
            "PickupTruck" => Pickup,
            "SportsCar" => Sports,
            "PoliceCar" => Police,
            "MonsterTruck" => Monster,
            "GoldenCarBullet" => Cruiser,
            _ => Sedan,
        };
    }

    public static readonly CarDesign Sedan = new(CarStyle.Sedan, 4.4f, 1.8f, 1.55f, 2.7f, 0.34f, 0.24f, 0.3f, 1.45f,
        1200f, 24f, 7f, 0.35f, 0.55f, 0.15f, 0.6f, 2.5f, 5f, 7.5f, 2.5f, 6.5f, 4f, 2f);

    public static readonly CarDesign Pickup = new(CarStyle.Pickup, 5.1f, 2f, 1.75f, 3.2f, 0.44f, 0.3f, 0.42f, 1.95f,
        1900f, 22f, 8f, 0.25f, 0.45f, 0.2f, 0.7f, 2.2f, 5f, 6.5f, 3f, 7.5f, 5f, 2.5f);

    public static readonly CarDesign Sports = new(CarStyle.Sports, 4.3f, 1.95f, 1.7f, 2.6f, 0.33f, 0.3f, 0.22f, 1.12f,
        1100f, 34f, 6f, 0.5f, 0.65f, 0.1f, 0.5f, 3f, 5.5f, 8.5f, 2.2f, 6.2f, 3f, 1.5f);

    public static readonly CarDesign Police = new(CarStyle.Police, 4.8f, 1.85f, 1.6f, 2.9f, 0.35f, 0.25f, 0.3f, 1.5f,
        1400f, 29f, 6.5f, 0.4f, 0.55f, 0.15f, 0.6f, 2.8f, 5f, 7.5f, 2.6f, 7f, 4f, 2f);

    public static readonly CarDesign Monster = new(CarStyle.Monster, 4.4f, 2.3f, 2.7f, 2.9f, 0.82f, 0.6f, 0.75f, 2.75f,
        2600f, 20f, 7f, 0.2f, 0.4f, 0.2f, 0.8f, 2f, 3.5f, 9f, 4f, 8.5f, 6f, 3f);

    public static readonly CarDesign Cruiser = new(CarStyle.Cruiser, 5.3f, 1.95f, 1.65f, 3.3f, 0.36f, 0.26f, 0.28f, 1.3f,
        1600f, 30f, 7.5f, 0.06f, 0.4f, 0.12f, 0.45f, 2.4f, 4.5f, 6.8f, 2.5f, 7.5f, 5f, 2.5f);
}
