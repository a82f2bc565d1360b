using System.Diagnostics;

namespace OrbitRally.Tests.Reliability;

/// <summary>
/// A small tmpfs of its own, mounted for one test (only root may mount), that the test can fill
/// to the last byte and free again, so the store meets a really full disk.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private readonly string filler;

    private SmallDisk(string path)
    {
        Path = path;
        filler = System.IO.Path.Combine(path, "filler");
    }

    public string Path { get; }

    /// <summary>Why no small disk can be mounted here; null when one can.</summary>
    public static string? Unavailable => unavailable.Value;

    private static readonly Lazy<string?> unavailable = new(() =>
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            return "mounting a small tmpfs to fill needs root on Linux";
        }

        var probe = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orbit-rally-disk-probe-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(probe);
        try
        {
            var (exit, errors) = Run("mount", "-t", "tmpfs", "-o", "size=1m", "tmpfs", probe);
            if (exit != 0)
            {
                return "this machine lets no tmpfs be mounted: " + errors.Trim();
            }

            Run("umount", probe);
            return null;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            return "no mount command: " + ex.Message;
        }
        finally
        {
            Directory.Delete(probe);
        }
    });

    public static SmallDisk Mount(int megabytes)
    {
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orbit-rally-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        var (exit, errors) = Run("mount", "-t", "tmpfs", "-o", $"size={megabytes}m", "tmpfs", path);
        Assert.True(exit == 0, $"could not mount a tmpfs at {path}: {errors}");
        return new SmallDisk(path);
    }

    /// <summary>Fills every free byte.</summary>
    public void Fill()
    {
        using var file = new FileStream(filler, FileMode.Append, FileAccess.Write, FileShare.None, 1);
        var block = new byte[64 * 1024];
        foreach (var size in new[] { block.Length, 4096, 512, 1 })
        {
            try
            {
                while (true)
                {
                    file.Write(block, 0, size);
                    file.Flush();
                }
            }
            catch (IOException)
            {
                // Full at this size; the next smaller one takes what is left.
            }
        }
    }

    public void Free() => File.Delete(filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static (int Exit, string Errors) Run(string program, params string[] args)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, errors);
    }
}

/// <summary>A test that mounts its own small disk, which needs root; skipped with the reason otherwise (CI runs as root).</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (SmallDisk.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
