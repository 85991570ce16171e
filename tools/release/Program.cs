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
var build = Path.Combine(outDir, "build");
string[] release = ["-c", "Release", "-p:HoldoutRelease=true", "--artifacts-path", build, "-nologo", "-v:q", "-clp:NoSummary;ErrorsOnly"];
var desktop = Path.Combine(root, "desktop", "Holdout.Desktop.csproj");
// Restored and the game's libraries built once; then each platform's publish on its own, all at once.
if (Dotnet(["restore", desktop, .. release.Where(a => a != "-c" && a != "Release")]) != 0 || Dotnet(["build", Path.Combine(root, "content", "Holdout.Content.csproj"), "--no-restore", .. release]) != 0)
{
    Console.Error.WriteLine("holdout-release: the restore or the build failed");
    return 1;
}
var published = rids.ToDictionary(r => r, r => Path.Combine(work, "publish-" + r));
var publishes = rids.Select(r => Task.Run(() => Dotnet(["publish", desktop, "-r", r, "--no-restore", "-p:BuildProjectReferences=false", "-o", published[r], .. release,
    .. (r.StartsWith("win") ? new[] { $"-p:HoldoutIcon={icons.Ico}" } : [])]))).ToArray();
Task.WaitAll(publishes);
for (int i = 0; i < rids.Count; i++)
    if (publishes[i].Result != 0) { Console.Error.WriteLine($"holdout-release: publishing for {rids[i]} failed"); return 1; }
Console.Out.WriteLine($"published in {total.Elapsed.TotalSeconds:F0} s");

foreach (var rid in rids)
{
    var name = $"holdout-{version}-{rid}";
    var stage = Path.Combine(work, name);
    Layout.Prune(published[rid]);
    Layout.Stage(rid, published[rid], stage, icons, version, root);
    var archive = Path.Combine(outDir, name + (rid.StartsWith("linux") ? ".tar.gz" : ".zip"));
    if (rid.StartsWith("linux")) Archive.TarGz(stage, archive); else Archive.Zip(stage, archive);
    File.WriteAllText(archive + ".version", BuildInfo.Describe() + "\n");   // which build it is, for whoever checks it later
    Console.Out.WriteLine($"{Path.GetFileName(archive)}: {new FileInfo(archive).Length / 1e6:F1} MB packed, {Layout.Size(stage) / 1e6:F1} MB unpacked");
}
Console.Out.WriteLine($"archives in {outDir} ({total.Elapsed.TotalSeconds:F0} s)");
return 0;

int Dotnet(string[] arguments)
{
    var psi = new ProcessStartInfo("dotnet") { WorkingDirectory = root };
    foreach (var a in arguments) psi.ArgumentList.Add(a);
    using var p = Process.Start(psi)!;
    p.WaitForExit();
    return p.ExitCode;
}
