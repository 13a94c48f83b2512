/*
 * Turns the command line into one run of the game and the result of that run into the process's
 * exit status. The top-level statements attach the console, install the signal handlers, call
 * CommandLine.Run and then mark the run as over, in that order. Run declares the options, parses
 * them, and stops at the first stage that finds a problem, before a host has started. The Parse...
 * methods never throw for bad text: they add an error to the parse result, which Run prints before
 * it reads a value. What passes is gathered in one GameOptions, which goes with the parsed script
 * to ReplayHost or GameHost.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using Tovarin;
using Tovarin.Automation;
using Tovarin.Host;

// A windowed Windows build prints to the terminal that started it.
WindowsConsole.AttachToParent();
// Before anything slow (reading a long script), so that no signal finds the process without its handlers.
// Kept, never disposed, to the very end: a repeat of the signal that ended the run may come as the process exits.
var signals = new StopSignals();
// The status is held in a variable because RunOver has to come between the end of the run and the
// exit.
var status = CommandLine.Run(args, Console.Out, Console.Error, signals);
signals.RunOver();
// RunOver is otherwise the last use of signals, after which the garbage collector may reclaim it;
// the finalizers of its registrations would then remove the handlers while the process is still
// exiting.
GC.KeepAlive(signals);
return status;

namespace Tovarin
{
    /// <summary>The command line: options, their checks, the usage text; then one run of the game.</summary>
    public static class CommandLine
    {
        /// <summary>
        /// Returns the exit status instead of ending the process. Help, version and replay results
        /// go to output, problems to error. The signals may be null and are only passed on to the
        /// host.
        /// </summary>
        public static int Run(string[] args, TextWriter output, TextWriter error, StopSignals? signals = null)
        {
            var dataDir = new Option<string>("--data-dir")
            {
                Description = "data folder (settings.json, tovarin.log, games-service.json, cache/); default: the platform's user data folder",
                HelpName = "DIR",
            };
            // Blank text is a valid string to the parser, so it is refused here; otherwise it
            // would go on to DataFolders as if a folder had been named.
            dataDir.Validators.Add(r =>
            {
                if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>()))
                    r.AddError("--data-dir needs a folder");
            });
            var seed = new Option<long>("--seed")
            {
                Description = "seed of the game's random numbers (default: from the clock)",
                HelpName = "N",
                CustomParser = ParseSeed,
            };
            var headless = new Option<bool>("--headless")
            {
                Description = "no window and no sound device; every frame is 1/60 s; runs as fast as it can",
            };
            var script = new Option<string>("--script")
            {
                Description = "run the script FILE; \"-\" reads it from standard input",
                HelpName = "FILE",
            };
            var window = new Option<WindowSize>("--window")
            {
                Description = $"initial window size in pixels (default {GameOptions.DefaultWindowWidth}x{GameOptions.DefaultWindowHeight})",
                HelpName = "WxH",
                CustomParser = ParseWindow,
            };
            var dev = new Option<bool>("--dev")
            {
                Description = "enables the development keys P (2048 burst) and C (+100 points)",
            };
            // The lambda hands ParseChoice the option's name and its table, which a parser taking
            // only the ArgumentResult could not receive.
            var ads = new Option<AdsMode>("--ads")
            {
                Description = "behaviour of the advert stand-ins (default fill)",
                HelpName = "fill|nofill|fail",
                CustomParser = r => ParseChoice(r, "--ads", AdsChoices),
            };
            var gamesService = new Option<GamesServiceMode>("--games-service")
            {
                Description = "behaviour of the games-service stand-in (default ok)",
                HelpName = "ok|fail",
                CustomParser = r => ParseChoice(r, "--games-service", GamesServiceChoices),
            };

            var clock = new Option<DateTimeOffset>("--clock")
            {
                Description = "the wall clock's start, for example 2027-01-01T23:59:30Z (UTC); it then advances with the frames (default: the system's time)",
                HelpName = "TIME",
                CustomParser = ParseClock,
            };

            var daily = new Option<DateOnly>("--daily")
            {
                Description = "the main menu's daily deal plays this day, for example 2027-01-15 (default: the clock's UTC date)",
                HelpName = "DAY",
                CustomParser = ParseDay,
            };

            var record = new Option<string>("--record")
            {
                Description = "write this run's recording to FILE (otherwise it goes to replays/ of the data folder)",
                HelpName = "FILE",
            };
            var replay = new Option<string>("--replay")
            {
                Description = "play the recording FILE back (headless: print the final score, exit 1 where it differs)",
                HelpName = "FILE",
            };
            var speed = new Option<double>("--speed")
            {
                Description = "replay speed in a window (default 1)",
                HelpName = "X",
                CustomParser = ParseSpeed,
            };

            var root = new RootCommand("2048 TOVARIN, a card-merge puzzle game.")
            {
                dataDir, seed, headless, script, window, dev, ads, gamesService, clock, daily, record, replay, speed,
            };
            // Has to come before Parse, which reports options that root does not know as errors.
            var automation = AutomationOptions.AddTo(root);

            var parsed = root.Parse(args);
            // Errors added by the validator and the custom parsers arrive here together with the
            // library's own, so one attempt shows them all. Past this point each value that was
            // given has passed its parser.
            if (parsed.Errors.Count > 0)
            {
                foreach (var problem in parsed.Errors)
                    error.WriteLine(problem.Message);
                error.WriteLine();
                // Parses a lone --help to get the usage text, with both writers set to error so
                // that nothing lands in output. The status of that call is dropped: the run still
                // counts as bad input.
                root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = error, Error = error });
                return ExitCode.BadInput;
            }
            // Answered before the data folders are looked up, so --help works even where no home
            // folder can be found.
            if (parsed.Action != null)
                return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error }); // --help, --version
            // An option that was left out has no result or an implicit one, so "Implicit: false"
            // means that it was typed. The same test is used below wherever absent and given must
            // be told apart.
            if (automation.Problem(parsed, parsed.GetResult(script) is { Implicit: false }) is { } clash)
            {
                error.WriteLine(clash);
                return ExitCode.BadInput;
            }

            var dataOption = parsed.GetValue(dataDir);
            // Without this test an absent --window would read as the default WindowSize, 0 by 0.
            // Typing the default size still counts as given.
            bool sizeGiven = parsed.GetResult(window) is { Implicit: false };
            var size = sizeGiven
                ? parsed.GetValue(window)
                : new WindowSize(GameOptions.DefaultWindowWidth, GameOptions.DefaultWindowHeight);
            string dataFolder, cacheFolder;
            // Both folders follow from the same option and environment. A missing home is a
            // failure of the surroundings, not of the arguments, hence Failure and not BadInput.
            try
            {
                dataFolder = DataFolders.DataDir(dataOption, Environment.GetEnvironmentVariable);
                cacheFolder = DataFolders.CacheDir(dataOption, Environment.GetEnvironmentVariable);
            }
            catch (NoHomeException e)
            {
                error.WriteLine(e.Message);
                return ExitCode.Failure;
            }
            // Everything that reads the date or the time reads this clock; without --clock it starts at the system's time.
            var start = parsed.GetResult(clock) is { Implicit: false } ? parsed.GetValue(clock) : DateTimeOffset.UtcNow;
            // The start time is read once, so ClockStart and a seed drawn from it agree. With
            // --clock but no --seed the seed is fixed too: 1970-01-01T00:00:01Z gives 1000. A
            // headless run gets neither the machine's language nor its time zone.
            var options = new GameOptions
            {
                DataDir = dataFolder,
                CacheDir = cacheFolder,
                // A run without --seed logs the seed it drew, so that it can be repeated.
                Seed = parsed.GetResult(seed) is { Implicit: false } ? parsed.GetValue(seed) : start.ToUnixTimeMilliseconds(),
                ClockStart = start,
                ClockGiven = parsed.GetResult(clock) is { Implicit: false },
                Headless = parsed.GetValue(headless),
                ScriptPath = parsed.GetValue(script),
                WindowWidth = size.Width,
                WindowHeight = size.Height,
                WindowSizeGiven = sizeGiven,
                Dev = parsed.GetValue(dev),
                Daily = parsed.GetResult(daily) is { Implicit: false } ? parsed.GetValue(daily) : null,
                // Absent, these read as the first value of their enum: fill and ok.
                Ads = parsed.GetValue(ads),
                GamesService = parsed.GetValue(gamesService),
                RecordPath = parsed.GetValue(record),
                ReplayPath = parsed.GetValue(replay),
                Speed = parsed.GetResult(speed) is { Implicit: false } ? parsed.GetValue(speed) : 1,
                Bot = automation.Bot(parsed),
                MonkeyFrames = automation.MonkeyFrames(parsed),
                SystemLanguage = parsed.GetValue(headless) ? null : SystemLanguage.Detect(Environment.GetEnvironmentVariable),
                TimeZone = parsed.GetValue(headless) ? null : TimeZoneInfo.Local.Id,
            };
            // ClockGiven is tested because ClockStart holds a time in either case; the other
            // members are null when their option is absent.
            if (options.ReplayPath != null && (options.RecordPath != null || options.Bot != null || options.MonkeyFrames != null || options.ClockGiven || options.Daily != null))
            {
                error.WriteLine("--replay plays a recording as it was, on the clock it was recorded with: --record, --bot, --monkey, --clock and --daily cannot be used with it");
                return ExitCode.BadInput;
            }
            if (options.ReplayPath != null && options.ScriptPath != null && !options.Headless)
            {
                error.WriteLine("--script with --replay needs --headless (the script runs where the replay ends)");
                return ExitCode.BadInput;
            }

            // Comes before the general check below so that the message can propose a file name
            // inside the folder that was given.
            if (options.RecordPath != null && Directory.Exists(options.RecordPath))
            {
                error.WriteLine($"--record: {options.RecordPath} is a folder; give the recording's file name, for example {Path.Combine(options.RecordPath, "run" + Engine.Replay.ReplayFormat.Extension)}");
                return ExitCode.BadInput;
            }
            // Checked before the host starts, so that a bad name shows at once and not after a
            // long run. A null path means there is nothing to write and passes.
            foreach (var (name, path) in new[] { ("--record", options.RecordPath), ("--report", options.Bot?.ReportPath) })
            {
                if (path != null && Engine.Storage.FileKinds.OutputProblem(path) is { } problem)
                {
                    error.WriteLine($"{name}: {problem}; give a file's name");
                    return ExitCode.BadInput;
                }
            }

            // Stays null without --script, and the hosts are then given null.
            Script? loaded = null;
            if (options.ScriptPath != null)
            {
                string text;
                // Reading and parsing have separate try blocks because their messages differ: a
                // read error gets the path in front, a ScriptException is printed as it stands.
                // The folder case throws an IOException to share the first message.
                try
                {
                    // A pipe is a fine script ("-", or a shell's <(...)); a folder is not.
                    if (options.ScriptPath != "-" && Directory.Exists(options.ScriptPath))
                        throw new IOException($"{options.ScriptPath} is a folder, not a file");
                    // For "-" the reader is null, so the using disposes nothing and Console.In
                    // stays open.
                    using var reader = options.ScriptPath == "-" ? null : new StreamReader(options.ScriptPath);
                    text = Script.ReadText(reader ?? Console.In);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                {
                    error.WriteLine($"cannot read the script {options.ScriptPath}: {e.Message}");
                    return ExitCode.BadInput;
                }
                try
                {
                    loaded = Script.Parse(text);
                }
                catch (ScriptException e)
                {
                    error.WriteLine(e.Message);
                    return ExitCode.BadInput;
                }
            }

            // Only the replay host receives output, since a headless replay prints its final score
            // there.
            return options.ReplayPath != null
                ? ReplayHost.Run(options, loaded, output, error, signals)
                : GameHost.Run(options, loaded, error, signals);
        }

        public readonly record struct WindowSize(int Width, int Height);

        /// <summary>
        /// Inclusive limit for each side: 16384x1 is accepted, 16385x1 is refused.
        /// </summary>
        private const int MaxWindowSide = 16384;

        /// <summary>
        /// Accepts the whole range of long, so "-5" is valid, but no spaces, separators or
        /// decimals. Anything but exactly one token becomes empty text and fails like other bad
        /// input. The 0 returned after an error is not used, because Run stops on parse errors; the
        /// other parsers work the same way.
        /// </summary>
        private static long ParseSeed(ArgumentResult result)
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            if (long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v))
                return v;
            result.AddError($"--seed: expected a whole number from {long.MinValue} to {long.MaxValue}; got '{text}'");
            return 0;
        }

        private static double ParseSpeed(ArgumentResult result)
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // The range test also drops NaN, which is not above 0, and infinity, which is over 64.
            // The decimal sign is a point whatever the machine's culture: "0.5" passes, "0,5" does
            // not.
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && v <= 64)
                return v;
            result.AddError($"--speed: expected a number above 0 and up to 64; got '{text}'");
            return 1;
        }

        /// <summary>
        /// K matches Z, an offset such as +02:00, or nothing. A date alone means midnight, and
        /// fractions go down to milliseconds.
        /// </summary>
        private static readonly string[] ClockFormats =
            ["yyyy-MM-dd'T'HH:mm:ssK", "yyyy-MM-dd'T'HH:mm:ss.FFFK", "yyyy-MM-dd'T'HH:mmK", "yyyy-MM-dd"];

        // A time without a zone is taken as UTC, so that a script's clock does not move with the machine's zone.
        private static DateTimeOffset ParseClock(ArgumentResult result)
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // The year is checked after the conversion to UTC: 1970-01-01T00:00+01:00 becomes
            // 23:00 on the last day of 1969 and is refused.
            if (DateTimeOffset.TryParseExact(text, ClockFormats, CultureInfo.InvariantCulture,
                    DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var at)
                && at.Year is >= 1970 and <= 9000)
                return at;
            result.AddError($"--clock: expected a UTC date and time like 2027-01-01T23:59:30Z; got '{text}'");
            return default;
        }

        private static DateOnly ParseDay(ArgumentResult result)
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // Keeps days to the same range of years as --clock.
            if (Board.DailyDeal.TryParseDay(text, out var day) && day.Year is >= 1970 and <= 9000) return day;
            result.AddError($"--daily: expected a day like 2027-01-15; got '{text}'");
            return default;
        }

        private static WindowSize ParseWindow(ArgumentResult result)
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            // Exactly two parts are needed, so "540x960x1" fails. NumberStyles.None allows digits
            // only, which refuses "-540x960" and "540 x 960"; zero falls to the range test.
            var parts = text.Split('x', 'X');
            if (parts.Length == 2
                && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                && w is > 0 and <= MaxWindowSide && h is > 0 and <= MaxWindowSide)
                return new WindowSize(w, h);
            result.AddError($"--window: expected WxH in pixels, for example 540x960; got '{text}'");
            return default;
        }

        private static readonly (string Name, AdsMode Value)[] AdsChoices =
            [("fill", AdsMode.Fill), ("nofill", AdsMode.NoFill), ("fail", AdsMode.Fail)];

        private static readonly (string Name, GamesServiceMode Value)[] GamesServiceChoices =
            [("ok", GamesServiceMode.Ok), ("fail", GamesServiceMode.Fail)];

        /// <summary>
        /// Matches names without regard to case, so "NoFill" gives AdsMode.NoFill, while a number
        /// such as "1" is refused. The table must not be empty, since its first value is returned
        /// after an error; its order is also the order of names in the message.
        /// </summary>
        private static T ParseChoice<T>(ArgumentResult result, string option, (string Name, T Value)[] choices)
        {
            var text = result.Tokens.Count == 1 ? result.Tokens[0].Value : "";
            foreach (var (name, value) in choices)
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                    return value;
            result.AddError($"{option}: expected {string.Join(", ", choices.Select(c => c.Name))}; got '{text}'");
            return choices[0].Value;
        }
    }
}
