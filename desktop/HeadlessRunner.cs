/*
 * Plays a run to its end without a window and reports it as an exit code and one line of JSON. Run
 * builds the runtime, attaches the input feed, then alternates a step of the game with the extras'
 * work after that frame until the frames run out, the game quits or a stop is requested.
 * RunSummary then gathers figures from the runtime and the extras into one dictionary and writes
 * it out by hand. Errors must be logged before the summary is printed, since both the summary and
 * the exit code read the log's count.
 */
using System.Diagnostics;
using Holdout.Content;
using Holdout.Content.Maps;

namespace Holdout.Desktop;

/// <summary>Steps the game's scenes at a fixed 1/60 s frame with no window and no sound card.</summary>
public static class HeadlessRunner
{
    public const float FrameLength = 1f / 60f;

    public static int Run(LaunchOptions options, MapDefinition map, RunExtras extras, StopSignals? stop = null)
    {
        var wall = Stopwatch.StartNew();
        var assets = GameAssets.Get();
        var rt = GameSetup.CreateRuntime(options.Game, assets, map);
        rt.InputFeed = extras.Attach(rt, map, options.Bot ? new Bot { Idle = options.IdleBot } : null);
        var replay = extras.Replay;
        // A replay sets its own number of frames; otherwise the seconds are rounded to whole
        // frames, at least one, so 10 s gives 600 and 0 s still steps once.
        long frames = replay?.FrameCount ?? Math.Max(1, (long)Math.Round(options.Seconds / FrameLength));
        long done = 0;
        // Quit and stop are looked at only between frames, so a step under way is finished, and a
        // break leaves done at the frames really played.
        for (; done < frames && !rt.QuitRequested && stop?.Requested != true; done++)
        {
            float delta = FrameLength;
            if (replay != null && !replay.TryNextDelta(out delta)) break;
            rt.Step(delta);
            extras.AfterFrame(rt, done + 1);
        }
        if (replay?.Problem is { } problem) rt.Log.Error($"replay: {problem}");
        // Disposed before the summary, yet Print and the exit code still read from extras, so its
        // figures must outlive Dispose.
        extras.Dispose();

        // Replayed frames may differ in length, so their time comes from the runtime's clock;
        // fixed frames are just counted, 600 of them making 10 s.
        double sim = replay != null ? rt.Clock.RealTime : done * (double)FrameLength;
        RunSummary.Print(rt, done, sim, wall.Elapsed.TotalSeconds, extras, stop);
        // A requested stop decides the exit code even when errors were logged.
        if (stop?.Requested == true) return stop.ExitCode;
        return rt.Log.ErrorCount == 0 && !extras.RecordingCut ? 0 : 1;
    }
}

/// <summary>The closing line of a run, headless or in the window.</summary>
public static class RunSummary
{
    public static void Print(Holdout.Platform.Runtime rt, long frames, double simSeconds, double wallSeconds, RunExtras extras, StopSignals? stop)
    {
        var summary = new Dictionary<string, object?>
        {
            ["simSeconds"] = Math.Round(simSeconds, 3),
            ["wallSeconds"] = Math.Round(wallSeconds, 3),
            ["frames"] = frames,
            ["scene"] = rt.ActiveSceneName,
        };
        GameSetup.Summarize(rt, summary);
        summary["errors"] = rt.Log.ErrorCount;
        extras.Summarize(summary);
        if (stop?.Name is { } signal) summary["stopped"] = signal;
        Console.Out.WriteLine("summary: " + Json(summary));
        Console.Out.Flush();
    }

    /// <summary>
    /// The summary as one line of JSON, as the reflecting serializer writes it, but by hand: that one
    /// takes a third of a second to get going, longer than a screenshot run's whole frame.
    /// </summary>
    public static string Json(IDictionary<string, object?> summary)
    {
        var sb = new System.Text.StringBuilder(768);
        Write(sb, summary);
        return sb.ToString();
    }

    private static void Write(System.Text.StringBuilder sb, object? value)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        // A value of another type, or a NaN or infinite number, falls to the default and throws,
        // so whatever is put in the summary must fit a case here.
        switch (value)
        {
            case null: sb.Append("null"); break;
            case bool b: sb.Append(b ? "true" : "false"); break;
            case string s: Quote(sb, s); break;
            case int i: sb.Append(i.ToString(inv)); break;
            case long l: sb.Append(l.ToString(inv)); break;
            case float f when float.IsFinite(f): sb.Append(f.ToString("R", inv)); break;
            case double d when double.IsFinite(d): sb.Append(d.ToString("R", inv)); break;
            // Nested dictionaries recurse through here; one that implements only the generic
            // interface would not match.
            case System.Collections.IDictionary map:
                sb.Append('{');
                bool first = true;
                foreach (System.Collections.DictionaryEntry e in map)
                {
                    if (!first) sb.Append(',');
                    first = false;
                    Quote(sb, e.Key.ToString()!);
                    sb.Append(':');
                    Write(sb, e.Value);
                }
                sb.Append('}');
                break;
            default: throw new ArgumentException($"a summary holds no {value.GetType().Name} like {value}");
        }
    }

    /// <summary>A string as the serializer's default encoder gives it: plain ASCII as it is, the rest as \uXXXX.</summary>
    private static void Quote(System.Text.StringBuilder sb, string s)
    {
        sb.Append('"');
        foreach (char c in s)
        {
            switch (c)
            {
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20 || c > 0x7E || "\"&'+<>`".Contains(c)) sb.Append("\\u").Append(((int)c).ToString("X4"));
                    else sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
    }
}
