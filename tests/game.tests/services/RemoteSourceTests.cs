/*
 * Fetches remote configuration from sources that misbehave and checks that each fetch ends with a
 * clear reason. A plain TCP listener on the loopback address plays the web server: Serve hands
 * each connection to the test's own answer, which writes raw bytes. Most tests then call Fails,
 * which runs RemoteConfig.FetchAsync with a short deadline and returns the error text. The last
 * two go through HandleFireBase in a ServicesWorld, to see what reaches the log and the static
 * values.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Spawnfield.Game.Services;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Game.Tests.Services;

/// <summary>Remote configuration from sources that lie about their size, stall, redirect or break mid-way.</summary>
public sealed class RemoteSourceTests : IDisposable
{
    /// <summary>
    /// Appears in the error as "within 1 s", so a test that expects that text depends on this
    /// value.
    /// </summary>
    private static readonly TimeSpan ShortDeadline = TimeSpan.FromSeconds(1);
    /// <summary>
    /// Port 0 leaves the choice to the system. The real port is known only after Start, which is
    /// why the constructor starts the listener before Address is read.
    /// </summary>
    private readonly TcpListener _server = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("spawnfield-remote-").FullName;

    public RemoteSourceTests() => _server.Start();

    public void Dispose()
    {
        // Cancelling ends the accept loop and any answer still being written, before the listener
        // and the folder go.
        _stop.Cancel();
        _server.Stop();
        Directory.Delete(_dir, recursive: true);
    }

    private string Address => $"http://127.0.0.1:{((IPEndPoint)_server.LocalEndpoint).Port}/config.json";

    /// <summary>Answers every connection with <paramref name="answer"/>, which writes raw bytes as a server would.</summary>
    private void Serve(Func<NetworkStream, CancellationToken, Task> answer) => _ = Task.Run(async () =>
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _server.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                // The cancelled token or the stopped listener ends the wait at the end of a test,
                // which is the normal way out of this loop.
                return;
            }
            // Each connection has its own task, so an answer that never finishes does not keep the
            // next client waiting.
            _ = Task.Run(async () =>
            {
                using (client)
                {
                    NetworkStream stream = client.GetStream();
                    var request = new byte[4096];
                    // Several tests expect the client to hang up in the middle of an answer. The
                    // write that then fails is no fault of the test and is dropped.
                    try
                    {
                        // The request is read but not looked at. Closing a socket with unread data
                        // can reset the connection and lose the answer.
                        _ = await stream.ReadAsync(request, _stop.Token);
                        await answer(stream, _stop.Token);
                    }
                    catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
                    {
                    }
                }
            });
        }
    });

    private static Task Write(NetworkStream s, string text, CancellationToken stop) => s.WriteAsync(Encoding.ASCII.GetBytes(text), stop).AsTask();

    /// <summary>
    /// Takes an address or a file path. It fails the test if the fetch succeeds, so callers only
    /// need to check the reason.
    /// </summary>
    private static async Task<string> Fails(string source)
    {
        RemoteFetchResult result = await RemoteConfig.FetchAsync(source, deadline: ShortDeadline);
        Assert.False(result.Succeeded);
        return result.Error!;
    }

    [Fact]
    public async Task A_server_that_sends_one_byte_a_second_is_cut_off_at_the_deadline_of_the_whole_fetch()
    {
        Serve(async (s, stop) =>
        {
            await Write(s, "HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n\r\n", stop);
            while (!stop.IsCancellationRequested)
            {
                // Blanks before a JSON value are legal, and a byte each second would keep
                // restarting a limit on idle time. Only a deadline on the whole fetch can end
                // this.
                await Write(s, " ", stop);
                await Task.Delay(1000, stop);
            }
        });
        Assert.Contains("did not arrive within 1 s", await Fails(Address), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_body_without_a_length_stops_at_the_size_limit()
    {
        Serve(async (s, stop) =>
        {
            await Write(s, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", stop);
            var chunk = new byte[64 * 1024];
            // 64 chunks of 64 KiB make 4 MiB with no length announced, so the limit has to be
            // applied while reading. The total must stay above RemoteConfig.MaxSourceBytes for the
            // test to mean anything.
            for (int i = 0; i < 64 && !stop.IsCancellationRequested; i++)
                await s.WriteAsync(chunk, stop);
        });
        Assert.Contains($"larger than {RemoteConfig.MaxSourceBytes} bytes", await Fails(Address), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_redirect_to_a_local_file_is_refused_by_name()
    {
        Serve((s, stop) => Write(s, "HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n", stop));
        string error = await Fails(Address);
        Assert.Contains("file:///etc/passwd", error, StringComparison.Ordinal);
        Assert.Contains("refused", error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_failed_secure_connection_says_the_reason_beneath_it()
    {
        Serve((s, stop) => Write(s, "this is not TLS\r\n", stop));
        // The same plain listener is addressed as https, so the client gets ordinary text where it
        // expects a TLS handshake.
        string error = await Fails(Address.Replace("http://", "https://", StringComparison.Ordinal));
        Assert.Contains("SSL", error, StringComparison.Ordinal);
        // The outer message only points at the inner one; the inner reason follows it.
        Assert.Matches("inner exception.*: .+", error);
    }

    [Fact]
    public async Task A_device_that_never_ends_stops_at_the_size_limit()
    {
        // The device supplies bytes without end, so only a count of what has been read can stop
        // the fetch. On systems without it the test returns early and passes.
        if (!File.Exists("/dev/zero"))
            return;
        Assert.Contains("larger than", await Fails("/dev/zero"), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_pipe_no_one_writes_to_ends_at_the_deadline()
    {
        if (!OperatingSystem.IsLinux())
            return;
        string fifo = Path.Combine(_dir, "remote.json");
        // Opening a pipe for reading waits in the system until someone opens it for writing, so
        // the deadline must work even while the open call itself is stuck.
        using (Process mk = Process.Start("mkfifo", [fifo])!)
        {
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
        }
        Assert.Contains("did not arrive within", await Fails(fifo), StringComparison.Ordinal);
        // Unblock the reader left waiting in the system.
        await using var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write);
    }

    [Fact]
    public void A_failed_fetch_is_a_warning_with_its_reason_even_with_the_debug_log_off()
    {
        Serve((s, stop) => Write(s, "HTTP/1.1 302 Found\r\nLocation: file:///etc/passwd\r\nContent-Length: 0\r\n\r\n", stop));
        using var world = new ServicesWorld(frameTime: 0.1f);
        world.Runtime.Log.Enabled = false;
        // Set after the world is made, because its constructor resets the game statics.
        RemoteConfigSource.Override = Address;
        HandleFireBase fb = new GameObject("Firebase").AddComponent<HandleFireBase>();
        Assert.True(world.StepUntilReal(() => fb.FetchesFinished == 1));

        LogEntry warning = Assert.Single(world.Runtime.Log.Entries, e => e.Type == LogType.Warning);
        Assert.StartsWith("Remote configuration could not be fetched: ", warning.Message, StringComparison.Ordinal);
        Assert.Contains("file:///etc/passwd", warning.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Values_out_of_range_are_refused_with_a_warning_and_the_old_value_kept()
    {
        using var world = new ServicesWorld(frameTime: 0.1f);
        string path = Path.Combine(_dir, "remote.json");
        // Unlike a value that does not parse, one out of range does not end the reading: -5 is
        // refused, yet the two keys after it are taken.
        File.WriteAllText(path, """
            { "popup_capping_time": 90, "inter_ad_capping_time": -5, "open_ad_on_off": true,
              "open_ad_capping_time": 12, "level_show_rate": 0 }
            """);
        RemoteConfigSource.Override = path;
        HandleFireBase fb = new GameObject("Firebase").AddComponent<HandleFireBase>();
        Assert.True(world.StepUntilReal(() => fb.FetchesFinished == 1));

        Assert.Equal(90, FirebaseRemoteData.TIME_SHOWPOPUP);
        Assert.Equal(30, FirebaseRemoteData.INTER_ADS_TIME);
        Assert.True(FirebaseRemoteData.USE_OPEN_ADS);
        Assert.Equal(12, FirebaseRemoteData.OPEN_ADS_TIME);
        // 0 is below the lowest allowed rate of 1, so the initial value stays and is not replaced
        // by the remote default.
        Assert.Equal(1, FirebaseRemoteData.LEVEL_SHOW_RATE);
        string[] warnings = [.. world.Runtime.Log.Entries.Where(e => e.Type == LogType.Warning).Select(e => e.Message)];
        // One warning for each refused value, in reading order, giving the key, the value, the
        // allowed range and what is kept.
        Assert.Equal(["Remote value inter_ad_capping_time = -5 is outside 0 to 86400; it stays 30.", "Remote value level_show_rate = 0 is outside 1 to 1000; it stays 1."], warnings);
    }
}
