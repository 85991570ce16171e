/*
 * Starts the built game as a separate process and hands back its exit code and both output
 * streams. The shorter Run forms fill in a 120 second limit or an unchanged environment and pass
 * on to the last one. That one finds the dll from the repository root and the configuration the
 * tests were built in.
 */
using System.Diagnostics;

namespace Holdout.Tests.Support;

/// <summary>Runs the real game executable, built beside the tests by the solution build.</summary>
public static class Executable
{
    /// <summary>
    /// Climbs from the tests' output folder to the first one holding Holdout.slnx, so the depth of
    /// that folder does not matter.
    /// </summary>
    public static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Holdout.slnx"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository root from " + AppContext.BaseDirectory);
    }

    /// <summary>The built holdout.dll of the same configuration as these tests.</summary>
    public static string DllPath()
    {
        // The separators make it match a whole folder name; any path without a Release folder
        // counts as Debug.
        var config = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
        var dll = Path.Combine(RepoRoot(), "desktop", "bin", config, "net10.0", "holdout.dll");
        if (!File.Exists(dll)) throw new InvalidOperationException($"{dll} is not built; run dotnet build at the root");
        return dll;
    }

    public static bool HasDisplay =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public sealed record Result(int ExitCode, string Out, string Err);

    public static Result Run(params string[] args) => Run(TimeSpan.FromSeconds(120), args);

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, null, args);

    /// <summary>Runs it with some environment variables changed (null removes one).</summary>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        psi.ArgumentList.Add(DllPath());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait. A child that filled an unread pipe would block on
        // writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"holdout {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s");
        }
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
