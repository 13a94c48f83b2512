using System.Globalization;
using System.Numerics;
using Tovarin.Automation;
using Tovarin.Board;
using Tovarin.Engine.Backend;
using Tovarin.Engine.Input;
using Tovarin.Engine.Logging;
using Tovarin.Engine.Replay;
using Tovarin.Engine.Resources;
using Tovarin.Engine.Scene;
using Tovarin.Engine.Storage;
using Tovarin.Engine.Time;
using Tovarin.Engine.Ui;
using Tovarin.Scenes;
using Tovarin.Shell;

namespace Tovarin.Host;

/// <summary>
/// Plays a recording back in a fresh world that starts from the recorded seed, settings and data files, in a
/// scratch folder (the player's own data is never touched). Headless it runs as fast as it can, prints the final
/// score and exits 0 when the run ended as recorded, 1 naming the first frame that went another way; a script
/// given with it runs from where the replay ends. In a window it plays at the recorded pace with a progress bar:
/// Space pauses, Left and Right seek 5 s, Up and Down change the speed, R starts again.
/// </summary>
public static class ReplayHost
{
    public const double SeekSeconds = 5;
    /// <summary>Frames a seek runs while one frame is shown.</summary>
    public const int SeekFramesPerShownFrame = 240;

    public static int Run(GameOptions options, Script? script, TextWriter output, TextWriter error, StopSignals? installed = null)
    {
        ReplayFile file;
        try
        {
            file = ReplayFormat.Read(options.ReplayPath!);
        }
        catch (ReplayFormatException e)
        {
            error.WriteLine($"cannot play {options.ReplayPath}: {e.Message}");
            return ExitCode.BadInput;
        }

        var scratch = Directory.CreateTempSubdirectory("tovarin-replay-").FullName;
        try
        {
            foreach (var (name, text) in file.Header.Files)
                if (Path.GetFileName(name) == name) File.WriteAllText(Path.Combine(scratch, name), text);
            var played = OptionsOf(file.Header, options, scratch);
            using var own = installed == null ? new StopSignals() : null;
            var signals = installed ?? own!;
            return options.Headless
                ? Headless(file, played, script, signals, output, error)
                : Window(file, played, signals, output, error);
        }
        catch (ScriptException e)
        {
            error.WriteLine(e.Message);
            return ExitCode.BadInput;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            error.WriteLine($"error: {e.GetType().Name}: {e.Message}");
            return ExitCode.Failure;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static GameOptions OptionsOf(ReplayHeader header, GameOptions given, string scratch)
    {
        var o = header.Options;
        return given with
        {
            DataDir = scratch,
            CacheDir = Path.Combine(scratch, "cache"),
            Seed = header.Seed,
            Dev = o.GetValueOrDefault("dev") == "true",
            Daily = DailyDeal.TryParseDay(o.GetValueOrDefault(Recordings.DailyOption), out var day) ? day : null,
            Ads = Enum.TryParse<AdsMode>(o.GetValueOrDefault("ads"), out var ads) ? ads : AdsMode.Fill,
            GamesService = Enum.TryParse<GamesServiceMode>(o.GetValueOrDefault("gamesService"), out var gs) ? gs : GamesServiceMode.Ok,
            // Recordings from before the account was kept were made as the system's user.
            Account = o.GetValueOrDefault(Recordings.AccountOption) ?? Environment.UserName,
            TimeZone = o.GetValueOrDefault(Recordings.ZoneOption),
            ScriptPath = null,
            RecordPath = null,
        };
    }

    /// <summary>A fresh world on the recording, the game installed, no frame run yet.</summary>
    private static (World World, ReplayBackend Player) Build(ReplayFile file, GameOptions options, Engine.Audio.IAudioOutput? audio)
    {
        var log = new Log();
        var player = new ReplayBackend(file, audio, file.Header.Options.GetValueOrDefault(Recordings.DrawsOption) == "true");
        var world = new World(player, new SettingsStore(), new ResourceStore(options.ResourceRoot, log), options.Seed, log);
        // Once the recording has run out, a headless replay's script goes on in lockstep like any headless run.
        world.Outside.Lockstep = options.Headless;
        player.Attach(world);
        Startup.Install(world, options);
        return (world, player);
    }

    private static string Score() => GameView.Current is { } board ? board.curScore.ToString(CultureInfo.InvariantCulture) : "none";

    /// <summary>Null when the replay ended as recorded, else what went another way.</summary>
    private static string? Verdict(World world, ReplayBackend player)
    {
        if (player.DivergedAt is { } at) return $"the replay went another way at frame {at}";
        if (!player.Finished) return $"the replay ended at frame {world.Clock.Frame}, the recording at frame {player.File.End.Frames}";
        if (!player.EndedAsRecorded) return $"the replay ended at frame {world.Clock.Frame} in another state than the recording";
        return null;
    }

    private static int Headless(ReplayFile file, GameOptions options, Script? script, StopSignals signals, TextWriter output, TextWriter error)
    {
        var (world, player) = Build(file, options, null);
        try
        {
            while (!player.Finished && !world.QuitRequested && !signals.Requested)
                world.RunFrame();
            output.WriteLine($"final score: {Score()}");
            if (Verdict(world, player) is { } why)
            {
                error.WriteLine(why);
                return ExitCode.Failure;
            }
            if (script != null) RunScript(world, script, signals);
            return ExitCode.Ok;
        }
        finally
        {
            world.Dispose();
        }
    }

    // Once the recording has run out the world goes on as a headless run, driven by the script.
    private static void RunScript(World world, Script script, StopSignals signals)
    {
        var runner = new ScriptRunner(script, world, headless: true, skipLeadingSets: false);
        world.Input.ScriptOwnsPointer = true;
        while (!signals.Requested && !world.QuitRequested)
        {
            runner.BeforeFrame();
            if (runner.Finished || world.QuitRequested) break;
            float seconds = world.RunFrame();
            runner.AfterFrame(seconds);
        }
    }

    // ---- window ------------------------------------------------------------------------------------------

    /// <summary>The frame the recording asks to be watched from, when it names one within it.</summary>
    public static int? WatchFrom(ReplayFile file) =>
        file.End.Summary.TryGetValue(ReplayFormat.WatchFromSummary, out var text) &&
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) && frame > 0 && frame < file.Frames.Count
            ? frame
            : null;

    private static int Window(ReplayFile file, GameOptions options, StopSignals signals, TextWriter output, TextWriter error)
    {
        var window = GameHost.CreateBackend(options, null, new Log(), error);
        if (window == null) return ExitCode.Failure;
        try
        {
            var (score, played) = Watch(window, file, options, signals, 0, inGame: false);
            output.WriteLine($"final score: {score}");
            output.WriteLine($"replay stopped at frame {played} of {file.Frames.Count}");
            return ExitCode.Ok;
        }
        finally
        {
            window.Dispose();
        }
    }

    /// <summary>
    /// Plays a kept recording from inside a run, between two of its frames: in the run's window with the playback
    /// keys, Escape going back to the game; headless straight through. The run's own world stands still meanwhile
    /// and its recording takes no frames, so the run goes on afterwards as if nothing had happened.
    /// </summary>
    public static void PlayInside(World game, Platform.Replays.ReplayRequest request, GameOptions options, StopSignals signals)
    {
        ReplayFile file;
        try
        {
            // The request may be for this run's own recording: what it holds so far goes into its file first.
            (game.Backend as RecordingBackend)?.Flush();
            file = ReplayFormat.ReadUnfinished(request.Path);
        }
        catch (ReplayFormatException e)
        {
            game.Log.Warning("replay: " + e.Message);
            return;
        }
        var scratch = Directory.CreateTempSubdirectory("tovarin-replay-").FullName;
        var window = game.Backend is RecordingBackend recorder ? recorder.Inner : game.Backend;
        try
        {
            foreach (var (name, text) in file.Header.Files)
                if (Path.GetFileName(name) == name) File.WriteAllText(Path.Combine(scratch, name), text);
            var played = OptionsOf(file.Header, options, scratch) with { Replays = null, ReplayPath = request.Path };
            long from = Math.Min(request.FromFrame, file.Frames.Count);
            if (options.Headless)
            {
                var (world, player) = Build(file, played, null);
                try
                {
                    while (!player.Finished && !world.QuitRequested) world.RunFrame();
                    game.Log.Info($"replay: {Path.GetFileName(request.Path)} from frame {from}, played to frame {player.Played} of {file.Frames.Count}, score {Score()}"
                        + (Verdict(world, player) is { } why ? ", " + why : ""));
                }
                finally
                {
                    world.Dispose();
                }
            }
            else
            {
                // A script cannot press Escape while the replay has the window: its run comes back at the replay's end.
                var (score, at) = Watch(window, file, played, signals, (int)from, inGame: true, endsItself: game.Input.ScriptOwnsPointer);
                game.Log.Info($"replay: {Path.GetFileName(request.Path)} from frame {from}, stopped at frame {at} of {file.Frames.Count}, score {score}");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            game.Log.Warning("replay: " + e.Message);
        }
        finally
        {
            // The replay's world was the current one while it played; the run's world is again.
            game.MakeCurrent();
            RestoreMusic(game, window);
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static void RestoreMusic(World game, IBackend window)
    {
        window.Audio.StopMusic();
        if (game.Audio is { MusicPlaying: true, Music: { } music })
        {
            window.Audio.PlayMusic(music, true, game.Audio.MusicVolume);
            if (game.Audio.MusicPaused) window.Audio.PauseMusic();
        }
    }

    /// <summary>Plays <paramref name="file"/> in the window from <paramref name="start"/> until the window closes,
    /// a signal comes or (inside a game) Escape is pressed; the score and the frame it stopped at.</summary>
    private static (string Score, int Played) Watch(IBackend window, ReplayFile file, GameOptions options, StopSignals signals,
        int start, bool inGame, bool endsItself = false)
    {
        World? world = null;
        try
        {
            ReplayBackend player;
            (world, player) = Build(file, options, window.Audio);
            player.Window = () => window.WindowPixelSize;
            var bar = new ReplayBar(world, file, inGame);
            double speed = options.Speed, budget = 0;
            bool paused = false;
            // Where a seek is going; it runs a slice of frames each shown frame, so the keys keep answering. A replay
            // asked from a frame on opens there; a recording kept for one moment of its run opens on that moment.
            int? seek = start > 0 ? start : WatchFrom(file);
            while (!window.CloseRequested && !signals.Requested)
            {
                float real = window.BeginFrame();
                bool back = false;
                foreach (var key in window.PollInput().KeysDown)
                {
                    int from = seek ?? player.Played;
                    switch (key)
                    {
                        case Key.Space: paused = !paused; break;
                        case Key.Right: seek = from + Frames(file, from, SeekSeconds); break;
                        case Key.Left: seek = Math.Max(0, from - Frames(file, from, -SeekSeconds)); break;
                        case Key.R: seek = 0; break;
                        case Key.Up: speed = Math.Min(64, speed * 2); break;
                        case Key.Down: speed = Math.Max(1.0 / 8, speed / 2); break;
                        case Key.Escape when inGame: back = true; break;
                    }
                }
                if (back || endsItself && player.Finished && seek == null)
                {
                    window.EndFrame();
                    break;
                }
                if (seek is { } target)
                {
                    if (target < player.Played)
                    {
                        // Back means again from the start: the run is only known forwards.
                        window.Audio.StopMusic();
                        world.Dispose();
                        (world, player) = Build(file, options, window.Audio);
                        player.Window = () => window.WindowPixelSize;
                        bar = new ReplayBar(world, file, inGame);
                    }
                    player.Muted = true;
                    for (int n = 0; n < SeekFramesPerShownFrame && player.Played < target && !player.Finished && !world.QuitRequested; n++)
                        world.RunFrame();
                    if (player.Played >= target || player.Finished || world.QuitRequested)
                    {
                        seek = null;
                        player.Muted = false;
                    }
                    budget = 0;
                }
                else if (!paused)
                {
                    budget = Math.Min(budget + real * speed, 0.5 * speed);
                    // A frame counts as the game counted it (at most 0.1 s), so a stall in the recording is not waited out again.
                    while (!player.Finished && !world.QuitRequested && budget >= Paced(file.Frames[player.Played]))
                    {
                        budget -= Paced(file.Frames[player.Played]);
                        world.RunFrame();
                    }
                }
                bar.Show(player, paused, speed, Verdict(world, player));
                window.Draw(world.Renderer.Build());
                window.EndFrame();
            }
            return (Score(), player.Played);
        }
        finally
        {
            world?.Dispose();
        }
    }

    private static double Paced(ReplayFrame frame) => Math.Min(frame.Seconds, GameClock.MaxFrameSeconds);

    // Frames from `from` that cover `seconds` of recorded time (backwards when negative).
    private static int Frames(ReplayFile file, int from, double seconds)
    {
        int n = 0, step = seconds < 0 ? -1 : 1;
        double left = Math.Abs(seconds);
        for (int i = seconds < 0 ? from - 1 : from; i >= 0 && i < file.Frames.Count && left > 0; i += step, n++)
            left -= Paced(file.Frames[i]);
        return n;
    }

    /// <summary>The playback bar's line of keys and state: its font size and box (the string tables must fit it).</summary>
    public const float StateFontSize = 20;
    public static readonly System.Numerics.Vector2 StateBox = new(400, 40);
    /// <summary>The line under it in a replay watched from inside the game: the way back.</summary>
    public static readonly System.Numerics.Vector2 BackBox = new(640, 34);

    /// <summary>The strip along the bottom of a window replay: progress, time, speed and the keys. It takes no
    /// presses, so the recorded ones land where they did.</summary>
    private sealed class ReplayBar
    {
        private readonly Node _fill;
        private readonly Text _time;
        private readonly Text _state;
        private readonly double _total;
        private readonly double[] _at;

        public ReplayBar(World world, ReplayFile file, bool inGame)
        {
            _at = new double[file.Frames.Count + 1];
            for (int i = 0; i < file.Frames.Count; i++) _at[i + 1] = _at[i] + Paced(file.Frames[i]);
            _total = _at[^1];
            var root = UiBuild.CanvasRoot(world, "ReplayBar");
            root.AddComponent<DrawOrder>().Order = 1000;
            world.AddRoot(root);
            root.SurviveSceneSwitches();
            // From inside the game the strip has a second line, the way back to the game.
            float height = inGame ? 124 : 88, line = inGame ? 8 : -20;
            var strip = Plain(root.Add("Strip").Place(new Vector2(0.5f, 0), new Vector2(0, 12 + height / 2), new Vector2(672, height)),
                new Color(0.1f, 0.07f, 0.05f, 0.78f));
            var track = Plain(strip.Add("Track").Place(new Vector2(0.5f, 1), new Vector2(0, -18), new Vector2(640, 12)), new Color(1, 1, 1, 0.25f));
            _fill = Plain(track.Add("Fill").Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(0, 12)), Look.Orange);
            _fill.Pivot = new Vector2(0, 0.5f);
            _time = Label(strip, "Time", new Vector2(-206, line), 26, TextAlign.Left, new Vector2(230, 40));
            _state = Label(strip, "Keys", new Vector2(126, line), StateFontSize, TextAlign.Right, StateBox);
            if (inGame)
            {
                var back = Label(strip, "Back", new Vector2(0, -36), StateFontSize, TextAlign.Center, BackBox);
                back.ShrinkToFit = true;
                back.Content = T("ReplayBack", "Escape: back to the game");
            }
        }

        private static Node Plain(Node node, Color color)
        {
            var img = node.AddComponent<Image>();
            img.Sprite = Sprite.White;
            img.Color = color;
            img.RaycastTarget = false;
            return node;
        }

        private static Text Label(Node strip, string name, Vector2 pos, float size, TextAlign align, Vector2 box)
        {
            var t = UiBuild.Text(strip, name, "", size, new Vector2(0.5f, 0.5f), pos, box, Look.Cream, bold: true);
            t.Alignment = align;
            return t;
        }

        private static string T(string key, string fallback) => LocalizationManager.GetInstance.GetValue(key) ?? fallback;

        public void Show(ReplayBackend player, bool paused, double speed, string? verdict)
        {
            double now = _at[Math.Min(player.Played, _at.Length - 1)];
            _fill.SizeDelta = new Vector2(640 * (float)(_total > 0 ? now / _total : 1), 12);
            _time.Content = $"{Clock(now)} / {Clock(_total)}   x{speed.ToString("0.##", CultureInfo.InvariantCulture)}";
            _state.Content = player.Finished || verdict != null && player.DivergedAt != null
                ? (verdict == null ? T("ReplayEnded", "Replay ended") : T("ReplayDiverged", "Went another way"))
                : paused ? T("ReplayPaused", "Paused - Space plays") : T("ReplayKeys", "Space pause · ←/→ seek · ↑/↓ speed");
        }

        private static string Clock(double seconds) =>
            string.Create(CultureInfo.InvariantCulture, $"{(int)seconds / 60}:{(int)seconds % 60:00}");
    }
}
