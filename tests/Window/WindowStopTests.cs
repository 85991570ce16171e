/*
 * Records a bot game in a real window, stops it from outside and replays the recording to see that
 * both runs agree. The stop is either a SIGTERM or a window manager's close message, which Close
 * builds and sends through Xlib to the window xdotool finds. The frame count, the final state hash
 * and the periodic hashes of the run are then compared with the replay's, so frames missing from
 * the recording would show.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Holdout.Tests.Reliability;
using Holdout.Tests.Support;

namespace Holdout.Tests.Window;

/// <summary>A window recording stopped by its close button or a signal: the recording is closed whole and the summary printed.</summary>
[Collection(DisplayCollection.Name)]
public class WindowStopTests
{
    [SkippableTheory]
    [InlineData("closed")]
    [InlineData("SIGTERM")]
    public void A_window_recording_stopped_from_outside_replays_headless_to_its_last_frame(string how)
    {
        Skip.IfNot(Executable.HasDisplay && OperatingSystem.IsLinux(), "no display (set DISPLAY, e.g. under Xvfb) — the window test is skipped");
        Skip.If(how == "closed" && !HasXdotool(), "xdotool finds the window to close");
        var file = ReplayCommandTests.Temp(".replay");
        try
        {
            using var game = RunningGame.Start("--bot", "--start", "map", "--seed", "8", "--record", file, "--hash-every", "60", "--trace", "--window", "640x360");
            // With a hash every 60 frames, a line for frame 180 means several hashes are already
            // out, so the comparison of hash lists at the end is not between two empty ones.
            Assert.True(game.WaitFor(l => l.StartsWith("hash: frame 180 "), TimeSpan.FromSeconds(60)), "the window never got going\n" + string.Join('\n', game.Lines));
            if (how == "closed") Close(game.Id);
            else game.Signal(RunningGame.SIGTERM);
            var run = game.Finish(TimeSpan.FromSeconds(60));

            // A close ends in a normal exit with 0; a stop by SIGTERM gives 128 plus the signal's
            // number, 15, which is 143.
            Assert.Equal(how == "closed" ? 0 : 143, run.ExitCode);
            var summary = RecordingTests.Summary(run);
            long frames = summary.GetProperty("frames").GetInt64();
            Assert.Equal($"{frames} frames", summary.GetProperty("recording").GetString());
            var replayed = RecordingTests.Replay(file);
            Assert.Equal(frames, RecordingTests.Summary(replayed).GetProperty("frames").GetInt64());
            Assert.Equal(summary.GetProperty("stateHash").GetString(), RecordingTests.Summary(replayed).GetProperty("stateHash").GetString());
            Assert.Equal(RecordingTests.Hashes(run), RecordingTests.Hashes(replayed));
        }
        finally { File.Delete(file); }
    }

    private static bool HasXdotool() =>
        Environment.GetEnvironmentVariable("PATH")!.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool")));

    /// <summary>Asks the game's window to close, as its close button does: the window manager's delete message.</summary>
    private static void Close(int pid)
    {
        // The process id keeps out another window with the same title. xdotool prints one window
        // id per line, and the first is used.
        var psi = new ProcessStartInfo("xdotool", ["search", "--pid", pid.ToString(), "--name", "^Holdout$"]) { RedirectStandardOutput = true };
        using var search = Process.Start(psi)!;
        var id = search.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
        search.WaitForExit();
        Assert.True(id != null, "the game's window was not found");
        var display = XOpenDisplay(null);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var window = (IntPtr)long.Parse(id!);
            // Each slot is eight bytes, like a C long on 64-bit Linux, so 24 slots cover the 192
            // bytes of an XEvent. Slots 1 to 3 (serial, send_event, display) stay zero; type,
            // window, message type, format and the first data word go in slots 0 and 4 to 7.
            var ev = new long[24];   // an XEvent, as an XClientMessageEvent
            ev[0] = ClientMessage;
            ev[4] = (long)window;
            ev[5] = (long)XInternAtom(display, "WM_PROTOCOLS", false);
            ev[6] = 32;   // format
            ev[7] = (long)XInternAtom(display, "WM_DELETE_WINDOW", false);
            Assert.NotEqual(0, XSendEvent(display, window, false, 0, ev));
            // XSendEvent only puts the request in Xlib's buffer; the flush pushes it out to the
            // server.
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }

    private const int ClientMessage = 33;

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, IntPtr window, bool propagate, long mask, long[] ev);
    [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
}
