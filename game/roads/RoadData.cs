using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;

namespace Varnhold.Data;

/// <summary>One flagstone half that has been laid, and the dust it raises when it lands.</summary>
public class RoadData
{
    /// <summary>The flagstone half.</summary>
    public GameObject wall;

    /// <summary>The particle effect of the flagstone's dust object, if it has one.</summary>
    public ParticleSystem? particle;

    /// <summary>The flagstone and its dust object; a missing dust object leaves the flagstone without dust.</summary>
    public RoadData(GameObject wall, GameObject? wallParticle)
    {
        this.wall = wall;
        particle = wallParticle?.GetComponent<ParticleSystem>();
    }

    /// <summary>(Re)starts the dust: a second call restarts it rather than adding to it.</summary>
    public void PlayWallParticle()
    {
        if (particle is null || !particle.IsAlive) return;
        if (particle.IsPlaying) particle.Stop();
        particle.Play();
    }

    /// <summary>Nothing to set up.</summary>
    public void Initialize() { }

    public void RegisterEvents() { }
}
