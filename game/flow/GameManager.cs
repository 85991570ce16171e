using System.Globalization;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The screens around the play. In the menu: the main panel, the tutorial and the start of a game.
/// In the map (on the controller's object): pause, the advertisement offer, game over, restart and
/// the way back to the menu. The screens work by showing panels, the time scale and the music.
/// </summary>
public class GameManager : Behaviour
{
    private const int MenuScene = 0;
    private const int MapScene = 1;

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

    // ---- the menu ----

    public void PlayButton()
    {
        if (deco != null)
        {
            var picture = deco.Get<SpriteRenderer>();
            if (picture != null) picture.Sprite = spr;
        }
        Get<AudioSource>()?.Play();
        audioManager?.Stop("MenuMusic");
        audioManager?.Play("BackgroundMusic");
        // A moment for the button's sound before the map takes over; game time, so it waits out a freeze.
        CallLater(StartGame, 1f);
    }

    private void StartGame() => Runtime.LoadScene(MapScene);

    public void Tutorial()
    {
        MainMenuPanel?.SetActive(false);
        TutorialPanel?.SetActive(true);
    }

    public void BackToMenu()
    {
        MainMenuPanel?.SetActive(true);
        TutorialPanel?.SetActive(false);
    }

    public void Quit() => Runtime.Quit();

    // ---- the map ----

    /// <summary>The pause button. Pressed while anything holds the game still, it only lets the game run.</summary>
    public void Pause()
    {
        if (Clock.TimeScale == 0f)
        {
            Clock.TimeScale = 1f;
            return;
        }
        Clock.TimeScale = 0f;
        pauseMenu?.SetActive(true);
        buttonPanel?.SetActive(false);
    }

    /// <summary>The pause panel's resume button; it does nothing while the game runs.</summary>
    public void Resume()
    {
        if (Clock.TimeScale != 0f) return;
        buttonPanel?.SetActive(true);
        pauseMenu?.SetActive(false);
        Clock.TimeScale = 1f;
    }

    /// <summary>Freezes the game under the advertisement offer; the player's own wait decides how it ends.</summary>
    public void AdScreen()
    {
        adPanel?.SetActive(true);
        buttonPanel?.SetActive(false);
        Clock.TimeScale = 0f;
        timeBar?.SetTrigger("Play");
    }

    /// <summary>Closes the offer after a watched advertisement and lets the game run again.</summary>
    public void Revive()
    {
        // A result that comes in after game over must not bring play back under the game-over panel.
        if (gameHasEnded) return;
        adPanel?.SetActive(false);
        buttonPanel?.SetActive(true);
        Clock.TimeScale = 1f;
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

    /// <summary>Plays the map again from round 1: the scene loads afresh after this frame.</summary>
    public void Restart()
    {
        Runtime.LoadScene(Runtime.ActiveSceneName);
        Clock.TimeScale = 1f;
        audioManager?.Stop("BackgroundMusic");
        audioManager?.Stop("GameOverMusic");
        audioManager?.Play("BackgroundMusic");
    }

    public void MainMenu()
    {
        Runtime.LoadScene(MenuScene);
        audioManager?.Stop("BackgroundMusic");
        audioManager?.Stop("GameOverMusic");
        audioManager?.Play("MenuMusic");
        Clock.TimeScale = 1f;
    }
}
