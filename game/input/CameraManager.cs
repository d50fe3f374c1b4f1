using Extensions;

namespace Varnhold.Managers;

/// <summary>The level's cameras: start, gameplay and finish views.</summary>
public class CameraManager : SingletonDestroyable<CameraManager>
{
    /// <summary>Caches the other managers and places the cameras.</summary>
    public virtual void Initialize() { }

    /// <summary>Joins the events the cameras follow.</summary>
    public virtual void RegisterEvents() { }

    /// <summary>Makes the gameplay camera the live one.</summary>
    public virtual void ActivateGameplayCamera() { }
}
