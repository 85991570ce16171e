using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using Holdout.Desktop;
using Holdout.Release;

// Builds the archives a player downloads: the game self-contained for each platform (no .NET needed),
// compiled ahead of time and trimmed, with its native libraries for that platform only, a README for
// players, the licences of what it carries, and on Linux a desktop entry and icons.
//   dotnet run --project tools/release -- [--out DIR] [RID...]     (default: out/release, every platform)
//   dotnet run --project tools/release -- --icons DIR              (only the icon files, to look at)

string[] all = ["linux-x64", "win-x64", "osx-arm64", "osx-x64"];
var root = Layout.RepoRoot();
string outDir = Path.Combine(root, "out", "release");
string? iconsOnly = null;
var rids = new List<string>();
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--out" && i + 1 < args.Length) outDir = Path.GetFullPath(args[++i]);
    else if (args[i] == "--icons" && i + 1 < args.Length) iconsOnly = Path.GetFullPath(args[++i]);
    else if (all.Contains(args[i])) rids.Add(args[i]);
    else
    {
        Console.Error.WriteLine($"holdout-release: '{args[i]}' is not one of --out DIR, --icons DIR, {string.Join(", ", all)}");
        return 2;
    }
}
if (iconsOnly != null) { Icons.WriteAll(iconsOnly); return 0; }
if (rids.Count == 0) rids.AddRange(all);

var version = BuildInfo.Version;
var work = Path.Combine(outDir, "work");
if (Directory.Exists(work)) Directory.Delete(work, true);
Directory.CreateDirectory(work);
var icons = Icons.WriteAll(Path.Combine(work, "icons"));

var total = Stopwatch.StartNew();
foreach (var rid in rids)
{
    var step = Stopwatch.StartNew();
    var name = $"holdout-{version}-{rid}";
    var stage = Path.Combine(work, name);
    var published = Path.Combine(work, "publish-" + rid);
    if (!Publish(rid, published)) return 1;
    Layout.Prune(published);
    Layout.Stage(rid, published, stage, icons, version, root);
    var archive = Path.Combine(outDir, name + (rid.StartsWith("linux") ? ".tar.gz" : ".zip"));
    if (rid.StartsWith("linux")) Archive.TarGz(stage, archive); else Archive.Zip(stage, archive);
    Console.Out.WriteLine($"{Path.GetFileName(archive)}: {new FileInfo(archive).Length / 1e6:F1} MB packed, " +
        $"{Layout.Size(stage) / 1e6:F1} MB unpacked ({step.Elapsed.TotalSeconds:F0} s)");
}
Console.Out.WriteLine($"archives in {outDir} ({total.Elapsed.TotalSeconds:F0} s)");
return 0;

bool Publish(string rid, string dir)
{
    // A build tree of its own, so the release never mixes with the development build's files.
    var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root };
    foreach (var a in new[] { "publish", Path.Combine(root, "desktop", "Holdout.Desktop.csproj"), "-c", "Release", "-r", rid,
                 "-p:HoldoutRelease=true", "-o", dir, "--artifacts-path", Path.Combine(outDir, "build"), "-nologo", "-v:q",
                 "-clp:NoSummary;ErrorsOnly" })
        psi.ArgumentList.Add(a);
    if (rid.StartsWith("win")) psi.ArgumentList.Add($"-p:HoldoutIcon={icons.Ico}");
    using var p = Process.Start(psi)!;
    p.WaitForExit();
    if (p.ExitCode != 0) Console.Error.WriteLine($"holdout-release: publishing for {rid} failed (exit code {p.ExitCode})");
    return p.ExitCode == 0;
}
