using System.Numerics;
using Varnhold.Platform.Core;

namespace Varnhold.Tests.Motion;

/// <summary>A soldier-like figure: a root with the named parts side by side under it, each at its own rest pose.</summary>
public static class Figure
{
    public static GameObject Build(string name, params string[] parts)
    {
        var root = new GameObject(name);
        for (int i = 0; i < parts.Length; i++)
        {
            var part = new GameObject(parts[i], root.Transform);
            part.Transform.LocalPosition = new Vector3(0.1f * (i + 1), 0.5f + 0.1f * i, 0f);
        }
        return root;
    }

    public static Transform Part(GameObject root, string name) => root.Transform.Find(name)!;
}
