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
/// the defaults. A file that cannot even be read (its permissions, its owner, a folder in its place) is left
/// exactly where it is and the session runs without saving, so that nothing the player earned is replaced;
/// <see cref="SaveProblem"/> says why, for the player. Nothing here throws to callers: a failed write is
/// reported once and retried next flush.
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

    // Set at load when writing could destroy what is on disk; saving stays off for the session.
    private string? _blocked;
    private string? _writeFault;

    /// <param name="clock">Stamps the names of files moved aside; the system clock when left out.</param>
    public PreferenceStore(string dataDir, string? keyPath, LogState log, IWallClock? clock = null)
    {
        _clock = clock ?? new SystemWallClock();
        DataDir = dataDir;
        DataPath = Path.Combine(dataDir, DataFileName);
        KeyPath = string.IsNullOrEmpty(keyPath) ? Path.Combine(dataDir, KeyFileName) : keyPath;
        _log = log;
        Load();
        // Nothing was decrypted (a first launch): the cipher's native library is loaded on a worker now, not in
        // the first save, which comes at the end of the window's first frame.
        if (_key is null && Interlocked.Exchange(ref s_cipherWarmed, 1) == 0)
            ThreadPool.UnsafeQueueUserWorkItem(static _ => WarmCipher(), null);
    }

    // Once a process: the library stays loaded.
    private static int s_cipherWarmed;

    private static void WarmCipher()
    {
        try
        {
            Span<byte> key = stackalloc byte[KeySize], nonce = stackalloc byte[NonceSize], tag = stackalloc byte[TagSize], text = stackalloc byte[16];
            RandomNumberGenerator.Fill(nonce);
            using var aes = new AesGcm(key, TagSize);
            aes.Encrypt(nonce, text, text, tag);
        }
        catch (Exception e) when (e is CryptographicException or PlatformNotSupportedException)
        {
            // The first save meets the same and reports it.
        }
    }

    public string DataDir { get; }

    public string DataPath { get; }

    /// <summary>The key file in use: the override given, or <see cref="KeyFileName"/> in the data folder.</summary>
    public string KeyPath { get; }

    private static ReadOnlySpan<byte> Magic => "SPFP"u8;

    /// <summary>Why progress cannot be saved: saving is off for the session, or the last write failed.</summary>
    public override string? SaveProblem => _blocked ?? _writeFault;

    public override void Flush()
    {
        if (!_dirty || _blocked is not null)
            return;
        try
        {
            _key ??= CreateKey();
            WriteDurably(DataPath, Seal(_key), overwrite: true);
            _dirty = false;
            _writeFaultReported = false;
            _writeFault = null;
        }
        catch (Exception e) when (IsIoFault(e))
        {
            _writeFault = WriteFault(e);
            if (!_writeFaultReported)
                _log.Write(LogType.Warning, $"Progress cannot be saved: {_writeFault}; retrying at the next save.");
            _writeFaultReported = true;
        }
    }

    /// <summary>A failed write in the player's words: what could not be written and the system's reason.</summary>
    private string WriteFault(Exception e)
    {
        if (Directory.Exists(DataPath))
            return $"{DataPath} is a folder, not a file";
        if (_key is null && Directory.Exists(KeyPath))
            return $"the key {KeyPath} is a folder, not a file";
        return $"{DataPath} could not be written ({e.Message})";
    }

    /// <summary>Turns saving off for the session, with one warning, leaving every file as it is.</summary>
    private void Block(string reason)
    {
        _blocked = reason;
        _log.Write(LogType.Warning, $"Progress cannot be saved: {reason}; this session runs without saving and the files are left as they are.");
    }

    protected override void Changed() => _dirty = true;

    private void Load()
    {
        if (Directory.Exists(KeyPath))
        {
            Block($"the key {KeyPath} is a folder, not a file");
            return;
        }
        if (Directory.Exists(DataPath))
        {
            Block($"{DataPath} is a folder, not a file");
            return;
        }
        RemoveStaleTemporaries();
        byte[]? data;
        try
        {
            _key = File.Exists(KeyPath) ? File.ReadAllBytes(KeyPath) : null;
        }
        catch (Exception e) when (IsIoFault(e))
        {
            // Without the key nothing saved can be read back, and a new key would orphan it.
            _key = null;
            Block($"the key {KeyPath} cannot be read ({e.Message})");
            return;
        }
        try
        {
            data = File.Exists(DataPath) ? File.ReadAllBytes(DataPath) : null;
        }
        catch (Exception e) when (IsIoFault(e))
        {
            Block($"{DataPath} cannot be read ({e.Message})");
            return;
        }
        if (_key is not null)
            NarrowKeyFile();

        if (_key is { Length: not KeySize })
        {
            // A key of the wrong size opens nothing: keep both files for inspection and start over.
            _key = null;
            bool keyMoved = MoveAside(KeyPath, "bad", out string keyNote);
            bool dataMoved = true;
            string dataNote = string.Empty;
            if (data is not null)
            {
                dataMoved = MoveAside(DataPath, "corrupt", out string moved);
                dataNote = $"; the data {moved}";
            }
            if (keyMoved && dataMoved)
                _log.Write(LogType.Warning, $"Preference key {KeyPath} is malformed and {keyNote}{dataNote}; continuing on defaults with a new key.");
            else
                Block($"the key {KeyPath} is malformed and {keyNote}{dataNote}");
            return;
        }
        if (data is null)
            return;

        string? fault = _key is null ? $"its key {KeyPath} is missing" : Open(_key, data);
        if (fault is null)
            return;
        if (MoveAside(DataPath, "corrupt", out string note))
            _log.Write(LogType.Warning, $"Preference file {DataPath} could not be opened ({fault}) and {note}; continuing on defaults.");
        else
            Block($"{DataPath} could not be opened ({fault}) and {note}");
    }

    /// <summary>A key file others can read is narrowed to the user, with one warning.</summary>
    private void NarrowKeyFile()
    {
        if (OperatingSystem.IsWindows())
            return;
        try
        {
            UnixFileMode mode = File.GetUnixFileMode(KeyPath);
            if ((mode & ~UserOnly) == 0)
                return;
            File.SetUnixFileMode(KeyPath, UserOnly);
            _log.Write(LogType.Warning, $"Preference key {KeyPath} was readable by others; it is now readable by its owner only.");
        }
        catch (Exception e) when (IsIoFault(e))
        {
            _log.Write(LogType.Warning, $"Preference key {KeyPath} is readable by others and could not be narrowed ({e.Message}).");
        }
    }

    /// <summary>Temporary files left by a save that was cut short; the folder's lock means none is being written.</summary>
    private void RemoveStaleTemporaries()
    {
        try
        {
            if (!Directory.Exists(DataDir))
                return;
            foreach (string f in Directory.EnumerateFiles(DataDir, "*.tmp"))
            {
                string name = Path.GetFileName(f);
                if (name.StartsWith(DataFileName + ".", StringComparison.Ordinal) || name.StartsWith(KeyFileName + ".", StringComparison.Ordinal))
                    TryDelete(f);
            }
        }
        catch (Exception e) when (IsIoFault(e))
        {
            // Left for a later start; they are never read.
        }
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

    /// <summary>Writes <paramref name="content"/> durably in place of <paramref name="path"/>; see <see cref="SafeFile.WriteAtomically"/>.</summary>
    private static void WriteDurably(string path, byte[] content, bool overwrite) => SafeFile.WriteAtomically(path, content, overwrite);

    /// <summary>Renames <paramref name="path"/> to a stamped name no earlier copy has; <paramref name="note"/> says how it went, for the log.</summary>
    private bool MoveAside(string path, string tag, out string note)
    {
        string stem = $"{path}.{tag}-{_clock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture)}";
        string target = stem;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{stem}-{n}";
        try
        {
            File.Move(path, target, overwrite: false);
            note = $"was moved to {target}";
            return true;
        }
        catch (Exception e) when (IsIoFault(e))
        {
            note = $"could not be moved aside ({e.Message})";
            return false;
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
            // Left behind; the next start removes it.
        }
    }

    private static bool IsIoFault(Exception e)
        => e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException
            or SecurityException or CryptographicException;
}
