using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Varnhold.Platform.Core;

/// <summary>Which of the per-frame hooks a behaviour class overrides; the engine only calls those.</summary>
internal readonly record struct BehaviourHooks(bool Update, bool FixedUpdate)
{
    private static readonly ConcurrentDictionary<Type, BehaviourHooks> _known = new();

    /// <summary>The hooks of <paramref name="type"/>, found once per class.</summary>
    internal static BehaviourHooks Of(Type type) => _known.GetOrAdd(type, static t =>
        new BehaviourHooks(Overrides(t, nameof(Behaviour.Update)), Overrides(t, nameof(Behaviour.FixedUpdate))));

    /// <summary>
    /// True when a class between <paramref name="type"/> and <see cref="Behaviour"/> overrides the
    /// hook. A method that only hides it (declared with "new") is not one the engine would call.
    /// </summary>
    // Behaviour keeps every method of its subclasses visible to reflection (see its annotation),
    // so each base class the walk reaches has its methods listed, also in the native build.
    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Behaviour's annotation keeps every subclass's methods.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Behaviour's annotation keeps every subclass's methods.")]
    private static bool Overrides(Type type, string hook)
    {
        const BindingFlags DECLARED = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            MethodInfo? m = t.GetMethod(hook, DECLARED, Type.EmptyTypes);
            if (m is not null && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
