using System.Diagnostics;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// A real, small filesystem of its own (a tmpfs mounted for the test), so a full disk is a full
/// disk and not a mock. Mounting needs root; <see cref="TmpfsFactAttribute"/> skips the test
/// with the reason where that is not possible. Disposing unmounts it and removes the mount point.
/// </summary>
internal sealed class SmallTmpfs : IDisposable
{
    private const int PageSize = 4096;

    public SmallTmpfs(int kilobytes)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orbit-rally-tmpfs", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
        var (exit, output) = Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", Path);
        if (exit != 0)
        {
            Directory.Delete(Path);
            throw new InvalidOperationException($"mounting a tmpfs at {Path} failed: {output}");
        }
    }

    public string Path { get; }

    /// <summary>Why a test cannot mount one here, or null when it can.</summary>
    public static string? Unavailable { get; } = Probe();

    public string File(string name) => System.IO.Path.Combine(Path, name);

    /// <summary>Writes a filler file until the filesystem refuses another byte, then returns its path.</summary>
    public string Fill()
    {
        var filler = File("filler-" + Guid.NewGuid().ToString("N"));
        var page = new byte[PageSize];
        using var stream = new FileStream(filler, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        try
        {
            while (true)
            {
                stream.Write(page);
            }
        }
        catch (IOException)
        {
            // The disk is full: that was the point.
        }

        return filler;
    }

    /// <summary>From now on nothing on it can be changed, not even by root.</summary>
    public void MakeReadOnly()
    {
        var (exit, output) = Run("mount", "-o", "remount,ro", Path);
        if (exit != 0)
        {
            throw new InvalidOperationException($"remounting {Path} read-only failed: {output}");
        }
    }

    /// <summary>Bytes that can still be written.</summary>
    public long FreeBytes => new DriveInfo(Path).AvailableFreeSpace;

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path);
        }
        catch (IOException)
        {
        }
    }

    private static string? Probe()
    {
        if (!OperatingSystem.IsLinux())
        {
            return "a tmpfs can only be mounted on Linux";
        }

        if (Environment.UserName != "root")
        {
            return "mounting a tmpfs needs root; run the tests as root to check a full disk";
        }

        try
        {
            using var probe = new SmallTmpfs(16);
            return null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return "this machine does not let root mount a tmpfs: " + ex.Message;
        }
    }

    private static (int Exit, string Output) Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd() + process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output);
    }
}

/// <summary>A test that needs <see cref="SmallTmpfs"/>: skipped, with the reason, where none can be mounted.</summary>
public sealed class TmpfsFactAttribute : FactAttribute
{
    public TmpfsFactAttribute()
    {
        if (SmallTmpfs.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
