/*
 * Checks the index and name the runtime reports as scenes are registered and loaded. Build makes a
 * scene of one object whose Built component carries a label, and the label differs from the
 * registered name, so FindFirst tells which builder really ran.
 */
using Holdout.Platform;

namespace Holdout.Tests.Core;

/// <summary>Which scene the runtime says it is in, and why one name cannot stand for two scenes.</summary>
public class SceneNameTests
{
    private sealed class Built : Behaviour { public string Scene = ""; }

    private static Action<Runtime> Build(string scene) => rt => rt.Add(new SceneObject(scene)).Add<Built>(b => b.Scene = scene);

    [Fact]
    public void Before_the_first_load_the_runtime_is_in_no_scene()
    {
        var f = new Fixture();
        f.Rt.RegisterScene(0, "Menu", Build("menu"));
        f.Rt.RegisterScene(1, "Map", Build("map"));
        f.Step();
        Assert.Equal(-1, f.Rt.ActiveSceneIndex);
        Assert.Equal("", f.Rt.ActiveSceneName);
        // Registering only stores the builder: even after a frame, nothing has been built.
        Assert.Null(f.Rt.FindFirst<Built>());
    }

    [Fact]
    public void A_name_held_by_another_scene_is_refused_and_a_scene_may_be_registered_again_under_its_own()
    {
        var f = new Fixture();
        f.Rt.RegisterScene(0, "Menu", Build("first menu"));
        f.Rt.RegisterScene(1, "Map", Build("map"));
        Assert.Throws<ArgumentException>(() => f.Rt.RegisterScene(2, "Map", Build("second map")));
        f.Rt.RegisterScene(0, "Menu", Build("menu"));

        f.Rt.LoadScene("Map");
        f.Step();
        Assert.Equal("map", f.Rt.FindFirst<Built>()!.Scene);
        Assert.Equal((1, "Map"), (f.Rt.ActiveSceneIndex, f.Rt.ActiveSceneName));
        f.Rt.LoadScene("Menu");
        f.Step();
        // The label is "menu", not "first menu": registering index 0 again replaced its builder.
        Assert.Equal("menu", f.Rt.FindFirst<Built>()!.Scene);
        // The refused registration left no entry behind.
        Assert.False(f.Rt.Scenes.ContainsKey(2));
    }
}
