using Holdout.Content;
using Holdout.Content.Balance;
using Holdout.Content.Maps;
using Holdout.Content.Replays;
using Holdout.Tests.Support;

namespace Holdout.Tests.Balance;

/// <summary>The lab plays real games: the same seeds give the same table on any number of cores, and what it books is what happened.</summary>
public class BalanceLabTests
{
    private static readonly MapDefinition Outpost = GameSetup.LoadMap(null, out _)!;

    [Fact]
    public void The_table_of_a_fixed_set_of_seeds_is_the_same_from_two_runs_and_from_one_and_eight_cores()
    {
        var assets = GameAssets.Get();
        // Long enough for the first weapon and the first door to be bought.
        var setup = new BalanceSetup(Games: 8, Seconds: 50f, FirstSeed: 40);
        var first = BalanceLab.Run(Outpost, assets, setup, cores: 8);
        var again = BalanceLab.Run(Outpost, assets, setup, cores: 8);
        var alone = BalanceLab.Run(Outpost, assets, setup, cores: 1);

        var table = BalanceTable.Text(new BalanceSummary(first));
        Assert.Equal(table, BalanceTable.Text(new BalanceSummary(again)));
        Assert.Equal(table, BalanceTable.Text(new BalanceSummary(alone)));
        // Game by game, in seed order: each seed's game is the same game wherever it ran.
        var hashes = first.Games.Select(g => (g.Seed, g.StateHash)).ToList();
        Assert.Equal(hashes, again.Games.Select(g => (g.Seed, g.StateHash)));
        Assert.Equal(hashes, alone.Games.Select(g => (g.Seed, g.StateHash)));
        Assert.Equal(Enumerable.Range(40, 8), first.Games.Select(g => g.Seed));
        // The seeds give different games, or the comparison would say little.
        Assert.True(hashes.Select(h => h.StateHash).Distinct().Count() > 1);
        Assert.Contains("door WorkshopDoor $750", table);
    }

    [Fact]
    public void A_lab_game_is_the_game_the_headless_bot_plays_on_its_seed()
    {
        var game = BalanceGame.Play(Outpost, GameAssets.Get(), seed: 12, frames: 1800);
        var run = Executable.Run("--headless", "--bot", "--seed", "12", "--seconds", "30");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains($"\"stateHash\":\"{StateHash.Text(game.StateHash)}\"", run.Out);
        Assert.Equal(1800, game.Frames);
    }

    [Fact]
    public void What_the_bot_bought_and_when_the_rounds_began_are_booked_as_the_game_kept_them()
    {
        Holdout.Platform.Runtime? seen = null;
        var game = BalanceGame.Play(Outpost, GameAssets.Get(), seed: 7, frames: 90 * 60, ended: rt => seen = rt);
        var c = seen!.FindFirst<Holdout.Game.Controller>()!;
        var figures = Holdout.Content.Scenes.RunFigures.Of(seen);

        Assert.Equal(c.Round, game.RoundReached);
        Assert.Equal(Enumerable.Range(1, c.Round), game.Rounds.Select(r => r.Round));
        Assert.Equal(500, game.Rounds[0].MoneyAtStart);
        Assert.True(game.Rounds.Zip(game.Rounds.Skip(1)).All(p => p.First.StartFrame < p.Second.StartFrame));
        Assert.Equal(figures.DoorsOpened, game.FirstBought.Keys.Count(i => i.Kind == "door"));
        Assert.Equal(c.totalKills, game.Rounds.Sum(r => r.Kills));
        // The bot takes the Carbine from the Hall's wall, then opens the Workshop, in that order.
        var carbine = game.FirstBought.Single(kv => kv.Key.Name == "Carbine").Value;
        var workshop = game.FirstBought.Single(kv => kv.Key.Name == "WorkshopDoor").Value;
        Assert.InRange(carbine, 1, workshop - 1);
        // Bought and never bought are told apart: nobody reaches the vault's upgrade in a minute and a half.
        Assert.DoesNotContain(game.FirstBought.Keys, i => i.Kind is "upgrade" or "trap");
        Assert.Contains(game.Items, i => i.Kind == "upgrade");
    }

    [Fact]
    public void A_player_who_stands_still_goes_down_to_the_zombies_in_the_hall_and_the_game_ends_there()
    {
        var game = BalanceGame.Play(Outpost, GameAssets.Get(), seed: 3, frames: 600 * 60, player: () => new Bot { Idle = true });
        Assert.True(game.GameOver);
        Assert.True(game.Frames < 600 * 60, "the game stops at game over");
        var down = Assert.Single(game.Downs);
        Assert.Equal(("zombie", "Hall", game.RoundReached), (down.Cause, down.Room, down.Round));
        Assert.Empty(game.FirstBought);
    }
}
