using System.Numerics;
using Varnhold.Enums;
using Varnhold.Platform.Core;
using Varnhold.Platform.Settings;

namespace Varnhold.Level;

// Shapes that tell the sides apart without their colours: the player's soldiers carry a shield,
// the opponent's a spiked spear; the level's own difficulty choice lives here too.
public static partial class LevelBuilder
{
    /// <summary>How much longer the opponent waits before each move when the player chose the relaxed opponent.</summary>
    public const float RELAXED_DELAY_FACTOR = 1.5f;

    /// <summary>The factor of the level's opponent delay for a difficulty: 1 for the level as designed.</summary>
    public static float OpponentDelayFactor(Difficulty difficulty) => difficulty == Difficulty.Relaxed ? RELAXED_DELAY_FACTOR : 1f;

    private static void SideMark(LevelBuildContext c, GameObject soldier, SoldierType side)
    {
        if (side == SoldierType.Ally)
            Part(soldier, "Shield", MeshShape.Cube, new Vector3(-0.56f, 1.0f, 0.12f), new Vector3(0.08f, 0.5f, 0.42f), c.Palette.Stone);
        else
            Part(soldier, "Spike", MeshShape.Cone, new Vector3(0.42f, 1.62f, 0f), new Vector3(0.14f, 0.5f, 0.14f), c.Palette.Stone);
    }
}
