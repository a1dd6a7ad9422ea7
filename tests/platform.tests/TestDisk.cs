using System.Diagnostics;

namespace Spawnfield.Platform.Tests;

/// <summary>A test that mounts a small file system; skipped where this process may not mount one.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class MountFactAttribute : FactAttribute
{
    public MountFactAttribute()
    {
        if (!TestDisk.CanMount)
            Skip = "mounting a small file system needs root on Linux";
    }
}

/// <summary>
/// A small real file system for the faults a full or read-only disk causes: a tmpfs mounted for the test when the
/// process may mount one (root on Linux), unmounted when disposed. <see cref="TryMount"/> says why not otherwise.
/// </summary>
public sealed class TestDisk : IDisposable
{
    private TestDisk(string path) => Path = path;

    public string Path { get; }

    public static bool CanMount => OperatingSystem.IsLinux() && Environment.UserName == "root" && File.Exists("/proc/filesystems")
        && File.ReadAllText("/proc/filesystems").Contains("tmpfs", StringComparison.Ordinal);

    public static TestDisk? TryMount(int kilobytes, out string why)
    {
        why = string.Empty;
        if (!CanMount)
        {
            why = "mounting a small file system needs root on Linux";
            return null;
        }
        string dir = Directory.CreateTempSubdirectory("spawnfield-disk-").FullName;
        if (Sh($"mount -t tmpfs -o size={kilobytes}k tmpfs '{dir}'") != 0)
        {
            Directory.Delete(dir);
            why = "tmpfs could not be mounted here";
            return null;
        }
        return new TestDisk(dir);
    }

    /// <summary>Fills the disk until at most <paramref name="bytesLeft"/> bytes are free.</summary>
    public void Fill(long bytesLeft = 0)
    {
        long free = new DriveInfo(Path).AvailableFreeSpace;
        if (free > bytesLeft)
        {
            using var f = new FileStream(System.IO.Path.Combine(Path, "filler"), FileMode.Create);
            try
            {
                f.Write(new byte[free - bytesLeft]);
                f.Flush();
            }
            catch (IOException)
            {
                // Full: what was asked.
            }
        }
    }

    public void MakeReadOnly() => Sh($"mount -o remount,ro '{Path}'");

    public void Dispose()
    {
        Sh($"umount -l '{Path}'");
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int Sh(string command)
    {
        var psi = new ProcessStartInfo("sh") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add(command);
        using Process p = Process.Start(psi)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode;
    }
}
