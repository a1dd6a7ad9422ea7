/*
 * Exercises PreferenceStore, an encrypted key-value file with a separate key file, against real
 * files in a temporary folder. The usual path is to open a store, set values, call Flush, then
 * open another store on the same folder and read back, because a fresh instance shows what really
 * reached the disk. Loading happens in the constructor and writing waits for Flush, so the damage
 * tests edit the files between those two calls. They then check three things together: the default
 * values, the number of warnings and the copies set aside.
 */
using System.Text;
using Spawnfield.Platform.Core;
using Spawnfield.Platform.Hosting;
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    // Header: "SPFP", the version byte, the 12-byte nonce; the ciphertext follows.
    private const int VersionOffset = 4;
    /// <summary>
    /// 4 bytes of magic + 1 version byte + 12 nonce bytes = 17, so this moves if any header field
    /// changes size.
    /// </summary>
    private const int CiphertextOffset = 17;

    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so each case gets its own
    /// folder and none sees another's files.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("spawnfield-prefs-").FullName;

    private string DataDir => Path.Combine(_root, "data");
    private string DataFile => Path.Combine(DataDir, PreferenceStore.DataFileName);
    private string KeyFile => Path.Combine(DataDir, PreferenceStore.KeyFileName);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// A null keyPath leaves the key at its default place beside the data file. Pass a log to count
    /// warnings; otherwise they go to a throwaway one.
    /// </summary>
    private PreferenceStore Open(LogState? log = null, string? keyPath = null, string? dataDir = null)
        => new(dataDir ?? DataDir, keyPath, log ?? new LogState(null));

    /// <summary>
    /// Returns full paths, as DataDir is absolute. Directory.GetFiles throws if the folder does not
    /// exist, so call this after something has created it.
    /// </summary>
    private string[] SetAside(string pattern) => Directory.GetFiles(DataDir, pattern);

    [Fact]
    public void Values_round_trip_through_a_new_store_on_the_same_folder()
    {
        PreferenceStore first = Open();
        first.SetInt("coins", -1_234_567);
        // One third and the smallest positive float are compared for exact equality, so a text
        // form that rounds or drops digits would fail here.
        first.SetFloat("volume", 1f / 3f);
        first.SetFloat("tiny", float.Epsilon);
        first.SetString("name", "Zoë \"the\" {builder}\n");
        first.Flush();

        var log = new LogState(null);
        PreferenceStore second = Open(log);
        Assert.Equal(-1_234_567, second.GetInt("coins"));
        Assert.Equal(1f / 3f, second.GetFloat("volume"));
        Assert.Equal(float.Epsilon, second.GetFloat("tiny"));
        Assert.Equal("Zoë \"the\" {builder}\n", second.GetString("name"));
        Assert.Equal(7, second.GetInt("missing", 7));
        // Asking for an int under a key that holds a string gives the default, and the empty log
        // below shows this is not reported.
        Assert.Equal(7, second.GetInt("name", 7));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Deletes_are_saved()
    {
        PreferenceStore store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetInt("c", 3);
        store.Flush();
        store.DeleteKey("b");
        store.Flush();

        PreferenceStore reopened = Open();
        Assert.True(reopened.HasKey("a"));
        Assert.False(reopened.HasKey("b"));
        Assert.Equal(-1, reopened.GetInt("b", -1));
        Assert.True(reopened.HasKey("c"));
        // DeleteAll has to be flushed like any other change; the third store proves that the
        // emptied state was saved rather than skipped.
        reopened.DeleteAll();
        reopened.Flush();

        PreferenceStore emptied = Open();
        Assert.False(emptied.HasKey("a"));
        Assert.False(emptied.HasKey("c"));
    }

    [Fact]
    public void Changes_are_written_once_by_flush_and_only_when_something_changed()
    {
        PreferenceStore store = Open();
        for (int i = 0; i < 100; i++)
            store.SetInt("counter", i);
        // A hundred sets have not touched the disk: they stay in memory until Flush.
        Assert.False(File.Exists(DataFile));

        store.Flush();
        byte[] written = File.ReadAllBytes(DataFile);
        store.Flush();
        // The loop ended on 99, so this sets the value already stored and must not count as a
        // change.
        store.SetInt("counter", 99);
        store.Flush();
        // Every write draws a new nonce, so any rewrite would change the bytes.
        Assert.Equal(written, File.ReadAllBytes(DataFile));

        store.SetInt("counter", 100);
        store.Flush();
        Assert.NotEqual(written, File.ReadAllBytes(DataFile));
        Assert.Equal(100, Open().GetInt("counter"));
        Assert.Empty(SetAside("*.tmp"));
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("flipped bit")]
    [InlineData("other key")]
    [InlineData("wrong version")]
    [InlineData("garbage")]
    public void A_damaged_file_is_set_aside_with_one_warning_and_play_goes_on_from_defaults(string damage)
    {
        PreferenceStore original = Open();
        original.SetInt("level", 5);
        original.Flush();
        byte[] damaged = Damage(damage, File.ReadAllBytes(DataFile));
        File.WriteAllBytes(DataFile, damaged);

        var log = new LogState(null);
        PreferenceStore store = Open(log);
        Assert.False(store.HasKey("level"));
        Assert.Equal(0, store.GetInt("level"));
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Equal(LogType.Warning, warning.Type);
        string aside = Assert.Single(SetAside("prefs.dat.corrupt-*"));
        // The aside path is a full path, so the warning has to tell the player exactly where the
        // old file went.
        Assert.Contains(aside, warning.Message);
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // Recovery has to last: the next save must load without a warning, and must leave the copy
        // set aside as it was.
        store.SetInt("level", 6);
        store.Flush();
        var later = new LogState(null);
        Assert.Equal(6, Open(later).GetInt("level"));
        Assert.Empty(later.Entries);
        Assert.Single(log.Entries);
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    /// <summary>
    /// Builds the bad bytes for one named case from a good file. An unknown name falls through to
    /// the garbage text, so a misspelt case would still pass as garbage.
    /// </summary>
    private byte[] Damage(string kind, byte[] good)
    {
        byte[] copy = (byte[])good.Clone();
        switch (kind)
        {
            case "empty":
                return [];
            case "truncated":
                return good[..(good.Length / 2)];
            case "flipped bit":
                // One changed bit in the second ciphertext byte leaves the header intact, so only
                // a check over the encrypted content can notice it.
                copy[CiphertextOffset + 1] ^= 0x08;
                return copy;
            case "wrong version":
                copy[VersionOffset]++;
                return copy;
            case "other key":
                // A store in a sibling folder makes its own key. Its file is well formed but
                // cannot be opened with the key in DataDir, and its level of 9 must not show up.
                string otherDir = Path.Combine(_root, "other");
                PreferenceStore other = Open(dataDir: otherDir);
                other.SetInt("level", 9);
                other.Flush();
                return File.ReadAllBytes(Path.Combine(otherDir, PreferenceStore.DataFileName));
            default:
                return Encoding.UTF8.GetBytes("{\"level\":\"9\"} is not what this file should hold");
        }
    }

    [Fact]
    public void Every_damaged_file_keeps_its_own_copy()
    {
        // No store has saved here yet, so the folder must be made by hand before a file is written
        // into it.
        Directory.CreateDirectory(DataDir);
        foreach (string content in new[] { "first", "second", "third" })
        {
            File.WriteAllText(DataFile, content);
            // Opening is enough to move the bad file away. Three opens in quick succession must
            // pick three different names, or a later copy would replace an earlier one.
            Open();
        }
        Assert.Equal(["first", "second", "third"], SetAside("prefs.dat.corrupt-*").Select(File.ReadAllText).Order());
    }

    /// <summary>
    /// A key is 32 bytes long; the cases are an empty file and one byte to either side of that
    /// length.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(33)]
    public void A_malformed_key_sets_key_and_data_aside_and_starts_over(int keyLength)
    {
        PreferenceStore original = Open();
        original.SetInt("level", 5);
        original.Flush();
        byte[] badKey = Enumerable.Repeat((byte)7, keyLength).ToArray();
        File.WriteAllBytes(KeyFile, badKey);
        byte[] data = File.ReadAllBytes(DataFile);

        var log = new LogState(null);
        PreferenceStore store = Open(log);
        Assert.Equal(0, store.GetInt("level"));
        // Two files are moved but one warning covers both, as losing the key is what makes the
        // data unreadable.
        Assert.Equal(1, log.WarningCount);
        Assert.Equal(badKey, File.ReadAllBytes(Assert.Single(SetAside("prefs.key.bad-*"))));
        Assert.Equal(data, File.ReadAllBytes(Assert.Single(SetAside("prefs.dat.corrupt-*"))));

        store.SetInt("level", 6);
        store.Flush();
        Assert.Equal(32, new FileInfo(KeyFile).Length);
        Assert.Equal(6, Open().GetInt("level"));
    }

    [Fact]
    public void The_key_and_data_files_are_readable_only_by_the_user()
    {
        PreferenceStore store = Open();
        store.SetInt("a", 1);
        store.Flush();
        // Unix file modes do not exist on every platform, so elsewhere the test ends after the
        // save.
        if (!OperatingSystem.IsLinux())
            return;
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFile));
    }

    [Fact]
    public void A_key_path_override_is_used_in_place_of_the_default()
    {
        // Neither keys nor nested exists yet, so the store has to create the missing folders
        // itself.
        string keyPath = Path.Combine(_root, "keys", "nested", "custom.key");
        PreferenceStore store = Open(keyPath: keyPath);
        store.SetString("k", "v");
        store.Flush();

        Assert.Equal(32, new FileInfo(keyPath).Length);
        Assert.False(File.Exists(KeyFile));
        Assert.Equal("v", Open(keyPath: keyPath).GetString("k"));

        // Without the override the data has no key.
        var log = new LogState(null);
        Assert.Equal("none", Open(log).GetString("k", "none"));
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void The_key_appears_neither_in_the_data_file_nor_in_the_log()
    {
        var log = new LogState(null);
        PreferenceStore store = Open(log);
        store.SetString("secret-name", "secret-value");
        store.Flush();
        byte[] key = File.ReadAllBytes(KeyFile);
        byte[] data = File.ReadAllBytes(DataFile);
        Assert.Equal(-1, data.AsSpan().IndexOf(key));
        // Both the name and the value start with this word, so one search covers the two of them.
        Assert.Equal(-1, data.AsSpan().IndexOf("secret"u8));

        // Make the store talk: a damaged file and a failed save both write warnings.
        File.WriteAllText(DataFile, "junk");
        PreferenceStore reopened = Open(log);
        // This works only because opening moved the junk file away: CreateDirectory throws while a
        // file has that name. The folder then blocks the save and brings the second warning.
        Directory.CreateDirectory(DataFile);
        reopened.SetInt("a", 1);
        reopened.Flush();

        Assert.Equal(2, log.WarningCount);
        // The raw bytes cannot be searched for in text, so the key is looked for in the usual
        // printed forms: hex in both cases and Base64.
        string[] forms = [Convert.ToHexString(key), Convert.ToHexStringLower(key), Convert.ToBase64String(key)];
        foreach (LogEntry entry in log.Entries)
        {
            foreach (string form in forms)
                Assert.DoesNotContain(form, entry.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_failed_save_is_reported_once_and_retried_at_the_next_flush()
    {
        // A file where the data folder should be makes every write fail.
        File.WriteAllText(DataDir, "in the way");
        var log = new LogState(null);
        PreferenceStore store = Open(log);
        store.SetInt("a", 1);
        store.Flush();
        store.SetInt("a", 2);
        store.Flush();
        Assert.Equal(1, log.WarningCount);

        File.Delete(DataDir);
        // Nothing was set since the failed flushes, so this writes only if a failed save leaves
        // its change pending.
        store.Flush();
        Assert.Equal(2, Open().GetInt("a"));
        Assert.Equal(1, log.WarningCount);
    }

    [Fact]
    public void A_value_set_during_a_frame_is_on_disk_when_the_frame_ends()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Folders = Folders.FromEnvironment(_root) });
        new GameObject("saver").AddComponent<SavesBestScore>();
        // No Flush is called here, so the end of the frame has to do the saving.
        host.Step();

        var onDisk = new PreferenceStore(host.Runtime.Options.Folders.DataDir, null, new LogState(null));
        Assert.Equal(42, onDisk.GetInt("best"));
    }

    private sealed class SavesBestScore : Behaviour
    {
        protected internal override void Update() => PlayerPrefs.SetInt("best", 42);
    }
}
