using Varnhold.Platform.Core;
using Varnhold.Platform.Services;

namespace Varnhold.Bench;

/// <summary>
/// A shipped level loaded into a bench engine with the game's bot to play it: the pointer the bot
/// drives (the window's input), what to do before each frame of the given step, and the outcome
/// so far ("win", "lose" or "undecided").
/// </summary>
public sealed record LevelPlayer(IPointerSource Pointer, Action<double> BeforeFrame, Func<string> Outcome);

/// <summary>
/// Loads shipped level <paramref name="level"/> of the content folder into the engine, as a launch
/// into it does, with the bot ready to play. The program gives it, as the bot lives beside the game's
/// launcher; a level that is not there throws <see cref="ArgumentException"/> with the reason.
/// </summary>
public delegate LevelPlayer LevelLoader(Engine engine, string contentFolder, int level);

/// <summary>Times seeking in the recording <c>file</c> and prints the figures (as JSON when <c>json</c>); the game's own replay launch lives outside the benchmark.</summary>
public delegate int SeekTimer(string file, bool json, TextWriter stdout, TextWriter stderr);
