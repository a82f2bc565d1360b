/*
 * Gives each test a directory of its own, named by a new GUID, so tests running side by side share
 * no files.
 */
namespace OrbitRally.Tests.Persistence;

/// <summary>A fresh directory under the system temp folder, removed again when disposed.</summary>
internal sealed class TempDirectory : IDisposable
{
    public TempDirectory()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orbit-rally-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // An IOException here leaves the directory behind rather than failing the test.
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
