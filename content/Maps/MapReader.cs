using System.Globalization;
using System.Numerics;

namespace Holdout.Content.Maps;

/// <summary>
/// Reads one map text into a checked <see cref="MapDefinition"/>. Every line is read and every check runs
/// before anything is returned, so one pass reports all the mistakes; any error means no map at all.
/// </summary>
internal sealed class MapReader
{
    public const int MaxTextLength = 4 * 1024 * 1024;
    public const int MaxLineLength = 4096;
    public const int MaxGridSide = 1024;
    public const int MaxErrors = 100;
    public const int MaxNameLength = 64;
    public const int MaxListLength = 256;
    public const int MaxObjects = 20000;
    /// <summary>All footprints together may cover this many cells; real maps stay far below.</summary>
    private const long MaxFootprintCells = 8_000_000;
    /// <summary>Coordinates and sizes beyond this are typing mistakes, and keep the arithmetic safe.</summary>
    private const double MaxCoordinate = 100_000;

    private readonly string _file;
    private readonly List<MapMessage> _errors = [];
    private readonly List<MapMessage> _warnings = [];
    private bool _stopped;
    // Whole-map findings (no grid, no start) name the last line: where the reader gave up looking.
    private int _lastLine;

    private string? _mapName;
    private int _mapNameLine;
    private readonly List<Row> _rows = [];
    private int _gridEndLine; // the first content line after the grid, once the grid has ended
    private readonly List<Pending> _objects = [];
    private Pending? _current;
    private bool _currentBroken;
    private bool _sawContent;
    private bool _tooManyObjects;
    /// <summary>Names on object lines that could not be read; references to them are not reported again.</summary>
    private readonly HashSet<string> _brokenNames = new(StringComparer.Ordinal);

