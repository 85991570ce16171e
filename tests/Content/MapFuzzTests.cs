/*
 * Feeds generated input to MapFile.Parse and judges the answer. Edit draws single edits, Apply
 * folds one to eight of them over the default map, and MutatedDefault hands out the resulting
 * text. The two text tests share RefusesOnlyInItsOwnWords, while the byte test makes its own
 * checks because it expects a refusal every time. The last test takes the mutants that parse and
 * steps them in a game runtime.
 */
using CsCheck;
using Holdout.Content;
using Holdout.Content.Maps;

namespace Holdout.Tests.Content;

/// <summary>
/// Whatever text the map reader is given, it answers with a map or with its own refusal, each naming a
/// line of the file; and a mutated map that it accepts builds and runs.
/// </summary>
public class MapFuzzTests
{
    /// <summary>
    /// Static fields initialise in textual order. Edit takes its line range from this array and
    /// MutatedDefault is built from Edit, so the three must stay in this sequence.
    /// </summary>
    private static readonly string[] DefaultLines = MapFile.DefaultMapText().Split('\n');

    // Characters that mean something to the reader, and a few that mean trouble.
    private const string Telling = "#.,wdh |=:-+$0123456789xX_\t\"'é\u00A0\u200B\uFFFE\r";

    /// <summary>One edit of the default map: what, where, and with what.</summary>
    private static readonly Gen<(int Op, int Line, int Col, char Ch)> Edit =
        Gen.Select(Gen.Int[0, 6], Gen.Int[0, DefaultLines.Length - 1], Gen.Int[0, 200], Gen.Char[Telling]);

    private static readonly Gen<string> MutatedDefault = Edit.Array[1, 8].Select(Apply);

    private static string Apply((int Op, int Line, int Col, char Ch)[] edits)
    {
        // Edits go to a copy, because the array is shared by all samples.
        var lines = DefaultLines.ToList();
        foreach (var (op, at, col, ch) in edits)
        {
            if (lines.Count == 0) break;
            // The drawn index fits the unedited map, but earlier edits may have removed lines. The
            // remainder keeps it in range: index 9 on a list cut down to 9 lines becomes 0.
            int i = at % lines.Count;
            var line = lines[i];
            // A column of 37 on a 10-character line becomes 7. On a non-empty line c stays below
            // the length, so the slice from c + 1 is valid.
            int c = line.Length == 0 ? 0 : col % line.Length;
            switch (op)
            {
                case 0: lines[i] = line.Length == 0 ? ch.ToString() : line[..c] + ch + line[(c + 1)..]; break;   // change a character
                case 1: lines[i] = line.Insert(c, ch.ToString()); break;
                case 2: lines[i] = line.Length == 0 ? line : line.Remove(c, 1); break;
                case 3: lines.RemoveAt(i); break;
                case 4: lines.Insert(i, line); break;                                                          // a duplicated line
                case 5: lines[i] = line[..c]; break;                                                           // cut short
                case 6: (lines[i], lines[(i + col) % lines.Count]) = (lines[(i + col) % lines.Count], line); break;  // two lines swapped
            }
        }
        return string.Join('\n', lines);
    }

    private static readonly Gen<string> RandomText = Gen.OneOf(
        Gen.String[Gen.Char[Telling + "\nmaproomstartwindowspawndoorcover at size ="], 0, 600],
        Gen.String[Gen.Char, 0, 300]);

    private static void RefusesOnlyInItsOwnWords(string text)
    {
        MapLoadResult r;
        try { r = MapFile.Parse(text, "fuzz.map"); }
        catch (Exception e) { throw new Xunit.Sdk.XunitException($"the reader threw {e.GetType().Name}: {e.Message}"); }
        // The two-character line ending comes first in the pattern so that it counts as one break,
        // not two. Text that ends in a newline counts the empty line after it as well.
        int lines = Math.Max(1, System.Text.RegularExpressions.Regex.Split(text, "\r\n|\r|\n").Length);   // the reader ends lines as editors do
        foreach (var e in r.Errors)
        {
            Assert.Equal("fuzz.map", e.File);
            Assert.False(e.Text.StartsWith("the map could not be read", StringComparison.Ordinal), $"the reader fell into its safety net: {e}");
            Assert.True(e.Line >= 1 && e.Line <= lines, $"the refusal names no line of the file: {e}");
        }
        Assert.Equal(r.Succeeded, r.Errors.Count == 0);
    }

    [Fact]
    public void Mutated_default_maps_get_a_map_or_a_refusal_naming_a_line() =>
        MutatedDefault.Sample(RefusesOnlyInItsOwnWords, iter: 1500);

    [Fact]
    public void Random_text_gets_a_refusal_naming_a_line() =>
        RandomText.Sample(RefusesOnlyInItsOwnWords, iter: 1500);

    [Fact]
    public void Random_bytes_get_a_refusal_naming_a_line() =>
        Gen.Byte.Array[0, 400].Sample(bytes =>
        {
            var r = MapFile.Parse(bytes, "fuzz.map");
            Assert.False(r.Succeeded);
            Assert.All(r.Errors, e => Assert.True(e.Line >= 1 && !e.Text.StartsWith("the map could not be read", StringComparison.Ordinal), e.ToString()));
        }, iter: 1500);

    [Fact]
    public void A_mutated_map_the_reader_accepts_builds_and_plays() =>
        MutatedDefault.Sample(text =>
        {
            // A refused text has no map and ends the sample early, so only accepted mutants reach
            // the runtime.
            var map = MapFile.Parse(text, "fuzz.map").Map;
            if (map == null) return;
            var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 1, StartScene = "map", EchoLog = false }, GameAssets.Get(), map);
            // Thirty steps of a sixtieth make half a second of game time.
            for (int i = 0; i < 30; i++) rt.Step(1f / 60f);
            Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(Holdout.Platform.LogLevel.Error)));
            Assert.Equal("Map", rt.ActiveSceneName);
        }, iter: 60);
}
