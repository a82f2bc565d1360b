using System.Text;

namespace OrbitRally.Engine.Diagnostics;

/// <summary>
/// Appends lines to a log file, each stamped with its UTC time. The file is kept under a size
/// cap: when a line would pass it, the file becomes the one old file (<c>NAME.1</c>, replacing
/// the previous one) and a new file starts. A line that cannot be written (a full disk, a file
/// taken away) is dropped, with one warning on standard error for each spell of failures and a
/// line in the file saying how many were lost once writing works again. It never throws.
/// </summary>
/// <remarks>
/// Every line goes straight to the file with no buffer of its own, so nothing is left to fail
/// at exit, and a line costs no allocation once the line buffer has grown to fit.
/// </remarks>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The cap on the log file's size: 5 MB.</summary>
    public const long DefaultMaxBytes = 5 * 1024 * 1024;

    private const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss.fff'Z' ";
    private const int StampBytes = 25;
    private static readonly byte[] WarningPrefix = "warning: "u8.ToArray();

    private readonly TimeProvider clock;
    private readonly long maxBytes;
    private readonly TextWriter problems;
    private FileStream? stream;
    private long length;
    private byte[] line = new byte[256];
    private int dropped;
    private bool disposed;

    /// <param name="path">The log file; its folder is made when missing.</param>
    /// <param name="clock">Where the time stamps come from; the system clock when null.</param>
    /// <param name="maxBytes">The size the file may reach before it is set aside.</param>
    /// <param name="problems">Where the warning about dropped lines goes; standard error when null.</param>
    /// <exception cref="IOException">The file cannot be opened at all, or is not a regular file.</exception>
    /// <exception cref="UnauthorizedAccessException">The file or its folder may not be written.</exception>
    public FileLogSink(string path, TimeProvider? clock = null, long maxBytes = DefaultMaxBytes, TextWriter? problems = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.clock = clock ?? TimeProvider.System;
        this.maxBytes = maxBytes;
        this.problems = problems ?? Console.Error;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);

        // Opening a FIFO would wait for a reader for ever, and a device would take lines without end.
        if (Storage.FileKind.Of(Path).Type is Storage.FileType.Directory or Storage.FileType.Special)
        {
            throw new IOException($"{Path} is not a regular file (a folder, a FIFO or a device), so it is not opened");
        }

        stream = Open(FileMode.Append);
        length = stream.Length;
    }

    public string Path { get; }

    /// <summary>The one old file kept beside the log.</summary>
    public string OldPath => Path + ".1";

    public void Write(LogLevel level, string message) => Write(level, message.AsSpan());

    public void Write(LogLevel level, ReadOnlySpan<char> message)
    {
        if (disposed)
        {
            return;
        }

        try
        {
            if (dropped > 0)
            {
                WriteLine(LogLevel.Warning, $"{dropped} log lines were lost while this file could not be written");
                dropped = 0;
            }

            WriteLine(level, message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            if (dropped++ == 0)
            {
                Warn(ex);
            }
        }
    }

    public void Dispose()
    {
        try
        {
            stream?.Dispose();
        }
        catch (IOException)
        {
            // Nothing is buffered, so nothing is lost; a full disk must not fail the exit.
        }

        stream = null;
        disposed = true;
    }

    private void WriteLine(LogLevel level, ReadOnlySpan<char> message)
    {
        var prefix = level == LogLevel.Warning ? WarningPrefix.Length : 0;
        var size = StampBytes + prefix + Encoding.UTF8.GetMaxByteCount(message.Length) + 1;
        if (line.Length < size)
        {
            line = new byte[Math.Max(size, line.Length * 2)];
        }

        clock.GetUtcNow().UtcDateTime.TryFormat(line, out var count, TimeFormat, System.Globalization.CultureInfo.InvariantCulture);
        if (prefix > 0)
        {
            WarningPrefix.CopyTo(line, count);
            count += prefix;
        }

        count += Encoding.UTF8.GetBytes(message, line.AsSpan(count));
        line[count++] = (byte)'\n';

        if (stream is null)
        {
            // An earlier failure closed it; the file may be writable again.
            stream = Open(FileMode.Append);
            length = stream.Length;
        }

        if (length > 0 && length + count > maxBytes)
        {
            StartNewFile();
        }

        stream.Write(line, 0, count);
        length += count;
    }

    private void StartNewFile()
    {
        stream!.Dispose();
        stream = null;
        try
        {
            File.Move(Path, OldPath, overwrite: true);
            stream = Open(FileMode.Append);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old file could not be set aside: start the log over rather than let it grow.
            stream = Open(FileMode.Create);
        }

        length = stream.Length;
    }

    private FileStream Open(FileMode mode) =>
        new(Path, mode, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private void Warn(Exception ex)
    {
        try
        {
            problems.WriteLine($"warning: the log file '{Path}' cannot be written ({ex.Message}); its lines are dropped until it can.");
        }
        catch (Exception)
        {
            // Standard error is gone too: there is nowhere left to say it.
        }
    }
}
