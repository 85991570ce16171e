using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The player's interaction zone.</summary>
public class CircleOverlap : Behaviour
{
}
