using System.Numerics;

namespace Varnhold.Platform.Core;

/// <summary>
/// A figure seen from far away drawn as one small box instead of its parts: when the box covers
/// fewer than <see cref="BelowPixels"/> pixels of height on screen, the renderers on the object's
/// direct children are left out and the box is drawn in <see cref="Colour"/>'s colour, its top
/// part in <see cref="Top"/>'s (a figure's head), turned and placed with the object. A figure a few pixels tall looks the same either way, and costs a
/// tenth of the triangles.
/// </summary>
public sealed class StandIn : Component
{
    private bool _registered;

    /// <summary>
    /// The height on screen, in pixels, under which the box is drawn instead of the parts. Under
    /// four pixels a figure's parts and its box cover nearly the same pixels; at ten, its box is
    /// wider than the figure and leaves out the marks of its thin parts, and a crowd of figures
    /// shows the change as it comes nearer or goes farther (some 8 pixels a figure differed).
    /// </summary>
    public const float DEFAULT_BELOW_PIXELS = 4f;

    /// <summary>The box's centre in the object's own space.</summary>
    public Vector3 Centre { get; set; }

    /// <summary>The box's size in the object's own space: about the figure's width, height and depth.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>The renderer whose material the box is drawn in (a figure's body, so the box takes the side's colour as it changes).</summary>
    public MeshRenderer? Colour { get; set; }

    /// <summary>The renderer whose colour the top of the box takes (a figure's head); null for the box in one colour.</summary>
    public MeshRenderer? Top { get; set; }

    /// <summary>The on-screen height under which the stand-in is drawn; 0 never draws it.</summary>
    public float BelowPixels { get; set; } = DEFAULT_BELOW_PIXELS;

    /// <summary>The frame whose picture last drew the stand-in in place of the parts; set by the renderer.</summary>
    public int DrawnInFrame { get; set; } = -1;

    /// <summary>
    /// The figure's local-to-world matrix as the renderer worked it out in <see cref="WorldFrame"/>,
    /// so that the parts drawn in that frame take theirs from it instead of each walking the chain.
    /// </summary>
    internal Matrix4x4 World;

    /// <summary>The frame <see cref="World"/> was worked out for; -1 before any.</summary>
    internal int WorldFrame = -1;

    internal override void Attached()
    {
        GameObject._standIn = this;
        Engine.StandIns.Add(this);
        _registered = true;
    }

    internal override void Detached()
    {
        if (ReferenceEquals(GameObject._standIn, this)) GameObject._standIn = null;
        if (_registered) Engine.StandIns.Remove(this);
        _registered = false;
    }

    internal override Component CloneShallow()
    {
        var c = (StandIn)base.CloneShallow();
        c._registered = false;
        c.DrawnInFrame = -1;
        c.WorldFrame = -1;
        return c;
    }

    /// <summary>Whether the stand-in can be drawn at all: alive, on an active object, its colour's renderer drawn.</summary>
    public bool CanShow => BelowPixels > 0f && IsAlive && IsAttached && GameObject.ActiveInHierarchy && Colour is { IsVisible: true };

    /// <summary>The stand-in of the object a renderer's object hangs under, if it has one.</summary>
    public static StandIn? Over(MeshRenderer renderer) => renderer.Transform.Parent?.GameObject._standIn;
}
