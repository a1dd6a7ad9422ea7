/*
 * Checks how PreferenceStore and DataFolderLock behave when the file system is hostile: folders in
 * place of files, planted links, loose permissions, and disks that are full or read-only. Most
 * tests first make a good save, then disturb the disk, then run a store with a log of its own.
 * What counts in the end is that the earlier progress can still be read and that a lasting problem
 * is reported once, not at every flush. The tests that need a special disk mount one through
 * TestDisk and work there instead of in the temporary folder.
 */
using Spawnfield.Platform.Logging;
using Spawnfield.Platform.Storage;

namespace Spawnfield.Platform.Tests.Storage;

/// <summary>What the store does when the disk, the folder or the files are not as it left them.</summary>
public sealed class SaveSafetyTests : IDisposable
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private readonly string _root = Directory.CreateTempSubdirectory("spawnfield-safety-").FullName;

    private string DataDir => Path.Combine(_root, "data");
    private string DataFile => Path.Combine(DataDir, PreferenceStore.DataFileName);
    private string KeyFile => Path.Combine(DataDir, PreferenceStore.KeyFileName);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private PreferenceStore Open(LogState log) => new(DataDir, null, log);

    /// <summary>
    /// Makes a good save with a private log, so warnings counted later belong to the store under
    /// test.
    /// </summary>
    private void SaveOne(string key, int value)
    {
        PreferenceStore store = Open(new LogState(null));
        store.SetInt(key, value);
        store.Flush();
    }

    [Theory]
    [InlineData("key", "the key", "is a folder, not a file")]
    [InlineData("data", "prefs.dat", "is a folder, not a file")]
    public void A_folder_where_a_file_belongs_turns_saving_off_and_says_so(string which, string names, string says)
    {
        SaveOne("coins", 50);
        string path = which == "key" ? KeyFile : DataFile;
        // The real file is kept under another name so that the end of the test can put it back and
        // look for the old progress.
        string kept = path + ".kept";
        File.Move(path, kept);
        Directory.CreateDirectory(path);

        var log = new LogState(null);
        PreferenceStore store = Open(log);
        store.SetInt("coins", 0);
        store.Flush();
        // A second flush against the same obstacle must not add a second warning.
        store.Flush();

        Assert.Contains(names, store.SaveProblem, StringComparison.Ordinal);
        Assert.Contains(says, store.SaveProblem, StringComparison.Ordinal);
        Assert.DoesNotContain("missing", store.SaveProblem, StringComparison.Ordinal);
        Assert.Equal(1, log.WarningCount);
        Assert.StartsWith("Progress cannot be saved: ", log.Entries[0].Message, StringComparison.Ordinal);
        // The store must leave the obstacle alone: a folder is not moved aside the way a damaged
        // file is.
        Assert.True(Directory.Exists(path));

        // Put back, the progress is all there.
        Directory.Delete(path);
        File.Move(kept, path);
        // Still 50 and not 0: the blocked store changed neither the key nor the data, so restoring
        // the one file is enough.
        Assert.Equal(50, Open(new LogState(null)).GetInt("coins"));
    }

    [Fact]
    public void A_link_planted_where_a_temporary_file_goes_is_never_followed()
    {
        SaveOne("coins", 1);
        string victim = Path.Combine(_root, "victim.txt");
        File.WriteAllText(victim, "untouched");
        // Writing through either link would overwrite the victim, so the store must not open an
        // existing temporary name and write to it.
        File.CreateSymbolicLink(DataFile + ".tmp", victim);
        File.CreateSymbolicLink(KeyFile + ".tmp", victim);

        PreferenceStore store = Open(new LogState(null));
        store.SetInt("coins", 2);
        store.Flush();

        Assert.Equal("untouched", File.ReadAllText(victim));
        Assert.Equal(2, Open(new LogState(null)).GetInt("coins"));
        // The planted links may stay, but a *.tmp entry that is not a link would be a leftover of
        // the store's own.
        Assert.DoesNotContain(Directory.GetFiles(DataDir, "*.tmp"), f => new FileInfo(f).LinkTarget is null);
    }

    [Fact]
    public void A_key_others_can_read_is_narrowed_to_the_user_with_one_warning()
    {
        if (!OperatingSystem.IsLinux())
            return;
        SaveOne("coins", 9);
        // Widens the mode from 0600 to 0644, as a careless copy of the folder might.
        File.SetUnixFileMode(KeyFile, UserOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var log = new LogState(null);
        Assert.Equal(9, Open(log).GetInt("coins"));
        Assert.Equal(UserOnly, File.GetUnixFileMode(KeyFile));
        Assert.Equal(1, log.WarningCount);
        Assert.Contains("readable by others", log.Entries[0].Message, StringComparison.Ordinal);

        // The first open repaired the mode on disk, so the next one finds nothing to report.
        var again = new LogState(null);
        Open(again);
        Assert.Equal(0, again.WarningCount);
    }

    [Fact]
    public void The_data_folder_is_made_user_only()
    {
        if (!OperatingSystem.IsLinux())
            return;
        SaveOne("coins", 1);
        // A folder needs the execute bit to be entered, so user-only means 0700 here and not 0600.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(DataDir));
    }

    [MountFact]
    public void A_disk_that_turns_read_only_keeps_the_saved_progress_and_reports_the_reason_once()
    {
        using TestDisk disk = TestDisk.TryMount(256, out string why) ?? throw new InvalidOperationException(why);
        string dir = Path.Combine(disk.Path, "data");
        var first = new PreferenceStore(dir, null, new LogState(null));
        first.SetInt("coins", 70);
        first.Flush();
        // The first save must come before this, or there would be no progress to keep.
        disk.MakeReadOnly();

        var log = new LogState(null);
        var store = new PreferenceStore(dir, null, log);
        for (int i = 0; i < 5; i++)
        {
            // The value differs every time, 100 to 104, so each flush has a change to write and
            // fails anew, yet one warning is allowed.
            store.SetInt("coins", 100 + i);
            store.Flush();
        }
        Assert.Equal(1, log.WarningCount);
        // This is the system's own wording for the error, so the store has to pass the reason on.
        Assert.Contains("Read-only file system", store.SaveProblem, StringComparison.Ordinal);
        Assert.Equal(70, new PreferenceStore(dir, null, new LogState(null)).GetInt("coins"));
    }

    [MountFact]
    public void A_full_disk_leaves_the_last_save_whole()
    {
        using TestDisk disk = TestDisk.TryMount(64, out string why) ?? throw new InvalidOperationException(why);
        string dir = Path.Combine(disk.Path, "data");
        var store = new PreferenceStore(dir, null, new LogState(null));
        store.SetInt("coins", 5);
        store.Flush();
        disk.Fill();

        // A value far larger than the first save, so that it cannot fit in whatever space is left.
        store.SetString("big", new string('x', 100_000));
        store.Flush();
        Assert.NotNull(store.SaveProblem);

        var reopened = new PreferenceStore(dir, null, new LogState(null));
        Assert.Equal(5, reopened.GetInt("coins"));
        // A half-written temporary file must be removed, or it would go on taking space on a disk
        // that has none.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void Only_one_holder_of_a_data_folder_at_a_time_and_the_hold_ends_with_it()
    {
        using (DataFolderLock? first = DataFolderLock.TryAcquire(DataDir, out DataFolderLock.Outcome held, out _))
        {
            Assert.Equal(DataFolderLock.Outcome.Held, held);
            // The lock holds even against a second attempt from the same process, which gets null
            // and a message naming the folder.
            Assert.Null(DataFolderLock.TryAcquire(DataDir, out DataFolderLock.Outcome second, out string? problem));
            Assert.Equal(DataFolderLock.Outcome.HeldByAnother, second);
            Assert.Contains(DataDir, problem, StringComparison.Ordinal);
        }
        using DataFolderLock? again = DataFolderLock.TryAcquire(DataDir, out DataFolderLock.Outcome later, out _);
        Assert.Equal(DataFolderLock.Outcome.Held, later);
    }
}
