using Varnhold.Platform.Core;

namespace Framework.Core.Extension;

/// <summary>Delayed actions: call a delegate with a list of arguments after some seconds of game time.</summary>
public static class ExtensionMethods
{
    /// <summary>
    /// Calls <paramref name="action"/> once, <paramref name="delay"/> seconds of game time from now,
    /// with the elements of <paramref name="list"/> as its arguments in parameter order. The call
    /// never happens inside this method: even a delay of 0 runs in a later frame. There is no
    /// handle; <see cref="StopDelayedActions"/> drops every pending action at once.
    /// </summary>
    /// <param name="action">The delegate to call, of any signature.</param>
    /// <param name="delay">Seconds of game time to wait.</param>
    /// <param name="list">The arguments (value types boxed); null means none.</param>
    public static void AddDelay(this Delegate action, float delay, params object?[]? list)
    {
        ArgumentNullException.ThrowIfNull(action);
        ExtensionHelper.Instance.StartRoutine(CreateDelayedRoutine(action, delay, null, list ?? Array.Empty<object?>()));
    }

    /// <summary>Stops every pending delayed action.</summary>
    public static void StopDelayedActions()
    {
        ExtensionHelper.Instance.StopAllRoutines();
    }

    private static DelayedRoutine CreateDelayedRoutine(Delegate action, float delay, Delegate? callBackAction, object?[] list) =>
        new(delay, action, list, callBackAction);
}
