namespace Varnhold.Platform.Core;

/// <summary>The game's part of a frame's state hash: what the engine layer cannot see (its own records, counts, scores, ...).</summary>
public interface IStateHashPart
{
    /// <summary>Adds the game's state after the frame to <paramref name="hasher"/>; called on the game's thread between frames.</summary>
    void AddStateTo(Engine engine, ref StateHasher hasher);
}
