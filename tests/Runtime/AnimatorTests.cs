/*
 * Checks how an Animator moves through its controller's states and what it does to the sprite, the
 * transform and the tint on the way. Make builds an object with a renderer and an animator and
 * steps it once, so a test starts with the first state already playing. The test then sets a
 * trigger or a parameter, steps the fixture and reads back the state, the sprite or the transform.
 * A trigger is acted on during a step, so one must run between setting it and reading the state.
 */
using System.Numerics;
using Holdout.Platform;

namespace Holdout.Tests.Core;

public class AnimatorTests
{
    private static Sprite S(string name) => new(name, 1, 1, new byte[4]);

    private static (Fixture f, Animator a, SpriteRenderer r) Make(AnimatorController c, bool realTime = false)
    {
        var f = new Fixture();
        var o = f.Add("Thing");
        var r = o.Add<SpriteRenderer>();
        var a = o.Add<Animator>(x => { x.Controller = c; x.RealTime = realTime; });
        f.Step();
        return (f, a, r);
    }

    /// <summary>
    /// The "*" transition can leave from whichever state is playing. Hit does not loop, and its way
    /// back has no condition, only an exit time, so Idle returns by itself once the 0.3 s are
    /// played.
    /// </summary>
    private static AnimatorController HitAndBack() => new AnimatorController("c")
        .State(new AnimState("Idle", new AnimClip("Idle", 1f, true, new[] { S("idle") })))
        .State(new AnimState("Hit", new AnimClip("Hit", 0.3f, false, new[] { S("hit1"), S("hit2"), S("hit3") })))
        .Transition(new AnimTransition("*", "Hit", false, new AnimCondition("Hit", AnimCompare.Trigger)))
        .Transition(new AnimTransition("Hit", "Idle", hasExitTime: true));

    [Fact]
    public void A_trigger_plays_its_state_through_once_and_is_used_up()
    {
        var (f, a, r) = Make(HitAndBack());
        Assert.Equal("idle", r.Sprite!.Name);
        a.SetTrigger("Hit");
        f.Step();
        Assert.Equal("Hit", a.CurrentStateName);
        Assert.False(a.IsTriggerSet("Hit"));
        Assert.Equal(0.3f, a.CurrentStateLength, 3);
        // Three sprites share 0.3 s, 0.1 s each, so the middle of the clip shows the second. The
        // 0.25 s run after it goes past the end.
        f.Run(0.15f);
        Assert.Equal("hit2", r.Sprite!.Name);
        f.Run(0.25f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal("idle", r.Sprite!.Name);
    }

    [Fact]
    public void An_override_set_swaps_clips_by_name_and_the_speed_parameter_scales_the_length()
    {
        var walk = new AnimatorController("w").State(new AnimState("Walk", new AnimClip("Walk", 1f, true, new[] { S("a"), S("b") })) { SpeedParameter = "Speed" });
        var (f, a, r) = Make(walk);
        a.SetFloat("Speed", 2f);
        Assert.Equal(0.5f, a.CurrentStateLength, 3);
        // The replacement is found by the clip's name, and the speed parameter still applies to
        // it: 2 s at speed 2 last 1 s.
        a.SetOverrides(new AnimOverrides("o").Replace("Walk", new AnimClip("Run", 2f, true, new[] { S("run") })));
        f.Step();
        Assert.Equal("run", r.Sprite!.Name);
        Assert.Equal(1f, a.CurrentStateLength, 3);
    }

    [Fact]
    public void Real_time_animators_run_on_while_the_game_is_frozen()
    {
        var (f, a, _) = Make(HitAndBack(), realTime: true);
        var (g, b, _) = Make(HitAndBack());
        f.Rt.Clock.TimeScale = 0; g.Rt.Clock.TimeScale = 0;
        a.SetTrigger("Hit"); b.SetTrigger("Hit");
        // Half a second outlasts the 0.3 s of Hit. The frozen animator still takes its trigger and
        // enters Hit, but gets no time to leave it.
        f.Run(0.5f); g.Run(0.5f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal("Hit", b.CurrentStateName);
    }

    [Fact]
    public void Tracks_add_to_the_transform_and_give_back_only_what_they_added()
    {
        var c = new AnimatorController("fx")
            .State(new AnimState("Idle", new AnimClip("Idle", 1f, true)))
            .State(new AnimState("Hurt", new AnimClip("Hurt", 0.3f, false, null,
                new AnimTrack(TrackProperty.PositionX, (0f, 0.5f), (0.3f, 0.5f)),
                new AnimTrack(TrackProperty.ScaleX, (0f, 2f), (0.3f, 2f)),
                new AnimTrack(TrackProperty.Alpha, (0f, 0.2f), (0.3f, 0.2f)))))
            .Transition(new AnimTransition("*", "Hurt", false, new AnimCondition("Hurt", AnimCompare.Trigger)))
            .Transition(new AnimTransition("Hurt", "Idle", hasExitTime: true));
        var (f, a, r) = Make(c);
        var o = a.Object;
        r.Tint = new Color(255, 255, 255, 200);
        a.SetTrigger("Hurt");
        f.Step();
        Assert.Equal(0.5f, o.LocalPosition.X, 3);
        Assert.Equal(2f, o.LocalScale.X, 3);
        // The alpha track is a share of 255, not of the tint's own 200: 0.2 * 255 = 51, where 0.2
        // * 200 would be 40.
        Assert.Equal(51, r.Tint.A);
        // the game moves the object meanwhile (physics, a push): the move is kept
        o.LocalPosition += new Vector3(3, 1, 0);
        f.Run(0.4f);
        Assert.Equal("Idle", a.CurrentStateName);
        // 0.5 from the track and 3 from the push made 3.5; only the 0.5 is taken back.
        Assert.Equal(3f, o.LocalPosition.X, 3);
        Assert.Equal(1f, o.LocalPosition.Y, 3);
        Assert.Equal(1f, o.LocalScale.X, 3);
        Assert.Equal(200, r.Tint.A);
    }
}
