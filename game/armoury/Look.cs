namespace Varnhold.Looks;

/// <summary>What a look changes: the emblem on the army's banners, the army's colour, or the islands of the player's own levels.</summary>
public enum LookKind
{
    Emblem,
    Colour,
    Theme,
}

/// <summary>
/// One thing the armoury sells: it changes how the game looks and nothing that is played.
/// <paramref name="Key"/> names the emblem, colour or theme it gives; <paramref name="Price"/> is in coins.
/// </summary>
public sealed record Look(string Id, LookKind Kind, string Key, string Name, int Price);
