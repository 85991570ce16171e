using System.Reflection;
using System.Runtime.InteropServices;

namespace Holdout.Desktop;

/// <summary>Which game this is: its version and the build it came from, read from the assembly alone.</summary>
public static class BuildInfo
{
    private static readonly Assembly Game = typeof(BuildInfo).Assembly;

    /// <summary>The informational version: the version, then "+" and the commit when the build knew it.</summary>
    public static string FullVersion { get; } =
        Game.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0.0.0";

    public static string Version => FullVersion.Split('+')[0];

    /// <summary>The commit the build was made from, or null when it was built outside a git work tree.</summary>
    public static string? Commit => FullVersion.Split('+') is [_, var c, ..] && c.Length > 0 ? c : null;

    /// <summary>clean, modified (tracked files differed from the commit) or unknown.</summary>
    public static string Tree => Metadata("HoldoutTree") ?? "unknown";

    /// <summary>The platform it was built for (a runtime identifier), or "any" for a build that needs .NET installed.</summary>
    public static string Platform => Metadata("HoldoutPlatform") ?? "any";

    public static bool IsRelease => Metadata("HoldoutRelease") == "true";

    private static string? Metadata(string key) =>
        Game.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value is { Length: > 0 } v ? v : null;

    /// <summary>What --version prints: one line a player can paste into a bug report.</summary>
    public static string Describe()
    {
        var commit = Commit is { } c ? $"commit {c[..Math.Min(12, c.Length)]}" : "commit unknown";
        var tree = Tree switch { "clean" => "", "modified" => " with local changes", _ => ", tree unknown" };
        var runtime = RuntimeInformation.FrameworkDescription.Replace(".NET ", "");
        var kind = IsRelease ? $"{Platform} download, .NET {runtime} inside" : $"{Metadata("HoldoutConfiguration") ?? "development"} build on .NET {runtime}";
        // The hash of what was built is what replays are checked against: two builds of one commit can differ.
        return $"holdout {Version} ({commit}{tree}; {kind}; build {Holdout.Content.BuildIdentity.Hash})";
    }
}
