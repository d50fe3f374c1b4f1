namespace Varnhold.Platform.Motion;

/// <summary>What a condition asks of its parameter.</summary>
public enum AnimatorConditionMode
{
    /// <summary>The bool is true, or the trigger is set.</summary>
    If,

    /// <summary>The bool is false (triggers cannot be asked this).</summary>
    IfNot,
}
