/*
 * SetSize turns a health value into a target fraction and restarts one routine, which moves
 * realSize towards it in steps, redrawing the bar each pass. The fields carry the progress, so a
 * new value continues from the width now shown.
 */
using System.Collections;
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Game;

/// <summary>The player's health as a bar that runs smoothly to each new value, with a decoration that turns when it runs low.</summary>
public class HealthBar : Behaviour
{
    public SceneObject? bar;
    public bool changing;
    public float objectiveSize = 1f;
    public float realSize = 1f;
    public SpriteRenderer? decoration;
    public Sprite? decoGood;
    public Sprite? decoHurt;

    private RoutineHandle? _changeSize;

    protected override void OnStart() => bar = Object.Find("Bar");

    public void SetSize(float size)
    {
        StopRoutine(_changeSize);
        _changeSize = null;
        objectiveSize = normalize(size);
        // An emptied bar stays empty: later values change the target but start no routine.
        if (realSize <= 0f)
        {
            realSize = 0f;
            if (bar != null) bar.LocalScale = Vector3.Zero;
            return;
        }
        _changeSize = StartRoutine(ChangeSize());
    }

    /// <summary>
    /// Maps percent to a fraction: 75 shrinks to 7.5, then 0.75. Values up to 10 need their own
    /// branch, since the loop would turn 5 into 0.5 instead of 0.05.
    /// </summary>
    private static float normalize(float size)
    {
        if (size <= 10f) return size * 0.01f;
        while (size < -1f || size > 1f) size *= 0.1f;
        return size;
    }

    public void ChangeColor(Color color)
    {
        var sprite = bar?.Find("BarSprite")?.Get<SpriteRenderer>();
        if (sprite != null) sprite.Tint = color;
    }

    private IEnumerator ChangeSize()
    {
        while (true)
        {
            if (bar != null) bar.LocalScale = new Vector3(realSize, 1f, 0f);
            // The tolerance is half a step, so the bar settles instead of swinging around its
            // target.
            changing = realSize < objectiveSize - 0.01f || realSize > objectiveSize + 0.01f;
            if (decoration != null) decoration.Sprite = realSize < 0.35f ? decoHurt : decoGood;
            if (!changing) yield break;
            yield return Wait.Seconds(0.05f);
            if (realSize < objectiveSize) realSize += 0.02f;
            else realSize -= 0.02f;
            // Reaching either end moves the target there too, so the next pass draws it and
            // finishes.
            if (realSize <= 0f) { realSize = 0f; objectiveSize = 0f; }
            if (realSize >= 1f) { realSize = 1f; objectiveSize = 1f; }
        }
    }
}
