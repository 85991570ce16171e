/*
 * Checks the release archives as data, without running what they hold. Read turns a tar.gz or a
 * zip into one list of in-memory entries, so the tests need not know which kind they got. The
 * first test strips the versioned top folder, indexes the entries by path and classifies each with
 * Binaries.Of; the second opens the macOS bundle's Info.plist and icon file. Both take their path
 * from ReleaseArchives.Find, which skips or fails the test when the archive is absent or of
 * another commit, so it has to come first.
 */
using System.Formats.Tar;
using System.IO.Compression;
using Holdout.Desktop;
using Holdout.Tests.Support;

namespace Holdout.Tests.Release;

/// <summary>
/// Every platform's archive read entry by entry: its executable and every native library made for that
/// platform and no other, the game compiled ahead of time for it, and what a player is owed beside the
/// game (a README, the licences). The Windows and macOS archives cannot be run here; this is their check.
/// </summary>
public class ArchiveContentsTests
{
    private sealed record Entry(string Name, UnixFileMode Mode, byte[] Data);

    private static List<Entry> Read(string archive)
    {
        var list = new List<Entry>();
        if (archive.EndsWith(".tar.gz"))
        {
            using var tar = new TarReader(new GZipStream(File.OpenRead(archive), CompressionMode.Decompress));
            while (tar.GetNextEntry() is { } e)
            {
                // Directories and links are passed over, so a file stored as a link would be
                // missing from the list and fail its lookup by name.
                if (e.EntryType is not (TarEntryType.RegularFile or TarEntryType.V7RegularFile)) continue;
                var data = new MemoryStream();
                // DataStream is null for an empty file, which then gets an empty array. The copy
                // has to happen now: a gzip stream cannot seek back once the reader moves on.
                e.DataStream?.CopyTo(data);
                list.Add(new Entry(e.Name, e.Mode, data.ToArray()));
            }
        }
        else
        {
            using var zip = ZipFile.OpenRead(archive);
            // A zip marks a directory only by the slash that ends its name.
            foreach (var e in zip.Entries.Where(e => !e.FullName.EndsWith('/')))
            {
                var data = new MemoryStream();
                using (var s = e.Open()) s.CopyTo(data);
                // Zip tools keep the Unix mode in the upper 16 bits of the external attributes.
                // The mask keeps the twelve permission bits and drops the file type and any sign
                // extension: 0x81ED becomes 0x1ED, which is octal 755.
                list.Add(new Entry(e.FullName, (UnixFileMode)((e.ExternalAttributes >> 16) & 0xfff), data.ToArray()));
            }
        }
        return list;
    }

    /// <summary>
    /// Paths are relative to the archive's top folder. The format travels as text and goes through
    /// Enum.Parse, so the third column must spell a member of Binaries.Format.
    /// </summary>
    public static TheoryData<string, string, string, string> Platforms => new()
    {
        // platform, the executable in the archive, its format's name, the processor
        { "linux-x64", "holdout", "Elf", "x64" },
        { "win-x64", "holdout.exe", "PeNative", "x64" },
        { "osx-arm64", "Holdout.app/Contents/MacOS/holdout", "MachO", "arm64" },
        { "osx-x64", "Holdout.app/Contents/MacOS/holdout", "MachO", "x64" },
    };

