using System.Diagnostics;
using Holdout.Tests.Window;

namespace Holdout.Bench.Latency;

/// <summary>
/// From a click to the sound of the shot it fires: the real window, a real click sent to the X server
/// (XTest, from this process, so its moment is known), the game's sound recorded from a PulseAudio null
/// sink. The figure for each shot is the time from the click to the first 5 ms of the recording that
/// rise above the quiet before it; the recorder's own delay (a few milliseconds) is in it, so it is an
/// upper bound. Run under a display with a PulseAudio server:
///   xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench -- latency [SHOTS]
/// </summary>
public static class LatencySuite
{
    public static int Run(string[] args)
    {
        int wanted = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 30;
        if (SoundRecorder.Missing() is { } why) { Console.Error.WriteLine($"latency: {why}"); return 1; }
        using var fake = FakeInput.Open();
        if (fake == null) { Console.Error.WriteLine("latency: no X display to click in (run under xvfb-run)"); return 1; }

        using var rec = new SoundRecorder();
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in rec.GameEnvironment) psi.Environment[k] = v;
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "holdout.dll"), "--trace", "--seed", "1" }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var lines = new System.Collections.Concurrent.ConcurrentQueue<string>();
        game.OutputDataReceived += (_, e) => { if (e.Data != null) lines.Enqueue(e.Data); };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            bool Saw(string start, int count = 1, int ms = 20_000)
            {
                var sw = Stopwatch.StartNew();
                while (sw.ElapsedMilliseconds < ms) { if (lines.Count(l => l.StartsWith(start)) >= count) return true; Thread.Sleep(20); }
                return false;
            }
            if (!Saw("trace: ready")) { Console.Error.WriteLine("latency: the window never drew"); return 1; }
            var window = X("search", "--pid", game.Id.ToString(), "--name", "^Holdout$").Split('\n')[0].Trim();
            void Click(int x, int y) { X("mousemove", "--window", window, x.ToString(), y.ToString()); Thread.Sleep(80); fake.Click(); Thread.Sleep(250); }
            Thread.Sleep(800);
            // The music off (settings, MUSIC down to 0), so each shot starts out of quiet; then PLAY.
            Click(640, 518);
            for (int i = 0; i < 10; i++) Click(420, 182);
            Click(640, 633);
            Click(640, 338);
            if (!Saw("trace: scene Map")) { Console.Error.WriteLine("latency: PLAY did not start the game"); return 1; }
            Thread.Sleep(1500);
            X("mousemove", "--window", window, "1000", "200");
            Thread.Sleep(200);

            var figures = new List<double>();
            int skipped = 0, downs = 0;
            for (int tries = 0; figures.Count < wanted && tries < wanted * 4; tries++)
            {
                // A player who only shoots at the wall is down after half a minute: the game over, then RESTART.
                if (lines.Count(l => l == "trace: timescale 0") > downs)
                {
                    downs++;
                    Thread.Sleep(6500);
                    Click(350, 410);
                    Thread.Sleep(1500);
                    X("mousemove", "--window", window, "1000", "200");
                    Thread.Sleep(200);
                    continue;
                }
                int before = rec.Frames;
                if (rec.Rms(before - SoundRecorder.FramesOf(0.15), before) > 0.002) { skipped++; Thread.Sleep(400); continue; }
                int shots = lines.Count(l => l.StartsWith("trace: sound ShotPlain "));
                double at = rec.Now;
                fake.Click();
                int from = rec.FramesAt(at);
                rec.WaitFor(from + SoundRecorder.FramesOf(0.4));
                bool fired = lines.Count(l => l.StartsWith("trace: sound ShotPlain ")) > shots;
                if (fired && rec.Onset(from, from + SoundRecorder.FramesOf(0.3), 0.01) is int onset)
                    figures.Add((onset - from) * 1000.0 / SoundRecorder.Rate);
                else skipped++;   // reloading: no shot
                Thread.Sleep(500);   // the shot rings out
            }
            if (figures.Count == 0) { Console.Error.WriteLine("latency: no shot was heard"); return 1; }
            figures.Sort();
            double Q(double q) => figures[(int)Math.Round(q * (figures.Count - 1))];
            Console.Out.WriteLine($"latency: click to shot heard over {figures.Count} shots ({skipped} tries passed over: a groan or a reload):");
            Console.Out.WriteLine($"  median {Q(0.5):F0} ms, fastest {figures[0]:F0} ms, 90% within {Q(0.9):F0} ms, slowest {figures[^1]:F0} ms");
            return 0;
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
    }

    private static string X(params string[] args) => FakeInput.Xdotool(args);
}
