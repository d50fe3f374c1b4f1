using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Ui;

/// <summary>Small pieces of interface for the tests: a canvas, laid-out elements, and pointer taps.</summary>
internal static class UiBuilder
{
    public static GameObject Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<Canvas>(c => c.SortOrder = sortOrder);
        return go;
    }

    /// <summary>An element tied to one point of its parent (the centre by default) with a fixed size.</summary>
    public static GameObject Element(GameObject parent, string name, Vector2 size, Vector2? position = null,
        Vector2? anchor = null, Vector2? pivot = null)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<UiRect>(r =>
        {
            r.AnchorMin = anchor ?? new Vector2(0.5f, 0.5f);
            r.AnchorMax = anchor ?? new Vector2(0.5f, 0.5f);
            r.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
            r.Size = size;
        });
        Vector2 p = position ?? Vector2.Zero;
        go.Transform.LocalPosition = new Vector3(p.X, p.Y, 0f);
        return go;
    }

    public static ScriptedPointer Pointer(Engine engine)
    {
        var pointer = new ScriptedPointer();
        engine.PointerSource = pointer;
        return pointer;
    }

    /// <summary>Presses at one point and releases at another, a frame each, as a finger would.</summary>
    public static void Tap(Engine engine, ScriptedPointer pointer, Vector2 press, Vector2 release)
    {
        pointer.Press(press.X, press.Y);
        engine.Frame(1f / 60f);
        pointer.Release(release.X, release.Y);
        engine.Frame(1f / 60f);
        engine.Frame(1f / 60f);
    }

    public static List<UiDrawCommand> Commands(Engine engine) => engine.Ui.BuildDrawList().Commands.ToArray().ToList();

    public static void AssertRect(ScreenRect expected, ScreenRect actual, float tolerance = 0.01f)
    {
        bool close = MathF.Abs(expected.X - actual.X) <= tolerance && MathF.Abs(expected.Y - actual.Y) <= tolerance &&
                     MathF.Abs(expected.Width - actual.Width) <= tolerance && MathF.Abs(expected.Height - actual.Height) <= tolerance;
        Assert.True(close, "expected " + expected + ", got " + actual);
    }
}
