/*
 * Checks loading a scene by build index. LoadScene only queues the change, which the next frame
 * carries out, while LoadSceneNow acts at once. The SceneBuilder callback makes one object named
 * after the index, so what was built, kept or destroyed can be found by name.
 */
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;

namespace Varnhold.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void LoadKeepsSurvivorsAndReplacesTheRestAtTheEndOfTheFrame()
    {
        using var fx = new EngineFixture();
        var built = new List<int>();
        fx.Engine.Scenes.BuildList = new BuildList(new[] { "start", "one", "two" });
        fx.Engine.Scenes.SceneBuilder = (scene, index) =>
        {
            built.Add(index);
            new GameObject("level object " + index);
        };
        fx.Engine.Scenes.LoadSceneNow(1);
        var keeper = new GameObject("keeper");
        var keeperChild = new GameObject("keeper child", keeper.Transform);
        GameObject.DontDestroyOnLoad(keeper);
        GameObject levelObject = GameObject.Find("level object 1")!;

        fx.Engine.Scenes.LoadScene(2);
        // The request alone destroys nothing: the old level stays alive until the frame below has
        // run.
        Assert.True(levelObject.IsAlive);
        fx.Frames(1);

        Assert.False(levelObject.IsAlive);
        Assert.True(keeper.IsAlive);
        Assert.True(keeperChild.IsAlive);
        Assert.Equal(2, fx.Engine.Scenes.ActiveScene.BuildIndex);
        Assert.Equal("two", fx.Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(GameObject.Find("level object 2"));
        Assert.NotNull(GameObject.Find("keeper child"));
        // Index 1 comes from LoadSceneNow and 2 from the queued load; a scene built twice would
        // add an entry here.
        Assert.Equal(new[] { 1, 2 }, built);
    }

    [Fact]
    public void LoadingAnIndexOutsideTheBuildIsLoggedAndIgnored()
    {
        using var fx = new EngineFixture();
        fx.Engine.Scenes.BuildList = new BuildList(new[] { "start", "one" });
        fx.Engine.Scenes.LoadScene(5);
        Assert.False(fx.Engine.Scenes.IsLoadPending);
        Assert.Contains(fx.Engine.Log.Memory.Lines, l => l.Contains("build index 5"));
    }
}
