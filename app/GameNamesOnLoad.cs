using System.Runtime.CompilerServices;
using Varnhold.Level;

namespace Varnhold.App;

/// <summary>
/// The program's own scenes (the demo scene, the test walker) build interfaces with the game's
/// icons without running any of the game's code first, so the program gives the game's names too.
/// </summary>
internal static class GameNamesOnLoad
{
#pragma warning disable CA2255 // an executable's start-up, run before its first scene
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Give() => GameNames.Give();
}
