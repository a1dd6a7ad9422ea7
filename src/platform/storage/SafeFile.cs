using System.Security.Cryptography;
using Spawnfield.Platform.Logging;

namespace Spawnfield.Platform.Storage;

/// <summary>Writes that either land whole or leave the old file as it was.</summary>
public static class SafeFile
{
    private const UnixFileMode UserOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Writes a user-only temporary file beside <paramref name="path"/>, syncs it and renames it into place. The
    /// temporary name is new for every write and the file is created exclusively, so a link planted at that name
    /// is never followed and two writers never share one; the folder is created user-only when missing.
    /// </summary>
    public static void WriteAtomically(string path, ReadOnlySpan<byte> content, bool overwrite = true)
    {
        string full = Path.GetFullPath(path);
        UserFolder.Create(Path.GetDirectoryName(full)!);
        string temp = $"{full}.{Environment.ProcessId}.{Convert.ToHexString(RandomNumberGenerator.GetBytes(6))}.tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UserOnly;
        bool created = false;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                created = true;
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite);
        }
        catch
        {
            if (created)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Left behind; it is never read.
                }
            }
            throw;
        }
    }
}
