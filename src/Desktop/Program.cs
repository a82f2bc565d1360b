using OrbitRally.Desktop.Bot;
using OrbitRally.Game.Scenes;

namespace OrbitRally.Desktop;

public static class Program
{
    public static int Main(string[] args) => CommandLine.Create(Run).Parse(args).Invoke();

    private static int Run(HostOptions options)
    {
        using var hostLog = new HostLog(options);
        if (options.CrashDrill)
        {
            return CrashDrill.Run(options, hostLog.Log, Console.Out);
        }

        var scenes = GameScenes.CreateRegistry();
        if (options.Bot)
        {
            return BotHost.Run(options, scenes, hostLog.Log, Console.Out);
        }

        if (options.Headless && options.ReplayPath is not null)
        {
            return ReplayHost.RunHeadless(options, scenes, hostLog.Log, Console.Out);
        }

        return options.Headless
            ? HeadlessHost.Run(options, scenes, hostLog.Log)
            : WindowHost.Run(options, scenes, hostLog.Log);
    }
}
