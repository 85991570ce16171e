using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Replays;
using Holdout.Game;
using Holdout.Platform;
using Holdout.Tests.Reliability;

namespace Holdout.Tests.Theatre;

/// <summary>
/// A game recorded for the theatre's tests, with what the recorded game itself showed at every frame:
/// its state hash, the frames its rounds began, its kills and the frames its player went down.
/// </summary>
public sealed class RecordedGame
{
    public required string Text { get; init; }
    public required int Seed { get; init; }
    /// <summary>The state hash after each frame; [0] before the first.</summary>
    public required List<ulong> Hashes { get; init; }
    public required List<RoundMark> Rounds { get; init; }
    public required List<long> Kills { get; init; }
    public required List<long> Downs { get; init; }
    public long Frames => Hashes.Count - 1;

    public ReplaySource Source()
    {
        var source = ReplaySource.FromText(Text, "game.replay", out var error);
        Assert.True(source != null, error);
        return source!;
    }

    public ReplaySeeker Seeker(int workers, long parkEvery = 0) =>
        new(Source(), () => ReplayTests.NewGame(Seed, ads: Ads), workers: workers, parkEvery: parkEvery);

    public string Ads { get; init; } = "ready";

    public static RecordedGame Record(int seed, IInputFeed feed, int frames, string ads = "ready")
    {
        var rt = ReplayTests.NewGame(seed, ads: ads);
        var file = new MemoryStream();
        var map = MapFile.LoadDefault().Map!;
        var rec = new ReplayRecorder(rt, file, ReplayHeader.For(map, new GameOptions(), rt.Random.Seed, ""), feed);
        rt.InputFeed = rec;
        var hashes = new List<ulong> { StateHash.Of(rt) };
        var rounds = new List<RoundMark>();
        var kills = new List<long>();
        var downs = new List<long>();
        Controller? game = null;
        int round = 0, killed = 0;
        float health = 0;
        Player? player = null;
        for (long f = 1; f <= frames; f++)
        {
            rt.Step(1f / 60f);
            hashes.Add(StateHash.Of(rt));
            var c = rt.FindFirst<Controller>();
            if (c != game) { game = c; round = 0; killed = c?.totalKills ?? 0; }
            if (c != null)
            {
                if (c.Round != round) rounds.Add(new RoundMark(f, round = c.Round));
                for (; killed < c.totalKills; killed++) kills.Add(f);
            }
            var p = rt.FindFirst<Player>();
            if (p != player) { player = p; health = p?.health ?? 0; }
            if (p != null)
            {
                if (p.health <= 0 && health > 0) downs.Add(f);
                health = p.health;
            }
        }
        rec.Dispose();
        Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(LogLevel.Error)));
        return new RecordedGame
        {
            Text = System.Text.Encoding.UTF8.GetString(file.ToArray()), Seed = seed, Ads = ads,
            Hashes = hashes, Rounds = rounds, Kills = kills, Downs = downs,
        };
    }

    private static readonly Lazy<RecordedGame> _fighting = new(() => Record(31, new Bot(), 3 * 60 * 60));
    private static readonly Lazy<RecordedGame> _standing = new(() => Record(32, new StandThenPlay(), 150 * 60, ads: "fail"));

    /// <summary>Three minutes of the bot at work: rounds and kills.</summary>
    public static RecordedGame Fighting => _fighting.Value;
    /// <summary>The bot standing idle until it goes down (no advertisement brings it back), then playing the next game.</summary>
    public static RecordedGame Standing => _standing.Value;

    public static RecordedGame Named(string name) => name switch
    {
        "fighting" => Fighting,
        "standing" => Standing,
        _ => throw new ArgumentException(name),
    };
}

/// <summary>Stands still through the first game, then plays: a game over and a second game's rounds in a short replay.</summary>
public sealed class StandThenPlay : IInputFeed
{
    private readonly Bot _idle = new() { Idle = true }, _playing = new();
    private bool _over;

    public void Sample(Runtime rt)
    {
        _over |= rt.FindFirst<GameManager>()?.GameHasEnded == true;
        (_over ? _playing : _idle).Sample(rt);
    }
}