    [SkippableTheory]
    [MemberData(nameof(Platforms))]
    public void Carries_the_game_built_for_its_platform_alone(string rid, string exePath, string format, string arch)
    {
        var archive = ReleaseArchives.Find(rid);
        var entries = Read(archive);
        var top = $"holdout-{BuildInfo.Version}-{rid}/";
        Assert.All(entries, e => Assert.StartsWith(top, e.Name));
        // ToDictionary throws on a repeated key, so an archive holding the same path twice fails
        // here.
        var byName = entries.ToDictionary(e => e.Name[top.Length..]);
        var want = Enum.Parse<Binaries.Format>(format);
        // The names must match those Binaries.Of reports: linux and osx already do, win has to
        // become windows.
        string os = rid.Split('-')[0] switch { "win" => "windows", var o => o };

        var exe = byName[exePath];
        Assert.Equal(new Binaries.Kind(want, arch), Binaries.Of(exe.Data));
        if (rid.StartsWith("win"))
        {
            Assert.True(Binaries.IsWindowProgram(exe.Data), "holdout.exe would open a console window beside the game");
            Assert.Contains(14, Binaries.ResourceTypes(exe.Data));   // its icon
        }
        else Assert.True(exe.Mode.HasFlag(UnixFileMode.UserExecute) && exe.Mode.HasFlag(UnixFileMode.OtherExecute), $"{exePath} is not runnable ({exe.Mode})");

        // Native code only of this platform's format and processor; the game's managed code compiled for it.
        var natives = new List<string>();
        foreach (var (name, e) in byName)
        {
            var kind = Binaries.Of(e.Data);
            // Text, maps and pictures have no executable header and are not judged here.
            if (kind.Format == Binaries.Format.None) continue;
            if (kind.Format == Binaries.Format.PeManaged)
            {
                // Assemblies of intermediate language only have no CompiledFor and are let
                // through. A compiled one must match in full: machine number 0xfd1d XOR 0x7b79
                // gives 0x8664, so it reads as linux on x64.
                if (kind.CompiledFor != null) Assert.True(kind == new Binaries.Kind(Binaries.Format.PeManaged, arch, os), $"{name} is compiled for {kind.CompiledFor}-{kind.Arch}");
                continue;
            }
            // A universal Mach-O file fails as well, because its Arch is "universal" rather than
            // one processor.
            Assert.True(kind == new Binaries.Kind(want, arch), $"{name} is {kind.Format} for {kind.Arch}, not {want} for {arch}");
            natives.Add(Path.GetFileName(name));
        }
        var lib = rid.StartsWith("win") ? "raylib.dll" : rid.StartsWith("osx") ? "libraylib.dylib" : "libraylib.so";
        var clr = rid.StartsWith("win") ? "coreclr.dll" : rid.StartsWith("osx") ? "libcoreclr.dylib" : "libcoreclr.so";
        Assert.Contains(lib, natives);
        Assert.Contains(clr, natives);
        // Entry names use forward slashes, but GetDirectoryName gives backslashes on Windows. The
        // result is empty for Linux and Windows archives and Holdout.app/Contents/MacOS for the
        // Mac ones, where the assemblies lie beside the executable.
        var managedDir = Path.GetDirectoryName(exePath)!.Replace('\\', '/');
        string At(string file) => managedDir.Length == 0 ? file : managedDir + "/" + file;
        // Stricter than the loop above: these must be compiled ahead of time, so a copy holding
        // only intermediate language, which passed there, fails here.
        foreach (var assembly in new[] { "holdout.dll", "Holdout.Game.dll", "Holdout.Content.dll", "Holdout.Platform.dll", "System.Private.CoreLib.dll" })
            Assert.Equal(new Binaries.Kind(Binaries.Format.PeManaged, arch, os), Binaries.Of(byName[At(assembly)].Data));

        // Trimmed: what the game never loads is not carried.
        Assert.DoesNotContain(byName.Keys, n => n.EndsWith(".pdb") || n.Contains("createdump") || n.Contains("mscordaccore") || n.Contains("System.Windows.Forms"));
        Assert.False(byName.ContainsKey(At("System.Net.Mail.dll")), "an untrimmed runtime");

        // What the player is owed beside the game.
        var readme = System.Text.Encoding.UTF8.GetString(byName["README.txt"].Data);
        Assert.Contains($"HOLDOUT {BuildInfo.Version} for", readme);
        Assert.Contains("WHAT THE MACHINE NEEDS", readme);
        Assert.Contains("--headless", readme);
        var licences = System.Text.Encoding.UTF8.GetString(byName["LICENSES/README.txt"].Data);
        foreach (var (library, file) in new[] { (".NET runtime", "dotnet-runtime-THIRD-PARTY-NOTICES.txt"), ("raylib", "raylib.txt"), ("Raylib-cs", "raylib-cs.txt"),
                     ("Aether.Physics2D", "aether-physics2d.txt"), ("System.CommandLine", "system-commandline.txt") })
        {
            Assert.Contains(library, licences);
            // The length bound keeps an empty or token file from passing as a licence.
            Assert.True(byName.TryGetValue("LICENSES/" + file, out var text) && text.Data.Length > 500, $"no licence text {file}");
        }
        Assert.True(byName.ContainsKey("Maps/FORMAT.md"), "the map maker's files");
        foreach (var name in Holdout.Content.Maps.ShippedMaps.Names) Assert.True(byName.ContainsKey($"Maps/{name}.map"), $"the shipped map {name}");
    }

    [SkippableTheory]
    [InlineData("osx-arm64")]
    [InlineData("osx-x64")]
    public void The_mac_app_names_its_executable_and_carries_the_games_icon_at_each_size(string rid)
    {
        var entries = Read(ReleaseArchives.Find(rid));
        var app = $"holdout-{BuildInfo.Version}-{rid}/Holdout.app/Contents/";
        var plist = System.Text.Encoding.UTF8.GetString(entries.Single(e => e.Name == app + "Info.plist").Data);
        // The match is on raw text, so key and value must stand together with no white space
        // between them.
        Assert.Contains("<key>CFBundleExecutable</key><string>holdout</string>", plist);
        Assert.Contains($"<key>CFBundleShortVersionString</key><string>{BuildInfo.Version}</string>", plist);

        // An ICNS: "icns", its length, then typed PNGs, each of the size its type says.
        var icns = entries.Single(e => e.Name == app + "Resources/holdout.icns").Data;
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // The big-endian length counts the whole file, its own 8-byte header included.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        // Maps each chunk type to its side in pixels; a type not listed throws at the lookup
        // below.
        var sizes = new Dictionary<string, int> { ["icp4"] = 16, ["icp5"] = 32, ["icp6"] = 64, ["ic07"] = 128, ["ic08"] = 256, ["ic09"] = 512, ["ic10"] = 1024 };
        var seen = new List<int>();
        // Each chunk is a 4-byte type, a 4-byte length that includes those 8 bytes, then the PNG.
        // A first chunk of length 500 starts at 8, has 492 bytes of picture from 16, and the next
        // one starts at 508.
        for (int at = 8; at < icns.Length;)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            int length = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var file = Path.Combine(Path.GetTempPath(), $"holdout-icns-{Guid.NewGuid():N}.png");
            File.WriteAllBytes(file, icns.AsSpan(at + 8, length - 8).ToArray());
            var png = Png.Read(file);
            File.Delete(file);
            Assert.Equal((sizes[type], sizes[type]), (png.Width, png.Height));
            // Up to 256 the pixels must equal a fresh painting; the 512 and 1024 pictures are
            // checked for size only.
            if (png.Width <= 256) Assert.Equal(GameIcon.Paint(png.Width).Pixels, png.Rgba);
            seen.Add(png.Width);
            at += length;
        }
        // Comparing in order means a missing, repeated or moved size fails.
        Assert.Equal([16, 32, 64, 128, 256, 512, 1024], seen);
    }
}
