using System.Security.Cryptography;
using System.Text;
using OrbitRally.Desktop.Host;
using OrbitRally.Engine.Core;
using OrbitRally.Engine.Diagnostics;
using OrbitRally.Engine.Storage;
using OrbitRally.Game.Database;
using OrbitRally.Game.Gameplay;
using OrbitRally.Game.Replays;

namespace OrbitRally.Desktop.Replays;

/// <summary>Reading, checking and writing replay files for the hosts.</summary>
public static class ReplayHost
{
    /// <summary>The runs of the file, or null after one clear line saying why it cannot be played.</summary>
    public static IReadOnlyList<RunReplay>? Open(string path, DebugLog log)
    {
        var runs = TryOpen(path, out var refusal);
        if (runs is null)
        {
            log.Warning(refusal!);
        }

        return runs;
    }

    /// <summary>The runs of the file, or null with <paramref name="refusal"/> the one line saying why (the same on the command line and on screen).</summary>
    public static IReadOnlyList<RunReplay>? TryOpen(string path, out string? refusal)
    {
        try
        {
            // The reader refuses a run of a scene that is no planet's and a car the garage lacks.
            var runs = ReplayFile.Load(path, GameVersion.Current);
            if (runs.Count == 0)
            {
                throw new ReplayRefusedException("holds no run");
            }

            refusal = null;
            return runs;
        }
        catch (ReplayRefusedException refused)
        {
            refusal = $"The replay {path} {refused.Message}.";
            return null;
        }
    }

    /// <summary>
    /// A replay file given to the running game (dropped on the window, or <c>--race</c>): its
    /// longest run is offered, WATCH or RACE, on the planet selection; a file it refuses gets the
    /// command line's one line, in the log and on screen. False when it was refused.
    /// </summary>
    public static bool OfferToPlayer(GameRuntime runtime, string path, DebugLog log)
    {
        if (TryOpen(path, out var refusal) is not { } runs)
        {
            log.Warning(refusal!);
            runtime.FindFirst<Game.Scenes.Ui.ScreenNote>()?.Show(refusal!, 6f);
            return false;
        }

        var longest = runs.MaxBy(r => r.Distance)!;
        runtime.FindFirst<ReplayDesk>()?.OfferFile(Path.GetFileName(path), longest);
        log.Log($"Offering the replay {path}: WATCH or RACE its run on {longest.Scene}.");
        return true;
    }

    /// <summary>
    /// <c>--export-replays DIR</c>: every kept best, as it is stored, into a file of its own in
    /// <paramref name="exportTo"/>, each written whole or not at all. A database that cannot be
    /// read, or a file that cannot be written, ends the export with one line and a failing exit code.
    /// </summary>
    public static int Export(string dataDirectory, string exportTo, DebugLog log, TextWriter output)
    {
        if (!File.Exists(Path.Combine(dataDirectory, GameStore.FileName)))
        {
            log.Log($"There is no game database in {dataDirectory}, so no replays are kept to export.");
            return ExitCodes.Ok;
        }

        // What the store says as it opens is for a player who plays on; an export that cannot go on says it in its own one line.
        var storeLog = new DebugLog();
        var storeSaid = new MemoryLogSink();
        storeLog.AddSink(storeSaid);
        using var store = GameStore.Open(dataDirectory, storeLog);
        // A file another program holds may be half written: an export copies out only what is settled.
        if (!store.ReadFromFile || store.OpenedWhileHeldElsewhere)
        {
            log.Warning($"No replays were exported: {WhyUnusable(storeSaid.Warnings.FirstOrDefault())}.");
            return ExitCodes.ReplaysNotWritten;
        }

        foreach (var warning in storeSaid.Warnings)
        {
            log.Warning(warning);
        }

        string folder;
        try
        {
            folder = Path.GetFullPath(exportTo);
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"No replays were exported: the folder {exportTo} cannot be made ({ex.Message}).");
            return ExitCodes.ReplaysNotWritten;
        }

        foreach (var scene in store.BestReplays.Scenes)
        {
            var path = Path.Combine(folder, ExportName(scene));
            try
            {
                AtomicFile.Write(path, store.BestReplays.File(scene)!);
            }
            catch (AtomicFileException ex)
            {
                log.Warning($"The best replay of {scene} could not be exported: {path} {ex.Message}.");
                return ExitCodes.ReplaysNotWritten;
            }

            output.WriteLine(FormattableString.Invariant($"{path} ({store.BestReplays.Distance(scene):0.0} m)"));
        }

        return ExitCodes.Ok;
    }

    // The store's warning goes on to say how the game plays on without the file; an export does not.
    private static string WhyUnusable(string? storeWarning)
    {
        if (storeWarning is null)
        {
            return "the database could not be read";
        }

        var playingOn = storeWarning.IndexOf(". Playing on", StringComparison.Ordinal);
        return playingOn < 0 ? storeWarning.TrimEnd('.') : storeWarning[..playingOn];
    }

    /// <summary>
    /// The file a planet's best is exported to: its planet's name; a scene no planet has (a row
    /// of another version) gets its own letters and digits and a mark of its whole name, so no
    /// two rows share a file and no name leads out of the folder.
    /// </summary>
    public static string ExportName(string scene)
    {
        if (Planets.BySceneName(scene) is { } planet)
        {
            return $"{planet.Name}-best.orrp";
        }

        var letters = new string(scene.Where(char.IsAsciiLetterOrDigit).Take(40).ToArray());
        var mark = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(scene)).AsSpan(0, 4));
        return $"scene-{letters}-{mark}-best.orrp";
    }

    /// <summary>Writes the session's runs for <c>--record</c>, whole or not at all; false after one line saying why it failed.</summary>
    public static bool SaveRecording(string path, GameRuntime runtime, DebugLog log)
    {
        if (runtime.FindFirst<ReplayDesk>() is not { } desk)
        {
            return true;
        }

        try
        {
            var runs = desk.RunsSoFar();
            var written = ReplayFile.Save(path, runs, GameVersion.Current);
            if (written < runs.Count)
            {
                log.Warning($"The first {runs.Count - written} of {runs.Count} runs were left out of {path}: a replay file holds at most {ReplayFile.MaxUnpackedBytes / (1024 * 1024)} MB of runs.");
            }

            log.Log($"Recorded {written} runs to {Path.GetFullPath(path)}.");
            return true;
        }
        catch (AtomicFileException ex)
        {
            log.Warning($"The replay could not be written: {path} {ex.Message}.");
            return false;
        }
    }
}
