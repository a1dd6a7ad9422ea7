using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Storage;

/// <summary>
/// Holds a data folder for one process, so two copies of the game never rewrite each other's saves. The hold
/// is an exclusive lock on a file in the folder, which the system drops when the process ends however it
/// ends; the file itself may stay behind and means nothing by being there.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "spawnfield.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    public enum Outcome
    {
        Held,
        HeldByAnother,
        Failed,
    }

    /// <summary>Takes the folder's lock; <paramref name="problem"/> says why not when the result is null.</summary>
    public static DataFolderLock? TryAcquire(string dataDir, out Outcome outcome, out string? problem)
    {
        string path = Path.Combine(Path.GetFullPath(dataDir), FileName);
        try
        {
            UserFolder.Create(dataDir);
            var options = new FileStreamOptions { Mode = FileMode.OpenOrCreate, Access = FileAccess.ReadWrite, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            var stream = new FileStream(path, options);
            outcome = Outcome.Held;
            problem = null;
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (File.Exists(path) && e is not PathTooLongException)
        {
            // The file is there and opens for nobody but its holder.
            outcome = Outcome.HeldByAnother;
            problem = $"another copy of the game is using {Path.GetFullPath(dataDir)}";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            outcome = Outcome.Failed;
            problem = e.Message;
            return null;
        }
    }

    public void Dispose() => _stream.Dispose();
}
