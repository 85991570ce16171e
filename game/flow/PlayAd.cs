using Holdout.Platform;

namespace Holdout.Game;

/// <summary>
/// The advertisement buttons: the rewarded one of the offer, which revives the player or ends the
/// game, and a plain one whose result only goes to the log.
/// </summary>
public class PlayAd : Behaviour
{
    private const string RewardedPlacement = "rewardedVideo";
    private const string PlainPlacement = "";

    public Player? player;
    public GameManager? gameManager;

    /// <summary>The offer's button. Without an advertisement ready it does nothing; the offer runs out on its own.</summary>
    public void ShowRewardAd()
    {
        var ads = AdService.Of(Runtime);
        if (!ads.IsReady()) return;
        AdService.Show(Runtime, RewardedPlacement, HandleAdResultReward);
    }

    public void ShowAd()
    {
        Log.Info("BLABLA");
        var ads = AdService.Of(Runtime);
        if (!ads.IsReady()) return;
        AdService.Show(Runtime, PlainPlacement, HandleAdResult);
    }

    public void prueba() => Log.Info("click");

    private void HandleAdResultReward(AdResult result)
    {
        switch (result)
        {
            case AdResult.Failed:
                gameManager?.EndGame();
                Log.Info("Ad Failed");
                break;
            case AdResult.Skipped:
                gameManager?.EndGame();
                Log.Info("Ad skipped");
                break;
            case AdResult.Finished:
                Log.Info("Ad finished");
                player?.QuickRevive();
                gameManager?.Revive();
                if (player != null) player.adWorked = true;
                break;
        }
    }

    private void HandleAdResult(AdResult result)
    {
        switch (result)
        {
            case AdResult.Failed: Log.Info("Ad Failed"); break;
            case AdResult.Skipped: Log.Info("Ad skipped"); break;
            case AdResult.Finished: Log.Info("Ad finished"); break;
        }
    }
}
