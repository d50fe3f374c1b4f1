using Varnhold.Platform.Core;

namespace Zorvane.Core.Patterns.Creational;

/// <summary>The look-up both singleton bases share.</summary>
internal static class SingletonLookup
{
    /// <summary>
    /// True for a behaviour that is alive in the engine running on this thread. The stored
    /// instance is class-wide, so one left over from an engine that has since been replaced
    /// (each test makes its own) must read as missing.
    /// </summary>
    internal static bool IsLiveHere(Behaviour? b) =>
        b is not null && b.IsAlive && Engine.HasCurrent && ReferenceEquals(b.GameObject.Engine, Engine.Current);

    /// <summary>The first active T in the loaded scenes, else a T on a new object named after T's full type name.</summary>
    internal static T FindOrCreate<T>(Engine engine) where T : Behaviour, new()
    {
        foreach (T found in engine.FindObjectsOfType<T>())
            if (found.IsAlive) return found;
        var go = new GameObject(engine, typeof(T).FullName ?? typeof(T).Name);
        return go.AddComponent<T>();
    }
}
