using Varnhold.Platform.Core;

/// <summary>
/// Sits on the fight effect. Its splash marks hang under it while the fight plays; they are let
/// go before it is hidden so that they stay on the ground.
/// </summary>
public class ParticleControl : Behaviour
{
    private List<GameObject> _splashList = new();

    /// <summary>The splash marks under the effect; from the level.</summary>
    public List<GameObject> SplashList { get => _splashList; set => _splashList = value; }

    public void RegisterEvents() { }

    /// <summary>Detaches every splash mark from its parent, keeping its place in the world.</summary>
    public void UnparentSplashes()
    {
        foreach (GameObject splash in _splashList)
            splash.Transform.SetParent(null, worldPositionStays: true);
    }
}
