using Holdout.Game;
using Holdout.Platform;

namespace Holdout.Content;

/// <summary>What a run keeps across its games: how many were played and the highest round reached.</summary>
public sealed class RunTally
{
    public int Games { get; private set; }
    public int HighestRound { get; private set; }

    public static RunTally Of(Runtime rt) => rt.Slots.Get<RunTally>();

    /// <summary>A map scene was built: one more game, watched for its round.</summary>
    internal static void GameBuilt(Runtime rt)
    {
        var tally = Of(rt);
        tally.Games++;
        if (rt.FindFirst<Controller>() is { } c) c.Object.Add<Watch>(w => { w.Tally = tally; w.Controller = c; });
    }

    private sealed class Watch : Behaviour
    {
        public RunTally? Tally;
        public Controller? Controller;

        protected override void OnFrame()
        {
            if (Tally != null && Controller != null && Controller.Round > Tally.HighestRound) Tally.HighestRound = Controller.Round;
        }
    }
}
