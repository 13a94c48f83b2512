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

    public static int Run(GameOptions options, Script? script, TextWriter error, StopSignals? installed = null)
    {
        if (!options.Headless && OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            error.WriteLine("no display: run with --headless or under a desktop session");
            return ExitCode.Failure;
        }

        // Before anything in the folder is opened: a second game on it must change nothing.
        using var dataLock = DataLock.Take(options.DataDir, out var inUse, out var lockProblem);
        if (dataLock == null)
            return StartFailed(options, installed, error, inUse ? DataLock.InUseMessage(options.DataDir) : $"cannot use the data folder {options.DataDir}: {lockProblem}");
        var folderProblem = DataFolders.EnsureWritable(options.DataDir);
        if (folderProblem != null)
            return StartFailed(options, installed, error, $"cannot use the data folder {options.DataDir}: {folderProblem}");

        var log = new Log();
        var logPath = Path.Combine(options.DataDir, "tovarin.log");
        using var logFile = LogFile.Open(logPath, log, out var logProblem);
        if (logFile == null)
            return StartFailed(options, installed, error, $"cannot write the log file {logPath}: {logProblem}");
        logFile.Note($"Tovarin {Version} {(options.Headless ? "headless" : "window")} seed {options.Seed}");
        if (options.MonkeyFrames is { } frames)
            return RunMonkey(options, frames, log, logFile, error, installed);

        var settings = SettingsStore.Open(Path.Combine(options.DataDir, "settings.json"), log, StoredKeys.Schema);
        World? world = null;
        RecordingBackend? recorder = null;
        string? recordPath = null;
        int status;
        try
        {
            status = RunWorld(options, script, error, installed, log, logFile, settings, ref world, ref recorder, ref recordPath);
        }
        catch (ScriptException e)
        {
            error.WriteLine(e.Message);
            logFile.Note(e.Message);
            status = ExitCode.BadInput;
        }
        catch (Exception e)
        {
            error.WriteLine($"error: {e.GetType().Name}: {e.Message}");
            logFile.Note($"failed: {e}");
            status = ExitCode.Failure;
        }
        finally
        {
            // The game first: the settings are on disk before anything else that could fail is written. The
            // recording ends where the last frame left the game, before the window's place is stored.
            recorder?.Seal(Recordings.Summary());
            if (world != null)
                WindowMemory.Save(world.Backend, settings);
            settings.Flush();
            recorder?.Finish();
            // Disposing the world flushes the settings and closes the window; without a world, flush by hand.
            if (world != null)
                world.Dispose();
            else
                settings.Dispose();
        }

        var lost = new List<string>();
        if (settings.WriteError is { } why)
            lost.Add($"cannot write the settings file {settings.FilePath}: {why}");
        if (recorder?.Failure is { } recordFailure)
        {
            // A recording the player did not ask for is only worth a line in the log; cut short, no replay reads it, so
            // it goes rather than hold space on a full disk.
            if (options.RecordPath != null)
            {
                log.Warning($"the recording {recordPath} is incomplete: {recordFailure}");
                lost.Add($"cannot write the recording {recordPath}: {recordFailure}");
            }
            else
                log.Warning($"the recording {recordPath} is incomplete ({recordFailure}); " + Removed(recordPath!));
        }
        else if (recorder == null && options.RecordPath != null)
            lost.Add($"cannot write the recording {options.RecordPath}: it could not be opened (see {logPath})");
        logFile.Flush();
        if (logFile.Failure is { } logFailure)
            lost.Add($"cannot write the log file {logPath}: {logFailure}");
        foreach (var line in lost)
            error.WriteLine(line);
        return lost.Count > 0 && status == ExitCode.Ok ? ExitCode.Failure : status;
    }

    private static string Removed(string path)
    {
        try
        {
            File.Delete(path);
            return "removed it";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "it could not be removed: " + e.Message;
        }
    }

    /// <summary>What stops the game before it starts: on standard error, and in a window of its own for a player who
    /// started the game from a desktop and sees no terminal.</summary>
    private static int StartFailed(GameOptions options, StopSignals? signals, TextWriter error, string text)
    {
        error.WriteLine(text);
        if (!options.Headless)
            MessageWindow.Show(WindowTitle, char.ToUpperInvariant(text[0]) + text[1..], Path.Combine(options.ResourceRoot, "Fonts", "Bold.ttf"),
                signals == null ? null : () => signals.Requested);
        return ExitCode.Failure;
    }

    private static int RunWorld(GameOptions options, Script? script, TextWriter error, StopSignals? installed, Log log,
        LogFile logFile, SettingsStore settings, ref World? world, ref RecordingBackend? recorder, ref string? recordPath)
    {
        var resources = new ResourceStore(options.ResourceRoot, log);
        // The window opens at the stored size; a value that cannot be read is logged once, by the second load.
        var backend = CreateBackend(options, options.Headless ? null : WindowMemory.Load(settings, new Log()), log, error);
        if (backend == null)
            return ExitCode.Failure;
        // The recording starts from the stored state the script's leading sets leave.
        script?.ApplyLeadingSets(settings);
        settings.Check();
        // After the script's leading sets, so that a script can start from any saved window too.
        WindowMemory.Restore(backend, WindowMemory.Load(settings, log), options.WindowSizeGiven,
            RaylibBackend.MinWidth, RaylibBackend.MinHeight);
        recorder = Recordings.Start(options, settings, backend, log, out recordPath);
        var shelf = new Platform.Replays.ReplayShelf(Path.Combine(options.DataDir, Recordings.FolderName))
        {
            CurrentRun = recorder != null ? recordPath : null,
            FlushCurrent = recorder == null ? null : recorder.Flush,
            CanPlay = options.Bot == null,
        };
        options = options with { Replays = shelf };
        world = new World(recorder ?? backend, settings, resources, options.Seed, log);
        Inputs(world, options);
        recorder?.Attach(world);
        // Usually installed at launch; a signal from then on ends the loop before its first frame.
        using var own = installed == null ? new StopSignals() : null;
        var signals = installed ?? own!;
        signals.FlushOnSecondSignal(() =>
        {
            settings.Flush();
            logFile.Flush();
        });
        Startup.Install(world, options);
        var status = Loop(world, options, script, signals);
        logFile.Note(signals.Requested ? "ended by a signal" : "ended");
        return status;
    }

    private static int Loop(World world, GameOptions options, Script? script, StopSignals signals)
    {
        if (options.Bot != null)
            return RunBot(world, options, options.Bot, signals);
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
            // Between two frames, so that the game's own recording goes on as if no time had passed.
            if (options.Replays?.Take() is { } request)
                ReplayHost.PlayInside(world, request, options, signals);
        }
        return ExitCode.Ok;
    }

    private static int RunBot(World world, GameOptions options, Automation.Bots.BotOptions bot, StopSignals signals)
    {
        world.Input.ScriptOwnsPointer = true;
        var run = new Automation.Bots.BotRun(world, bot, options.Seed);
        run.Run(() => signals.Requested, Console.IsOutputRedirected ? null : Console.Out);
        return run.Publish(Console.Out, Console.Error) ? ExitCode.Ok : ExitCode.Failure;
    }

    // The soak quits and starts again on the same data folder, so it builds its worlds itself.
    private static int RunMonkey(GameOptions options, long frames, Log log, LogFile logFile, TextWriter error,
        StopSignals? installed)
    {
        using var own = installed == null ? new StopSignals() : null;
        var signals = installed ?? own!;
        signals.FlushOnSecondSignal(logFile.Flush);
        Automation.Monkey.MonkeyRun? monkey = null;
        // Each start of the game comes later on the clock, by the frames run before it.
        monkey = new Automation.Monkey.MonkeyRun(() => OpenWorld(options with
        {
            ClockStart = options.ClockStart.AddSeconds(monkey!.FramesRun * (double)World.HeadlessFrameSeconds),
        }, log, error), frames, options.Seed, options.Dev);
        try
        {
            bool held = monkey.Run(() => signals.Requested);
            logFile.Note(monkey.Verdict());
            (held ? Console.Out : error).WriteLine(monkey.Verdict());
            return held ? ExitCode.Ok : ExitCode.Failure;
        }
        catch (Exception e)
        {
            var text = $"monkey: failed at frame {monkey.FramesRun} (seed {options.Seed}): {e.GetType().Name}: {e.Message}";
            error.WriteLine(text);
            logFile.Note(text + "\n" + e);
            return ExitCode.Failure;
        }
    }

    private static World OpenWorld(GameOptions options, Log log, TextWriter error)
    {
        var settings = SettingsStore.Open(Path.Combine(options.DataDir, "settings.json"), log, StoredKeys.Schema);
        var backend = CreateBackend(options, null, log, error);
        if (backend == null)
        {
            settings.Dispose();
            throw new InvalidOperationException("no backend");
        }
        var world = new World(backend, settings, new ResourceStore(options.ResourceRoot, log), options.Seed, log);
        Inputs(world, options);
        Startup.Install(world, options);
        return world;
    }

    /// <summary>What a run reads from outside besides its files: the wall clock, from the start the command line
    /// gave; and headless, the workers' answers at frames fixed by the run itself, whatever the machine's load.</summary>
    internal static void Inputs(World world, GameOptions options)
    {
        world.Outside.Lockstep = options.Headless;
        world.Clock.StartWallClock(options.ClockStart.ToUnixTimeMilliseconds() / 1000.0);
    }

    internal static IBackend? CreateBackend(GameOptions options, WindowPlacement? placement, Log log, TextWriter error)
    {
        if (options.Headless)
            return new HeadlessBackend();
        var icon = Path.Combine(options.ResourceRoot, "Texture", "UI", "appIcon.png");
        // Opening at the saved size spares a resize once the window is up.
        var (w, h) = placement is { } p && !options.WindowSizeGiven
            ? (p.Bounds.Width, p.Bounds.Height)
            : (options.WindowWidth, options.WindowHeight);
        var window = new WindowOptions(w, h, WindowTitle, options.ResourceRoot, File.Exists(icon) ? icon : null);
        var backend = RaylibBackend.TryCreate(window, log, out var problem);
        if (backend == null)
            error.WriteLine($"cannot open the window: {problem}");
        return backend;
    }

    public static string Version =>
        typeof(GameHost).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            .Split('+')[0] ?? "0";
}
