using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text.Json;
using Spawnfield.Platform.Services;

namespace Spawnfield.Game.Services;

public enum LastFetchStatus
{
    Success,
    Failure,
    Pending,
}

/// <summary>What one fetch brought back: the values as text, or why there are none.</summary>
public sealed record RemoteFetchResult(bool Succeeded, IReadOnlyDictionary<string, string> Values, string? Error)
{
    public static RemoteFetchResult Failed(string error) => new(false, new Dictionary<string, string>(), error);
}

/// <summary>
/// Where remote configuration comes from: the executable's --remote-config when given, otherwise the
/// "remoteConfig" entry of the settings file. Either is a file path (relative to the settings folder) or an
/// http(s) address.
/// </summary>
public static class RemoteConfigSource
{
    private static readonly ConditionalWeakTable<Runtime, string> s_overrides = new();

    /// <summary>The current world's source from the executable's options; wins over the settings file.</summary>
    public static string? Override
    {
        get => Runtime.Current is { } runtime && s_overrides.TryGetValue(runtime, out string? source) ? source : null;
        set
        {
            if (Runtime.Current is not { } runtime)
                return;
            if (value is null)
                s_overrides.Remove(runtime);
            else
                s_overrides.AddOrUpdate(runtime, value);
        }
    }

    public static string? Resolve(Folders folders)
    {
        string? source = Override;
        if (string.IsNullOrWhiteSpace(source) && ServiceSettings.ReadEntry(folders, "remoteConfig") is { ValueKind: JsonValueKind.String } entry)
        {
            source = entry.GetString();
            if (!string.IsNullOrWhiteSpace(source) && !IsWebAddress(source) && !Path.IsPathRooted(source))
                source = Path.Combine(folders.ConfigDir, source);
        }
        return string.IsNullOrWhiteSpace(source) ? null : source.Trim();
    }

    internal static bool IsWebAddress(string source) =>
        Uri.TryCreate(source, UriKind.Absolute, out Uri? uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}

/// <summary>
/// The local remote-configuration client: defaults, a fetch from a file or an http(s) address (a JSON object of
/// key to value), activation, and values read as text. Fetching runs off the main thread; the caller applies the
/// result on the main thread.
/// </summary>
public sealed class RemoteConfig
{
    /// <summary>Sources larger than this are refused.</summary>
    public const int MaxSourceBytes = 1 << 20;

