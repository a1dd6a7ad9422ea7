using System.Globalization;
using System.Numerics;
using Spawnfield.Game.Content;
using Spawnfield.Game.Events;
using Spawnfield.Game.Progress;
using Spawnfield.Game.Vehicles;
using Spawnfield.Platform.Controls;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Mathematics;
using Spawnfield.Platform.Physics;

namespace Spawnfield.PlayTests.Vehicles;

/// <summary>
/// Every catalogue car on open flat ground of every sandbox map, driven by the keys: full pedal brings it to
/// 80 % of its top speed within 5 s without leaving the ground for more than half a second, and a full-lock turn
/// from half speed keeps it on its wheels. The open ground is found on each map: a straight of level map ground
/// with nothing on it from knee height up (the city's kerbs stay in).
/// </summary>
public sealed class CarHandlingTests : IDisposable
{
    private const float LaneLength = 52f;
    private const float LaneWidth = 5f;
    private static readonly Catalogues Shipped = Catalogues.LoadShipped();
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-handling-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Maps => ["SandBox1", "SandBox2", "SandBox3", "SandBox4"];

    /// <summary>A stretch of open, level map ground: its start, its heading and the ground's height.</summary>
    private readonly record struct Lane(Vector3 Start, Vector3 Forward, Vector3 Right, float Yaw);

    /// <summary>
    /// Finds <see cref="LaneLength"/> by <see cref="LaneWidth"/> metres of map ground that is level within half a
    /// metre, with nothing standing on it: rays from above meet only level ground, and spheres swept across it meet nothing.
    /// </summary>
    private static Lane? FindLane(float length, float width, float even)
    {
        for (float x = -64f; x <= 64f; x += 4f)
        {
            for (float z = -64f; z <= 64f; z += 4f)
            {
                foreach (float yaw in new[] { 0f, 90f, 180f, 270f })
                {
                    Quaternion turn = VectorMath.Euler(0f, yaw, 0f);
                    Vector3 forward = Vector3.Transform(Vector3.UnitZ, turn), right = Vector3.Transform(Vector3.UnitX, turn);
                    var origin = new Vector3(x, 0f, z);
                    if (Level(origin, forward, right, length, width, even) is { } height)
                        return new Lane(origin with { Y = height }, forward, right, yaw);
                }
            }
        }
        return null;
    }

    private static float? Level(Vector3 origin, Vector3 forward, Vector3 right, float length, float width, float even)
    {
        float? first = null;
        for (float a = 0f; a <= length; a += 2f)
        {
            for (float b = -width / 2f; b <= width / 2f; b += 2f)
            {
                Vector3 p = origin + (forward * a) + (right * b);
                if (MathF.Abs(p.X) > 74f || MathF.Abs(p.Z) > 74f)
                    return null;
                if (!Physics.Raycast(p + new Vector3(0f, 60f, 0f), -Vector3.UnitY, out RaycastHit hit, 120f, Physics.AllLayers, QueryTriggerInteraction.Ignore)
                    || hit.collider!.gameObject.layer != 0 || hit.normal.Y < 0.96f)
                {
                    return null;
                }
                first ??= hit.point.Y;
                if (MathF.Abs(hit.point.Y - first.Value) > even)
                    return null;
            }
        }
        // Anything from knee height up; kerbs are part of the ground a car must cope with.
        for (float b = -width / 2f; b <= width / 2f; b += 1f)
        {
            foreach ((float lift, float radius) in new[] { (1.2f, 0.45f), (1.9f, 0.5f) })
            {
                Vector3 from = origin + (right * b) + new Vector3(0f, first!.Value + lift, 0f);
                if (Physics.SphereCast(from, radius, forward, out _, length, ~((1 << 2) | (1 << 8)), QueryTriggerInteraction.Ignore))
                    return null;
            }
        }
        return first;
    }

    private static CpMain Driven() => EngineObject.FindObjectsOfType<CpMain>().Single(h => h.enabled);

    /// <summary>Parks car <paramref name="id"/> at <paramref name="at"/> facing the lane, gets in with E and waits for the camera.</summary>
    private static CpMain GetIn(HeadlessHost host, ScriptedInputSource input, Transform player, int id, Vector3 at, float yaw)
    {
        InGameEvent.ClearAll(InGameEventType.ClearObject);
        host.Step();
        InGameEvent.PlayerSent(InGameEventType.Spawm, at, SpawmType.Car, id, new Vector3(0f, yaw, 0f), true);
        player.position = at + Vector3.Transform(new Vector3(-2.6f, 1.2f, 0f), VectorMath.Euler(0f, yaw, 0f));
        host.StepSeconds(0.5f);
        input.Press(KeyCode.E);
        host.Step();
        input.Release(KeyCode.E);
        host.Step();
        CpMain hub = Driven();
        Assert.True(host.StepUntil(() => !hub.rb!.isKinematic, 120));
        host.StepSeconds(0.3f);
        return hub;
    }

