using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>The map scene's screens around the play: pause, the advertisement offer, game over.</summary>
public static class FlowPanels
{
    public static void Build(Runtime rt, GameAssets assets, Hud hud, GameManager gm, Player player)
    {
    }
}
