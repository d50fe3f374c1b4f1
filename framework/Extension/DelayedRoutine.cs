using System.Collections;
using System.Reflection;
using Varnhold.Platform.Core;

namespace Framework.Core.Extension;

/// <summary>
/// The routine behind one delayed action: wait, then make one late-bound call. A call that fails
/// or whose arguments do not fit is logged and ends this routine alone.
/// </summary>
internal sealed class DelayedRoutine : IEnumerator
{
    private readonly float delay;
    private readonly Delegate action;
    private readonly object?[] list;
    private readonly Delegate? callBackAction;
    private int _step;
    private object? _current;

    internal DelayedRoutine(float delay, Delegate action, object?[] list, Delegate? callBackAction)
    {
        this.delay = delay;
        this.action = action;
        this.list = list;
        this.callBackAction = callBackAction;
    }

    public object? Current => _current;

    public bool MoveNext()
    {
        switch (_step)
        {
            case 0:
                _step = 1;
                _current = new WaitForSeconds(delay);
                return true;
            case 1:
                _step = 2;
                _current = null;
                Run();
                return false;
            default:
                return false;
        }
    }

    /// <summary>A delayed action runs once; it cannot be rewound.</summary>
    public void Reset() => throw new NotSupportedException("A delayed action cannot be restarted.");

    private void Run()
    {
        // A scene change may have destroyed the object the action belongs to; calling into it
        // would act on a dead object, so the call is dropped with a note instead. A level left
        // early drops dozens of them, which is ordinary: the note is a debug line.
        if (action.Target is EngineObject target && !target.IsAlive)
        {
            Log.Debug("Delayed action " + Describe(action) + " skipped: " + target + " no longer exists");
            return;
        }
        object? result;
        if (!TryInvoke(action, list, out result)) return;
        if (callBackAction is not null) TryInvoke(callBackAction, new[] { result }, out _);
    }

    private static bool TryInvoke(Delegate d, object?[] args, out object? result)
    {
        result = null;
        try
        {
            result = d.DynamicInvoke(args);
            return true;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Exception inner = e.InnerException;
            Log.Error("Delayed action " + Describe(d) + " failed: " + inner.GetType().Name + ": " + inner.Message + "\n" + inner.StackTrace);
        }
        catch (Exception e) when (e is ArgumentException or TargetParameterCountException or MemberAccessException)
        {
            Log.Error("Delayed action " + Describe(d) + " could not be called with (" + DescribeArguments(args) + "): " + e.Message);
        }
        return false;
    }

    private static string Describe(Delegate d) => d.Method.DeclaringType?.FullName + "." + d.Method.Name;

    private static string DescribeArguments(object?[] args) =>
        string.Join(", ", args.Select(a => a is null ? "null" : a.GetType().Name + " " + a));
}
