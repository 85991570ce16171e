namespace Holdout.Content;

/// <summary>How a run of the game is set up, from the command line.</summary>
public sealed record GameOptions
{
    public int? Seed { get; init; }
    /// <summary>A map file to play instead of the default map.</summary>
    public string? MapPath { get; init; }
    /// <summary>"menu" or "map".</summary>
    public string StartScene { get; init; } = "menu";
    public bool EchoLog { get; init; } = true;
    /// <summary>How the stand-in advertisement behaves: "ready", "unready", "fail" or "skip".</summary>
    public string Ads { get; init; } = "ready";
}
