using Raylib_cs;
using Varnhold.Platform.Core;
using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Windowed;

/// <summary>
/// Steps of real input sent to an open window, each sent once and then waited for: the next
/// goes only when the last one's effect is seen, and the script gives up after a bound, so a
/// lost event fails the test instead of hanging it. Driven from the engine's input step, which
/// runs also while the game is paused.
/// </summary>
public sealed class WindowScript
{
    public const int WAIT_FRAMES = 120;

    private readonly List<(string name, Action<XTestInput, Func<string, (int x, int y)>> send, Func<bool> done, int wait)> _steps = new();
    private readonly XTestInput _input;
    private readonly List<string> _seen = new();
    private int _frame, _sentAt, _step;
    private (int x, int y) _window;

    public WindowScript(XTestInput input) => _input = input;

    /// <summary>The names of the steps whose effect was seen, and a "… never came" for the first that was not.</summary>
    public IReadOnlyList<string> Seen => _seen;

    /// <summary>Window points of the things a step aims at, by name, in render pixels; set by the test.</summary>
    public Func<string, (int x, int y)> Points { get; set; } = _ => (20, 20);

    /// <summary>
    /// A step: what to send (with a way to turn window points into screen points), how to tell that
    /// it was acted on, and how many frames that may take.
    /// </summary>
    public WindowScript Step(string name, Action<XTestInput, Func<string, (int x, int y)>> send, Func<bool> done, int waitFrames = WAIT_FRAMES)
    {
        _steps.Add((name, send, done, waitFrames));
        return this;
    }

    /// <summary>Listens to the engine's input step and closes <paramref name="host"/> when the script is over.</summary>
    public void Attach(Engine engine, DesktopHost host)
    {
        engine.InputRead += () =>
        {
            _frame++;
            if (_frame == 3)
            {
                var at = Raylib.GetWindowPosition();
                _window = ((int)at.X, (int)at.Y);
                _input.MovePointer(_window.x + 20, _window.y + 20);
            }
            if (_frame < 10) return;
            if (_step >= _steps.Count)
            {
                host.RequestClose();
                return;
            }
            if (_sentAt == 0)
            {
                _sentAt = _frame;
                _steps[_step].send(_input, name =>
                {
                    (int x, int y) p = Points(name);
                    return (_window.x + p.x, _window.y + p.y);
                });
                return;
            }
            // A few frames at least, so what the step moved has been seen by the window.
            if (_frame - _sentAt >= 2 && _steps[_step].done())
            {
                _seen.Add(_steps[_step].name);
                _step++;
                _sentAt = 0;
            }
            else if (_frame - _sentAt > _steps[_step].wait)
            {
                _seen.Add(_steps[_step].name + " never came");
                host.RequestClose();
            }
        };
    }
}
