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

    // The counts run over every game of the run (the autopilot plays on after game over), so they live with the runtime.
    private RunFigures Run => RunFigures.Of(Runtime);

    /// <summary>Kills made while instant kill was on.</summary>
    public int InstaKills { get => Run.InstaKills; private set => Run.InstaKills = value; }
    /// <summary>Power-ups taken, and boards put back, as the player heard them.</summary>
    public int DropsTaken { get => Run.DropsTaken; private set => Run.DropsTaken = value; }
    public int WindowsRepaired { get => Run.WindowsRepaired; private set => Run.WindowsRepaired = value; }
    public int DoorsOpened { get => Run.DoorsOpened; private set => Run.DoorsOpened = value; }
    /// <summary>What the player bought or used, by kind: weapon, box, upgrade, perk, door, trap, teleport, repair.</summary>
    public SortedDictionary<string, int> Purchases => Run.Purchases;

    /// <summary>Each round of this game as it went, for the recap on the game-over screen.</summary>
    public IReadOnlyList<RoundFigures> Rounds => _rounds;
    private readonly List<RoundFigures> _rounds = new();
    private int _roundMoney = int.MinValue;

    private readonly List<Door> _doors = new();
    private readonly List<MagicBox> _boxes = new();
    private readonly List<Game.Button> _traps = new();
    private readonly List<Perks> _medics = new();
    private bool[] _boxOpen = [], _trapOn = [];
    private int[] _slots = [];
    private bool[] _punched = [];
    private bool _jugger, _xtra, _revive;
    private int _money;

    protected override void OnStart()
    {
        _lastTotal = Controller?.totalKills ?? 0;
        _recapKills = _lastTotal;
        _heard = Runtime.Audio.RecordedTotal;
        _doors.AddRange(Runtime.FindAll<Door>());
        _boxes.AddRange(Runtime.FindAll<MagicBox>());
        _traps.AddRange(Runtime.FindAll<Game.Button>());
        _medics.AddRange(Runtime.FindAll<Perks>().Where(p => p.perkName == "Medic"));
        _boxOpen = _boxes.Select(b => b.active).ToArray();
        _trapOn = _traps.Select(t => t.pushed).ToArray();
    }

    // The player's own start may come after this one's: his state is first read after the first frame.
    private void FirstLook()
    {
        var w = Player!.Get<Shooting>();
        if (w == null) return;
        _slots = (int[])w.weaponID.Clone();
        _punched = (bool[])w.punched.Clone();
        _jugger = Player.jugger; _xtra = w.XtraGun; _revive = Player.quickRevive; _money = Player.money;
    }

    protected override void AfterFrame()
    {
        Listen();
        Recap();
        Watch();
        if (Controller == null || Player == null) return;
        int total = Controller.totalKills;
        // A kill in the frame the period ended still came while it was on.
        if (total > _lastTotal && (Player.instaKill || _instaBefore)) InstaKills += total - _lastTotal;
        _lastTotal = total;
        _instaBefore = Player.instaKill;
    }

    // The frame's kills, money and hurt go to the round they happened in: a round's last kill moves the
    // round number on in the same frame, so the figures are booked before the new round opens.
    private void Recap()
    {
        if (Controller == null || Player == null) return;
        if (_rounds.Count == 0) _rounds.Add(new RoundFigures(Controller.Round));
        var now = _rounds[^1];
        if (_roundMoney == int.MinValue) _roundMoney = Player.money;
        int delta = Player.money - _roundMoney;
        _roundMoney = Player.money;
        if (delta > 0) now.Earned += delta; else now.Spent -= delta;
        now.Kills += Controller.totalKills - _recapKills;
        _recapKills = Controller.totalKills;
        now.LowestHealth = MathF.Min(now.LowestHealth, Player.health);
        if (Controller.Round != now.Round) _rounds.Add(new RoundFigures(Controller.Round) { LowestHealth = Player.health });
    }

    private int _recapKills;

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
            else if (e.Clip == "Hammer") { WindowsRepaired++; Purchases["repair"]++; }
            else if (e.Clip == "Teleporter") Purchases["teleport"]++;
        }
    }

    // What changed in the scene this frame, read as what the player bought.
    private void Watch()
    {
        if (Player == null) return;
        if (_slots.Length == 0) { FirstLook(); return; }
        int opened = _doors.RemoveAll(d => !d.Object.IsLive);
        DoorsOpened += opened;
        Purchases["door"] += opened;
        for (int i = 0; i < _boxes.Count; i++)
        {
            bool open = _boxes[i].Object.IsLive && _boxes[i].active;
            if (open && !_boxOpen[i]) Purchases["box"]++;
            _boxOpen[i] = open;
        }
        for (int i = 0; i < _traps.Count; i++)
        {
            bool on = _traps[i].Object.IsLive && _traps[i].pushed;
            if (on && !_trapOn[i]) Purchases["trap"]++;
            _trapOn[i] = on;
        }
        var w = Player.Get<Shooting>();
        bool paid = Player.money < _money;
        if (w != null && _slots.Length == w.weaponID.Length)
            for (int i = 0; i < _slots.Length; i++)
            {
                // A wall weapon costs money; the box's weapon comes free and was counted when the box opened.
                if (w.weaponID[i] != _slots[i] && paid) Purchases["weapon"]++;
                if (w.punched[i] && !_punched[i]) Purchases["upgrade"]++;
                _slots[i] = w.weaponID[i];
                _punched[i] = w.punched[i];
            }
        bool xtra = w?.XtraGun ?? false;
        if (Player.jugger && !_jugger) Purchases["perk"]++;
        if (xtra && !_xtra) Purchases["perk"]++;
        if (Player.quickRevive && !_revive) Purchases["perk"]++;
        Purchases["perk"] += _medics.RemoveAll(m => !m.Object.IsLive);
        _jugger = Player.jugger; _xtra = xtra; _revive = Player.quickRevive;
        _money = Player.money;
    }
}

/// <summary>One round of a game: its kills, the money earned and spent in it, and the lowest health reached.</summary>
public sealed class RoundFigures(int round)
{
    public int Round { get; } = round;
    public int Kills;
    public int Earned;
    public int Spent;
    public float LowestHealth = 100f;
}

/// <summary>The run's figures for its closing summary, over every game played.</summary>
public sealed class RunFigures
{
    public int InstaKills, DropsTaken, WindowsRepaired, DoorsOpened;
    public SortedDictionary<string, int> Purchases { get; } = new()
    {
        ["weapon"] = 0, ["box"] = 0, ["upgrade"] = 0, ["perk"] = 0, ["door"] = 0, ["trap"] = 0, ["teleport"] = 0, ["repair"] = 0,
    };

    public static RunFigures Of(Runtime rt) => rt.Slots.Get<RunFigures>();
}
