using System.Globalization;
using System.Security;
using System.Security.Cryptography;
using System.Text.Json;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Timing;

namespace Spawnfield.Platform.Storage;

/// <summary>
/// The encrypted preference file of one installation. The map lives in memory: the file is read once, here,
/// and rewritten by <see cref="Flush"/> only when something changed, so at most once per frame.
/// <para>
/// Layout of the file: "SPFP", a format version byte and a 12-byte nonce (together the header), then the
/// AES-GCM ciphertext of the UTF-8 JSON map of key to text value, then its 16-byte tag. The header is
/// authenticated with the ciphertext. The 32-byte key is made on the first write and kept in its own
/// user-only file, by default beside the data.
/// </para>
/// <para>
/// A file that cannot be opened is moved aside, never overwritten, with one warning; play goes on from
/// the defaults. Nothing here throws to callers: a failed write is reported once and retried next flush.
/// </para>
/// </summary>
public sealed class PreferenceStore : MemoryPreferenceStore
{
    public const string DataFileName = "prefs.dat";
    public const string KeyFileName = "prefs.key";
    public const byte FormatVersion = 1;

    private const int KeySize = 32;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int NonceOffset = 5;
    private const int HeaderSize = NonceOffset + NonceSize;
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly LogState _log;
    private readonly IWallClock _clock;
    private byte[]? _key;
    private bool _dirty;
    private bool _writeFaultReported;

    /// <param name="clock">Stamps the names of files moved aside; the system clock when left out.</param>
    public PreferenceStore(string dataDir, string? keyPath, LogState log, IWallClock? clock = null)
    {
        _clock = clock ?? new SystemWallClock();
        DataDir = dataDir;
        DataPath = Path.Combine(dataDir, DataFileName);
        KeyPath = string.IsNullOrEmpty(keyPath) ? Path.Combine(dataDir, KeyFileName) : keyPath;
        _log = log;
        Load();
    }

    public string DataDir { get; }

    public string DataPath { get; }

    /// <summary>The key file in use: the override given, or <see cref="KeyFileName"/> in the data folder.</summary>
    public string KeyPath { get; }

    private static ReadOnlySpan<byte> Magic => "SPFP"u8;

    public override void Flush()
    {
        if (!_dirty)
            return;
        try
        {
            _key ??= CreateKey();
            WriteDurably(DataPath, Seal(_key), overwrite: true);
            _dirty = false;
            _writeFaultReported = false;
        }
        catch (Exception e) when (IsIoFault(e))
        {
            if (!_writeFaultReported)
                _log.Write(LogType.Warning, $"Preferences could not be saved to {DataPath} ({e.Message}); retrying at the next save.");
            _writeFaultReported = true;
        }
    }

    protected override void Changed() => _dirty = true;

    private void Load()
    {
        byte[]? data;
        try
        {
            _key = File.Exists(KeyPath) ? File.ReadAllBytes(KeyPath) : null;
            data = File.Exists(DataPath) ? File.ReadAllBytes(DataPath) : null;
        }
        catch (Exception e) when (IsIoFault(e))
        {
            // A key we could not read stays unknown, so the first save fails instead of replacing it.
            if (_key is { Length: not KeySize })
                _key = null;
            _log.Write(LogType.Warning, $"Preferences could not be read ({e.Message}); continuing on defaults.");
            return;
        }

        if (_key is { Length: not KeySize })
        {
            // A key of the wrong size opens nothing: keep both files for inspection and start over.
            _key = null;
            string keyNote = MoveAside(KeyPath, "bad");
            string dataNote = data is null ? string.Empty : $"; the data {MoveAside(DataPath, "corrupt")}";
            _log.Write(LogType.Warning, $"Preference key {KeyPath} is malformed and {keyNote}{dataNote}; continuing on defaults with a new key.");
            return;
        }
        if (data is null)
            return;

        string? fault = _key is null ? $"its key {KeyPath} is missing" : Open(_key, data);
        if (fault is not null)
            _log.Write(LogType.Warning, $"Preference file {DataPath} could not be opened ({fault}) and {MoveAside(DataPath, "corrupt")}; continuing on defaults.");
    }

