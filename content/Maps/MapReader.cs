/*
 * Turns the text of one map file into a MapLoadResult. Read makes a reader for that single text
 * and calls Run, which turns away oversized or non-text input and passes each line to ReadLine.
 * ReadLine sorts lines by how they begin into grid rows, the map's name, object headers and
 * fields; these fill _rows and _objects, while _current carries the object that the next field
 * lines belong to. Finish comes after the last line: it builds the grid, lets MapChecks judge grid
 * and objects together, and builds the MapDefinition only if MapFindings holds no errors.
 */
using System.Numerics;

namespace Holdout.Content.Maps;

/// <summary>
/// Reads one map text into a checked <see cref="MapDefinition"/>. Every line is read and every check runs
/// before anything is returned, so one pass reports all the mistakes; any error means no map at all.
/// The reader turns lines into the grid and pending objects; <see cref="MapChecks"/> then judges them.
/// </summary>
internal sealed class MapReader
{
    public const int MaxTextLength = 4 * 1024 * 1024;
    public const int MaxLineLength = 4096;
    /// <summary>
    /// Caps both the number of rows and the width of a row, so a grid holds at most 1024 * 1024 =
    /// 1,048,576 cells.
    /// </summary>
    public const int MaxGridSide = 1024;
    /// <summary>
    /// MapFindings adds one closing note after this many errors, so a result can list 101.
    /// </summary>
    public const int MaxErrors = 100;
    public const int MaxNameLength = 64;
    public const int MaxListLength = 256;
    public const int MaxObjects = 20000;
    /// <summary>Coordinates and sizes beyond this are typing mistakes, and keep the arithmetic safe.</summary>
    internal const double MaxCoordinate = 100_000;
    private const string AfterTheName = "after the name come at <x>,<y>, size <w>x<h> and rotation <degrees>";

    private readonly string _file;
    private readonly MapFindings _found;
    // Whole-map findings (no grid, no start) name the last line: where the reader gave up looking.
    private int _lastLine;
    /// <summary>
    /// Kept at 1 or more because MapMessage drops the line number from its text when the line is 0.
    /// </summary>
    private int EndLine => Math.Max(1, _lastLine);

    private string? _mapName;
    private int _mapNameLine;
    private readonly List<PendingRow> _rows = [];
    private int _gridEndLine; // the first content line after the grid, once the grid has ended
    private readonly List<PendingObject> _objects = [];
    /// <summary>
    /// Read together with _currentBroken: null and false means no object line has come yet, null
    /// and true means the last object line was rejected, and an object with false means field lines
    /// go to it.
    /// </summary>
    private PendingObject? _current;
    private bool _currentBroken;
    /// <summary>
    /// Set by a line that is neither blank nor a comment, even one that cannot be read; Run calls
    /// the file empty only while this is false.
    /// </summary>
    private bool _sawContent;
    private bool _tooManyObjects;
    /// <summary>Names on object lines that could not be read; references to them are not reported again.</summary>
    private readonly HashSet<string> _brokenNames = new(StringComparer.Ordinal);

    private MapReader(string file)
    {
        _file = file;
        _found = new MapFindings(file);
    }

    public static MapLoadResult Read(string text, string file)
    {
        var reader = new MapReader(file);
        try
        {
            return reader.Run(text);
        }
        catch (Exception e)
        {
            // A safety net only: the reader is meant to turn every input into messages.
            return new MapLoadResult(null, [new MapMessage(file, 0, 0, $"the map could not be read ({e.GetType().Name}: {e.Message})")], []);
        }
    }

