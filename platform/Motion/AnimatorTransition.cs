namespace Varnhold.Platform.Motion;

/// <summary>
/// A move from any of the <see cref="From"/> states (or from any state, "*") to <see cref="To"/>,
/// taken when every condition holds and, with an exit time, once the state's clip has played that
/// far (1 = one whole clip). A transition from "*" never fires into the state already playing; one
/// that names its own target as a source restarts that state.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The source name that stands for every state.</summary>
    public const string ANY_STATE = "*";

    public AnimatorTransition(IReadOnlyList<string> from, string to, IReadOnlyList<AnimatorCondition>? conditions = null, float? exitTime = null)
    {
        From = from ?? throw new ArgumentNullException(nameof(from));
        To = to ?? throw new ArgumentNullException(nameof(to));
        Conditions = conditions ?? Array.Empty<AnimatorCondition>();
        ExitTime = exitTime;
    }

    public AnimatorTransition(string from, string to, IReadOnlyList<AnimatorCondition>? conditions = null, float? exitTime = null)
        : this(new[] { from }, to, conditions, exitTime) { }

    /// <summary>The states it leaves from, or the single entry "*" for every state.</summary>
    public IReadOnlyList<string> From { get; }

    /// <summary>The state it enters.</summary>
    public string To { get; }

    /// <summary>Every one must hold.</summary>
    public IReadOnlyList<AnimatorCondition> Conditions { get; }

    /// <summary>How much of the source state's clip must have played (in clip lengths); null for no wait.</summary>
    public float? ExitTime { get; }

    /// <summary>True for a transition from every state.</summary>
    public bool FromAnyState => From.Count == 1 && From[0] == ANY_STATE;
}