    /// <summary>Decrypts <paramref name="data"/> into the map; returns why it could not, or null.</summary>
    private string? Open(byte[] key, byte[] data)
    {
        if (data.Length < HeaderSize + TagSize)
            return "it is too short";
        if (!data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            return "it is not a preference file";
        if (data[Magic.Length] != FormatVersion)
            return $"its format version {data[Magic.Length]} is not supported";

        byte[] plain = new byte[data.Length - HeaderSize - TagSize];
        try
        {
            using var aes = new AesGcm(key, TagSize);
            aes.Decrypt(
                data.AsSpan(NonceOffset, NonceSize),
                data.AsSpan(HeaderSize, plain.Length),
                data.AsSpan(HeaderSize + plain.Length),
                plain,
                data.AsSpan(0, HeaderSize));
        }
        catch (Exception e) when (e is CryptographicException or PlatformNotSupportedException)
        {
            return "it does not authenticate: damaged, or written with another key";
        }

        Dictionary<string, string>? map = ParseMap(plain);
        if (map is null)
            return "its content is not a map of text values";
        foreach ((string k, string v) in map)
            Values[k] = v;
        return null;
    }

    private byte[] Seal(byte[] key)
    {
        byte[] plain = SerializeMap(Values);
        byte[] file = new byte[HeaderSize + plain.Length + TagSize];
        Magic.CopyTo(file);
        file[Magic.Length] = FormatVersion;
        // A fresh random nonce per write; with one key per installation the chance of a repeat is negligible.
        RandomNumberGenerator.Fill(file.AsSpan(NonceOffset, NonceSize));
        using (var aes = new AesGcm(key, TagSize))
        {
            aes.Encrypt(
                file.AsSpan(NonceOffset, NonceSize),
                plain,
                file.AsSpan(HeaderSize, plain.Length),
                file.AsSpan(HeaderSize + plain.Length),
                file.AsSpan(0, HeaderSize));
        }
        CryptographicOperations.ZeroMemory(plain);
        return file;
    }

    private byte[] CreateKey()
    {
        byte[] key = RandomNumberGenerator.GetBytes(KeySize);
        // Never replace a key file that exists: data written with it would become unreadable.
        WriteDurably(KeyPath, key, overwrite: false);
        return key;
    }

    /// <summary>Writes a user-only temporary file beside <paramref name="path"/>, syncs it and renames it into place.</summary>
    private static void WriteDurably(string path, byte[] content, bool overwrite)
    {
        string full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        string temp = full + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UserOnly;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                // The create mode applies only to a new file; a leftover temporary one is narrowed here.
                if (!OperatingSystem.IsWindows())
                    File.SetUnixFileMode(stream.SafeFileHandle, UserOnly);
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Renames <paramref name="path"/> to a stamped name no earlier copy has; returns how it went, for the log.</summary>
    private string MoveAside(string path, string tag)
    {
        string stem = $"{path}.{tag}-{_clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{stem}-{n}";
        try
        {
            File.Move(path, target, overwrite: false);
            return $"was moved to {target}";
        }
        catch (Exception e) when (IsIoFault(e))
        {
            return $"could not be moved aside ({e.Message}), so the next save replaces it";
        }
    }

    private static byte[] SerializeMap(Dictionary<string, string> map)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            foreach ((string k, string v) in map)
                writer.WriteString(k, v);
            writer.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static Dictionary<string, string>? ParseMap(byte[] utf8)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(utf8);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return null;
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String)
                    return null;
                map[p.Name] = p.Value.GetString()!;
            }
            return map;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (IsIoFault(e))
        {
            // Left behind; the next write to the same temporary name replaces it.
        }
    }

    private static bool IsIoFault(Exception e)
        => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or SecurityException or CryptographicException;
}
