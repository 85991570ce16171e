using Holdout.Game;
using Holdout.Platform;
using PlayerCharacter = Holdout.Game.Player;

namespace Holdout.Tests.Flow;

/// <summary>
/// The map's flow in miniature: the audio manager, the controller object with its game manager, the
/// in-game controls, the pause, offer and game-over panels (with the two statistics lines and the
/// countdown bar), a player, and the advertisement buttons. The house advertisement runs in the mode given.
/// </summary>
public sealed class FlowScene
{
    public static readonly string[] SoundNames =
    {
        "MenuMusic", "BackgroundMusic", "GameOverMusic", "Zombie1", "Zombie2", "Zombie3", "Hurt", "Die", "Hallelujah",
    };

    public readonly Fixture F;
    public readonly Controller C;
    public readonly GameManager Gm;
    public readonly PlayerCharacter P;
    public readonly PlayAd Ads;
    public readonly HouseAd? House;
    public readonly SceneObject ButtonPanel, PauseMenu, AdPanel, GameOver;
    public readonly Label Kills, Round;
    public readonly Animator TimeBar;

    public FlowScene(string ads = "ready", IAdService? service = null, int seed = 3)
    {
        F = new Fixture(seed);
        var rt = F.Rt;
        if (service != null) AdService.Use(rt, service);
        else House = AdService.UseHouseAd(rt, ads);
        rt.Add(new SceneObject("AudioManager")).Add<AudioManager>(a =>
            a.sounds = SoundNames.Select(n => new Sound { name = n, clip = new AudioClip(n, new float[4410]) }).ToArray());

        var hud = new SceneObject("Hud");
        ButtonPanel = hud.AddChild(new SceneObject("ButtonPanel"));
        PauseMenu = hud.AddChild(new SceneObject("PauseMenu"));
        AdPanel = hud.AddChild(new SceneObject("AdPanel"));
        TimeBar = AdPanel.AddChild(new SceneObject("TimeBar")).Add<Animator>(a => a.RealTime = true);
        GameOver = hud.AddChild(new SceneObject("GameOver"));
        Kills = GameOver.AddChild(new SceneObject("Kills")).Add<Label>(l => l.Text = "TOTAL KILLS: 0");
        Round = GameOver.AddChild(new SceneObject("Round")).Add<Label>(l => l.Text = "ROUND 1");
        foreach (var hidden in new[] { PauseMenu, AdPanel, GameOver }) hidden.SetActive(false);
        rt.Add(hud);

        var controller = new SceneObject("Controller", "Controller");
        C = controller.Add<Controller>();
        Gm = controller.Add<GameManager>(g =>
        {
            g.buttonPanel = ButtonPanel; g.pauseMenu = PauseMenu; g.adPanel = AdPanel; g.gameOverMenu = GameOver;
            g.kills = Kills; g.round = Round; g.timeBar = TimeBar;
        });
        rt.Add(controller);

        var gm = Gm;
        P = rt.Add(new SceneObject("Player", "Player")).Add<PlayerCharacter>(p => { p.health = 100f; p.gameManager = gm; });
        var player = P;
        Ads = rt.Add(new SceneObject("Ads")).Add<PlayAd>(a => { a.player = player; a.gameManager = gm; });
        F.Step();
    }

    /// <summary>The player's first death without the perk: the advertisement offer opens.</summary>
    public void Die()
    {
        P.TakeDamage(100f);
        Assert.True(AdPanel.ActiveSelf, "the offer should be open");
    }

    /// <summary>Steps frames until this much real time has passed (game time may stand still meanwhile).</summary>
    public void RunReal(float seconds) => F.Step((int)MathF.Ceiling(seconds / Fixture.Frame - 1e-4f));

    public float TimeScale => F.Rt.Clock.TimeScale;

    /// <summary>Which panels show, in a fixed order, for comparing states.</summary>
    public string Panels() =>
        string.Join(" ", new[] { ("controls", ButtonPanel), ("pause", PauseMenu), ("offer", AdPanel), ("over", GameOver) }
            .Where(p => p.Item2.ActiveSelf).Select(p => p.Item1));

    public string[] AdLines() =>
        F.Rt.Log.Texts(LogLevel.Info).Where(t => t is "Ad finished" or "Ad skipped" or "Ad Failed" or "BLABLA" or "click").ToArray();
}

/// <summary>An advertising service held by the test: it keeps the callback and answers when told.</summary>
public sealed class HeldAdService : IAdService
{
    public bool Ready = true;
    public Action<AdResult>? Pending;
    public string? Placement;

    public bool IsReady() => Ready;
    public bool Showing => Pending != null;

    public void Show(string placement, Action<AdResult> callback)
    {
        Placement = placement;
        Pending = callback;
    }

    public void Answer(AdResult result)
    {
        var cb = Pending!;
        Pending = null;
        cb(result);
    }
}
