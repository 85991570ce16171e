using Holdout.Platform;

namespace Holdout.Game;

/// <summary>A power-up lying on the floor.</summary>
public class Drops : Behaviour
{
}
