/*
 * Covers the log from both ends: DebugLog, which folds repeated warnings and passes lines on to
 * its sinks, and FileLogSink, which stamps lines, caps its file and survives a full disk.
 * In-memory sinks and a fixed clock make the expected lines exact. The full-disk tests fill a
 * small file system and then look at what reached the file and what was reported as a problem.
 */
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Tests.Persistence;
using OrbitRally.Tests.Reliability;

namespace OrbitRally.Tests.EngineTests;

public sealed class DebugLogTests
{
    /// <summary>
    /// Fixed down to the millisecond, so every stamp has the same text and the same length.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2027, 3, 4, 12, 5, 6, 789, TimeSpan.Zero);

    /// <summary>
    /// The count leaves out the line already shown: three equal warnings give one line and
    /// "repeated 2 times". Any different line, or a flush, ends the run and brings out the pending
    /// count.
    /// </summary>
    public static TheoryData<string[], string[]> Folds => new()
    {
        // What is logged ("w:" a warning, "c:" an ordinary line given as characters, else an
        // ordinary line), and what the sinks receive.
        { ["w:a", "w:a", "w:a", "w:b"], ["w:a", "w:… repeated 2 times", "w:b"] },
        { ["w:a", "w:a", "FLUSH"], ["w:a", "w:… repeated 1 times"] },
        { ["w:a", "o:x", "w:a"], ["w:a", "o:x", "w:a"] },
        { ["o:x", "o:x"], ["o:x", "o:x"] },
        { ["w:a", "w:a", "o:a"], ["w:a", "w:… repeated 1 times", "o:a"] },
        { ["w:a", "FLUSH", "w:a"], ["w:a", "w:a"] },
        { ["w:a", "w:a", "c:hit", "w:a"], ["w:a", "w:… repeated 1 times", "o:hit", "w:a"] },
    };

    [Theory]
    [MemberData(nameof(Folds))]
    public void A_warning_repeated_line_after_line_is_folded(string[] logged, string[] received)
    {
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        log.AddSink(sink);

        foreach (var entry in logged)
        {
            // Compared as a whole word first, since the other entries are told apart by their
            // first letter alone.
            if (entry == "FLUSH")
            {
                log.Flush();
            }
            else if (entry[0] == 'c')
            {
                // Goes through the overload that takes characters; the index 2 skips the "c:"
                // prefix.
                log.Log(entry.AsSpan(2));
            }
            else
            {
                log.Write(entry[0] == 'w' ? LogLevel.Warning : LogLevel.Ordinary, entry[2..]);
            }
        }

        // Lines logged as characters come back as "o:", because a sink sees only the level and the
        // text.
        Assert.Equal(received, sink.Lines.Select(l => (l.Level == LogLevel.Warning ? "w:" : "o:") + l.Message));
    }

    [Fact]
    public void A_throwing_sink_is_reported_once_and_the_other_sinks_still_get_every_line()
    {
        var log = new DebugLog();
        var sink = new MemoryLogSink();
        // Added ahead of the good sink, so its exception comes up before the good one has had the
        // line.
        log.AddSink(new ThrowingSink());
        log.AddSink(sink);
        var error = new StringWriter();
        var oldError = Console.Error;
        // Console.Error belongs to the whole process, so the old writer is put back even if
        // logging throws.
        Console.SetError(error);
        try
        {
            log.Log("one");
            // The second line uses the character overload, so both ways of logging meet the
            // failing sink, yet one warning in all is expected.
            log.Log("two".AsSpan());
        }
        finally
        {
            Console.SetError(oldError);
        }

        Assert.Equal(["one", "two"], sink.Messages);
        var warning = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("ThrowingSink", warning);
    }

