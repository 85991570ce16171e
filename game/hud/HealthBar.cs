using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The player's health as a bar that runs smoothly to each new value.</summary>
public class HealthBar : Behaviour
{
    public SceneObject? bar;
    public bool changing;
    public float objectiveSize = 1f;
    public float realSize = 1f;
    public SpriteRenderer? decoration;
    public Sprite? decoGood;
    public Sprite? decoHurt;

    public void SetSize(float size) { }
    public void ChangeColor(Color color) { }
}
