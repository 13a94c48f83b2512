using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Tovarin.Automation.Bots;

namespace Tovarin.Automation;

/// <summary>The command line's bot and soak options: --bot, --games, --revive, --think, --report and --monkey.</summary>
public sealed class AutomationOptions
{
    /// <summary>
    /// Used when --think is absent. The help text of --think repeats the number by hand, so change
    /// both together.
    /// </summary>
    public const double DefaultThink = 0.5;

    private readonly Option<string> _bot = new("--bot")
    {
        Description = "a bot plays whole games: random, greedy or lookahead (needs --games)",
        HelpName = "random|greedy|lookahead",
    };
    private readonly Option<int> _games = new("--games")
    {
        Description = "games the bot plays",
        HelpName = "N",
        CustomParser = r => (int)Count(r, "--games", "a number of games", int.MaxValue),
    };
    private readonly Option<bool> _revive = new("--revive")
    {
        Description = "the bot pays for revives when it has the points (else it gives up)",
    };
    private readonly Option<double> _think = new("--think")
    {
        Description = "seconds of game time the bot waits at a board at rest before each move (default 0.5)",
        HelpName = "SECONDS",
    };
    private readonly Option<string> _report = new("--report")
    {
        Description = "write the bot's report as JSON to FILE",
        HelpName = "FILE",
    };
    private readonly Option<long> _monkey = new("--monkey")
    {
        CustomParser = r => Count(r, "--monkey", "a number of frames", long.MaxValue),
        Description = "soak: FRAMES frames of random input, checking the board's invariants every frame (exit 1 at the first break)",
        HelpName = "FRAMES",
    };

    public static AutomationOptions AddTo(RootCommand root)
    {
        var options = new AutomationOptions();
        options._bot.Validators.Add(r =>
        {
            var name = r.GetValueOrDefault<string>();
            if (!BotNames.All.Contains(name))
                r.AddError($"--bot: expected {string.Join(", ", BotNames.All)}; got '{name}'");
        });
        options._think.Validators.Add(r =>
        {
            var t = r.GetValueOrDefault<double>();
            if (!double.IsFinite(t) || t < 0 || t > 3600) r.AddError("--think: expected seconds from 0 to 3600");
        });
        options._report.Validators.Add(r =>
        {
            if (string.IsNullOrWhiteSpace(r.GetValueOrDefault<string>())) r.AddError("--report needs a file");
        });
        root.Options.Add(options._bot);
        root.Options.Add(options._games);
        root.Options.Add(options._revive);
        root.Options.Add(options._think);
        root.Options.Add(options._report);
        root.Options.Add(options._monkey);
        return options;
    }

    // Parsed here rather than by the option's type, so that a number past the type's range is a usage error
    // like any other, not an exception out of a validator.
    private static long Count(ArgumentResult r, string option, string what, long most)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1 && n <= most) return n;
        r.AddError($"{option}: expected {what}, 1 or more (up to {most}); got '{text}'");
        return 1;
    }

    /// <summary>
    /// Tells a typed option from an absent one whatever its value, so "--think 0" counts as given.
    /// </summary>
    private static bool Given(ParseResult parsed, Option option) => parsed.GetResult(option) is { Implicit: false };

    /// <summary>Options that do not go together or miss their partner; null when all is well.</summary>
    public string? Problem(ParseResult parsed, bool script)
    {
        bool bot = Given(parsed, _bot), monkey = Given(parsed, _monkey);
        if (bot && !Given(parsed, _games)) return "--bot needs --games N";
        // Reports the first stray option in the array's order: "--report r.json --games 5" without
        // --bot names --games.
        if (!bot)
            foreach (var (option, name) in new (Option, string)[] { (_games, "--games"), (_revive, "--revive"), (_think, "--think"), (_report, "--report") })
                if (Given(parsed, option)) return name + " goes with --bot";
        if (bot && monkey) return "--bot and --monkey do not go together";
        // At most one of the two is set by now, so the message names the right one.
        if (script && (bot || monkey)) return (bot ? "--bot" : "--monkey") + " and --script do not go together: both drive the game";
        return null;
    }

    /// <summary>
    /// Relies on Problem having returned null; otherwise a missing --games would be read as 0
    /// games. The report path stays null when --report is absent.
    /// </summary>
    public BotOptions? Bot(ParseResult parsed) =>
        Given(parsed, _bot)
            ? new BotOptions(parsed.GetValue(_bot)!, parsed.GetValue(_games), parsed.GetValue(_revive),
                Given(parsed, _think) ? parsed.GetValue(_think) : DefaultThink, parsed.GetValue(_report))
            : null;

    /// <summary>
    /// Null, not 0, means no soak run; the validator has already refused counts below 1.
    /// </summary>
    public long? MonkeyFrames(ParseResult parsed) => Given(parsed, _monkey) ? parsed.GetValue(_monkey) : null;

}