    private static void GetOut(HeadlessHost host, ScriptedInputSource input)
    {
        input.Press(KeyCode.E);
        host.Step();
        input.Release(KeyCode.E);
        host.StepSeconds(0.3f);
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_car_reaches_most_of_its_top_speed_on_the_ground_and_turns_at_full_lock_on_its_wheels(string map)
    {
        var input = new ScriptedInputSource();
        using var host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(_dir), InputSource = input, Seed = 5 });
        GameContent.Register(host.Runtime, Shipped);
        host.Boot("Scenes/Game_" + map);
        host.StepSeconds(1.5f);
        Transform player = EngineObject.FindObjectOfType<Game.Player.CharacterControl>()!.transform;
        Lane lane = FindLane(LaneLength, LaneWidth, 0.4f) ?? throw new InvalidOperationException($"no open straight on {map}");
        var failures = new List<string>();

        foreach (BulletData.CarData car in Shipped.Bullets.CarDataList)
        {
            string name = $"{map} {car.Name}";
            // Straight: full pedal from one end of the lane, at most 5 s.
            CpMain hub = GetIn(host, input, player, car.ID, lane.Start + (lane.Forward * 3f), lane.Yaw);
            float top = hub.speedData!.topSpeed, air = 0f, longestAir = 0f, best = 0f, time = 0f;
            input.Press(KeyCode.W);
            var trace = new System.Text.StringBuilder();
            while (time < 5f && best < 0.8f * top)
            {
                if (host.Runtime.Time.frameCount % 15 == 0)
                    trace.Append(string.Create(CultureInfo.InvariantCulture, $" [{hub.transform.position.X:0.0},{hub.transform.position.Y:0.00} v{hub.speedData.forwardSpeed:0.0} g{hub.wheelData.numberOfGroundedWheels} a{hub.input.accelInput:0.0}]"));
                host.Step();
                time += host.FrameTime;
                best = MathF.Max(best, hub.speedData.forwardSpeed);
                air = hub.wheelData.grounded ? 0f : air + host.FrameTime;
                longestAir = MathF.Max(longestAir, air);
            }
            input.Release(KeyCode.W);
            if (best < 0.8f * top)
                failures.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: {best:0.0} of {top:0.0} after 5 s") + trace);
            if (longestAir > 0.5f)
                failures.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: off the ground for {longestAir:0.00} s"));
            input.Press(KeyCode.S);
            host.StepUntil(() => hub.speedData.speed < 0.3f, 600);
            input.Release(KeyCode.S);
            GetOut(host, input);

            // Full lock from half speed, from the lane's left side turning right across it.
            hub = GetIn(host, input, player, car.ID, lane.Start + (lane.Forward * 3f) - (lane.Right * 1.2f), lane.Yaw);
            input.Press(KeyCode.W);
            host.StepUntil(() => hub.speedData!.forwardSpeed >= 0.5f * top, 600);
            input.Release(KeyCode.W);
            input.Press(KeyCode.D);
            float lowest = 1f, turned = 0f, yaw = hub.transform.eulerAngles.Y;
            for (int i = 0; i < 42; i++)
            {
                host.Step();
                lowest = MathF.Min(lowest, Vector3.Transform(Vector3.UnitY, hub.transform.rotation).Y);
            }
            turned = MathF.Abs(((hub.transform.eulerAngles.Y - yaw + 540f) % 360f) - 180f);
            input.Release(KeyCode.D);
            if (lowest < 0.8f)
                failures.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: tipped to {MathF.Acos(lowest) * 180f / MathF.PI:0} degrees in the turn"));
            if (turned < 20f)
                failures.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: turned only {turned:0} degrees"));
            input.Press(KeyCode.S);
            host.StepUntil(() => hub.speedData!.speed < 0.3f, 600);
            input.Release(KeyCode.S);
            GetOut(host, input);
        }
        Assert.True(failures.Count == 0,  $"lane {lane.Start} yaw {lane.Yaw}\n" + string.Join("\n", failures));
    }
}
