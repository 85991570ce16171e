/*
 * Fills the README template for one platform. A switch on the runtime identifier picks the
 * platform's name, start instructions and requirements, a second one says where screenshots go,
 * and the option list is taken from the game's own CommandLine.Usage so that it follows the
 * program. Replacements then run in a set order, and line endings are settled at the very end.
 */
using Holdout.Desktop;

namespace Holdout.Release;

/// <summary>The README a player reads: the same text for every platform but how to start and what the machine needs.</summary>
public static class PlayerReadme
{
    /// <summary>
    /// The template marks its gaps as {platform}, {start}, {needs}, {options}, {screenshots} and
    /// {version}; a gap with any other name stays in the text as it is.
    /// </summary>
    public static string For(string rid, string version, string template)
    {
        // The start texts are not interpolated, so their {version} stays literal until the final
        // replacements. Any identifier other than linux-x64 and win-x64 gets the macOS text, and
        // any but osx-arm64 is then called Intel, so a new platform needs its own arm here and in
        // the switch below.
        var (platform, start, needs) = rid switch
        {
            "linux-x64" => ("Linux (x86-64)", """
                Unpack the archive anywhere and run the game in its folder:

                  tar xzf holdout-{version}-linux-x64.tar.gz
                  holdout-{version}-linux-x64/holdout

                (or double-click "holdout" in a file manager). To have Holdout in
                your applications menu, with its icon, run ./add-to-menu.sh in the
                folder once; holdout.desktop is the entry it installs.
                """, """
                - a 64-bit x86 Linux with glibc 2.35 or later (Ubuntu 22.04, Debian 12,
                  Fedora 36 and later);
                - an X11 desktop, or Wayland with XWayland (as GNOME and KDE have);
                - OpenGL 3.3 (any graphics card of the last ten years, or Mesa's
                  software renderer);
                - for sound: PulseAudio or PipeWire (or plain ALSA);
                - about 40 MB of disk.
                """),
            "win-x64" => ("Windows (x64)", """
                Unzip the archive (right-click, "Extract All..."), open the folder
                and double-click holdout.exe.

                Windows may warn that the program is from an unknown publisher: the
                game is not signed. Choose "More info", then "Run anyway".
                Started from a terminal (cmd or PowerShell), the game prints its
                messages there.
                """, """
                - 64-bit Windows 10 or 11;
                - a graphics driver with OpenGL 3.3 (any graphics card of the last ten
                  years with its maker's driver);
                - about 40 MB of disk.
                """),
            _ => (rid == "osx-arm64" ? "macOS (Apple silicon)" : "macOS (Intel)", """
                Unzip the archive and move Holdout.app where you like (Applications,
                for instance); double-click it to play.

                The game is not signed by Apple, so the first time macOS refuses to
                open it: right-click (or Control-click) Holdout.app, choose Open,
                then Open again; or allow it in System Settings, Privacy & Security.
                From a terminal: Holdout.app/Contents/MacOS/holdout [options].
                """, $"""
                - macOS 15 or later, on {(rid == "osx-arm64" ? "Apple silicon (M1 and later)" : "an Intel Mac")};
                - about 40 MB of disk.
                """),
        };
        var screenshots = rid switch
        {
            "linux-x64" => "from the applications menu: the game's own folder",
            "win-x64" => "by a double click: the game's own folder",
            _ => "opened from the Finder: your home folder",
        };
        // Each line is indented by two spaces. TrimEnd also removes the carriage return that Split
        // leaves behind if the usage text has Windows line endings.
        var options = string.Join('\n', CommandLine.Usage.Split('\n').Select(l => "  " + l.TrimEnd()));
        // {version} has to come after {start}, whose Linux text contains it in the archive's name:
        // replaced earlier, players would read holdout-{version}-linux-x64. Line endings come last
        // so that they cover the inserted texts too, giving CRLF for Windows and LF elsewhere,
        // whichever system builds the release.
        return template.Replace("{platform}", platform).Replace("{start}", start).Replace("{needs}", needs)
            .Replace("{options}", options).Replace("{screenshots}", screenshots).Replace("{version}", version).ReplaceLineEndings(rid.StartsWith("win") ? "\r\n" : "\n");
    }
}
