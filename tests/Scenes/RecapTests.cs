/*
 * Plays two short rounds by script and compares the tally's figures, then the chart, with sums
 * worked out by hand. Kills, damage and spending go through the game's own methods, so the tally
 * has to notice them by itself. The game is ended only after the tally is checked, because the
 * chart is read from the finished game.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Maps;
using Holdout.Content.Scenes;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Tests.Scenes;

/// <summary>The game-over recap: each round's figures as the game counted them, and the chart drawn from them.</summary>
public class RecapTests
{
    [Fact]
    public void A_scripted_game_gives_each_rounds_kills_money_and_lowest_health_and_the_chart_marks_the_best_round()
    {
        var map = MapFile.LoadDefault().Map!;
        var assets = GameAssets.Get();
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = 3, StartScene = "map", EchoLog = false }, assets, map);
        rt.Step(1f / 60);
        foreach (var s in rt.FindAll<Spawner>()) s.active = false;
        var control = rt.FindFirst<Controller>()!;
        var player = rt.FindFirst<Player>()!;
        var zombie = new Templates(assets).Zombie;
        // These zombies do not come from a spawner, so each is added to ZombiesAlive by hand to
        // keep the round's count right.
        void Kill(int n)
        {
            for (int i = 0; i < n; i++)
            {
                var z = rt.Clone(zombie, new Vector3(map.Get("PlayerStart").WorldCenter + new Vector2(6, 0), 0)).Get<Enemy>()!;
                control.ZombiesAlive++;
                rt.Step(1f / 60);
                z.TakeDamage(10000f);   // one hit: 10 for the hit, 90 for the kill
                rt.Step(1f / 60);
            }
        }

        Kill(3);                          // round 1 is three zombies: the third kill ends it
        Assert.Equal(2, control.Round);
        player.TakeDamage(30f);
        Kill(2);
        Assert.True(player.SpendMoney(600));
        rt.Step(1f / 60);

        var tally = rt.FindFirst<GameTally>()!;
        var rounds = tally.Rounds.Select(r => (r.Round, r.Kills, r.Earned, r.Spent)).ToArray();
        // A kill earns 10 + 90 = 100, so three give 300 in round 1 and two give 200 in round 2,
        // where the 600 was spent.
        Assert.Equal(new[] { (1, 3, 300, 0), (2, 2, 200, 600) }, rounds);
        Assert.Equal(100f, tally.Rounds[0].LowestHealth);
        // 100 - 30 = 70, with a small margin for health that changes during the steps.
        Assert.InRange(tally.Rounds[1].LowestHealth, 69.9f, 71f);

        rt.FindFirst<GameManager>()!.EndGame();
        rt.Step(1f / 60);
        var chart = rt.FindFirst<RecapChart>()!;
        Assert.Equal(new[] { 1, 2 }, chart.Shown.Select(r => r.Round));
        Assert.Equal(1, chart.BestRound);
        Assert.Equal("BEST", chart.Object.Find("Best")!.Get<Label>()!.Text);
        Assert.Equal("ROUND 2", control.Object.Get<GameManager>()!.round!.Text);   // the rules' own texts stay
        Assert.True(rt.Log.ErrorCount == 0, string.Join("\n", rt.Log.Texts(LogLevel.Error)));
    }
}
