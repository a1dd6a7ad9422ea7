/*
 * Checks how remote configuration reaches the static values in FirebaseRemoteData, and how logged
 * events reach the debug log and the analytics file. Each test gets its own ServicesWorld, which
 * resets the game statics when it is made and disposed. The fetch tests first put a source in
 * place, through the settings file or RemoteConfigSource.Override, and only then call
 * StartedAndFetched, because the gateway fetches during its start-up. The logging tests call the
 * gateway directly and wait for no fetch.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Core;

namespace Spawnfield.Game.Tests.Services;

public sealed class AnalyticsTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, the gateway's start-up delay of 0.5 s passes in about five steps.
    /// </summary>
    private readonly ServicesWorld _world = new(frameTime: 0.1f);

    public void Dispose() => _world.Dispose();

    /// <summary>A gateway whose start-up (after 0.5 s) checks the service and fetches once; waits until that fetch has ended.</summary>
    private HandleFireBase StartedAndFetched()
    {
        HandleFireBase fb = new GameObject("Firebase").AddComponent<HandleFireBase>();
        // The fetch ends off the main thread, so the world is stepped against real time, for 15 s
        // at most. Asserting the result makes a timeout fail here and not later as a puzzling
        // wrong value.
        Assert.True(_world.StepUntilReal(() => fb.FetchesFinished == 1));
        return fb;
    }

    private void WriteSettings(string remoteConfig)
    {
        Directory.CreateDirectory(_world.Folders.ConfigDir);
        // The name of the anonymous object's member becomes the JSON key, so renaming the
        // parameter would change the setting that is written.
        File.WriteAllText(_world.Folders.SettingsFile, JsonSerializer.Serialize(new { remoteConfig }));
    }

    [Fact]
    public void A_fetch_replaces_the_initial_values_with_the_fetched_ones_and_the_remote_defaults()
    {
        Directory.CreateDirectory(_world.Folders.ConfigDir);
        File.WriteAllText(Path.Combine(_world.Folders.ConfigDir, "remote.json"), """{ "inter_ad_capping_time": " 45 " }""");
        // A bare file name is looked up in the config folder, where the line above put the file.
        WriteSettings("remote.json");
        Assert.Equal(1, FirebaseRemoteData.LEVEL_SHOW_RATE);
        Assert.Equal(30, FirebaseRemoteData.INTER_ADS_TIME);

        HandleFireBase fb = StartedAndFetched();

        Assert.Equal(DependencyStatus.Available, fb.dependencyStatus);
        Assert.Equal(LastFetchStatus.Success, fb.RemoteConfig.LastFetchStatus);
        // The fetched value is the text " 45 ", so this also shows that a number may come as a
        // string with spaces around it.
        Assert.Equal(45, FirebaseRemoteData.INTER_ADS_TIME);
        // The file does not name this key. It moves from 1 to 2 because a successful fetch also
        // applies the remote defaults.
        Assert.Equal(2, FirebaseRemoteData.LEVEL_SHOW_RATE);
        Assert.Equal(120, FirebaseRemoteData.TIME_SHOWPOPUP);
        Assert.True(FirebaseRemoteData.SHOW_POPUP_STARTLEVEL);
    }

    [Fact]
    public void A_value_that_does_not_parse_ends_the_reading_at_its_key()
    {
        string path = Path.Combine(_world.Dir, "remote.json");
        // "soon" is not a number, so reading stops at inter_ad_capping_time. The two popup values
        // before it are taken, "FALSE" in capitals included, while the two keys after it are left
        // alone although their own values are good.
        File.WriteAllText(path, """
            { "show_popup_startlevel": "FALSE", "popup_capping_time": 60, "inter_ad_capping_time": "soon",
              "open_ad_on_off": true, "level_show_rate": "5" }
            """);
        RemoteConfigSource.Override = path;

        StartedAndFetched();

        Assert.False(FirebaseRemoteData.SHOW_POPUP_STARTLEVEL);
        Assert.Equal(60, FirebaseRemoteData.TIME_SHOWPOPUP);
        Assert.Equal(30, FirebaseRemoteData.INTER_ADS_TIME);
        Assert.False(FirebaseRemoteData.USE_OPEN_ADS);
        // Neither the 5 in the file nor the remote default of 2 arrives, since the reading ended
        // before this key.
        Assert.Equal(1, FirebaseRemoteData.LEVEL_SHOW_RATE);
    }

    [Fact]
    public async Task Remote_values_are_fetched_over_http()
    {
        int port = FreePort();
        using var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // The answer is given on another task because StartedAndFetched keeps this thread busy
        // stepping the world. It serves a single request, which is enough for the one start-up
        // fetch.
        Task serving = Task.Run(async () =>
        {
            HttpListenerContext ctx = await listener.GetContextAsync();
            byte[] body = Encoding.UTF8.GetBytes("""{ "open_ad_on_off": true, "open_ad_capping_time": "12" }""");
            ctx.Response.ContentType = "application/json";
            ctx.Response.ContentLength64 = body.Length;
            await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        });
        RemoteConfigSource.Override = $"http://127.0.0.1:{port}/config.json";

        StartedAndFetched();

        // Awaiting the server task brings out an exception thrown inside it, and the limit keeps a
        // request that never came from hanging the test.
        await serving.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(FirebaseRemoteData.USE_OPEN_ADS);
        Assert.Equal(12, FirebaseRemoteData.OPEN_ADS_TIME);
    }

    [Theory]
    [InlineData("unreachable")]
    [InlineData("missing")]
    [InlineData("malformed")]
    [InlineData("not an object")]
    public void A_source_that_cannot_be_read_is_a_failed_fetch_and_the_values_stay(string kind)
    {
        string path = Path.Combine(_world.Dir, "remote.json");
        // "unreachable" names a port that was just released, so nothing should be listening there.
        // The other three share one path: for "missing" it is never written, for "malformed" the
        // closing brace is left out, and for "not an object" the text is valid JSON but an array.
        RemoteConfigSource.Override = kind switch
        {
            "unreachable" => $"http://127.0.0.1:{FreePort()}/config.json",
            "missing" => path,
            _ => path,
        };
        if (kind == "malformed")
            File.WriteAllText(path, """{ "inter_ad_capping_time": 45""");
        if (kind == "not an object")
            File.WriteAllText(path, "[45]");

        HandleFireBase fb = StartedAndFetched();

        Assert.Equal(LastFetchStatus.Failure, fb.RemoteConfig.LastFetchStatus);
        Assert.Equal(30, FirebaseRemoteData.INTER_ADS_TIME);
        // Still 1 and not 2: a failed fetch does not apply the remote defaults either.
        Assert.Equal(1, FirebaseRemoteData.LEVEL_SHOW_RATE);
    }

    [Fact]
    public void Logging_operations_write_the_designed_debug_lines()
    {
        HandleFireBase fb = new GameObject("Firebase").AddComponent<HandleFireBase>();
        fb.LogEventWithParameterString("e", "a", "1", "b", "2");
        fb.LogEventWithParameterString("e", "k", "v");
        fb.LogEventComplete(3, 40, "defense");

        // With two pairs the separator follows the last pair too, while a single pair has its own
        // layout with slashes. The spacing is part of what is compared.
        Assert.True(_world.Runtime.Log.Contains("FIREBASE EVENT : e : a : 1 || b : 2 || "));
        Assert.True(_world.Runtime.Log.Contains("FIREBASE EVENT : e / paramKey:k / paramValue:v"));
        Assert.True(_world.Runtime.Log.Contains("FIREBASE EVENT Complete level:3 / timeplayed:40/ playType:defense"));
    }

    [Fact]
    public void Every_event_is_one_JSON_line_with_time_source_name_and_parameters()
    {
        GameObject go = new("Services");
        HandleFireBase fb = go.AddComponent<HandleFireBase>();
        HandleAppsflyer af = go.AddComponent<HandleAppsflyer>();
        fb.LogEventWithString("Gameplay_btn_spawn_block_tap");
        // The quote and the line break have to be escaped in the file. A raw line break would
        // split the event and give more than three lines below.
        fb.LogEventWithParameterArray("ad_impression", [new Parameter("ad_source", "quote \" and \n newline"), new Parameter("value", 0.25)]);
        af.LogEventWithName("af_inters_call_show");

        string[] lines = File.ReadAllLines(_world.AnalyticsFile);
        Assert.Equal(3, lines.Length);
        var names = new List<string>();
        foreach (string line in lines)
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            Assert.True(DateTime.TryParse(root.GetProperty("time").GetString(), out _));
            Assert.Equal(JsonValueKind.Object, root.GetProperty("parameters").ValueKind);
            names.Add(root.GetProperty("source").GetString() + "/" + root.GetProperty("name").GetString());
            if (root.GetProperty("name").GetString() == "ad_impression")
            {
                Assert.Equal(0.25, root.GetProperty("parameters").GetProperty("value").GetDouble());
                Assert.Equal("quote \" and \n newline", root.GetProperty("parameters").GetProperty("ad_source").GetString());
            }
        }
        // Both components write to the same file in the order of the calls, and the source field
        // tells them apart.
        Assert.Equal(["analytics/Gameplay_btn_spawn_block_tap", "analytics/ad_impression", "attribution/af_inters_call_show"], names);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. Stopping the probe releases it, so the
        // caller can listen on it or use it as an address where nobody answers.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        // Read before Stop, because a stopped listener reports the endpoint it was made with,
        // whose port is 0.
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