    [Fact]
    public void Each_file_line_carries_its_utc_time_and_warnings_say_so()
    {
        using var dir = new TempDirectory();
        // The inner block closes the file before it is read back.
        using (var file = new FileLogSink(dir.File("game.log"), new FixedClock(Noon)))
        {
            file.Write(LogLevel.Ordinary, "no save file found, creating neew one");
            file.Write(LogLevel.Warning, "Ünïcode ✓");
            file.Write(LogLevel.Ordinary, "hit shown at 12.500 s ✓".AsSpan());
        }

        // The last, empty entry is what Split leaves after the final newline, so this also checks
        // that the last line is terminated.
        Assert.Equal(
            ["2027-03-04T12:05:06.789Z no save file found, creating neew one", "2027-03-04T12:05:06.789Z warning: Ünïcode ✓", "2027-03-04T12:05:06.789Z hit shown at 12.500 s ✓", ""],
            File.ReadAllText(dir.File("game.log")).Split('\n'));
    }

    [Fact]
    public void The_file_is_capped_and_one_old_file_is_kept()
    {
        const int cap = 1000;
        using var dir = new TempDirectory();
        var path = dir.File("game.log");
        // Starts the file at 991 bytes, 9 short of the cap. A stamped line takes 45 bytes (24 for
        // the time, a space, 19 of text and a newline), so the very first one no longer fits.
        File.WriteAllText(path, new string('x', cap - 10) + "\n");
        var written = Enumerable.Range(0, 100).Select(i => $"line {i:000} of the log").ToList();
        using (var file = new FileLogSink(path, new FixedClock(Noon), maxBytes: cap))
        {
            written.ForEach(line => file.Write(LogLevel.Ordinary, line));
        }

        Assert.InRange(new FileInfo(path).Length, 1, cap);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, cap);
        // The hundred lines come to 4500 bytes, more than two capped files can hold, so older
        // files have to be discarded and not piled up.
        Assert.Equal([path, path + ".1"], Directory.GetFiles(dir.Path).Order());

        // The two files together hold the latest lines, oldest first, with none missing between.
        var kept = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path)).Select(l => l[25..]).ToList();
        // Cutting 25 characters removes the stamp and its space. A leftover of the initial x's
        // would break the match as well.
        Assert.Equal(written[^kept.Count..], kept);
        Assert.True(kept.Count > cap / 50, $"only {kept.Count} lines kept");
    }

    [TmpfsFact]
    public void On_a_full_disk_lines_are_dropped_with_one_warning_and_counted_once_space_returns()
    {
        using var disk = new SmallTmpfs(64);
        var problems = new StringWriter();
        var path = disk.File("game.log");
        var file = new FileLogSink(path, new FixedClock(Noon), problems: problems);
        file.Write(LogLevel.Ordinary, "before");
        // Keeps the filler's path, so that deleting it later gives the space back.
        var filler = disk.Fill();

        for (var i = 0; i < 50; i++)
        {
            file.Write(LogLevel.Warning, new string('w', 200) + i);
        }

        // Up to fifty failed writes may cause just one problem line, naming the file and the
        // system's reason.
        var warning = Assert.Single(problems.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, warning);
        Assert.Contains("No space left on device", warning);

        File.Delete(filler);
        file.Write(LogLevel.Ordinary, "after");
        file.Dispose();

        // The lines that still fitted in the file's last page are there; the count covers the rest.
        var lines = File.ReadAllLines(path).Select(l => l[25..]).ToList();
        var landed = lines.Count(l => l.StartsWith("warning: www", StringComparison.Ordinal));
        // At most 49 may land, so at least one line is known to be lost and the count below is
        // never zero.
        Assert.InRange(landed, 0, 49);
        Assert.Equal("before", lines[0]);
        // The loss is reported ahead of the first line written once there is space: if 17 landed,
        // the file ends with a count of 33 and then "after".
        Assert.Equal([$"warning: {50 - landed} log lines were lost while this file could not be written", "after"], lines[^2..]);
    }

    [TmpfsFact]
    public void Closing_the_file_on_a_full_disk_does_not_throw()
    {
        using var disk = new SmallTmpfs(64);
        var file = new FileLogSink(disk.File("game.log"), problems: TextWriter.Null);
        disk.Fill();
        file.Write(LogLevel.Ordinary, "lost");
        // There are no assertions here: an exception from closing, or from the write after it, is
        // what would fail the test.
        file.Dispose();
        file.Write(LogLevel.Ordinary, "after closing, ignored");
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(LogLevel level, string message) => throw new IOException("broken pipe");
    }

    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
