using Varnhold.Platform.Core;

namespace Zorvane.Core.Utility;

/// <summary>Operations on transforms.</summary>
public static class TransformHelper
{
    /// <summary>
    /// Destroys the object of every direct child. Destruction happens at the end of the frame,
    /// so walking the children while asking for it skips none.
    /// </summary>
    /// <exception cref="ArgumentNullException">The transform is missing.</exception>
    public static void DestroyChildren(this Transform transform)
    {
        if (transform is null) throw new ArgumentNullException("this");
        foreach (Transform child in transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
    }
}
