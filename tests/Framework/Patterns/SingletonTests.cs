/*
 * Checks two kinds of singleton behaviour: one that stays alive across scene loads and one that
 * lives as long as its scene. The probe classes give each kind a concrete type, and tests read the
 * static Instance accessor before and after scene loads to see which object it returns. What the
 * accessor has stored matters, so the moment of its first read is part of several tests. The
 * accessor is static while engines come and go, which the last test covers by starting a second
 * one.
 */
using Varnhold.Platform.Core;
using Zorvane.Core.Patterns.Creational;
using Extensions;

namespace Varnhold.Tests.Patterns;

public sealed class PersistentProbe : Singleton<PersistentProbe> { }

public sealed class SceneProbe : SingletonDestroyable<SceneProbe> { }

public sealed class SiblingProbe : Behaviour { }

public sealed class SingletonTests : IDisposable
{
    private readonly EngineFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Looks at root objects of the loaded scenes and not at their children, so a singleton placed
    /// under a parent would not be counted.
    /// </summary>
    private int ObjectsNamed(string name)
    {
        int n = 0;
        foreach (var scene in _fx.Engine.Scenes.LoadedScenes)
            foreach (GameObject root in scene.RootObjects)
                if (root.Name == name) n++;
        return n;
    }

    [Fact]
    public void Persistent_instance_is_made_once_under_its_full_type_name_and_survives_a_scene_load()
    {
        PersistentProbe first = PersistentProbe.Instance;
        Assert.Same(first, PersistentProbe.Instance);
        Assert.Equal("Varnhold.Tests.Patterns.PersistentProbe", first.GameObject.Name);
        Assert.Equal(1, ObjectsNamed("Varnhold.Tests.Patterns.PersistentProbe"));

        _fx.Engine.Scenes.LoadSceneNow("next", _ => { });
        _fx.Frames(1);

        Assert.True(first.IsAlive);
        Assert.Same(first, PersistentProbe.Instance);
        Assert.Equal(1, ObjectsNamed("Varnhold.Tests.Patterns.PersistentProbe"));
    }

    [Fact]
    public void Persistent_instance_found_in_a_scene_is_marked_to_survive_loads()
    {
        PersistentProbe placed = null!;
        _fx.Engine.Scenes.LoadSceneNow("first", _ => placed = new GameObject("placed").AddComponent<PersistentProbe>());

        // The read between the two loads is part of the set-up: survival is shown here for an
        // instance the accessor has already found.
        Assert.Same(placed, PersistentProbe.Instance);
        _fx.Engine.Scenes.LoadSceneNow("second", _ => { });

        Assert.True(placed.IsAlive);
        Assert.Same(placed, PersistentProbe.Instance);
    }

    /// <summary>
    /// The accessor has stored the first scene's probe when the second load destroys it, so it must
    /// notice the dead instance and search again.
    /// </summary>
    [Fact]
    public void Per_scene_instance_dies_with_its_scene_and_the_next_scene_own_is_found()
    {
        SceneProbe inFirst = null!, inSecond = null!;
        _fx.Engine.Scenes.LoadSceneNow("first", _ => inFirst = new GameObject("a").AddComponent<SceneProbe>());
        Assert.Same(inFirst, SceneProbe.Instance);

        _fx.Engine.Scenes.LoadSceneNow("second", _ => inSecond = new GameObject("b").AddComponent<SceneProbe>());

        Assert.False(inFirst.IsAlive);
        Assert.Same(inSecond, SceneProbe.Instance);
    }

    [Fact]
    public void Per_scene_instance_made_on_demand_does_not_survive_a_load()
    {
        SceneProbe made = SceneProbe.Instance;
        Assert.Equal("Varnhold.Tests.Patterns.SceneProbe", made.GameObject.Name);

        _fx.Engine.Scenes.LoadSceneNow("next", _ => { });

        Assert.False(made.IsAlive);
        SceneProbe again = SceneProbe.Instance;
        Assert.NotSame(made, again);
        Assert.True(again.IsAlive);
    }

    [Fact]
    public void A_copy_of_a_live_persistent_singleton_in_a_new_scene_removes_only_its_own_behaviour()
    {
        // Reading the accessor first stores the live instance, which is what makes the later one a
        // copy to be removed.
        PersistentProbe first = PersistentProbe.Instance;
        PersistentProbe copy = null!;
        SiblingProbe sibling = null!;
        _fx.Engine.Scenes.LoadSceneNow("next", _ =>
        {
            var go = new GameObject("copy");
            sibling = go.AddComponent<SiblingProbe>();
            copy = go.AddComponent<PersistentProbe>();
        });
        _fx.Frames(1);

        Assert.False(copy.IsAlive);
        // Only the duplicate behaviour goes. Its game object and the sibling stay, so other
        // behaviours on the same object are not lost with it.
        Assert.True(copy.GameObject.IsAlive);
        Assert.True(sibling.IsAlive);
        Assert.Same(first, PersistentProbe.Instance);
    }

    [Fact]
    public void A_copy_made_before_anyone_read_the_accessor_is_kept()
    {
        // The guard never registers: with nothing stored yet, both copies live and the first found wins.
        var a = new GameObject("a").AddComponent<SceneProbe>();
        var b = new GameObject("b").AddComponent<SceneProbe>();
        _fx.Frames(1);

        Assert.True(a.IsAlive);
        Assert.True(b.IsAlive);
        Assert.Same(a, SceneProbe.Instance);
    }

    [Fact]
    public void An_instance_left_by_an_earlier_engine_counts_as_missing()
    {
        PersistentProbe old = PersistentProbe.Instance;
        SceneProbe oldScene = SceneProbe.Instance;

        // Creating the second engine makes it the one that new singletons belong to. It is
        // disposed at the end of this method, before the test's Dispose ends the first engine.
        using var next = new EngineFixture();

        Assert.NotSame(old, PersistentProbe.Instance);
        Assert.Same(next.Engine, PersistentProbe.Instance.GameObject.Engine);
        Assert.NotSame(oldScene, SceneProbe.Instance);
        Assert.Same(next.Engine, SceneProbe.Instance.GameObject.Engine);
    }
}
