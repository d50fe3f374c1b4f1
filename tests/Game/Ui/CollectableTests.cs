/*
 * Checks that a coin pickup disappears when a body touches it but leaves the coin totals alone,
 * whatever the body's tag. The test places a trigger box and a walker apart, then moves the walker
 * onto it.
 */
using System.Numerics;
using Varnhold.Collectables;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Physics;

namespace Varnhold.Tests.Ui;

public class CollectableTests
{
    [Theory]
    [InlineData("Ally")]
    [InlineData("Enemy")]
    [InlineData("Untagged")]
    public void A_coin_pickup_touched_by_any_body_goes_away_and_credits_nothing(string tag)
    {
        using var engine = new Engine(new EngineOptions { DataFolder = Path.GetTempPath(), Seed = 1 });
        CoinManager coins = CoinManager.Instance;
        coins.OneCoinValue = 5f;
        coins.CoinAmount = 20f;
        var pickup = new GameObject(engine, "Coin");
        pickup.Transform.Position = new Vector3(0f, 0f, 5f);
        pickup.AddComponent<BoxCollider>(b => { b.IsTrigger = true; b.Size = new Vector3(2f, 2f, 2f); });
        pickup.AddComponent<CoinCollectable>();
        var walker = new GameObject(engine, "Walker") { Tag = tag };
        walker.AddComponent<BoxCollider>(b => b.Size = Vector3.One);
        // Without gravity and kinematic, the walker moves only when the test sets its position.
        walker.AddComponent<Rigidbody>(r => { r.UseGravity = false; r.IsKinematic = true; });

        // These frames are the control: the walker's box ends at z = 0.5 and the pickup's starts
        // at z = 4, so nothing may happen yet.
        engine.RunFrames(5);
        Assert.True(pickup.IsAlive);
        walker.Transform.Position = new Vector3(0f, 0f, 5f);
        engine.RunFrames(5);

        Assert.False(pickup.IsAlive);
        Assert.Equal(20f, coins.CoinAmount);
        Assert.Equal(0f, coins.CurrentLevelCoinAmount);
    }
}
