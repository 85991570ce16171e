using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

public class FloatingText : Behaviour
{
    public Vector3 RandomizeIntensity = new(1, 0, 0);
}
