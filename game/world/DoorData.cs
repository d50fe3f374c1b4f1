using Varnhold.Enums;
using Varnhold.Platform.Core;

namespace Varnhold.Data;

/// <summary>One door of an island; both fields are set by the level.</summary>
public class DoorData
{
    /// <summary>The direction this door faces.</summary>
    public DoorEnum doorEnum;
    /// <summary>The door's object, moved when the door opens and recoloured with the island.</summary>
    public GameObject? doorGo;
}
