namespace Varnhold.Platform.Services;

/// <summary>A keyboard that also gives the characters typed, for the few places that take text (the level editor's names).</summary>
public interface ITextSource
{
    /// <summary>The characters typed since the last call, in order.</summary>
    string TakeTyped();
}
