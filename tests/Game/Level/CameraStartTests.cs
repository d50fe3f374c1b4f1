using Varnhold.Managers;
using Varnhold.Tests.Island;

namespace Varnhold.Tests.Level;

/// <summary>Where the cameras start when the player's side owns more than one island.</summary>
public class CameraStartTests
{
    [Theory]
    [InlineData(true, "camp")]    // base first: the army stands on the camp, the side's last island
    [InlineData(false, "home")]   // camp first: the army is gathered on the base
    public void The_army_pivot_and_gameplay_camera_start_where_the_army_stands(bool baseFirst, string stands)
    {
        string home = """{ "id": "home", "x": 0, "z": 0, "owner": "Ally", "soldiers": 0, "base": true }""";
        string camp = """{ "id": "camp", "x": 0, "z": 48, "owner": "Ally", "soldiers": 3 }""";
        string islands = baseFirst ? home + ", " + camp : camp + ", " + home;
        using var level = new TestLevel($$"""
            { "name": "Two homes", "armies": { "ally": 3, "enemy": 3 }, "islands": [ {{islands}},
              { "id": "keep", "x": 0, "z": 96, "owner": "Enemy", "soldiers": 3, "base": true } ],
              "tuning": { "aiDelay": 1000 } }
            """);

        float z = level.Floor(stands).Transform.Position.Z;
        Assert.Same(level.Floor(stands), level.Army.CurrentIsland);
        CameraManager cameras = CameraManager.Instance;
        Assert.Equal(z, cameras.ArmyCameraPivot!.Transform.Position.Z);
        // As far back as the view fitted to the window keeps it.
        Assert.Equal(z - cameras.PivotDistance, cameras.VirtualCameraGameplay!.Transform.Position.Z, 3);
    }
}
