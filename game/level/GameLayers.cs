using Varnhold.Platform.Core;

namespace Varnhold.Level;

/// <summary>
/// The game's physics layers. The numbers are the game's for good: masks made from them, and
/// the state hash's layer of every object, stay the same from run to run.
/// </summary>
public static class GameLayers
{
    /// <summary>Island floors and landed flagstones: where the soldiers' probe rays land, and what the neighbour rays hit.</summary>
    public const string ISLAND = "Island";

    /// <summary>The sea floor under everything, for the pointer's ray when it misses every island.</summary>
    public const string GROUND = "Ground";

    /// <summary>The pieces of a base's castle, blown away when it falls.</summary>
    public const string CASTLE = "Castle";

    /// <summary>The soldiers' figures.</summary>
    public const string SOLDIER = "Soldier";

    /// <summary>Names the layers; naming them again does nothing.</summary>
    public static void Register()
    {
        Layers.Name(8, ISLAND);
        Layers.Name(9, GROUND);
        Layers.Name(10, CASTLE);
        Layers.Name(11, SOLDIER);
    }
}
