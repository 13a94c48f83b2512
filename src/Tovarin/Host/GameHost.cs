using System.Reflection;
using Tovarin.Automation;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Raylib;
using Tovarin.Engine.Replay;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Scenes;

namespace Tovarin.Host;

/// <summary>Exit statuses of the program.</summary>
public static class ExitCode
{
    public const int Ok = 0;
    public const int Failure = 1;
    public const int BadInput = 2;
}

/// <summary>
/// One run of the game: checks the data folder, opens the log file, the settings store, the resources and the
/// backend, builds the world, applies the script's leading sets, installs the game and runs frames until the
/// game quits, the window closes, the script ends (headless) or a signal asks for an end.
/// </summary>
public static class GameHost
{
    public const string WindowTitle = "2048 TOVARIN";

    public static int Run(GameOptions options, Script? script, TextWriter error)
    {
        var folderProblem = DataFolders.EnsureWritable(options.DataDir);
        if (folderProblem != null)
        {
            error.WriteLine($"cannot use the data folder {options.DataDir}: {folderProblem}");
            return ExitCode.Failure;
        }
        if (!options.Headless && OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error.WriteLine("no display: run with --headless or under a desktop session");
            return ExitCode.Failure;
        }

        var log = new Log();
        var logPath = Path.Combine(options.DataDir, "tovarin.log");
        using var logFile = LogFile.Open(logPath, log, out var logProblem);
        if (logFile == null)
        {
            error.WriteLine($"cannot write the log file {logPath}: {logProblem}");
            return ExitCode.Failure;
        }
        logFile.Note($"Tovarin {Version} {(options.Headless ? "headless" : "window")} seed {options.Seed}");

        var settings = SettingsStore.Open(Path.Combine(options.DataDir, "settings.json"), log, StoredKeys.Schema);
        World? world = null;
        RecordingBackend? recorder = null;
        try
        {
            var resources = new ResourceStore(options.ResourceRoot, log);
            var backend = CreateBackend(options, log, error);
            if (backend == null)
                return ExitCode.Failure;
            // The recording starts from the stored state the script's leading sets leave.
            script?.ApplyLeadingSets(settings);
            settings.Check();
            recorder = Recordings.Start(options, settings, backend, log);
            world = new World(recorder ?? backend, settings, resources, options.Seed, log);
            recorder?.Attach(world);
            // Registered before start-up so that a signal during a slow start-up still ends cleanly.
            using var signals = new StopSignals(() =>
            {
                settings.Flush();
                logFile.Flush();
            });
            Startup.Install(world, options);
            var status = Loop(world, options, script, signals);
            logFile.Note(signals.Requested ? "ended by a signal" : "ended");
            return status;
        }
        catch (ScriptException e)
        {
            error.WriteLine(e.Message);
            logFile.Note(e.Message);
            return ExitCode.BadInput;
        }
        catch (Exception e)
        {
            error.WriteLine($"error: {e.GetType().Name}: {e.Message}");
            logFile.Note($"failed: {e}");
            return ExitCode.Failure;
        }
        finally
        {
            recorder?.Finish(Recordings.Summary());
            // Disposing the world flushes the settings and closes the window; without a world, flush by hand.
            if (world != null)
                world.Dispose();
            else
                settings.Dispose();
        }
    }

    private static int Loop(World world, GameOptions options, Script? script, StopSignals signals)
    {
        var runner = script == null ? null : new ScriptRunner(script, world, options.Headless);
        world.Input.ScriptOwnsPointer = runner != null;
        while (!signals.Requested)
        {
            if (runner is { Finished: false })
            {
                runner.BeforeFrame();
                if (runner.Finished)
                {
                    world.Input.ScriptOwnsPointer = false;
                    if (options.Headless)
                        break;
                }
            }
            if (world.QuitRequested)
                break;
            float seconds = world.RunFrame();
            runner?.AfterFrame(seconds);
            if (world.QuitRequested)
                break;
        }
        return ExitCode.Ok;
    }

    internal static IBackend? CreateBackend(GameOptions options, Log log, TextWriter error)
    {
        if (options.Headless)
            return new HeadlessBackend();
        var icon = Path.Combine(options.ResourceRoot, "Texture", "UI", "appIcon.png");
        var window = new WindowOptions(options.WindowWidth, options.WindowHeight, WindowTitle, options.ResourceRoot,
            File.Exists(icon) ? icon : null);
        var backend = RaylibBackend.TryCreate(window, log, out var problem);
        if (backend == null)
            error.WriteLine($"cannot open the window: {problem}");
        return backend;
    }

    public static string Version =>
        typeof(GameHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            .Split('+')[0] ?? "0";
}
