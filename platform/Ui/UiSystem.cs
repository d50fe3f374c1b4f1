using Varnhold.Platform.Core;

namespace Varnhold.Platform.Ui;

/// <summary>The UI's per-frame work: pointer presses and releases on buttons, right after the pointer is read.</summary>
public sealed class UiSystem
{
    private readonly Engine _engine;

    internal UiSystem(Engine engine) => _engine = engine;

    internal void Tick()
    {
    }
}
