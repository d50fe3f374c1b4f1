using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Physics;

public class WorkersAwakeTests
{
    // A window keeps the workers awake through each engine step and lets them sleep while it draws;
    // a world whose workers were set to spin anyway (the headless tools) must be left spinning.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Workers_kept_awake_for_a_step_go_back_to_what_the_world_had(bool spinningBefore)
    {
        using var scene = new PhysicsScene();
        scene.Physics.PersistentWorkers = spinningBefore;
        scene.Sphere("Ball", new System.Numerics.Vector3(0f, 2f, 0f), 0.5f).AddComponent<Rigidbody>();

        scene.Physics.BeginWorkersAwake();
        Assert.True(scene.Physics.PersistentWorkers);
        scene.Engine.Frame(PhysicsScene.STEP);
        scene.Physics.EndWorkersAwake();

        Assert.Equal(spinningBefore, scene.Physics.PersistentWorkers);
        // A second end without a begin changes nothing.
        scene.Physics.EndWorkersAwake();
        Assert.Equal(spinningBefore, scene.Physics.PersistentWorkers);
    }
}