    // Redirects are followed by hand and the deadline is the fetch's own, which covers the body too.
    private static readonly HttpClient s_http = new(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
    private readonly Dictionary<string, string> _defaults = [];
    private Dictionary<string, string> _fetched = [];
    private Dictionary<string, string> _active = [];
    private DateTime _lastSuccessUtc = DateTime.MinValue;

    public LastFetchStatus LastFetchStatus { get; private set; } = LastFetchStatus.Success;

    public string? LastFetchError { get; private set; }

    /// <summary>Remote defaults as text: booleans as "true"/"false", numbers in invariant form.</summary>
    public void SetDefaults(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        foreach ((string key, object value) in defaults)
        {
            _defaults[key] = value switch
            {
                bool b => b ? "true" : "false",
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                _ => value?.ToString() ?? string.Empty,
            };
        }
    }

    /// <summary>Marks a fetch as under way; false when a fetch younger than <paramref name="cacheExpiration"/> makes it needless.</summary>
    public bool BeginFetch(TimeSpan cacheExpiration, DateTime utcNow)
    {
        if (cacheExpiration > TimeSpan.Zero && LastFetchStatus == LastFetchStatus.Success && utcNow - _lastSuccessUtc < cacheExpiration)
            return false;
        LastFetchStatus = LastFetchStatus.Pending;
        return true;
    }

    /// <summary>Takes a fetch's outcome in; on the main thread.</summary>
    public void CompleteFetch(RemoteFetchResult result, DateTime utcNow)
    {
        LastFetchError = result.Error;
        if (!result.Succeeded)
        {
            LastFetchStatus = LastFetchStatus.Failure;
            return;
        }
        _fetched = new Dictionary<string, string>(result.Values);
        _lastSuccessUtc = utcNow;
        LastFetchStatus = LastFetchStatus.Success;
    }

    /// <summary>Makes the last fetched values the active ones.</summary>
    public void Activate() => _active = new Dictionary<string, string>(_fetched);

    /// <summary>The active value of <paramref name="key"/>, else its default, else empty.</summary>
    public string GetValue(string key) =>
        _active.TryGetValue(key, out string? v) ? v : _defaults.TryGetValue(key, out string? d) ? d : string.Empty;

    /// <summary>The whole of one fetch, body included, must arrive within this.</summary>
    public static readonly TimeSpan DefaultDeadline = TimeSpan.FromSeconds(10);

    private const int MaxRedirects = 5;

    /// <summary>
    /// Reads <paramref name="source"/>; an unreachable, unreadable, oversized, late or malformed source is a failed
    /// fetch whose error says why. Reading stops at <see cref="MaxSourceBytes"/> whatever size the source claims
    /// (a device, a pipe, a server without a length), and the whole fetch ends at <paramref name="deadline"/>.
    /// </summary>
    public static async Task<RemoteFetchResult> FetchAsync(string? source, CancellationToken cancel = default, TimeSpan? deadline = null)
    {
        if (string.IsNullOrWhiteSpace(source))
            return RemoteFetchResult.Failed(NoSource);
        TimeSpan limit = deadline ?? DefaultDeadline;
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(limit);
        byte[] bytes;
        try
        {
            if (RemoteConfigSource.IsWebAddress(source))
            {
                bytes = await ReadWebAsync(new Uri(source), timeout.Token).ConfigureAwait(false);
            }
            else
            {
                string path;
                if (Uri.TryCreate(source, UriKind.Absolute, out Uri? uri))
                {
                    if (!uri.IsFile)
                        return RemoteFetchResult.Failed($"unsupported address {source}: only files and http(s) addresses are read");
                    path = uri.LocalPath;
                }
                else
                {
                    path = Path.GetFullPath(source);
                }
                if (Directory.Exists(path))
                    return RemoteFetchResult.Failed($"{path} is a folder, not a file");
                if (!File.Exists(path))
                    return RemoteFetchResult.Failed($"no file at {path}");
                bytes = await ReadFileAsync(path, timeout.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return RemoteFetchResult.Failed($"{source} did not arrive within {limit.TotalSeconds:0.###} s");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or HttpRequestException or OperationCanceledException or InvalidDataException or ArgumentException or NotSupportedException or UriFormatException)
        {
            return RemoteFetchResult.Failed(Reason(ex));
        }
        string text;
        try
        {
            text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (ArgumentException)
        {
            return RemoteFetchResult.Failed($"{source} is not UTF-8 text");
        }
        return Parse(text);
    }

    /// <summary>What the fetch says when no source is configured: not a fault, the usual case.</summary>
    public const string NoSource = "no remote configuration source is set";

    /// <summary>An exception's message with the reasons beneath it (a TLS failure's certificate error, say).</summary>
    internal static string Reason(Exception ex)
    {
        var b = new System.Text.StringBuilder(ex.Message);
        for (Exception? inner = ex.InnerException; inner is not null; inner = inner.InnerException)
        {
            if (!b.ToString().Contains(inner.Message, StringComparison.Ordinal))
                b.Append(": ").Append(inner.Message);
        }
        return b.ToString();
    }

    /// <summary>
    /// Reads at most one byte more than the limit. The read runs on a thread of its own and is awaited only up to
    /// the deadline: opening a pipe no one writes to blocks in the system, where no cancellation reaches.
    /// </summary>
    private static async Task<byte[]> ReadFileAsync(string path, CancellationToken cancel)
    {
        var done = new TaskCompletionSource<byte[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        var reader = new Thread(() =>
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.None);
                done.TrySetResult(ReadBounded(stream, path, cancel));
            }
            catch (Exception ex)
            {
                done.TrySetException(ex);
            }
        })
        { IsBackground = true, Name = "remote config file" };
        reader.Start();
        return await done.Task.WaitAsync(cancel).ConfigureAwait(false);
    }

    private static byte[] ReadBounded(Stream stream, string name, CancellationToken cancel)
    {
        using var copy = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            if (copy.Length + read > MaxSourceBytes)
                throw new InvalidDataException($"{name} is larger than {MaxSourceBytes} bytes");
            copy.Write(chunk, 0, read);
        }
        return copy.ToArray();
    }

    /// <summary>A JSON object of key to value; strings are taken as they are, numbers and booleans as written.</summary>
    public static RemoteFetchResult Parse(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return RemoteFetchResult.Failed("remote configuration is not a JSON object");
            var values = new Dictionary<string, string>();
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.Null)
                    continue;
                values[p.Name] = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : p.Value.GetRawText();
            }
            return new RemoteFetchResult(true, values, null);
        }
        catch (JsonException ex)
        {
            return RemoteFetchResult.Failed($"remote configuration is malformed: {ex.Message}");
        }
    }

    /// <summary>
    /// Follows at most <see cref="MaxRedirects"/> redirects itself, each only to another http(s) address, so a
    /// server can never turn the fetch towards a local file; the body is read within the same deadline.
    /// </summary>
    private static async Task<byte[]> ReadWebAsync(Uri uri, CancellationToken cancel)
    {
        for (int hop = 0; ; hop++)
        {
            using HttpResponseMessage response = await s_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                Uri next = location.IsAbsoluteUri ? location : new Uri(uri, location);
                if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                    throw new HttpRequestException($"{uri} redirected to {next}, which is refused: only http and https addresses are followed");
                if (hop >= MaxRedirects)
                    throw new HttpRequestException($"{uri} redirected more than {MaxRedirects} times");
                uri = next;
                continue;
            }
            if (!response.IsSuccessStatusCode)
                throw new HttpRequestException($"{uri} answered {status} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength > MaxSourceBytes)
                throw new InvalidDataException($"{uri} is larger than {MaxSourceBytes} bytes");
            await using Stream body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            using var copy = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            while ((read = await body.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
            {
                if (copy.Length + read > MaxSourceBytes)
                    throw new InvalidDataException($"{uri} is larger than {MaxSourceBytes} bytes");
                copy.Write(chunk, 0, read);
            }
            return copy.ToArray();
        }
    }
}
