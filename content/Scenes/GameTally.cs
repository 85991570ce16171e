using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content.Scenes;

/// <summary>
/// Figures about the game the rules do not keep themselves, for the closing summary of a run: it
/// watches the scene after every frame and changes nothing.
/// </summary>
public sealed class GameTally : Behaviour
{
    public Controller? Controller;
    public Player? Player;

    private int _lastTotal;
    private bool _instaBefore;
    private long _heard;

    /// <summary>Kills made while instant kill was on.</summary>
    public int InstaKills { get; private set; }
    /// <summary>Power-ups taken, and boards put back, as the player heard them.</summary>
    public int DropsTaken { get; private set; }
    public int WindowsRepaired { get; private set; }

    protected override void OnStart()
    {
        _lastTotal = Controller?.totalKills ?? 0;
        _heard = Runtime.Audio.RecordedTotal;
    }

    protected override void AfterFrame()
    {
        Listen();
        if (Controller == null || Player == null) return;
        int total = Controller.totalKills;
        // A kill in the frame the period ended still came while it was on.
        if (total > _lastTotal && (Player.instaKill || _instaBefore)) InstaKills += total - _lastTotal;
        _lastTotal = total;
        _instaBefore = Player.instaKill;
    }

    // The sounds of this frame: the record keeps only its latest events, so they are counted as they come.
    private void Listen()
    {
        var audio = Runtime.Audio;
        long fresh = audio.RecordedTotal - _heard;
        _heard = audio.RecordedTotal;
        var record = audio.Record;
        for (int i = Math.Max(0, record.Count - (int)Math.Min(fresh, record.Count)); i < record.Count; i++)
        {
            var e = record[i];
            if (e.Action != AudioAction.Play) continue;
            if (e.Clip == "PickUp") DropsTaken++;
            else if (e.Clip == "Hammer") WindowsRepaired++;
        }
    }
}