    private MapReader(string file) => _file = file;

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
            return Result(null);
        }
        if (!CheckIsText(text)) return Result(null);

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

        if (!_sawContent)
        {
            Error(Math.Max(1, _lastLine), 0, "the file is empty: a map needs a grid of rows between '|' characters and a list of objects");
            return Result(null);
        }
        return Finish();
    }

    // ---------------------------------------------------------------- text

    private bool CheckIsText(string text)
    {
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
                if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; col += 2; continue; }
                problem = "a broken character (an unpaired surrogate)";
            }
            else if (char.IsLowSurrogate(c)) problem = "a broken character (an unpaired surrogate)";

            if (problem is not null)
            {
                Error(line, col, $"the file is not text: it holds {problem}");
                return false;
            }
            if (c == '\n' || c == '\r' && (i + 1 >= text.Length || text[i + 1] != '\n')) { line++; col = 1; }
            else col++;
        }
        return true;
    }

    // ---------------------------------------------------------------- lines

    private void ReadLine(ReadOnlySpan<char> raw, int line)
    {
        if (raw.Length > MaxLineLength)
        {
            _sawContent = true;
            Error(line, 0, $"the line is {raw.Length} characters long; a line holds at most {MaxLineLength}");
            EndGrid(line);
            return;
        }
        var text = raw.ToString();
        if (line == 1 && text.StartsWith('\uFEFF')) text = " " + text[1..]; // a byte order mark is not content
        var s = new Scanner(text);
        s.SkipSpaces();
        if (s.AtEnd) return;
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
        if (_rows.Count > 0 && _gridEndLine == 0) _gridEndLine = line;
    }

    private void ReadMapName(Scanner s, int line)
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

    private sealed class Row(int line, int firstCellColumn, MapCell[] cells, int endColumn)
    {
        public int Line { get; } = line;
        public int FirstCellColumn { get; } = firstCellColumn;
        public MapCell[] Cells { get; } = cells;
        public int EndColumn { get; } = endColumn;
    }

    private bool _gridTooTall, _gridSplit, _gridBad;

    private void ReadGridRow(string text, int bar, int line)
    {
        if (_gridEndLine != 0)
        {
            if (!_gridSplit)
                Error(line, bar + 1, $"the grid must be one block of rows, but this row comes after line {_gridEndLine}, which ended it");
            _gridSplit = _gridBad = true;
            return;
        }
        var last = text.TrimEnd(' ', '\t').Length - 1;
        if (last <= bar || text[last] != '|')
        {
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
        _rows.Add(new Row(line, bar + 2, cells, last + 1));
    }

    private static string GridHint(char c)
    {
        foreach (var g in MapSchema.GridChars)
            if (char.ToLowerInvariant(g.Char) == char.ToLowerInvariant(c) && g.Char != c)
                return $" (did you mean '{g.Char}', {g.Meaning}?)";
        return "; the cells are " + string.Join(", ", MapSchema.GridChars.Select(g => (g.Char == ' ' ? "space" : $"'{g.Char}'") + " " + g.Meaning));
    }

    // ---------------------------------------------------------------- objects

    private sealed class Given(object? value, int line, int col)
    {
        public object? Value { get; } = value;
        public int Line { get; } = line;
        public int Col { get; } = col;
    }

    private sealed class Pending(MapKind kind, string name, int line, int kindCol, int nameCol)
    {
        public MapKind Kind { get; } = kind;
        public string Name { get; } = name;
        public int Line { get; } = line;
        public int KindCol { get; } = kindCol;
        public int NameCol { get; } = nameCol;
        public int AtCol { get; set; }
        public bool Placed { get; set; } // position and size were read well
        public Vector2 Position { get; set; }
        public Vector2 Size { get; set; } = Vector2.One;
        public float Rotation { get; set; }
        /// <summary>Fields read from the file; a null entry means "given, but its value was wrong".</summary>
        public Dictionary<string, Given?> Fields { get; } = new(StringComparer.Ordinal);
        /// <summary>Fields a misspelt field was taken for; they are not reported missing as well.</summary>
        public HashSet<string> Misspelt { get; } = new(StringComparer.Ordinal);
        public string What => $"{Kind.Title} '{Name}'";
    }

    private void ReadHeader(string kindWord, int kindCol, Scanner s, int line)
    {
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
            if (!s.AtEnd && MapText.IsNameStart(s.Peek) && _brokenNames.Count < MaxObjects) _brokenNames.Add(s.ReadName());
            return;
        }
        s.SkipSpaces();
        var nameCol = s.Col;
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

        if (_objects.Count == MaxObjects)
        {
            if (!_tooManyObjects) Error(line, kindCol, $"the map has more than {MaxObjects} objects");
            _tooManyObjects = true;
            return;
        }
        var o = new Pending(kind, name, line, kindCol, nameCol);
        _objects.Add(o);
        _current = o;
        _currentBroken = false;
        o.Placed = ReadPlacement(o, s, line);
    }

    private bool ReadPlacement(Pending o, Scanner s, int line)
    {
        bool hasAt = false, hasSize = false, hasRotation = false, ok = true;
        while (true)
        {
            s.SkipSpaces();
            if (s.AtEnd) break;
            var col = s.Col;
            if (!MapText.IsNameStart(s.Peek))
            {
                Error(line, col, $"{o.What}: unexpected {MapText.Show(s.Peek)}; after the name come at <x>,<y>, size <w>x<h> and rotation <degrees>");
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
                    var r = (float)(degrees % 360);
                    o.Rotation = r < 0 ? r + 360 : r == 360 ? 0 : r;
                    break;
                case "at" or "size" or "rotation":
                    Error(line, col, $"{o.What}: '{word}' is given twice");
                    return false;
                default:
                    Error(line, col, $"{o.What}: unexpected '{word}'; after the name come at <x>,<y>, size <w>x<h> and rotation <degrees>{MapText.DidYouMean(MapText.Suggest(word, ["at", "size", "rotation"]))}");
                    return false;
            }
        }
        if (!hasAt)
        {
            Error(line, o.KindCol, $"{o.What} needs a position: at <x>,<y>");
            return false;
        }
        if (o.Kind.Footprint != MapFootprint.Free && !(IsWhole(o.Position.X) && IsWhole(o.Position.Y) && IsWhole(o.Size.X) && IsWhole(o.Size.Y)))
        {
            Error(line, o.AtCol, $"{o.What} stands on whole cells: its at and size take whole numbers");
            return false;
        }
        return ok;
    }

    private static bool IsWhole(float v) => v == MathF.Floor(v);

    private bool ReadPair(Pending o, Scanner s, int line, char separator, string form, out Vector2 pair)
    {
        pair = default;
        s.SkipSpaces();
        var col = s.Col;
        if (!s.ReadNumber(out var a, out var why) || !s.Expect(separator, alsoUpper: separator == 'x') || !s.ReadNumber(out var b, out why))
        {
            Error(line, col, $"{o.What}: expected {form}{(why is null ? "" : $" ({why})")}");
            return false;
        }
        if (Math.Abs(a) > MaxCoordinate || Math.Abs(b) > MaxCoordinate)
        {
            Error(line, col, $"{o.What}: {MapText.Number(Math.Abs(a) > MaxCoordinate ? a : b)} is far beyond any map");
            return false;
        }
        pair = new Vector2((float)a, (float)b);
        return true;
    }

    private void ReadField(string name, int col, Scanner s, int line)
    {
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
        if (o.Fields.TryGetValue(name, out var earlier))
        {
            Error(line, col, $"{o.What}: the field '{name}' is given twice{(earlier is null ? "" : $" (first on line {earlier.Line})")}");
            return;
        }
        s.SkipSpaces();
        var valueCol = s.Col;
        var text = s.Rest.TrimEnd(' ', '\t');
        if (TryValue(field, text, out var value, out var why, out var offset))
            o.Fields[name] = new Given(value, line, valueCol);
        else
        {
            Error(line, valueCol + offset, $"{o.What}, field '{name}': {why}");
            o.Fields[name] = null;
        }
    }

    /// <summary>Reads a field's text by its type; on failure, why and where in the text.</summary>
    private static bool TryValue(MapField f, string text, out object? value, out string why, out int offset)
    {
        value = null;
        why = "";
        offset = 0;
        if (text.Length == 0 && f.Type != MapFieldType.RefList)
        {
            why = $"has no value; expected {f.Help}";
            return false;
        }
        switch (f.Type)
        {
            case MapFieldType.Int:
            case MapFieldType.Money:
            {
                var digits = text;
                if (f.Type == MapFieldType.Money && digits.StartsWith('$')) { digits = digits[1..]; offset = 1; }
                if (!long.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
                {
                    why = IsAllDigits(digits) ? $"{MapText.Quote(digits)} is too large"
                        : $"expected a whole number, got {MapText.Quote(text)}";
                    return false;
                }
                if (n < f.Min || n > f.Max)
                {
                    var got = n.ToString(CultureInfo.InvariantCulture);
                    why = f.Min == f.Max ? $"must be {MapText.Number(f.Min)} (the game charges this amount), got {got}"
                        : $"must be between {MapText.Number(f.Min)} and {MapText.Number(f.Max)}, got {got}";
                    return false;
                }
                value = (int)n;
                return true;
            }
            case MapFieldType.Float:
            {
                if (!double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                                     CultureInfo.InvariantCulture, out var d))
                {
                    why = $"expected a number, got {MapText.Quote(text)}";
                    return false;
                }
                if (!double.IsFinite(d) || d < f.Min || d > f.Max)
                {
                    why = $"must be between {MapText.Number(f.Min)} and {MapText.Number(f.Max)}, got {MapText.Quote(text)}";
                    return false;
                }
                value = (float)d;
                return true;
            }
            case MapFieldType.Bool:
                if (text is "true" or "false") { value = text == "true"; return true; }
                why = $"expected true or false, got {MapText.Quote(text)}";
                return false;
            case MapFieldType.Choice:
            {
                var word = text.Length >= 2 && text[0] == '"' && text[^1] == '"' ? text[1..^1] : text;
                if (f.Choices.Contains(word)) { value = word; return true; }
                why = $"expected {MapText.OrList(f.Choices)}, got {MapText.Quote(text)}{MapText.DidYouMean(MapText.Suggest(word, f.Choices))}";
                return false;
            }
            case MapFieldType.Ref:
                if (MapText.IsName(text) && text.Length <= MaxNameLength) { value = text; return true; }
                why = $"expected the name of {Article(f)}, got {MapText.Quote(text)}";
                return false;
            case MapFieldType.RefList:
            {
                var names = new List<string>();
                if (text.Length == 0) { value = names; return true; }
                var at = 0;
                foreach (var part in text.Split(','))
                {
                    var name = part.Trim(' ', '\t');
                    var lead = part.Length - part.TrimStart(' ', '\t').Length;
                    if (!MapText.IsName(name) || name.Length > MaxNameLength)
                    {
                        offset = at + lead;
                        why = name.Length == 0 ? "an empty entry in the list (two commas, or a comma at an end)"
                            : $"expected names separated by commas, got {MapText.Quote(name)}";
                        return false;
                    }
                    if (names.Count == MaxListLength)
                    {
                        offset = at + lead;
                        why = $"the list holds more than {MaxListLength} names";
                        return false;
                    }
                    names.Add(name);
                    at += part.Length + 1;
                }
                value = names;
                return true;
            }
            case MapFieldType.Point:
            {
                var s = new Scanner(text);
                if (!s.ReadNumber(out var x, out _) || !s.Expect(',', false) || !s.ReadNumber(out var y, out _) || !s.AtEndAfterSpaces()
                    || Math.Abs(x) > MaxCoordinate || Math.Abs(y) > MaxCoordinate)
                {
                    why = $"expected a point x,y, got {MapText.Quote(text)}";
                    return false;
                }
                value = new Vector2((float)x, (float)y);
                return true;
            }
            default:
                why = "this field cannot be read";
                return false;
        }
    }

    private static bool IsAllDigits(string s)
    {
        var t = s.StartsWith('-') || s.StartsWith('+') ? s[1..] : s;
        return t.Length > 0 && t.All(char.IsAsciiDigit);
    }

    private static string Article(MapField f) =>
        MapText.OrList(f.RefKinds.Select(k => "a " + (MapSchema.Kind(k)?.Title ?? k)).ToList());

    // ---------------------------------------------------------------- checks

    private MapLoadResult Finish()
    {
        var gridOk = !_gridBad && _rows.Count > 0;
        if (_rows.Count == 0 && !_gridBad)
            Error(Math.Max(1, _lastLine), 0, "the map has no grid by the end of the file: write its rows between '|' characters, one row per line");
        int width = gridOk ? _rows[0].Cells.Length : 0, height = gridOk ? _rows.Count : 0;
        MapCell[] cells = [];
        if (gridOk)
        {
            cells = new MapCell[width * height];
            for (var r = 0; r < height; r++) _rows[r].Cells.CopyTo(cells, r * width);
        }

        var byName = CheckNames();
        CheckRequiredFields();
        CheckReferences(byName);
        CheckSpecifics();
        int[] roomOf = [];
        if (gridOk)
        {
            CheckPlacement(width, height, cells);
            CheckClaims(width, height, cells);
            roomOf = FindRooms(width, height, cells);
        }
        if (_errors.Count > 0) return Result(null);

        var objects = _objects.Select(p => Build(p, height)).ToList();
        var rooms = objects.Where(o => o.Kind.Name == "room").ToList();
        var map = new MapDefinition(_mapName ?? Path.GetFileNameWithoutExtension(_file), _file, width, height, cells,
                                    objects, roomOf, rooms);
        Warn(map);
        return Result(map);
    }

    private Dictionary<string, Pending> CheckNames()
    {
        var byName = new Dictionary<string, Pending>(StringComparer.OrdinalIgnoreCase);
        foreach (var o in _objects)
        {
            if (byName.TryGetValue(o.Name, out var first))
            {
                var how = first.Name == o.Name ? "" : $" (as '{first.Name}'; names must differ by more than letter case)";
                Error(o.Line, o.NameCol, $"the name '{o.Name}' is already used by the {first.Kind.Title} on line {first.Line}{how}");
            }
            else byName[o.Name] = o;
        }
        return byName;
    }

    private void CheckRequiredFields()
    {
        foreach (var o in _objects)
            foreach (var f in o.Kind.Fields)
                if (f.Required && !o.Fields.ContainsKey(f.Name) && !o.Misspelt.Contains(f.Name))
                    Error(o.Line, o.KindCol, $"{o.What} is missing its field '{f.Name}' ({f.Help})");
    }

    private void CheckReferences(Dictionary<string, Pending> byName)
    {
        foreach (var o in _objects)
            foreach (var f in o.Kind.Fields)
            {
                if (f.Type is not (MapFieldType.Ref or MapFieldType.RefList)) continue;
                if (o.Fields.GetValueOrDefault(f.Name) is not { } given || given.Value is null) continue;
                var names = given.Value as List<string> ?? [(string)given.Value];
                var seen = new HashSet<string>(StringComparer.Ordinal);
                foreach (var name in names)
                {
                    var where = $"{o.What}, field '{f.Name}'";
                    if (!seen.Add(name)) { Error(given.Line, given.Col, $"{where}: '{name}' is listed twice"); continue; }
                    if (!byName.TryGetValue(name, out var target) || target.Name != name)
                    {
                        if (_stopped) return;
                        if (target is null && _brokenNames.Contains(name)) continue;
                        var hint = target?.Name ?? MapText.Suggest(name, _objects.Where(x => f.RefKinds.Contains(x.Kind.Name)).Select(x => x.Name));
                        Error(given.Line, given.Col, $"{where}: no object is named '{name}'{MapText.DidYouMean(hint)}");
                    }
                    else if (!f.RefKinds.Contains(target.Kind.Name))
                        Error(given.Line, given.Col, $"{where}: '{name}' is a {target.Kind.Title} (line {target.Line}), not {Article(f)}");
                    else if (target == o)
                        Error(given.Line, given.Col, $"{where}: a {o.Kind.Title} cannot name itself");
                }
            }
    }

    private void CheckSpecifics()
    {
        var starts = _objects.Where(o => o.Kind.Name == "start").ToList();
        if (starts.Count == 0)
            Error(Math.Max(1, _lastLine), 0, "the map has no player start by the end of the file: add a line such as 'start PlayerStart at <x>,<y>' on a floor cell");
        foreach (var extra in starts.Skip(1))
            Error(extra.Line, extra.KindCol, $"a second player start; the map has one already (line {starts[0].Line})");

        foreach (var o in _objects.Where(o => o.Kind.Name == "trap"))
            if (o.Fields.GetValueOrDefault("laserFrom")?.Value is Vector2 a && o.Fields.GetValueOrDefault("laserTo") is { Value: Vector2 b } to && a == b)
                Error(to.Line, to.Col, $"{o.What}: the laser must run between two different points");
    }

    private void CheckPlacement(int width, int height, MapCell[] cells)
    {
        long covered = 0;
        foreach (var o in _objects)
        {
            foreach (var f in o.Kind.Fields.Where(f => f.Type == MapFieldType.Point))
                if (o.Fields.GetValueOrDefault(f.Name) is { Value: Vector2 p } given && (p.X < 0 || p.Y < 0 || p.X > width || p.Y > height))
                    Error(given.Line, given.Col, $"{o.What}, field '{f.Name}': the point {MapText.Number(p.X)},{MapText.Number(p.Y)} is off the map ({width} wide, {height} high)");

            if (!o.Placed) continue;
            var (x0, y0) = (o.Position.X, o.Position.Y);
            var (x1, y1) = (x0 + o.Size.X, y0 + o.Size.Y);
            if (x0 < 0 || y0 < 0 || x1 > width || y1 > height)
            {
                Error(o.Line, o.AtCol, $"{o.What} is off the map: {Extent(o)} reaches past the grid, which is {width} wide and {height} high");
                o.Placed = false;
                continue;
            }
            covered += (long)Math.Ceiling(o.Size.X + 1) * (long)Math.Ceiling(o.Size.Y + 1);
            if (covered > MaxFootprintCells)
            {
                Error(o.Line, o.AtCol, "the objects together cover far more ground than the map has; sizes are in cells");
                foreach (var rest in _objects) rest.Placed = false;
                return;
            }
            foreach (var (c, r) in Footprint(o))
            {
                var cell = cells[r * width + c];
                if (o.Kind.On.Contains(cell)) continue;
                Error(o.Line, o.AtCol, $"{o.What} stands on {Describe(cell)} at cell {c},{r}; cells allowed for a {o.Kind.Title}: {MapText.OrList(o.Kind.On.Select(Describe).ToList())}");
                o.Placed = false;
                break;
            }
        }
    }

    private static string Extent(Pending o) =>
        $"at {MapText.Number(o.Position.X)},{MapText.Number(o.Position.Y)} size {MapText.Number(o.Size.X)}x{MapText.Number(o.Size.Y)}";

    private static string Describe(MapCell cell)
    {
        foreach (var g in MapSchema.GridChars)
            if (g.Cell == cell) return g.Char == ' ' ? "void (space)" : $"{g.Meaning} ('{g.Char}')";
        return cell.ToString();
    }

    private static IEnumerable<(int Col, int Row)> Footprint(Pending o)
    {
        int c0 = (int)MathF.Floor(o.Position.X), r0 = (int)MathF.Floor(o.Position.Y);
        int c1 = (int)MathF.Ceiling(o.Position.X + o.Size.X), r1 = (int)MathF.Ceiling(o.Position.Y + o.Size.Y);
        for (var r = r0; r < r1; r++)
            for (var c = c0; c < c1; c++)
                yield return (c, r);
    }

    private void CheckClaims(int width, int height, MapCell[] cells)
    {
        var owner = new int[cells.Length];
        Array.Fill(owner, -1);
        for (var i = 0; i < _objects.Count; i++)
        {
            var o = _objects[i];
            if (o.Kind.Claims is null || !o.Placed) continue;
            foreach (var (c, r) in Footprint(o))
            {
                var k = r * width + c;
                if (owner[k] >= 0)
                {
                    Error(o.Line, o.AtCol, $"{o.What} overlaps {_objects[owner[k]].What} (line {_objects[owner[k]].Line}) at cell {c},{r}");
                    break;
                }
                owner[k] = i;
            }
        }

        // Claimable cells that no object claims, reported once per connected patch.
        var seen = new bool[cells.Length];
        for (var k = 0; k < cells.Length; k++)
        {
            var cell = cells[k];
            if (seen[k] || owner[k] >= 0) continue;
            var kind = MapSchema.Kinds.FirstOrDefault(x => x.Claims == cell);
            if (kind is null) continue;
            int minC = int.MaxValue, minR = int.MaxValue, maxC = -1, maxR = -1;
            var stack = new Stack<int>();
            stack.Push(k);
            seen[k] = true;
            while (stack.Count > 0)
            {
                var j = stack.Pop();
                int c = j % width, r = j / width;
                (minC, minR, maxC, maxR) = (Math.Min(minC, c), Math.Min(minR, r), Math.Max(maxC, c), Math.Max(maxR, r));
                foreach (var n in Neighbours(j, width, height))
                    if (!seen[n] && owner[n] < 0 && cells[n] == cell) { seen[n] = true; stack.Push(n); }
            }
            var row = _rows[k / width];
            Error(row.Line, row.FirstCellColumn + k % width,
                  $"{Describe(cell)} cells belong to no {kind.Title}: add '{kind.Name} <Name> at {minC},{minR}{(maxC == minC && maxR == minR ? "" : $" size {maxC - minC + 1}x{maxR - minR + 1}")}'");
        }
    }

    private static IEnumerable<int> Neighbours(int k, int width, int height)
    {
        int c = k % width, r = k / width;
        if (c > 0) yield return k - 1;
        if (c < width - 1) yield return k + 1;
        if (r > 0) yield return k - width;
        if (r < height - 1) yield return k + width;
    }

    /// <summary>Labels each floor area (floor and half wall cells) with the room seeded in it, or -1.</summary>
    private int[] FindRooms(int width, int height, MapCell[] cells)
    {
        var roomOf = new int[cells.Length];
        Array.Fill(roomOf, -1);
        var seeds = _objects.Where(o => o.Kind.Name == "room").ToList();
        for (var i = 0; i < seeds.Count; i++)
        {
            var o = seeds[i];
            if (!o.Placed) continue;
            var k = (int)o.Position.Y * width + (int)o.Position.X;
            if (roomOf[k] >= 0)
            {
                var other = seeds[roomOf[k]];
                Error(o.Line, o.AtCol, $"{o.What} lies in the same floor area as {other.What} (line {other.Line}); a wall, door or window must part two rooms");
                continue;
            }
            var stack = new Stack<int>();
            stack.Push(k);
            roomOf[k] = i;
            while (stack.Count > 0)
            {
                var j = stack.Pop();
                foreach (var n in Neighbours(j, width, height))
                    if (roomOf[n] < 0 && cells[n] is MapCell.Floor or MapCell.HalfWall) { roomOf[n] = i; stack.Push(n); }
            }
        }
        return roomOf;
    }

    // ---------------------------------------------------------------- result

    private static MapObject Build(Pending p, int height)
    {
        var fields = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var f in p.Kind.Fields)
        {
            var v = p.Fields.GetValueOrDefault(f.Name)?.Value ?? f.Default;
            fields[f.Name] = v is List<string> list ? list.AsReadOnly() : v;
        }
        return new MapObject(p.Kind, p.Name, p.Line, p.Position, p.Size, p.Rotation, fields, height);
    }

    /// <summary>Harmless oddities of a map that has no errors.</summary>
    private void Warn(MapDefinition map)
    {
        void W(MapObject o, string text) => _warnings.Add(new MapMessage(_file, o.Line, 0, $"{o.Kind.Title} '{o.Name}' {text}", true));

        var doors = map.OfKind("door").ToList();
        var spawns = map.OfKind("spawn").ToList();
        var enabled = doors.SelectMany(d => d.Refs("spawners")).ToHashSet(StringComparer.Ordinal);
        var regions = MapConnectivity.Regions(map, new MapWalk(MapWalker.Zombie, DoorsOpen: true, TeleportersUsed: true));
        int RegionOf((int Col, int Row) c) => map.InGrid(c.Col, c.Row) ? regions[c.Row * map.Width + c.Col] : -1;
        foreach (var s in spawns)
        {
            if (!s.Bool("active") && !enabled.Contains(s.Name))
                W(s, "is never enabled: it is not active and no door lists it");
            var window = map.Get(s.Ref("window")!);
            var from = s.Cells.Select(RegionOf).Where(r => r >= 0).ToHashSet();
            if (!window.Cells.Any(c => from.Contains(RegionOf(c))))
                W(s, $"cannot walk to its window '{window.Name}'");
        }
        var fed = spawns.Select(s => s.Ref("window")).ToHashSet(StringComparer.Ordinal);
        foreach (var w in map.OfKind("window"))
            if (!fed.Contains(w.Name))
                W(w, "is fed by no spawn point");
        var removers = map.Objects
            .SelectMany(o => o.Kind.Name == "door" ? o.Refs("covers") : o.Kind.Name == "teleporter" && o.Ref("cover") is { } c ? [c] : [])
            .GroupBy(n => n).ToDictionary(g => g.Key, g => g.Count());
        foreach (var c in map.OfKind("cover"))
        {
            var n = removers.GetValueOrDefault(c.Name);
            if (n == 0) W(c, "is removed by nothing: no door or teleporter lists it");
            else if (n > 1) W(c, $"is removed by {n} doors or teleporters");
        }
        var revives = map.OfKind("perk").Where(p => p.Text("perkName") == "AngelRevive").ToList();
        foreach (var extra in revives.Skip(1))
            W(extra, $"is a second AngelRevive machine; only one ('{revives[0].Name}') comes back into service each round");
    }

    /// <summary>Messages in file order, as a reader goes through them; the note that errors were cut off stays last.</summary>
    private MapLoadResult Result(MapDefinition? map)
    {
        var errors = _errors.Take(MaxErrors).OrderBy(e => e.Line).ThenBy(e => e.Column).Concat(_errors.Skip(MaxErrors)).ToList();
        return new(map, errors, _warnings.OrderBy(w => w.Line).ToList());
    }

    private void Error(int line, int col, string text)
    {
        if (_stopped) return;
        if (_errors.Count == MaxErrors)
        {
            _errors.Add(new MapMessage(_file, line, 0, $"too many errors; stopping after {MaxErrors}"));
            _stopped = true;
            return;
        }
        _errors.Add(new MapMessage(_file, line, col, text));
    }

    // ---------------------------------------------------------------- scanning

    /// <summary>A cursor over one line; columns count from 1.</summary>
    private sealed class Scanner(string text)
    {
        public int Pos { get; set; }
        public int Col => Pos + 1;
        public bool AtEnd => Pos >= text.Length;
        public char Peek => text[Pos];
        public string Rest => text[Pos..];

        public void Advance() => Pos++;

        public void SkipSpaces()
        {
            while (Pos < text.Length && text[Pos] is ' ' or '\t') Pos++;
        }

        public bool AtEndAfterSpaces()
        {
            SkipSpaces();
            return AtEnd;
        }

        public string ReadName()
        {
            var start = Pos;
            while (Pos < text.Length && MapText.IsNameChar(text[Pos])) Pos++;
            return text[start..Pos];
        }

        public bool Expect(char c, bool alsoUpper)
        {
            SkipSpaces();
            if (AtEnd || !(text[Pos] == c || alsoUpper && (text[Pos] == char.ToUpperInvariant(c) || text[Pos] == '×'))) return false;
            Pos++;
            return true;
        }

        public bool ReadNumber(out double value, out string? why)
        {
            value = 0;
            SkipSpaces();
            var start = Pos;
            while (Pos < text.Length && (char.IsAsciiDigit(text[Pos]) || text[Pos] is '+' or '-' or '.'
                                         || text[Pos] is 'e' or 'E' && Pos > start && char.IsAsciiDigit(text[Pos - 1])))
                Pos++;
            var token = text[start..Pos];
            if (token.Length == 0)
            {
                why = AtEnd ? "the line ends too soon" : $"{MapText.Show(text[Pos])} is not a number";
                return false;
            }
            if (!double.TryParse(token, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent,
                                 CultureInfo.InvariantCulture, out value) || !double.IsFinite(value))
            {
                why = $"{MapText.Quote(token)} is not a number";
                return false;
            }
            why = null;
            return true;
        }

        public bool ReadQuoted(out string value, out string why)
        {
            value = "";
            why = "";
            Pos++; // the opening quote
            var sb = new System.Text.StringBuilder();
            while (Pos < text.Length)
            {
                var c = text[Pos++];
                if (c == '"') { value = sb.ToString(); return true; }
                if (c == '\\' && Pos < text.Length && text[Pos] is '"' or '\\') c = text[Pos++];
                sb.Append(c);
            }
            why = "the quoted text has no closing '\"'";
            return false;
        }
    }
}
