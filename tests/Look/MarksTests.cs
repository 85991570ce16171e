/*
 * Covers the floor marks from the ring that stores them up to a whole game being watched. The
 * first tests feed MarkRing and Marks by hand; the rest build a seeded runtime with Game and call
 * Look to do what a drawn frame does. Marks come from what changed between one Look and the next,
 * so a test looks once before the event and again after it. Look also refills the shared Drawn
 * list, which holds only the latest frame's decals.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Replays;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Look;

/// <summary>The marks a fight leaves: a fixed budget, fading, fed by what the game does, and unseen by the rules.</summary>
public class MarksTests
{
    private static readonly Sprite Dot = new("Dot", 1, 1, new byte[4]);

    /// <summary>
    /// Uses one number for both the birth time and the X position, so a test can tell by Born which
    /// marks survived.
    /// </summary>
    private static Mark Born(float t) => new(Dot, new Vector2(t, 0), 0, 1, t);

    /// <summary>
    /// The rows run from under the budget, through exactly full and one over, to many times round,
    /// and include a budget of one.
    /// </summary>
    [Theory]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(3, 4)]
    [InlineData(3, 10)]
    [InlineData(1, 5)]
    [InlineData(240, 1000)]
    public void Marks_past_their_budget_replace_the_oldest(int budget, int added)
    {
        var ring = new MarkRing(budget);
        for (int i = 0; i < added; i++) ring.Add(Born(i));
        Assert.Equal(Math.Min(budget, added), ring.Count);
        // What is left is the newest ones, oldest first.
        var held = Enumerable.Range(0, ring.Count).Select(i => ring[i].Born).ToArray();
        // With a budget of 3 and 10 added, the range starts at 7 and gives 7, 8, 9.
        var newest = Enumerable.Range(Math.Max(0, added - budget), Math.Min(budget, added)).Select(i => (float)i).ToArray();
        Assert.Equal(newest, held);
    }

    [Fact]
    public void Each_kind_keeps_its_own_budget()
    {
        var marks = new Marks(_ => 4);
        for (int i = 0; i < 3; i++) marks.Add(MarkKind.Shell, Born(i));
        for (int i = 0; i < 50; i++) marks.Add(MarkKind.Blood, Born(100 + i));
        Assert.Equal(new[] { 0f, 1f, 2f }, Enumerable.Range(0, marks.Of(MarkKind.Shell).Count).Select(i => marks.Of(MarkKind.Shell)[i].Born));
        Assert.Equal(4, marks.Of(MarkKind.Blood).Count);
        // The fifty blood marks are born at 100 to 149; the last four begin at 146. The three
        // shells are below their own budget and must all remain.
        Assert.Equal(146f, marks.Of(MarkKind.Blood)[0].Born);
    }

    /// <summary>
    /// Ages are in seconds, with a band for the alpha. An age of 600, far past the minute, must
    /// give exactly 0 and not a negative value.
    /// </summary>
    [Theory]
    [InlineData(MarkKind.Blood, 0f, 1f, 1f)]
    [InlineData(MarkKind.Blood, 20f, 0.8f, 0.95f)]
    [InlineData(MarkKind.Scorch, 45f, 0.3f, 0.5f)]
    [InlineData(MarkKind.Shell, 59f, 0f, 0.05f)]
    [InlineData(MarkKind.Shell, 60f, 0f, 0f)]
    [InlineData(MarkKind.Blood, 600f, 0f, 0f)]
    [InlineData(MarkKind.Body, 0f, 1f, 1f)]
    [InlineData(MarkKind.Body, 1.5f, 0.4f, 0.6f)]
    [InlineData(MarkKind.Body, 3f, 0f, 0f)]
    public void Floor_marks_fade_over_a_minute_and_a_body_over_a_few_seconds(MarkKind kind, float age, float least, float most)
    {
        // The mark is born at 10, not 0, so an alpha worked out from the clock alone instead of
        // the age would fail.
        float a = Marks.Alpha(kind, Born(10f), 10f + age);
        Assert.InRange(a, least, most);
    }

    // ---------------------------------------------------------------- fed by the game

    private static (Runtime rt, Templates t) Game(int seed = 11)
    {
        var map = MapFile.LoadDefault().Map!;
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = seed, StartScene = "map", EchoLog = false }, GameAssets.Get(), map);
        rt.Step(1f / 60);
        return (rt, new Templates(GameAssets.Get()));
    }

    /// <summary>
    /// Shared by the tests in this class, so read it straight after a Look, before another one
    /// clears it.
    /// </summary>
    private static readonly List<Decal> Drawn = new();

    /// <summary>What the window does each frame it draws.</summary>
    private static Marks Look(Runtime rt)
    {
        Drawn.Clear();
        // The look is fetched by runtime, so repeated calls for one game go on with the same marks
        // and two games stay apart.
        MarksLook.Of(rt).Gather(rt, Drawn);
        return MarksLook.Of(rt).Marks;
    }

    private static Vector3 NearPlayer(Runtime rt) => rt.FindWithTag("Player")!.Position + new Vector3(2, 2, 0);

    private static Enemy Zombie(Runtime rt, Templates t)
    {
        var z = rt.Clone(t.Zombie, NearPlayer(rt), Vector3.Zero).Get<Enemy>()!;
        // A known health of 100 lets hits of 10 wound the zombie and one of 1000 kill it.
        z.health = 100;
        rt.Step(1f / 60);
        return z;
    }

    /// <summary>
    /// Some rows call Look in mid-event: the zombie must have been seen before it is hurt, and two
    /// hits count as two marks because a look falls between them. Rounds are told by the chamber
    /// count: a drop of 3 means three shells, a rise of 3 is a reload and leaves none.
    /// </summary>
    public static TheoryData<string, Action<Runtime, Templates>, MarkKind, int> Happenings => new()
    {
        { "a zombie hit twice", (rt, t) => { var z = Zombie(rt, t); Look(rt); z.TakeDamage(10); Look(rt); z.TakeDamage(10); }, MarkKind.Blood, 2 },
        { "the player hurt", (rt, t) => rt.FindFirst<Player>()!.health -= 10, MarkKind.Blood, 1 },
        { "a zombie killed: its pool", (rt, t) => { var z = Zombie(rt, t); Look(rt); z.TakeDamage(1000); rt.Step(1f / 60); }, MarkKind.Blood, 1 },
        { "a blast", (rt, t) => rt.Clone(t.Explosion, NearPlayer(rt), Vector3.Zero), MarkKind.Scorch, 1 },
        { "three rounds fired", (rt, t) => { var s = rt.FindFirst<Shooting>()!; s.chamber[s.currentWeapon] -= 3; }, MarkKind.Shell, 3 },
        { "a reload", (rt, t) => { var s = rt.FindFirst<Shooting>()!; s.chamber[s.currentWeapon] += 3; }, MarkKind.Shell, 0 },
    };

    [Theory]
    [MemberData(nameof(Happenings))]
    public void What_the_game_does_leaves_its_mark(string what, Action<Runtime, Templates> happen, MarkKind kind, int count)
    {
        var (rt, t) = Game();
        // The first look fixes the starting values that the next one is compared with.
        var marks = Look(rt);
        Assert.True(Enum.GetValues<MarkKind>().All(k => marks.Of(k).Count == 0), "a fresh game has a clean floor");
        happen(rt, t);
        Look(rt);
        Assert.True(marks.Of(kind).Count == count, $"{what}: {marks.Of(kind).Count} {kind} marks, not {count}");
        // Blood is exempt here and may appear beside another kind; the remaining kinds must stay
        // empty.
        foreach (var other in Enum.GetValues<MarkKind>().Where(k => k != kind && k != MarkKind.Blood))
            Assert.Equal(0, marks.Of(other).Count);
        // Checks that the marks are drawn as well as stored, telling kinds apart by their draw
        // order.
        Assert.Equal(count, Drawn.Count(d => d.Order == Order(kind)));
    }

    /// <summary>
    /// Blood has no arm of its own and takes the default, so a kind added without an arm would be
    /// counted as blood.
    /// </summary>
    private static int Order(MarkKind kind) => kind switch
    {
        MarkKind.Scorch => MarksLook.ScorchOrder, MarkKind.Shell => MarksLook.ShellOrder, MarkKind.Body => Templates.CorpseOrder, _ => MarksLook.BloodOrder,
    };

    [Fact]
    public void A_fallen_body_stays_while_the_game_keeps_it_then_fades_where_it_lay()
    {
        var (rt, t) = Game();
        var z = Zombie(rt, t);
        Look(rt);
        // Taken before the kill, as the faded body must lie exactly here.
        var at = z.Object.Position2D;
        z.TakeDamage(1000);
        rt.Step(1f / 60);
        var marks = Look(rt);
        var body = rt.FindByName(MarksWatch.DeadBodyName);
        Assert.NotNull(body);
        // While the game's own body lies there the look adds none, so the body is not drawn twice.
        Assert.Equal(0, marks.Of(MarkKind.Body).Count);
        // The game takes the body away after a few seconds; the look keeps it a little longer, fading.
        for (int i = 0; i < 6 * 60 && body!.IsLive; i++) { rt.Step(1f / 60); Look(rt); }
        Assert.False(body!.IsLive);
        Assert.Equal(1, marks.Of(MarkKind.Body).Count);
        var faded = marks.Of(MarkKind.Body)[0];
        Assert.Equal(at, faded.Position);
        var drawn = Drawn.Single(d => d.Order == Templates.CorpseOrder && d.Sprite == faded.Sprite);
        // The fade has only just begun when the loop stops, so the body must still be nearly
        // solid.
        Assert.InRange(drawn.Tint.A, 200, 255);
        // Four seconds outlast the three that a body takes to fade. Nothing looks in between, so
        // the fade must follow the game's clock and not the number of looks.
        for (int i = 0; i < 4 * 60; i++) rt.Step(1f / 60);
        Look(rt);
        Assert.DoesNotContain(Drawn, d => d.Order == Templates.CorpseOrder && d.Sprite == faded.Sprite);
    }

    [Fact]
    public void A_new_game_starts_on_a_clean_floor()
    {
        var (rt, t) = Game();
        rt.Clone(t.Explosion, NearPlayer(rt), Vector3.Zero);
        var marks = Look(rt);
        Assert.Equal(1, marks.Of(MarkKind.Scorch).Count);
        rt.LoadScene(GameSetup.MapIndex);
        rt.Step(1f / 60);
        Look(rt);
        // Reads the Marks object fetched before the load, so that same object must have been
        // emptied.
        Assert.Equal(0, marks.Of(MarkKind.Scorch).Count);
    }

    /// <summary>
    /// The window watches the game every frame it draws; a headless game is never watched. Both must play
    /// the same game: the look reads the game and nothing else.
    /// </summary>
    [Fact]
    public void A_watched_game_plays_exactly_as_an_unwatched_one()
    {
        var map = MapFile.LoadDefault().Map!;
        // Both games get the same seed and map but a bot of their own, so that neither's input
        // depends on the other.
        Runtime Bot()
        {
            var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 3, StartScene = "map", EchoLog = false }, GameAssets.Get(), map);
            rt.InputFeed = new Bot();
            return rt;
        }
        var plain = Bot();
        var watched = Bot();
        var hashes = new List<(ulong, ulong)>();
        for (int f = 1; f <= 50 * 60; f++)
        {
            plain.Step(1f / 60);
            watched.Step(1f / 60);
            Look(watched);
            // Compared every 300 frames, which makes ten pairs over the 3000 frames of play.
            if (f % 300 == 0) hashes.Add((StateHash.Of(plain), StateHash.Of(watched)));
        }
        var marks = MarksLook.Of(watched).Marks;
        // Equal hashes would prove little if the watched game had given the look nothing to
        // record.
        Assert.True(marks.Of(MarkKind.Blood).Count > 0 && marks.Of(MarkKind.Shell).Count > 0, "the bot's game left no marks to watch");
        Assert.All(hashes, h => Assert.Equal(h.Item1, h.Item2));
    }
}
