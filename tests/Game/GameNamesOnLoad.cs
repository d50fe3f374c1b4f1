using System.Runtime.CompilerServices;
using Varnhold.Level;

namespace Varnhold.Tests;

/// <summary>Some tests ask for the game's layers, icons or window picture before any of the game's code has run.</summary>
internal static class GameNamesOnLoad
{
#pragma warning disable CA2255 // before the first test
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Give() => GameNames.Give();
}