    private MapLoadResult Run(string text)
    {
        if (text.Length > MaxTextLength)
        {
            Error(0, 0, $"the file is too large ({text.Length} characters; a map holds at most {MaxTextLength})");
            return _found.Result(null);
        }
        if (!CheckIsText(text)) return _found.Result(null);

        var lineNo = 0;
        var start = 0;
        while (start <= text.Length)
        {
            var end = text.IndexOfAny(['\r', '\n'], start);
            if (end < 0) end = text.Length;
            lineNo++;
            _lastLine = lineNo;
            ReadLine(text.AsSpan(start, end - start), lineNo);
            if (end == text.Length) break;
            start = end + (text[end] == '\r' && end + 1 < text.Length && text[end + 1] == '\n' ? 2 : 1);
            if (start == text.Length) break; // a final line break ends the last line; no empty line after it
        }

        // Returns before Finish, so an empty file gives this one error and not a missing grid as
        // well.
        if (!_sawContent)
        {
            Error(EndLine, 0, "the file is empty: a map needs a grid of rows between '|' characters and a list of objects");
            return _found.Result(null);
        }
        return Finish();
    }

    // ---------------------------------------------------------------- text

    private bool CheckIsText(string text)
    {
        // Counts lines and columns just as Run and MapScanner do: CR, LF and CR LF each end one
        // line, and a column is one UTF-16 unit. The first bad character ends the scan, so no line
        // is read from such a text and only one error results.
        int line = 1, col = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            string? problem = null;
            if (c == '\0') problem = "a NUL character";
            else if (c < ' ' && c is not ('\t' or '\r' or '\n') || c == '\u007f') problem = $"the control character U+{(int)c:X4}";
            else if (c == '\uFFFD') problem = "the replacement character U+FFFD (it was decoded from bytes that are not UTF-8)";
            else if (char.IsHighSurrogate(c))
            {
                // A valid surrogate pair is one character but two units, so both the index and the
                // column move on by two in all.
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; col += 2; continue; }
                problem = "a broken character (an unpaired surrogate)";
            }
            else if (char.IsLowSurrogate(c)) problem = "a broken character (an unpaired surrogate)";

