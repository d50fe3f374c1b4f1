namespace Varnhold.Platform.Motion;

/// <summary>The kind of an animator parameter.</summary>
public enum AnimatorParameterType
{
    /// <summary>Stays as set until set again.</summary>
    Bool,

    /// <summary>Set once, stays set until a transition that tests it fires (or it is reset).</summary>
    Trigger,
}
