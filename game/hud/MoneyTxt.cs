using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

public class MoneyTxt : Behaviour
{
    public Vector3 RandomizeIntensity = new(1, 0, 0);
}
