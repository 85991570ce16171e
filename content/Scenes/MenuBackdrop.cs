using Holdout.Content.Maps;
using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// The menu's live background: the autopilot plays a quiet game of the default map in a runtime of its
/// own, so nothing of it reaches the menu's rules, and with no sound card, so it makes no sound. When its
/// game ends it starts another. The window draws its world behind the menu.
/// </summary>
public sealed class MenuBackdrop
{
    private readonly GameAssets _assets;
    private readonly MapDefinition _map;
    private int _seed;
    private float _endedFor;

    public Runtime Runtime { get; private set; }
    /// <summary>How many games it has started, the first included.</summary>
    public int Games { get; private set; }
    /// <summary>Seconds of game after game over before the next game starts.</summary>
    public float RestartAfter = 3f;

    public MenuBackdrop(GameAssets assets, MapDefinition map, int seed = 1)
    {
        _assets = assets;
        _map = map;
        _seed = seed;
        Runtime = Start();
    }

    private Runtime Start()
    {
        Games++;
        // No advertisement: a game down is a game over, and the next one starts.
        var rt = GameSetup.CreateRuntime(new GameOptions { Seed = _seed++, StartScene = "map", EchoLog = false, Ads = "unready" }, _assets, _map);
        rt.InputFeed = new Bot();
        _endedFor = 0f;
        return rt;
    }

    public void Step(float dt)
    {
        Runtime.Step(dt);
        var gm = Runtime.FindFirst<GameManager>();
        if (gm?.gameOverMenu is { ActiveSelf: true } || gm?.adPanel is { ActiveSelf: true })
        {
            _endedFor += dt;
            if (_endedFor >= RestartAfter) Runtime = Start();
        }
    }
}

/// <summary>Whether the menu has a live game behind it, so it leaves its painted picture out.</summary>
public sealed class LiveBackdrop
{
    public bool Live;

    public static LiveBackdrop Of(Runtime rt) => rt.Slots.Get<LiveBackdrop>();
}

/// <summary>
/// While a live game plays behind the menu, the menu's painted picture becomes a dark veil over it, so
/// the game moves quietly under the title and the buttons. Looks only.
/// </summary>
public sealed class BackdropPicture : Behaviour
{
    public static readonly Color Veil = new(0, 0, 0, 120);

    protected override void AfterFrame()
    {
        var img = Get<Image>();
        if (img != null) img.Tint = LiveBackdrop.Of(Runtime).Live ? Veil : Color.White;
    }
}
