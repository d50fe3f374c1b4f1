using Varnhold.Platform.Core;

namespace Zorvane.Core.Patterns.Creational;

/// <summary>
/// Base of a behaviour that exists once for the whole run: <see cref="Instance"/> finds or makes
/// it and keeps its object alive across scene loads. A copy placed in a later scene removes its
/// own behaviour when it is created.
/// </summary>
/// <typeparam name="T">The derived behaviour itself.</typeparam>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    // One per thread, as the engine in use is: engines stepped side by side on threads of their
    // own (the arrival checks run several levels at once) each find their own instance.
    [ThreadStatic] private static T? _instance;

    /// <summary>
    /// The one instance: the stored one while it lives, else the first active T in the loaded
    /// scenes, else a new object named after T's full type name. Every look-up marks the object
    /// to survive scene loads.
    /// </summary>
    public static T Instance
    {
        get
        {
            if (SingletonLookup.IsLiveHere(_instance)) return _instance!;
            Engine engine = Engine.Current;
            _instance = SingletonLookup.FindOrCreate<T>(engine);
            GameObject.DontDestroyOnLoad(_instance.GameObject);
            return _instance;
        }
    }

    /// <summary>Runs the duplicate guard. A derived class that overrides this must call it.</summary>
    protected override void Awake()
    {
        GuardAgainstDuplicate();
    }

    /// <summary>
    /// When a live instance already exists, this newcomer destroys its own behaviour (its object
    /// and the object's other components stay). It never registers itself: the accessor does that.
    /// </summary>
    protected virtual void GuardAgainstDuplicate()
    {
        if (SingletonLookup.IsLiveHere(_instance) && !ReferenceEquals(_instance, this)) Destroy(this);
    }
}
