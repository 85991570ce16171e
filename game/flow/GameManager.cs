using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Game flow: the advertisement offer and the end of the game.</summary>
public class GameManager : Behaviour
{
    public void AdScreen() { }
    public void EndGame() { }
}
