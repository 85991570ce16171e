/*
 * Turns the argument array into one LaunchOptions record, one error message or a request for help.
 * Parse lets System.CommandLine split the arguments, then converts most values from text itself,
 * so that each bad value gets its own wording. Options build up through `with` copies, and the
 * first check that fails ends the parse. Order matters: Reliability, the --watch rules and the
 * balance lab's Read each judge what earlier steps settled. GameOptions grows in a separate local
 * and joins the record only at the end.
 */
using System.CommandLine;
using System.Globalization;
using Holdout.Content;
using Holdout.Content.Replays;

namespace Holdout.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record LaunchOptions
{
    public GameOptions Game { get; init; } = new();
    public bool Headless { get; init; }
    /// <summary>
    /// Kept as float, though Parse reads the text as double and checks its range before narrowing.
    /// </summary>
    public float Seconds { get; init; } = 60f;
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 90;
    public int WindowWidth { get; init; } = 1280;
    public int WindowHeight { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>
    /// True for --bot with or without a word after it; IdleBot is only ever set by Parse together
    /// with this.
    /// </summary>
    public bool Bot { get; init; }
    /// <summary>The bot stands still and touches nothing, as a player who has not found the controls yet.</summary>
    public bool IdleBot { get; init; }
    public bool Trace { get; init; }
    public string? CheckMapPath { get; init; }
    /// <summary>Write a replay of the run to this file.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play this replay instead of taking input.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Print the state hash every this many frames (0: never).</summary>
    public int HashEvery { get; init; }
    public bool Monkey { get; init; }
    /// <summary>Print the version and the build's identity, and do nothing else.</summary>
    public bool ShowVersion { get; init; }
    /// <summary>Watch the map file and restart the game on it at every save.</summary>
    public bool Watch { get; init; }
    /// <summary>Play the balance lab's games instead of one game.</summary>
    public BalanceRequest? Balance { get; init; }
}

public static class CommandLine
{
    /// <summary>The longest headless run: about 116 days of game.</summary>
    public const double MaxSeconds = 1e7;
    /// <summary>The most frames a screenshot run waits.</summary>
    public const int MaxFrames = 1_000_000;

    /// <summary>
    /// A plain raw string, so the defaults quoted here (60 seconds, 90 frames, 1280x720) are copies
    /// of the LaunchOptions initializers and must be changed together with them. An option added to
    /// Parse does not appear here by itself.
    /// </summary>
    public const string Usage = """
        usage: holdout [options]
          (no options)            play in a window, starting on the menu
          --headless              run without a window or sound, printing the log and a summary
          --seconds N             how long a headless run plays, in seconds of game at 60 frames a second (default 60)
          --seed S                seed the random numbers, so a run repeats exactly
          --map FILE|NAME         play this map file, or a shipped map by name (outpost, bunker)
          --watch                 with --map FILE: restart on the map at each save of the file, the checker's
                                  errors and warnings shown over the game; a save that cannot be played is not
          --start menu|map        the scene to start on (default: menu in a window, map headless)
          --screenshot FILE       run the window for --frames frames, save a PNG to FILE and exit
          --frames N              frames before the screenshot (default 90)
          --window WxH            the window's size (default 1280x720)
          --fullscreen            start fullscreen (F11 or Alt+Enter toggles)
          --bot [idle]            an autopilot plays, through the same controls a person uses
                                  (idle: it stands still and touches nothing)
          --ads MODE              the stand-in advertisement: ready (default), unready, fail or skip
          --trace                 print a line when the scene or the time scale changes (for scripted checks)
          --record FILE           write a replay of the game to FILE as it runs
          --replay FILE           play a replay back (its seed and options come with it)
          --hash-every N          print 'hash: frame F H', the state hash, every N frames
          --monkey                random input from the seed on every control and screen (never QUIT)
          --check-map FILE        check a map file for a map maker and exit: 0 playable, 1 not
          --balance               play many bot games on every core and print a table of them (--seconds each,
                                  default 600; --seed is the first game's seed) and write a chart of it
          --games N               how many games the balance lab plays (default 64)
          --cores K               how many cores it plays them on (default all)
          --chart FILE            where it writes the chart's PNG (default balance-MAP.png)
          --version               print the version and the build it came from, and exit
          -h, --help              this text
        """;

