using System.Numerics;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>What a fight leaves on the floor.</summary>
public enum MarkKind { Blood, Scorch, Shell, Body }

/// <summary>One mark: a picture lying on the floor from a moment of game time on.</summary>
public readonly record struct Mark(Sprite Sprite, Vector2 Position, float Rotation, float Scale, float Born);

/// <summary>
/// A fixed number of marks of one kind. Past the budget the newest takes the place of the oldest, so
/// memory and drawing stay flat however long a game runs.
/// </summary>
public sealed class MarkRing
{
    private readonly Mark[] _marks;
    private int _next;

    public MarkRing(int budget)
    {
        if (budget < 1) throw new ArgumentOutOfRangeException(nameof(budget), budget, "a ring holds at least one mark");
        _marks = new Mark[budget];
    }

    public int Budget => _marks.Length;

    /// <summary>How many places hold a mark (faded ones too, until a new mark takes their place).</summary>
    public int Count { get; private set; }

    public void Add(in Mark m)
    {
        _marks[_next] = m;
        _next = (_next + 1) % _marks.Length;
        if (Count < _marks.Length) Count++;
    }

    /// <summary>The marks held, oldest first.</summary>
    public Mark this[int i]
    {
        get
        {
            if ((uint)i >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(i));
            int first = Count < _marks.Length ? 0 : _next;
            return _marks[(first + i) % _marks.Length];
        }
    }

    public void Clear()
    {
        Array.Clear(_marks);
        _next = 0;
        Count = 0;
    }
}

/// <summary>
/// Every mark of one game, kind by kind, with how long each kind lasts. A draw-side store: nothing of the
/// game reads it, and only the window makes one (see <see cref="MarksLook"/>).
/// </summary>
public sealed class Marks
{
    /// <summary>Budgets per kind: blood is left most often, scorch rarely.</summary>
    public static readonly IReadOnlyDictionary<MarkKind, int> Budgets = new Dictionary<MarkKind, int>
    {
        [MarkKind.Blood] = 200, [MarkKind.Scorch] = 24, [MarkKind.Shell] = 120, [MarkKind.Body] = 40,
    };

    /// <summary>Marks on the floor fade out over about a minute; a body that the game has taken away, over a few seconds.</summary>
    public const float FloorLasts = 60f, BodyFades = 3f;

    private readonly MarkRing[] _rings;

    public Marks(Func<MarkKind, int>? budget = null)
    {
        _rings = Enum.GetValues<MarkKind>().Select(k => new MarkRing(budget?.Invoke(k) ?? Budgets[k])).ToArray();
    }

    public MarkRing Of(MarkKind kind) => _rings[(int)kind];

    public void Add(MarkKind kind, in Mark m) => _rings[(int)kind].Add(m);

    public static float Lasts(MarkKind kind) => kind == MarkKind.Body ? BodyFades : FloorLasts;

    /// <summary>
    /// How much of a mark shows at a moment: whole at first, then fading; none once its time is up. A floor
    /// mark keeps most of its strength for the first half of its time, so a fight's traces stay readable.
    /// </summary>
    public static float Alpha(MarkKind kind, in Mark m, float now)
    {
        float t = (now - m.Born) / Lasts(kind);
        if (t < 0f) return 1f;
        if (t >= 1f) return 0f;
        return kind == MarkKind.Body ? 1f - t : 1f - t * t;
    }

    public void Clear()
    {
        foreach (var r in _rings) r.Clear();
    }
}
