using System.Globalization;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>Game flow: the advertisement offer and the end of the game.</summary>
public class GameManager : Behaviour
{
    private bool gameHasEnded;
    private Controller? control;
    public SceneObject? gameOverMenu;
    public SceneObject? pauseMenu;
    public SceneObject? buttonPanel;
    public SceneObject? adPanel;
    public Label? kills;
    public Label? round;
    public SceneObject? deco;
    public Sprite? spr;
    public AudioManager? audioManager;
    public SceneObject? MainMenuPanel;
    public SceneObject? TutorialPanel;
    public Animator? timeBar;

    /// <summary>Game over has been shown in this scene; nothing brings the game back after it.</summary>
    internal bool GameHasEnded => gameHasEnded;

    protected override void OnStart() => audioManager = FindFirst<AudioManager>();

    /// <summary>Freezes the game under the advertisement offer; the player's own wait decides how it ends.</summary>
    public void AdScreen()
    {
        adPanel?.SetActive(true);
        buttonPanel?.SetActive(false);
        Clock.TimeScale = 0f;
        timeBar?.SetTrigger("Play");
    }

    /// <summary>Shows game over, once per map: later calls (a second death, a late advertisement result) change nothing.</summary>
    public void EndGame()
    {
        if (gameHasEnded) return;
        gameHasEnded = true;
        Clock.TimeScale = 0f;
        control = Get<Controller>();
        gameOverMenu?.SetActive(true);
        adPanel?.SetActive(false);
        buttonPanel?.SetActive(false);
        if (control != null)
        {
            if (kills != null) kills.Text = "TOTAL KILLS: " + control.totalKills.ToString(CultureInfo.InvariantCulture);
            if (round != null) round.Text = "ROUND " + control.Round.ToString(CultureInfo.InvariantCulture);
        }
        audioManager?.Play("GameOverMusic");
        audioManager?.Stop("BackgroundMusic");
    }
}
