using Varnhold.Platform.Core;
using Zorvane.Core.Patterns.Creational;

namespace Extensions;

/// <summary>
/// Base of a behaviour that exists once per scene: <see cref="Instance"/> finds or makes it, and
/// it dies with its scene, so the first read after a scene change finds the new scene's own.
/// </summary>
/// <typeparam name="T">The derived behaviour itself.</typeparam>
public abstract class SingletonDestroyable<T> : Behaviour where T : SingletonDestroyable<T>, new()
{
    // One per thread, as the engine in use is: engines stepped side by side on threads of their
    // own (the arrival checks run several levels at once) each find their own instance.
    [ThreadStatic] private static T? _instance;

    /// <summary>The one instance: the stored one while it lives, else the first active T in the loaded scenes, else a new object named after T's full type name.</summary>
    public static T Instance
    {
        get
        {
            if (SingletonLookup.IsLiveHere(_instance)) return _instance!;
            _instance = SingletonLookup.FindOrCreate<T>(Engine.Current);
            return _instance;
        }
    }

    /// <summary>Runs the duplicate guard. A derived class that overrides this must call it.</summary>
    protected override void Awake()
    {
        GuardAgainstDuplicate();
    }

    /// <summary>When a live instance already exists, this newcomer destroys its own behaviour; it never registers itself.</summary>
    protected virtual void GuardAgainstDuplicate()
    {
        if (SingletonLookup.IsLiveHere(_instance) && !ReferenceEquals(_instance, this)) Destroy(this);
    }
}