    /// <summary>Parses the command line; on a bad option returns null and says what was wrong.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error, out bool help)
    {
        // A null result has two meanings, told apart by the out values: help true with error null
        // asks for the usage text, while a non-null error reports a bad option.
        error = null;
        help = false;
        var headless = new Option<bool>("--headless");
        // Declared as string, like the other valued options, so a malformed number reaches the
        // checks below. GetValue then gives null when the option is absent, which is what the `is
        // { }` tests rely on.
        var seconds = new Option<string>("--seconds");
        var seed = new Option<string>("--seed");
        var map = new Option<string>("--map");
        var start = new Option<string>("--start");
        var screenshot = new Option<string>("--screenshot");
        var frames = new Option<string>("--frames");
        var window = new Option<string>("--window");
        var fullscreen = new Option<bool>("--fullscreen");
        // ZeroOrOne lets a bare --bot through as well as --bot idle.
        var bot = new Option<string>("--bot") { Arity = ArgumentArity.ZeroOrOne };
        var ads = new Option<string>("--ads");
        var trace = new Option<bool>("--trace");
        var checkMap = new Option<string>("--check-map");
        var helpOpt = new Option<bool>("--help", "-h");
        var record = new Option<string>("--record");
        var replay = new Option<string>("--replay");
        var hashEvery = new Option<string>("--hash-every");
        var monkey = new Option<bool>("--monkey");
        var versionOpt = new Option<bool>("--version");
        var watch = new Option<bool>("--watch");
        var root = new RootCommand("Holdout") { headless, seconds, seed, map, start, screenshot, frames, window, fullscreen, bot, ads, trace, checkMap, helpOpt, record, replay, hashEvery, monkey, watch };
        // Our own usage text and help handling.
        for (int i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is System.CommandLine.Help.HelpOption || root.Options[i] is VersionOption) root.Options.RemoveAt(i);
        // Added only after the library's VersionOption is gone, since both answer to --version. It
        // is an Option<bool>, so the loop's type test would not match it anyway.
        root.Options.Add(versionOpt);
        // The lab puts its own options on the same root before parsing, and this same object reads
        // them back at the end of Parse.
        var lab = new BalanceCommand.Options();
        lab.AddTo(root);

        var r = root.Parse(args);
        // Only the first parser error is reported. It comes before help and version, so --help
        // beside an unknown option gives the error, not the usage text.
        if (r.Errors.Count > 0) { error = r.Errors[0].Message; return null; }
        if (r.GetValue(helpOpt)) { help = true; return null; }
        // Returns before any value is converted, so --version --seconds abc still shows the
        // version.
        if (r.GetValue(versionOpt)) return new LaunchOptions { ShowVersion = true };

        // Bot looks for the option's presence rather than its value, because a bare --bot has no
        // value to read.
        var o = new LaunchOptions { Headless = r.GetValue(headless), Fullscreen = r.GetValue(fullscreen), Bot = r.GetResult(bot) != null, Trace = r.GetValue(trace) };
        // The default scene depends on Headless, so that must be read first; an explicit --start
        // replaces it further down.
        var game = new GameOptions { StartScene = o.Headless ? "map" : "menu" };

        if (r.GetValue(bot) is { Length: > 0 } how)
        {
            if (how != "idle") { error = $"--bot: '{how}' is not idle (or nothing, for the autopilot)"; return null; }
            o = o with { IdleBot = true };
        }
        if (r.GetValue(seconds) is { } sec)
        {
            // NaN needs its own test because every comparison with it is false, so it would slip
            // past both range checks. Infinity is caught by the upper limit. The invariant culture
            // makes 0.5 read the same on every machine.
            if (!double.TryParse(sec, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || double.IsNaN(s))
            { error = $"--seconds: '{sec}' is not a number of seconds"; return null; }
            if (s <= 0) { error = $"--seconds: '{sec}' is not a positive number of seconds"; return null; }
            // The limit in days is worked out from the constant: 1e7 / 86400 is 115.7, printed as
            // 116.
            if (s > MaxSeconds) { error = $"--seconds: '{sec}' is over the limit: a run plays at most {MaxSeconds:0} seconds (about {MaxSeconds / 86400:0} days)"; return null; }
            o = o with { Seconds = (float)s };
        }
        if (r.GetValue(seed) is { } sd)
        {
            if (!int.TryParse(sd, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
            {
                // TryParse fails alike for text that is no number and for one too big for an int,
                // so IsWhole picks the message: 2147483648 is one past the top of the range. Trim
                // matches the surrounding spaces that NumberStyles.Integer accepts.
                error = Numbers.IsWhole(sd.Trim()) ? $"--seed: '{sd}' is out of range: a seed is a whole number from {int.MinValue} to {int.MaxValue}"
                                            : $"--seed: '{sd}' is not a whole number";
                return null;
            }
            game = game with { Seed = s };
        }
        if (r.GetValue(map) is { } m)
        {
            if (m.Length == 0) { error = "--map: the file name is empty"; return null; }
            // Only emptiness is checked here, not whether the map exists. MapPath staying null is
            // how the --watch rules know that no map was given.
            game = game with { MapPath = m };
        }
        if (r.GetValue(start) is { } st)
        {
            if (st != "menu" && st != "map") { error = $"--start: '{st}' is not one of menu, map"; return null; }
            game = game with { StartScene = st };
        }
        if (r.GetValue(ads) is { } ad)
        {
            if (ad is not ("ready" or "unready" or "fail" or "skip")) { error = $"--ads: '{ad}' is not one of ready, unready, fail, skip"; return null; }
            game = game with { Ads = ad };
        }
        if (r.GetValue(frames) is { } fr)
        {
            // Positive returns the error text, so a non-null result is the failure and n is worth
            // using only when it is null.
            if (Positive("--frames", fr, MaxFrames, $"a screenshot waits at most {MaxFrames} frames", out var n) is { } bad) { error = bad; return null; }
            o = o with { Frames = n };
        }
        if (r.GetValue(screenshot) is { } shot)
        {
            if (shot.Length == 0) { error = "--screenshot: the file name is empty"; return null; }
            if (o.Headless) { error = "--screenshot needs the window; it cannot go with --headless"; return null; }
            o = o with { ScreenshotPath = shot };
        }
        if (r.GetValue(window) is { } win)
        {
            // Lower-casing first lets 1280X720 work too. Splitting must give exactly two parts, so
            // 1280x720x1 is refused, and so is x720 for its empty width.
            var parts = win.ToLowerInvariant().Split('x');
            if (parts.Length != 2 || !parts.All(p => p.Length > 0 && !p.AsSpan().ContainsAnyExceptInRange('0', '9')))
            { error = $"--window: '{win}' is not a size like 1280x720"; return null; }
            // Both parts are plain digits by now, so TryParse can fail only on overflow, and
            // 99999999999x720 is rightly reported as outside the sizes rather than as malformed.
            if (!int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 320 || h < 200 || w > 10000 || h > 10000)
            { error = $"--window: '{win}' is outside the sizes a window takes: from 320x200 to 10000x10000"; return null; }
            o = o with { WindowWidth = w, WindowHeight = h };
        }
        if (r.GetValue(checkMap) is { } cm)
        {
            if (cm.Length == 0) { error = "--check-map: the file name is empty"; return null; }
            o = o with { CheckMapPath = cm };
        }
        // From here on use checkedOptions: it is a further copy, and o lacks the monkey, record,
        // replay and hash settings.
        if (Reliability(r, o, seconds, seed, start, ads, bot, window, fullscreen, frames, trace, record, replay, hashEvery, monkey, out error) is not { } checkedOptions) return null;
        if (r.GetValue(watch))
        {
            // A map maker's loop: the window on the map, at once; a recording or a replay holds one map, and each save makes another.
            error = game.MapPath == null ? "--watch needs --map FILE, the map file to watch"
                : o.Headless ? "--watch needs the window; it cannot go with --headless"
                : checkedOptions.ReplayPath != null || checkedOptions.RecordPath != null ? "--watch cannot go with --replay or --record: a replay holds one map, and each save makes another"
                : null;
            if (error != null) return null;
            checkedOptions = checkedOptions with { Watch = true };
            // Watching goes straight to the map unless the user typed --start; a result that is
            // merely implied by a default does not count as typed.
            if (r.GetResult(start) is not { Implicit: false }) game = game with { StartScene = "map" };
        }
        // Handed to the lab's reader as the options to refuse. Seconds and seed are left out
        // because the usage text gives them a meaning with --balance.
        var refused = new Option[] { replay, record, screenshot, monkey, bot, hashEvery, start, window, fullscreen, frames, trace, checkMap, watch };
        if (lab.Read(r, checkedOptions, seconds, refused, out error) is not { } withLab) return null;
        // Game is attached last because the --watch step may still change its start scene; until
        // here the record carries only a default GameOptions.
        return withLab with { Game = game };
    }

    /// <summary>A positive whole number up to a limit; what is wrong with it, or null.</summary>
    private static string? Positive(string option, string text, int max, string limit, out int value)
    {
        // With a limit of 1000000, 0 is called not positive and 2000000 over the limit. In both
        // cases value still holds the refused number, so callers must look at the result first.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
            return value <= 0 ? $"{option}: '{text}' is not a positive whole number" : value > max ? $"{option}: '{text}' is over the limit: {limit}" : null;
        var t = text.Trim();
        // Reached when the text does not fit an int: 99999999999 falls through to the limit
        // message, while -99999999999 is not positive. The first character is read only after
        // IsWhole has accepted the text.
        if (!Numbers.IsWhole(t) || t[0] == '-') return $"{option}: '{text}' is not a positive whole number";
        return $"{option}: '{text}' is over the limit: {limit}";
    }

    /// <summary>Replays, hashes and the monkey; and what a headless run refuses rather than ignores.</summary>
    private static LaunchOptions? Reliability(ParseResult r, LaunchOptions o, Option<string> seconds, Option<string> seed, Option<string> start,
        Option<string> ads, Option bot, Option<string> window, Option<bool> fullscreen, Option<string> frames, Option<bool> trace,
        Option<string> record, Option<string> replay, Option<string> hashEvery, Option<bool> monkey, out string? error)
    {
        error = null;
        // Tells an option the user typed from one the parser filled in, so defaults never trigger
        // a conflict.
        bool Given(Option opt) => r.GetResult(opt) is { Implicit: false };
        if (o.Headless)
            foreach (var opt in new Option[] { window, fullscreen, frames, trace })
                if (Given(opt)) { error = $"{opt.Name} means nothing without a window; it cannot go with --headless"; return null; }
        // Checked on the narrowed float, with or without a window: 0.01 is refused, 0.02 passes.
        // The default of 60 passes, so the quoted text is there whenever this fails.
        if (o.Seconds < 1f / 60f) { error = $"--seconds: '{r.GetValue(seconds)}' is shorter than one frame (1/60 s)"; return null; }
        o = o with { Monkey = r.GetValue(monkey) };
        if (o.Monkey && o.Bot) { error = "--monkey and --bot both drive the controls; choose one"; return null; }
        if (r.GetValue(record) is { } rec)
        {
            if (rec.Length == 0) { error = "--record: the file name is empty"; return null; }
            o = o with { RecordPath = rec };
        }
        if (r.GetValue(replay) is { } rep)
        {
            if (rep.Length == 0) { error = "--replay: the file name is empty"; return null; }
            // The array's order decides which conflict is named when several are present: --record
            // comes before --seed.
            foreach (var opt in new Option[] { record, seed, start, ads, bot, monkey, seconds })
                if (Given(opt)) { error = $"{opt.Name} cannot go with --replay: the replay brings its own seed, options, input and length"; return null; }
            o = o with { ReplayPath = rep };
        }
        if (r.GetValue(hashEvery) is { } he)
        {
            // No int exceeds this limit, so the limit message appears only for text too large to
            // parse. A typed 0 is refused; HashEvery is 0 only when the option is left out.
            if (Positive("--hash-every", he, int.MaxValue, $"at most every {int.MaxValue} frames", out var n) is { } bad) { error = bad; return null; }
            o = o with { HashEvery = n };
        }
        return o;
    }
}
