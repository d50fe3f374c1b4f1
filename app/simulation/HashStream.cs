using System.Globalization;
using Varnhold.Platform.Core;

namespace Varnhold.App;

/// <summary>
/// Writes the engine's state hash every <c>N</c> frames as a line "frame time hash" (the engine's
/// frame count, game seconds to four places, 16 hex digits), so that two runs can be compared
/// frame by frame with a plain diff.
/// </summary>
public sealed class HashStream
{
    private readonly Engine _engine;
    private readonly int _every;
    private readonly TextWriter _output;

    public HashStream(Engine engine, int every, TextWriter output)
    {
        if (every < 1) throw new ArgumentOutOfRangeException(nameof(every), every, "A hash stream needs a frame interval of at least 1.");
        _engine = engine;
        _every = every;
        _output = output;
    }

    /// <summary>Lines written so far.</summary>
    public int Lines { get; private set; }

    /// <summary>After a frame: writes its hash when its number is a multiple of the interval.</summary>
    public void AfterFrame()
    {
        int frame = _engine.Time.FrameCount;
        if (frame % _every != 0) return;
        _output.WriteLine(Line(frame, _engine.Time.TimeAsDouble, _engine.StateHash()));
        Lines++;
    }

    public static string Line(int frame, double time, ulong hash) =>
        frame.ToString(CultureInfo.InvariantCulture) + " " + time.ToString("0.0000", CultureInfo.InvariantCulture) + " " + StateHasher.Format(hash);
}
