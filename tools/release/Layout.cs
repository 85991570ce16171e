/*
 * Turns a published build into the folder that gets archived for one platform. Stage copies the
 * build, adds maps, icons, the player's README and licences, and sets run permissions last, when
 * all files are in place. Prune deletes from the published folder itself, so it must run before
 * Stage for the staged copy to be smaller. The licence step reads the published runtime config to
 * find the matching package in the NuGet folder.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Holdout.Release;

/// <summary>What goes where in each platform's archive.</summary>
public static class Layout
{
    /// <summary>
    /// Climbs from the current directory to the root, then from the program's own folder, and
    /// returns the first folder holding Holdout.slnx; this works from any subfolder of the
    /// repository.
    /// </summary>
    public static string RepoRoot()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
                if (File.Exists(Path.Combine(d.FullName, "Holdout.slnx"))) return d.FullName;
        throw new InvalidOperationException("cannot find the repository (Holdout.slnx) from here");
    }

    /// <summary>The runtime's parts a game never uses: the crash-dump writer, the debugger's and tracer's
    /// libraries, the standalone collectors, the QUIC network library; and the symbol files.</summary>
    public static readonly string[] Unused =
    [
        "createdump*", "*mscordaccore*", "*mscordbi*", "*clrgc*", "libcoreclrtraceptprovider.so",
        "Microsoft.DiaSymReader.Native.*.dll", "msquic.dll", "*.pdb",
    ];

    /// <summary>
    /// Looks only at the top level of the folder; a pattern that matches nothing is passed over.
    /// </summary>
    public static void Prune(string published)
    {
        foreach (var pattern in Unused)
            foreach (var file in Directory.GetFiles(published, pattern)) File.Delete(file);
    }

    /// <summary>
    /// Judges by name alone and is case-sensitive. Archive.Mode relies on it too, so a new
    /// executable or script type must be added here to be runnable after unpacking.
    /// </summary>
    public static bool IsRunnable(string path) =>
        Path.GetFileName(path) is "holdout" or "holdout.exe" || path.EndsWith(".sh", StringComparison.Ordinal);

    /// <summary>
    /// The sum of file lengths in bytes, not the space taken on disk.
    /// </summary>
    public static long Size(string dir) => Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);

    public static void Stage(string rid, string published, string stage, IconSet icons, string version, string root)
    {
        // Starts from nothing: leftovers would get into the archive, and the copies below that do
        // not overwrite would throw.
        if (Directory.Exists(stage)) Directory.Delete(stage, true);
        bool mac = rid.StartsWith("osx");
        var game = mac ? Path.Combine(stage, "Holdout.app", "Contents", "MacOS") : stage;
        Copy(published, game);
        // Map files for map makers, at the top where they are found (the game carries its own map inside).
        var maps = Path.Combine(stage, "Maps");
        // On macOS the build sits inside the app bundle, so its Maps folder is moved out.
        // Elsewhere game and stage are the same folder and Maps is already at the top.
        if (mac) Directory.Move(Path.Combine(game, "Maps"), maps);
        File.Copy(Path.Combine(root, "content", "Maps", "FORMAT.md"), Path.Combine(maps, "FORMAT.md"));

        var here = Path.Combine(root, "tools", "release");
        if (mac)
        {
            var contents = Path.Combine(stage, "Holdout.app", "Contents");
            File.WriteAllText(Path.Combine(contents, "Info.plist"), File.ReadAllText(Path.Combine(here, "Info.plist")).Replace("{version}", version));
            Directory.CreateDirectory(Path.Combine(contents, "Resources"));
            File.Copy(icons.Icns, Path.Combine(contents, "Resources", "holdout.icns"));
        }
        if (rid.StartsWith("linux"))
        {
            File.Copy(Path.Combine(here, "holdout.desktop"), Path.Combine(stage, "holdout.desktop"));
            File.Copy(Path.Combine(here, "add-to-menu.sh"), Path.Combine(stage, "add-to-menu.sh"));
            File.Copy(icons.Pngs[256], Path.Combine(stage, "holdout.png"));
            foreach (var (size, png) in icons.Pngs)
            {
                // The icon theme layout has one folder per size, as in
                // icons/hicolor/48x48/apps/holdout.png; the file name is the same in each.
                var to = Path.Combine(stage, "icons", "hicolor", $"{size}x{size}", "apps");
                Directory.CreateDirectory(to);
                File.Copy(png, Path.Combine(to, "holdout.png"));
            }
        }
        File.WriteAllText(Path.Combine(stage, "README.txt"), PlayerReadme.For(rid, version, File.ReadAllText(Path.Combine(here, "README-player.txt"))));

        var licences = Path.Combine(stage, "LICENSES");
        Copy(Path.Combine(here, "licences"), licences);
        // Must follow the copy of the licences folder, which brings the README.txt whose {dotnet}
        // is filled in below.
        var (runtimeVersion, pack) = RuntimePack(rid, published);
        File.Copy(Path.Combine(pack, "LICENSE.TXT"), Path.Combine(licences, "dotnet-runtime-LICENSE.txt"));
        File.Copy(Path.Combine(pack, "THIRD-PARTY-NOTICES.TXT"), Path.Combine(licences, "dotnet-runtime-THIRD-PARTY-NOTICES.txt"));
        var index = Path.Combine(licences, "README.txt");
        File.WriteAllText(index, File.ReadAllText(index).Replace("{dotnet}", runtimeVersion));

        // 0b111_101_101 is 0755. Windows has no such modes and the call throws there; the archive
        // still gets them from Archive.Mode.
        foreach (var f in Directory.EnumerateFiles(stage, "*", SearchOption.AllDirectories).Where(IsRunnable))
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(f, (UnixFileMode)0b111_101_101);
    }

    /// <summary>The .NET runtime the build carries and the package it came from, whose licence files go with it.</summary>
    private static (string Version, string Folder) RuntimePack(string rid, string published)
    {
        // A self-contained build lists its runtime under includedFrameworks. A framework-dependent
        // one lacks that property, and GetProperty throws.
        using var config = JsonDocument.Parse(File.ReadAllText(Path.Combine(published, "holdout.runtimeconfig.json")));
        var version = config.RootElement.GetProperty("runtimeOptions").GetProperty("includedFrameworks")
            .EnumerateArray().First(f => f.GetProperty("name").GetString() == "Microsoft.NETCore.App").GetProperty("version").GetString()!;
        // NuGet unpacks to a lower-case package id, then the version, so the path must name
        // exactly the runtime that was published.
        var folder = Path.Combine(NuGetRoot(), $"microsoft.netcore.app.runtime.{rid}", version);
        if (!File.Exists(Path.Combine(folder, "LICENSE.TXT"))) throw new FileNotFoundException($"the runtime's licence is not in {folder}");
        return (version, folder);
    }

    private static string NuGetRoot()
    {
        // A non-empty NUGET_PACKAGES wins; otherwise the dotnet command is asked.
        if (Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } env) return env;
        var psi = new ProcessStartInfo("dotnet", "nuget locals global-packages --list") { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        // Read before waiting: a child blocked on a full pipe would never exit.
        var line = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        // Cuts at the first colon only, so a drive letter survives: "global-packages: C:\pkgs"
        // gives "C:\pkgs".
        return line[(line.IndexOf(':') + 1)..].Trim();
    }

    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        // Folders come first because File.Copy does not create them; this also keeps empty ones.
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