            if (problem is not null)
            {
                Error(line, col, $"the file is not text: it holds {problem}");
                return false;
            }
            // The CR of a CR LF pair falls to the else branch and the LF then ends the line, so
            // the pair is not counted twice.
            if (c == '\n' || c == '\r' && (i + 1 >= text.Length || text[i + 1] != '\n')) { line++; col = 1; }
            else col++;
        }
        return true;
    }

    // ---------------------------------------------------------------- lines

    private void ReadLine(ReadOnlySpan<char> raw, int line)
    {
        // An overlong line is reported without being parsed, but it still counts as content and
        // closes a grid that has begun.
        if (raw.Length > MaxLineLength)
        {
            _sawContent = true;
            Error(line, 0, $"the line is {raw.Length} characters long; a line holds at most {MaxLineLength}");
            EndGrid(line);
            return;
        }
        var text = raw.ToString();
        if (line == 1 && text.StartsWith('\uFEFF')) text = " " + text[1..]; // a byte order mark is not content
        var s = new MapScanner(text);
        s.SkipSpaces();
        if (s.AtEnd) return;
        // Blank and comment lines leave before EndGrid is reached, so they may stand between grid
        // rows without splitting the grid.
        if (s.Peek == '#' || s.Rest.StartsWith("//", StringComparison.Ordinal)) return;
        _sawContent = true;

        if (s.Peek == '|')
        {
            ReadGridRow(text, s.Pos, line);
            return;
        }
        EndGrid(line);

        var startCol = s.Col;
        if (!MapText.IsNameStart(s.Peek))
        {
            Error(line, startCol, $"cannot read this line: {MapText.Show(s.Peek)} starts neither a grid row ('|'), an object nor a field");
            return;
        }
        var word = s.ReadName();
        var afterWord = s.Pos;
        s.SkipSpaces();
        // An '=' after the first word makes the line a field, whatever the word is: "price = 950"
        // is a field, "door Main at 3,4" a header, and "map = x" a field named map.
        if (!s.AtEnd && s.Peek == '=')
        {
            s.Advance();
            ReadField(word, startCol, s, line);
            return;
        }
        s.Pos = afterWord;
        if (word == "map") ReadMapName(s, line);
        else ReadHeader(word, startCol, s, line);
    }

    private void EndGrid(int line)
    {
        // Lines before the first stored row do not count, so objects may precede the grid. Only
        // the first line after the rows is kept, for the message about a split grid.
        if (_rows.Count > 0 && _gridEndLine == 0) _gridEndLine = line;
    }

    /// <summary>
    /// Leaves _current alone, so fields after a map line still belong to the object above it. The
    /// first valid name is kept; a second one is an error.
    /// </summary>
    private void ReadMapName(MapScanner s, int line)
    {
        s.SkipSpaces();
        var col = s.Col;
        string? name = null;
        if (!s.AtEnd && s.Peek == '"')
        {
            if (!s.ReadQuoted(out name, out var why)) { Error(line, s.Col, $"map name: {why}"); return; }
        }
        else if (!s.AtEnd && MapText.IsNameStart(s.Peek)) name = s.ReadName();
        if (string.IsNullOrWhiteSpace(name))
        {
            Error(line, col, "'map' needs the map's name, a word or a quoted text: map Outpost");
            return;
        }
        s.SkipSpaces();
        if (!s.AtEnd) { Error(line, s.Col, $"unexpected {MapText.Show(s.Peek)} after the map's name"); return; }
        if (name.Length > MaxNameLength) { Error(line, col, $"the map's name is longer than {MaxNameLength} characters"); return; }
        if (_mapName is not null) { Error(line, 1, $"the map is named twice (first on line {_mapNameLine})"); return; }
        (_mapName, _mapNameLine) = (name, line);
    }

    // ---------------------------------------------------------------- grid

    private bool _gridTooTall, _gridSplit, _gridBad;

    /// <summary>
    /// Here bar is the 0-based index of the opening '|', so that character is in column bar + 1 and
    /// cell i is in column bar + 2 + i.
    /// </summary>
    private void ReadGridRow(string text, int bar, int line)
    {
        // Only the first row after the grid's end is reported; the flags silence the others and
        // keep Finish from building a grid.
        if (_gridEndLine != 0)
        {
            if (!_gridSplit)
                Error(line, bar + 1, $"the grid must be one block of rows, but this row comes after line {_gridEndLine}, which ended it");
            _gridSplit = _gridBad = true;
            return;
        }
        // Index of the last character that is not trailing blank space. For "|#.#|  " with bar 0
        // it is 4, which gives a width of 4 - 0 - 1 = 3. Spaces before the closing '|' are kept,
        // since they are void cells.
        var last = text.TrimEnd(' ', '\t').Length - 1;
        if (last <= bar || text[last] != '|')
        {
            // Points just past the last character, where the '|' is missing: for "|#.#" last is 3
            // and the column is 5. A lone '|' has last equal to bar and lands here too.
            Error(line, Math.Max(last, bar) + 2, "a grid row must end with '|' (rows are written |...|)");
            _gridBad = true;
            return;
        }
        if (_rows.Count >= MaxGridSide)
        {
            if (!_gridTooTall) Error(line, bar + 1, $"the grid has more than {MaxGridSide} rows");
            _gridTooTall = _gridBad = true;
            return;
        }
        var width = last - bar - 1;
        if (width > MaxGridSide)
        {
            Error(line, bar + 1, $"the grid row is {width} cells wide; a grid is at most {MaxGridSide} wide");
            _gridBad = true;
            return;
        }
        var cells = new MapCell[width];
        for (var i = 0; i < width; i++)
        {
            var c = text[bar + 1 + i];
            if (MapSchema.TryCell(c, out var cell)) cells[i] = cell;
            else
            {
                // The scan goes on after an unknown character, so every bad cell in the row is
                // reported. The cell keeps its default value, which is never used because _gridBad
                // stops the grid from being built.
                Error(line, bar + 2 + i, $"unknown grid character {MapText.Show(c)}{GridHint(c)}");
                _gridBad = true;
            }
        }
        if (width == 0)
        {
            Error(line, bar + 1, "an empty grid row: a row needs at least one cell between its '|' characters");
            _gridBad = true;
        }
        else if (_rows.Count > 0 && width != _rows[0].Cells.Length)
        {
            Error(line, last + 1, $"grid row {_rows.Count + 1} is {width} cells wide, but row 1 (line {_rows[0].Line}) is {_rows[0].Cells.Length}: every row must be as wide as the first");
            _gridBad = true;
        }
        // Rows with bad cells or a wrong width are stored as well, so later rows are still
        // measured against the first row and numbered in step.
        _rows.Add(new PendingRow(line, bar + 2, cells));
    }

    private static string GridHint(char c)
    {
        // Looks for the same letter in the other case, so 'W' suggests 'w'; without such a match
        // the whole list of cells is given.
        foreach (var g in MapSchema.GridChars)
            if (char.ToLowerInvariant(g.Char) == char.ToLowerInvariant(c) && g.Char != c)
                return $" (did you mean '{g.Char}', {g.Meaning}?)";
        return "; the cells are " + string.Join(", ", MapSchema.GridChars.Select(g => (g.Char == ' ' ? "space" : $"'{g.Char}'") + " " + g.Meaning));
    }

    // ---------------------------------------------------------------- objects

    private void ReadHeader(string kindWord, int kindCol, MapScanner s, int line)
    {
        // The object counts as broken until its header has passed the tests below, so each early
        // return makes ReadField skip the fields that follow instead of assigning them to the
        // previous object.
        _current = null;
        _currentBroken = true;
        var kind = MapSchema.Kind(kindWord);
        if (kind is null)
        {
            var hint = MapText.Suggest(kindWord, MapSchema.Kinds.Select(k => k.Name));
            Error(line, kindCol, hint is not null
                ? $"unknown object kind '{kindWord}' (did you mean '{hint}'?)"
                : $"unknown object kind '{kindWord}'; the kinds are {string.Join(", ", MapSchema.Kinds.Select(k => k.Name))}");
            s.SkipSpaces();
            // Remembers the name after an unknown kind, so that references to it do not raise a
            // second error. The count limit keeps the set bounded.
            if (!s.AtEnd && MapText.IsNameStart(s.Peek) && _brokenNames.Count < MaxObjects) _brokenNames.Add(s.ReadName());
            return;
        }
        s.SkipSpaces();
        var nameCol = s.Col;
        // Tests for a name character, not a name start, so a name with a wrong first character is
        // read whole and quoted in the error below instead of being called missing.
        if (s.AtEnd || !MapText.IsNameChar(s.Peek))
        {
            Error(line, nameCol, $"a {kind.Title} needs a name after '{kind.Name}': {kind.Name} <Name> at <x>,<y>");
            return;
        }
        var name = s.ReadName();
        if (!MapText.IsNameStart(name[0]))
        {
            Error(line, nameCol, $"the name '{name}' must start with a letter");
            return;
        }
        if (name.Length > MaxNameLength)
        {
            Error(line, nameCol, $"the name '{name[..16]}…' is longer than {MaxNameLength} characters");
            return;
        }

        // Reported once. Later objects are dropped and _current stays null, so their fields are
        // passed over in silence.
        if (_objects.Count == MaxObjects)
        {
            if (!_tooManyObjects) Error(line, kindCol, $"the map has more than {MaxObjects} objects");
            _tooManyObjects = true;
            return;
        }
        var o = new PendingObject(kind, name, line, kindCol, nameCol);
        // Stored before its placement is read: an object with a bad position keeps its name and
        // fields for the later checks, and Placed = false marks that its place cannot be relied
        // on.
        _objects.Add(o);
        _current = o;
        _currentBroken = false;
        o.Placed = ReadPlacement(o, s, line);
    }

    /// <summary>
    /// Reads at, size and rotation in any order, each at most once, and returns whether the object
    /// can count as placed. Text that cannot be read ends the line at once, because the cursor no
    /// longer stands at a known part.
    /// </summary>
    private bool ReadPlacement(PendingObject o, MapScanner s, int line)
    {
        bool hasAt = false, hasSize = false, hasRotation = false, ok = true;
        while (true)
        {
            s.SkipSpaces();
            if (s.AtEnd) break;
            var col = s.Col;
            if (!MapText.IsNameStart(s.Peek))
            {
                Error(line, col, $"{o.What}: unexpected {MapText.Show(s.Peek)}; {AfterTheName}");
                return false;
            }
            var word = s.ReadName();
            switch (word)
            {
                case "at" when !hasAt:
                    hasAt = true;
                    o.AtCol = col;
                    if (!ReadPair(o, s, line, ',', "at <x>,<y>", out var at)) return false;
                    o.Position = at;
                    break;
                case "size" when !hasSize:
                    hasSize = true;
                    if (o.Kind.Footprint == MapFootprint.Seed)
                    {
                        Error(line, col, $"{o.What}: a {o.Kind.Title} takes no size; its area is the floor around its cell");
                        return false;
                    }
                    if (!ReadPair(o, s, line, 'x', "size <width>x<height>", out var size)) return false;
                    // A size such as 0x2 was read well, so the loop goes on and can still report
                    // mistakes in the rest of the line; ok makes the result false.
                    if (size.X <= 0 || size.Y <= 0)
                    {
                        Error(line, col, $"{o.What}: the size must be positive, got {MapText.Number(size.X)}x{MapText.Number(size.Y)}");
                        ok = false;
                    }
                    o.Size = size;
                    break;
                case "rotation" when !hasRotation:
                    hasRotation = true;
                    s.SkipSpaces();
                    var rcol = s.Col;
                    if (!s.ReadNumber(out var degrees, out var why))
                    {
                        Error(line, rcol, $"{o.What}: rotation: {why}");
                        return false;
                    }
                    // Brings the angle into one turn: 725 gives 5 and -90 gives 270. A remainder
                    // such as 359.99999999 becomes 360 when cast to float and is stored as 0.
                    var r = (float)(degrees % 360);
                    o.Rotation = r < 0 ? r + 360 : r == 360 ? 0 : r;
                    break;
                // Reached only when the when guards above fail, that is, when the word has been
                // seen before on this line.
                case "at" or "size" or "rotation":
                    Error(line, col, $"{o.What}: '{word}' is given twice");
                    return false;
                default:
                    Error(line, col, $"{o.What}: unexpected '{word}'; {AfterTheName}{MapText.DidYouMean(MapText.Suggest(word, ["at", "size", "rotation"]))}");
                    return false;
            }
        }
        if (!hasAt)
        {
            Error(line, o.KindCol, $"{o.What} needs a position: at <x>,<y>");
            return false;
        }
        // Applies to Seed and Cells footprints. Size starts as 1x1, so an object that gives none
        // passes this part of the test.
        if (o.Kind.Footprint != MapFootprint.Free && !(IsWhole(o.Position.X) && IsWhole(o.Position.Y) && IsWhole(o.Size.X) && IsWhole(o.Size.Y)))
        {
            Error(line, o.AtCol, $"{o.What} stands on whole cells: its at and size take whole numbers");
            return false;
        }
        return ok;
    }

    private static bool IsWhole(float v) => v == MathF.Floor(v);

    private bool ReadPair(PendingObject o, MapScanner s, int line, char separator, string form, out Vector2 pair)
    {
        pair = default;
        s.SkipSpaces();
        var col = s.Col;
        // For "3 4" the number is fine but the separator is missing, so why is null and the
        // message shows just the expected form.
        if (!s.ReadPair(separator, out var a, out var b, out var why))
        {
            Error(line, col, $"{o.What}: expected {form}{(why is null ? "" : $" ({why})")}");
            return false;
        }
        // Checked on the doubles, before the cast to float; exactly 100,000 is still accepted.
        if (Math.Abs(a) > MaxCoordinate || Math.Abs(b) > MaxCoordinate)
        {
            Error(line, col, $"{o.What}: {MapText.Number(Math.Abs(a) > MaxCoordinate ? a : b)} is far beyond any map");
            return false;
        }
        pair = new Vector2((float)a, (float)b);
        return true;
    }

    private void ReadField(string name, int col, MapScanner s, int line)
    {
        // Only a field before any object line is reported here; after a rejected header the error
        // has already been given.
        if (_current is null)
        {
            if (!_currentBroken)
                Error(line, col, $"the field '{name}' belongs to no object: fields follow an object's line (kind Name at x,y)");
            return;
        }
        if (_currentBroken) return; // the object's own line was wrong and has been reported
        var o = _current;
        var field = o.Kind.Field(name);
        if (field is null)
        {
            var hint = MapText.Suggest(name, o.Kind.Fields.Select(f => f.Name));
            if (hint is not null) o.Misspelt.Add(hint);
            Error(line, col, hint is not null
                ? $"{o.What} has no field '{name}' (did you mean '{hint}'?)"
                : o.Kind.Fields.Count == 0
                    ? $"{o.What} has no field '{name}'; a {o.Kind.Title} takes no fields"
                    : $"{o.What} has no field '{name}'; its fields are {string.Join(", ", o.Kind.Fields.Select(f => f.Name))}");
            return;
        }
        // A field whose value was wrong is stored as null and still counts as given, so repeating
        // it is an error, only without the earlier line's number.
        if (o.Fields.TryGetValue(name, out var earlier))
        {
            Error(line, col, $"{o.What}: the field '{name}' is given twice{(earlier is null ? "" : $" (first on line {earlier.Line})")}");
            return;
        }
        s.SkipSpaces();
        var valueCol = s.Col;
        var text = s.Rest.TrimEnd(' ', '\t');
        if (MapValues.TryRead(field, text, out var value, out var why, out var offset))
            o.Fields[name] = new PendingField(value, line, valueCol);
        else
        {
            // The offset counts from the start of the value, so a value in column 10 with offset 3
            // is reported in column 13.
            Error(line, valueCol + offset, $"{o.What}, field '{name}': {why}");
            o.Fields[name] = null;
        }
    }

    // ---------------------------------------------------------------- the whole map

    private MapLoadResult Finish()
    {
        // The grid stays null when it is bad or absent, and the checks run regardless, so mistakes
        // in objects are reported in the same pass. The missing-grid error is held back when
        // _gridBad shows that a row was already reported.
        PendingGrid? grid = null;
        if (!_gridBad && _rows.Count > 0) grid = new PendingGrid(_rows);
        else if (_rows.Count == 0 && !_gridBad)
            Error(EndLine, 0, "the map has no grid by the end of the file: write its rows between '|' characters, one row per line");

        var checks = new MapChecks(_objects, _brokenNames, EndLine, _found);
        var roomOf = checks.Run(grid);
        if (_found.AnyErrors) return _found.Result(null);

        var whole = grid!; // no errors, so the grid was read whole
        var objects = _objects.Select(p => p.Build(whole.Height)).ToList();
        var rooms = objects.Where(o => o.Kind.Name == "room").ToList();
        // Without a map line, the file name minus its folder and extension serves as the name.
        var map = new MapDefinition(_mapName ?? Path.GetFileNameWithoutExtension(_file), _file, whole.Width, whole.Height, whole.Cells,
                                    objects, roomOf, rooms);
        // Warn takes the finished map, so it runs only once there are no errors.
        checks.Warn(map);
        return _found.Result(map);
    }

    private void Error(int line, int col, string text) => _found.Error(line, col, text);
}
