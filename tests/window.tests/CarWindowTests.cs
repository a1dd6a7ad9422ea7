using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;

namespace Spawnfield.Window.Tests;

public sealed class CarShotsRun() : ShotRun("Dev/Shots/Cars");

public sealed class CityCarShotsRun() : ShotRun("Dev/Shots/CarsCity");

/// <summary>The cars in the window: parked side by side, driven, sliding, smoking, blown up and burnt out, and in the city.</summary>
public class CarWindowTests(CarShotsRun run) : IClassFixture<CarShotsRun>
{
    [DisplayFact]
    public void Every_moment_of_a_cars_life_is_drawn_and_the_car_ends_as_a_wreck()
    {
        foreach (string name in new[] { "cars-parked", "car-in", "car-driving", "car-sliding", "car-smoke", "car-explosion", "car-wreck" })
            Assert.Equal((1280, 720), (run.Shot(name).Width, run.Shot(name).Height));
        Assert.Contains("car destroyed True", run.Log, StringComparison.Ordinal);
    }
}

public class CityCarWindowTests(CityCarShotsRun run) : IClassFixture<CityCarShotsRun>
{
    [DisplayFact]
    public void The_driving_view_on_the_neon_city_is_drawn() => Assert.Equal((1280, 720), (run.Shot("city-driving").Width, run.Shot("city-driving").Height));
}

/// <summary>A real press of W on the window drives the car the player sits in.</summary>
public sealed partial class CarKeyTests
{
    [GeneratedRegex(@"car at (-?[\d.]+) (-?[\d.]+) (-?[\d.]+) speed (-?[\d.]+)")]
    private static partial Regex CarAt();

    private static List<Vector3> Places(AppProcess app) => [.. app.Lines.Select(l => CarAt().Match(l)).Where(m => m.Success)
        .Select(m => new Vector3(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), float.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)))];

    [DisplayFact(needsXdotool: true)]
    public void Holding_W_on_the_window_drives_the_car_forward()
    {
        using var app = new AppProcess(["--scene", "Dev/CarDrive", "--frames", "20000", "--data-dir", "data", "--log"]);
        Assert.True(app.WaitForLine("car ready"), app.Stdout);
        Thread.Sleep(1200);
        string window = app.FindWindow();
        Vector3 before = Places(app)[^1];
        AppProcess.Xdotool("keydown", "--window", window, "w");
        Thread.Sleep(2500);
        AppProcess.Xdotool("keyup", "--window", window, "w");
        Thread.Sleep(1200);
        Vector3 after = Places(app)[^1];
        app.WaitForExit();
        // The sedan stands facing +z: the key takes it forward, metres and not centimetres.
        Assert.True(after.Z - before.Z > 5f, $"from {before} to {after}");
    }
}
