/*
 * Checks the ParticleSystem component: how many particles are born and where, how they age, move
 * and die, and what Play, Stop, Clear and the active flag do to them. Settings are mostly made in
 * the callback given to AddComponent, then frames of 1/60 s are stepped and the live particles are
 * read back. A particle is born with age 0 in a frame's pass and first moves and ages in the next
 * one; the frame counts below build on that. Randomness comes from the fixture's engine, which
 * takes a seed.
 */
using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;

namespace Varnhold.Tests.Motion;

public class ParticleSystemTests
{
    /// <summary>
    /// EmissionRate and Looping are left at their defaults, and callers that check an exact count
    /// depend on those defaults adding no births to the burst.
    /// </summary>
    private static ParticleSystem Burst(GameObject go, int count, float lifeMin, float lifeMax, ParticleShape shape = ParticleShape.Point) =>
        go.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = count;
            p.Lifetime = new FloatRange(lifeMin, lifeMax);
            p.StartSpeed = new FloatRange(2f, 5f);
            p.Shape = shape;
        });

    [Theory]
    [InlineData(ParticleShape.Point)]
    [InlineData(ParticleShape.Sphere)]
    [InlineData(ParticleShape.Hemisphere)]
    [InlineData(ParticleShape.Cone)]
    [InlineData(ParticleShape.Box)]
    public void BurstEmitsItsCountOnItsShape(ParticleShape shape)
    {
        using var fx = new EngineFixture();
        var go = new GameObject("effect");
        // Away from the origin, so births placed without regard to the object's position would
        // fail the checks below.
        go.Transform.Position = new Vector3(10, 1, -4);
        ParticleSystem ps = go.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 40;
            p.Lifetime = 2f;
            p.StartSpeed = new FloatRange(1f, 3f);
            p.Shape = shape;
            p.ShapeRadius = 0.5f;
            p.ConeAngle = 20f;
            p.BoxSize = new Vector3(2, 0.5f, 1);
        });
        // Playing starts when the component is added, before any frame has borne a particle.
        Assert.True(ps.IsPlaying);
        fx.Frames(1);

        Assert.Equal(40, ps.ParticleCount);
        foreach (Particle p in ps.Particles)
        {
            // Born in this frame's pass, the particles have not moved yet.
            Vector3 local = p.Position - go.Transform.Position;
            Vector3 dir = Vector3.Normalize(p.Velocity);
            // Speed is drawn from the StartSpeed range; the small margin covers rounding in the
            // vector length.
            Assert.InRange(p.Velocity.Length(), 1f - 1e-4f, 3f + 1e-4f);
            switch (shape)
            {
                case ParticleShape.Point:
                    Assert.True(local.Length() < 1e-4f);
                    break;
                case ParticleShape.Sphere:
                    Assert.True(local.Length() <= 0.5f + 1e-4f);
                    break;
                case ParticleShape.Hemisphere:
                    Assert.True(local.Length() <= 0.5f + 1e-4f && local.Y >= -1e-4f && dir.Y >= 0f);
                    break;
                case ParticleShape.Cone:
                    // The clamp is needed because rounding can leave dir.Y just above 1, where
                    // Acos gives NaN and the check would fail for a particle flying straight up.
                    Assert.True(MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)) <= 20f * EngineMath.DEGREE_TO_RADIANT + 1e-4f, "outside the cone: " + dir);
                    // The cone's births lie on a flat disc at its base, so height is zero and only
                    // the distance from the axis varies.
                    Assert.True(MathF.Abs(local.Y) < 1e-4f && new Vector2(local.X, local.Z).Length() <= 0.5f + 1e-4f);
                    break;
                case ParticleShape.Box:
                    // BoxSize holds full edge lengths, so the bounds are half of (2, 0.5, 1).
                    Assert.True(MathF.Abs(local.X) <= 1f + 1e-4f && MathF.Abs(local.Y) <= 0.25f + 1e-4f && MathF.Abs(local.Z) <= 0.5f + 1e-4f);
                    Assert.Equal(Vector3.UnitY, dir);
                    break;
            }
        }
    }

    [Fact]
    public void ShapeFollowsTheObjectsTurn()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("sideways");
        // A quarter turn about z lays the cone's +y axis along -x.
        go.Transform.Rotation = EngineMath.Euler(0, 0, 90);
        ParticleSystem ps = go.AddComponent<ParticleSystem>(p => { p.BurstCount = 20; p.Shape = ParticleShape.Cone; p.ConeAngle = 10f; });
        fx.Frames(1);
        // Directions within 10° of -x have an X of at most -cos 10°, about -0.985, which leaves a
        // little room before -0.98.
        foreach (Particle p in ps.Particles) Assert.True(Vector3.Normalize(p.Velocity).X < -0.98f, "flies " + p.Velocity);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.2f, 0.6f)]
    public void ParticlesDieAtTheirLifetimeAndThenTheSystemIsNotPlaying(float lifeMin, float lifeMax)
    {
        using var fx = new EngineFixture();
        ParticleSystem ps = Burst(new GameObject("puff"), 30, lifeMin, lifeMax);
        fx.Frames(1);
        // Lifetimes are random within the range, so the longest one drawn decides when the system
        // must fall silent.
        float longest = ps.Particles.ToArray().Max(p => p.Lifetime);
        Assert.InRange(longest, lifeMin, lifeMax);

        // Born in the first frame, a particle of lifetime L dies on the first frame its age reaches L.
        int lastFrame = (int)MathF.Ceiling(longest * 60f - 1e-3f);
        // Starts at 1 because the birth frame has already run, and stops one short so that the
        // frame in which the last particle dies is checked by itself below.
        for (int frame = 1; frame < lastFrame; frame++)
        {
            fx.Frames(1);
            foreach (Particle p in ps.Particles) Assert.True(p.Age < p.Lifetime, "outlived its lifetime");
            Assert.True(ps.IsPlaying);
            // Only with equal limits do the particles die together; with a range, the short-lived
            // ones go earlier and the count falls on the way.
            if (lifeMin == lifeMax) Assert.Equal(30, ps.ParticleCount);
        }
        fx.Frames(1);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
    }

    [Theory]
    // rate a second, cycle seconds, looping, burst, seconds run, births expected
    [InlineData(30f, 1f, false, 0, 2f, 30)]
    [InlineData(30f, 1f, true, 0, 2f, 60)]
    [InlineData(7f, 0.5f, true, 5, 1.5f, 3 * (5 + 3))]   // 3.5 a cycle: 3 whole ones (the half is never reached)
    [InlineData(0f, 1f, true, 4, 3f, 12)]
    [InlineData(10f, 1f, false, 6, 1f, 16)]
    [InlineData(100f, 0.255f, false, 0, 1f, 25)]         // the last frame runs past the cycle's end
    public void EmissionBearsTheRightNumber(float rate, float duration, bool looping, int burst, float seconds, int expected)
    {
        using var fx = new EngineFixture();
        ParticleSystem ps = new GameObject("fountain").AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = rate;
            p.Duration = duration;
            p.Looping = looping;
            p.BurstCount = burst;
            // Longer than the longest run of 3 s, so nothing dies and the live count equals the
            // births.
            p.Lifetime = 10f;
        });
        // Each cycle's burst comes with its first frame, so the run ends just before a new cycle's burst.
        fx.Engine.RunSeconds(seconds);
        Assert.Equal(expected, ps.ParticleCount);
    }

    [Fact]
    public void StopEndsBirthsButLiveParticlesLiveOut()
    {
        using var fx = new EngineFixture();
        ParticleSystem ps = new GameObject("smoke").AddComponent<ParticleSystem>(p =>
        {
            p.EmissionRate = 60f;
            p.Looping = true;
            p.BurstCount = 0;
            p.Lifetime = new FloatRange(0.3f, 0.5f);
        });
        fx.Frames(60);
        int live = ps.ParticleCount;
        // At 60 births a second and lives of 0.3 to 0.5 s, somewhere between 18 and 30 should be
        // alive; 10 is a loose floor that makes sure there is something to die out.
        Assert.True(live > 10);

        ps.Stop();
        Assert.False(ps.IsEmitting);
        // IsEmitting covers births only, while IsPlaying stays true as long as particles are left.
        Assert.True(ps.IsPlaying);
        int last = live;
        while (ps.ParticleCount > 0)
        {
            fx.Frames(1);
            Assert.True(ps.ParticleCount <= last);
            last = ps.ParticleCount;
        }
        Assert.False(ps.IsPlaying);
        // Stop came at 1 s and the longest life is 0.5 s, so the last particle must be gone by 1.5
        // s.
        Assert.True(fx.Engine.Time.Time <= 1.5f + 1e-4f);

        ps.Play();
        fx.Frames(10);
        Assert.True(ps.ParticleCount > 0);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
        // Clear removes the particles but not the emission, so the system goes on playing with a
        // count of zero.
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void ParticlesFallFadeAndShrinkInWorldSpace()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("sparks");
        ParticleSystem ps = go.AddComponent<ParticleSystem>(p =>
        {
            p.BurstCount = 5;
            p.Lifetime = 1f;
            p.StartSpeed = 4f;
            p.Shape = ParticleShape.Cone;
            // With no opening angle the particles go straight up, so gravity changes only Y and X
            // can be checked against zero. ShapeRadius keeps its default, and that check depends
            // on it putting births on the axis.
            p.ConeAngle = 0f;
            p.GravityModifier = 1f;
            p.StartSize = 0.4f;
            p.EndSize = 0f;
            p.StartColor = new Color(1f, 1f, 0f, 1f);
            p.EndColor = new Color(1f, 0f, 0f, 0f);
        });
        fx.Frames(1);
        // Moving the system later leaves its particles where they are.
        go.Transform.Position = new Vector3(50, 0, 0);
        // Thirty frames after birth the particles are at age 0.5 of a 1 s life, so size and colour
        // must be halfway: 0.4 to 0 gives 0.2, and green and alpha going from 1 to 0 give 0.5.
        fx.Frames(30);

        foreach (Particle p in ps.Particles)
        {
            Assert.Equal(0.5f, p.Age, 4);
            Assert.Equal(4f - ParticleSystem.GRAVITY * 0.5f, p.Velocity.Y, 3);
            Assert.InRange(p.Position.X, -1e-3f, 1e-3f);
            Assert.Equal(0.2f, p.Size, 4);
            Assert.Equal(new Color(1f, 0.5f, 0f, 0.5f).G, p.Color.G, 4);
            Assert.Equal(0.5f, p.Color.A, 4);
        }
    }

    [Fact]
    public void SameSeedGivesTheSameParticles()
    {
        // A fresh engine for each run, disposed before the next one starts, so nothing but the
        // seed can make two runs differ.
        Vector3[] Run(int seed)
        {
            using var fx = new EngineFixture(seed);
            ParticleSystem ps = Burst(new GameObject("coins"), 25, 1f, 2f, ParticleShape.Hemisphere);
            // Adds about six births over the 20 frames, so the steady emission is covered by the
            // comparison as well as the burst. No particle reaches its shortest life of 1 s.
            ps.EmissionRate = 20f;
            fx.Frames(20);
            return ps.Particles.ToArray().Select(p => p.Position).ToArray();
        }

        Vector3[] a = Run(7), b = Run(7), c = Run(8);
        Assert.Equal(a, b);
        // Without this, a generator that ignored its seed would pass the check above.
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void EngineListsTheSystemsOnActiveObjects()
    {
        using var fx = new EngineFixture();
        var go = new GameObject("effect");
        ParticleSystem ps = Burst(go, 10, 1f, 1f);
        ParticleSystem quiet = new GameObject("quiet").AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        // Systems are listed in the order they were added, whether or not they are playing.
        Assert.Equal(new[] { ps, quiet }, fx.Engine.Particles.Systems);
        fx.Frames(1);
        Assert.False(quiet.IsPlaying);

        go.SetActive(false);
        // Deactivating takes effect at once, with no frame in between.
        Assert.Equal(new[] { quiet }, fx.Engine.Particles.Systems);
        Assert.False(ps.IsPlaying);

        // Waking again plays again from the start.
        go.SetActive(true);
        fx.Frames(1);
        // Ten and not twenty: the particles from before the object was switched off are gone, and
        // the burst is borne anew.
        Assert.Equal(10, ps.ParticleCount);

        GameObject copy = GameObject.Instantiate(go, new Vector3(3, 0, 0), Quaternion.Identity);
        var clone = copy.GetComponent<ParticleSystem>()!;
        fx.Frames(1);
        Assert.Equal(10, clone.ParticleCount);
        Assert.Equal(10, ps.ParticleCount);
        // The clone's particles are newly born at x = 3. The original's have flown for one frame
        // at no more than 5 units a second, under 0.1, so the two groups cannot be mixed up.
        Assert.All(clone.Particles.ToArray(), p => Assert.True(p.Position.X > 2f));
        Assert.All(ps.Particles.ToArray(), p => Assert.True(p.Position.X < 1f));

        GameObject.Destroy(go);
        fx.Frames(1);
        // Waking put ps behind quiet and the clone was added after both; with ps destroyed, these
        // two remain in that order.
        Assert.Equal(new[] { quiet, clone }, fx.Engine.Particles.Systems);
    }

    [Fact]
    public void MaxParticlesCapsBirths()
    {
        using var fx = new EngineFixture();
        ParticleSystem ps = new GameObject("rain").AddComponent<ParticleSystem>(p =>
        {
            p.MaxParticles = 50;
            p.BurstCount = 80;
            p.Lifetime = 5f;
        });
        fx.Frames(1);
        // The cap cuts into a single burst too, and does not just hold back later ones.
        Assert.Equal(50, ps.ParticleCount);
    }

    [Theory]
    [InlineData("BurstCount")]
    [InlineData("Lifetime")]
    [InlineData("ConeAngle")]
    [InlineData("EmissionRate")]
    [InlineData("MaxParticles")]
    public void BadSettingsAreRefusedByName(string setting)
    {
        using var fx = new EngineFixture();
        ParticleSystem ps = new GameObject("x").AddComponent<ParticleSystem>(p => p.PlayOnAwake = false);
        // The bad values sit inside lambdas so that they are built and assigned only within
        // Assert.Throws. The last arm stands for MaxParticles, for which zero is already out of
        // range.
        Action set = setting switch
        {
            "BurstCount" => () => ps.BurstCount = -1,
            "Lifetime" => () => ps.Lifetime = new FloatRange(2f, 1f),
            "ConeAngle" => () => ps.ConeAngle = 200f,
            "EmissionRate" => () => ps.EmissionRate = float.NaN,
            _ => () => ps.MaxParticles = 0,
        };
        var e = Assert.Throws<ArgumentOutOfRangeException>(set);
        // The message must name the setting, so whoever made the mistake can find it.
        Assert.Contains(setting, e.Message);
    }
}
