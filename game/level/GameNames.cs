using System.Runtime.CompilerServices;
using Varnhold.Desktop;
using Varnhold.Platform.Services;
using Varnhold.UI;

namespace Varnhold.Level;

/// <summary>
/// What the engine takes from the game: its physics layers, its interface icons, the window's
/// icon and the music themes. The engine hears them as soon as the game's code is loaded, whoever starts it (the window, a
/// headless verb, a test), so no path can ask for a layer or an icon before it has a name.
/// </summary>
public static class GameNames
{
    /// <summary>Names the layers and icons and gives the window its picture; doing it again does nothing.</summary>
    public static void Give()
    {
        GameLayers.Register();
        GameIcons.Register();
        WindowLook.Icon = GameWindowIcon.Sample;
        MusicThemeBook.All = MusicThemes.All;
    }

#pragma warning disable CA2255 // the game's own names, given before any of its code runs
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void GiveOnLoad() => Give();
}
