using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Holdout.Desktop;
using Holdout.Tests.Support;

namespace Holdout.Tests.Release;

/// <summary>
/// The players' archives that tools/release built, for the tests that check them. CI builds them after the
/// other tests and names their folder in HOLDOUT_RELEASE_DIR, which makes them required; otherwise the
/// tests look in out/release and skip, saying why, when the archives are not there or are of another commit.
/// </summary>
public static class ReleaseArchives
{
    public const string DirVariable = "HOLDOUT_RELEASE_DIR";
    public static readonly string[] Platforms = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];

    /// <summary>The folder CI named (relative to the repository), or null.</summary>
    private static string? Required => Environment.GetEnvironmentVariable(DirVariable) is { Length: > 0 } d ? Path.GetFullPath(d, Executable.RepoRoot()) : null;

    public static string Folder => Required ?? Path.Combine(Executable.RepoRoot(), "out", "release");

    public static string ArchiveName(string rid) => $"holdout-{BuildInfo.Version}-{rid}" + (rid.StartsWith("linux") ? ".tar.gz" : ".zip");

    /// <summary>The archive's path, or why a test of it is skipped (and fails when CI asked for the archives).</summary>
    public static string Find(string rid)
    {
        var path = Path.Combine(Folder, ArchiveName(rid));
        if (!File.Exists(path))
        {
            var why = $"no {ArchiveName(rid)} in {Folder} (dotnet run --project tools/release builds it)";
            if (Required != null) Assert.Fail(why);
            Skip.If(true, why);
        }
        var stamp = path + ".version";
        SkipIfOtherCommit(File.Exists(stamp) ? File.ReadAllText(stamp) : $"no {Path.GetFileName(stamp)} beside it");
        return path;
    }

    /// <summary>Unpacks an archive into a new folder, keeping which files may be run; gives the folder inside.</summary>
    public static string Unpack(string archive)
    {
        var to = Path.Combine(Path.GetTempPath(), $"holdout-release-{Guid.NewGuid():N}");
        Directory.CreateDirectory(to);
        if (archive.EndsWith(".tar.gz"))
        {
            using var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress);
            TarFile.ExtractToDirectory(gz, to, overwriteFiles: false);
        }
        else ZipFile.ExtractToDirectory(archive, to);
        return Directory.GetDirectories(to).Single();
    }

    /// <summary>Skips (or, in CI, fails) when the archive was built from another commit than these tests.</summary>
    public static void SkipIfOtherCommit(string versionLine)
    {
        var commit = BuildInfo.Commit?[..12] ?? "unknown";
        if (versionLine.Contains($"commit {commit}")) return;
        var why = $"the archive says '{versionLine.Trim()}', not commit {commit}; rebuild it with tools/release";
        if (Required != null) Assert.Fail(why);
        Skip.If(true, why);
    }

    /// <summary>Runs a program of an unpacked archive as a player's machine would: no .NET anywhere it can find.</summary>
    public static Executable.Result RunWithoutDotnet(string exe, IReadOnlyDictionary<string, string?>? env, TimeSpan timeout, params string[] args)
    {
        var empty = Path.Combine(Path.GetTempPath(), $"holdout-nopath-{Guid.NewGuid():N}");
        Directory.CreateDirectory(empty);
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = Path.GetDirectoryName(exe)! };
        foreach (var key in psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_") || k.StartsWith("COREHOST_") || k == "MSBuildExtensionsPath").ToList())
            psi.Environment.Remove(key);
        psi.Environment["PATH"] = empty;   // nothing on it, so no dotnet
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k); else psi.Environment[k] = v;
        // As root, the machine's .NET installation is covered over too, in a mount namespace of the run's own.
        if (HidingDotnet.Works)
        {
            psi.FileName = "/usr/bin/unshare";
            foreach (var a in new[] { "-m", "--propagation", "private", "/bin/sh", "-c", HidingDotnet.Mount + " -t tmpfs none \"$0\" && exec \"$@\"", HidingDotnet.Root, exe })
                psi.ArgumentList.Add(a);
        }
        else psi.FileName = exe;
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(timeout))
            {
                p.Kill(entireProcessTree: true);
                throw new TimeoutException($"{exe} {string.Join(' ', args)} did not finish in {timeout.TotalSeconds} s");
            }
            return new Executable.Result(p.ExitCode, stdout.Result, stderr.Result);
        }
        finally { Directory.Delete(empty); }
    }

    /// <summary>Whether runs can cover the .NET installation over (root, with unshare); found out once.</summary>
    public static class HidingDotnet
    {
        /// <summary>The folder of the .NET installation these tests run on.</summary>
        public static readonly string Root = Path.GetFullPath(Path.Combine(System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));

        public static readonly string Mount = File.Exists("/usr/bin/mount") ? "/usr/bin/mount" : "/bin/mount";

        public static readonly bool Works = Check();

        private static bool Check()
        {
            if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/unshare") || !Directory.Exists(Path.Combine(Root, "shared"))) return false;
            try
            {
                var psi = new ProcessStartInfo("/usr/bin/unshare") { RedirectStandardOutput = true, RedirectStandardError = true };
                foreach (var a in new[] { "-m", "--propagation", "private", "/bin/sh", "-c", Mount + " -t tmpfs none \"$0\" && ls -A \"$0\"", Root })
                    psi.ArgumentList.Add(a);
                using var p = Process.Start(psi)!;
                var listed = p.StandardOutput.ReadToEnd();
                p.WaitForExit(10_000);
                return p.ExitCode == 0 && listed.Trim().Length == 0;
            }
            catch (System.ComponentModel.Win32Exception) { return false; }
        }
    }
}
