using System.Globalization;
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
    /// <summary>Set by the executable from its options; wins over the settings file.</summary>
    public static string? Override { get; set; }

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

    private static readonly HttpClient s_http = new() { Timeout = TimeSpan.FromSeconds(10) };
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

    /// <summary>Reads <paramref name="source"/>; an unreachable, unreadable, oversized or malformed source is a failed fetch.</summary>
    public static async Task<RemoteFetchResult> FetchAsync(string? source, CancellationToken cancel = default)
    {
        if (string.IsNullOrWhiteSpace(source))
            return RemoteFetchResult.Failed("no remote configuration source is set");
        string text;
        try
        {
            if (RemoteConfigSource.IsWebAddress(source))
            {
                text = await ReadWebAsync(new Uri(source), cancel).ConfigureAwait(false);
            }
            else
            {
                string path;
                if (Uri.TryCreate(source, UriKind.Absolute, out Uri? uri))
                {
                    if (!uri.IsFile)
                        return RemoteFetchResult.Failed($"unsupported address {source}");
                    path = uri.LocalPath;
                }
                else
                {
                    path = Path.GetFullPath(source);
                }
                var info = new FileInfo(path);
                if (!info.Exists)
                    return RemoteFetchResult.Failed($"no file at {path}");
                if (info.Length > MaxSourceBytes)
                    return RemoteFetchResult.Failed($"{path} is larger than {MaxSourceBytes} bytes");
                text = await File.ReadAllTextAsync(path, cancel).ConfigureAwait(false);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or HttpRequestException or TaskCanceledException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            return RemoteFetchResult.Failed(ex.Message);
        }
        return Parse(text);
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

    private static async Task<string> ReadWebAsync(Uri uri, CancellationToken cancel)
    {
        using HttpResponseMessage response = await s_http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"{uri} answered {(int)response.StatusCode} {response.ReasonPhrase}");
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
        return System.Text.Encoding.UTF8.GetString(copy.ToArray());
    }
}
