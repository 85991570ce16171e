using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The floating money amount at the money label, gone after 0.8 seconds.</summary>
public class MoneyTxt : Behaviour
{
    public Vector3 RandomizeIntensity = new(1, 0, 0);

    protected override void OnStart() => FloatText.Begin(this, RandomizeIntensity, new Vector3(0f, 0.7f, 0f), 120);
}
