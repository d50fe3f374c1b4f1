using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Desktop;

public class WindowPlacementTests
{
    private static List<MonitorArea> Monitors(string text) => text.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(m =>
    {
        int[] v = m.Split(',').Select(int.Parse).ToArray();
        return new MonitorArea(v[0], v[1], v[2], v[3]);
    }).ToList();

    // Monitors as "x,y,w,h;..."; a saved size and place; what the window opens with.
    [Theory]
    [InlineData("0,0,1920,1080", "800x600", "100,50", "800x600", "100,50")]
    [InlineData("0,0,1920,1080", "2560x1440", "100,50", "540x960", "100,50")]        // the big monitor is gone: the default
    [InlineData("0,0,1920,1080;1920,0,2560,1440", "2560x1440", "2000,10", "2560x1440", "2000,10")]
    [InlineData("0,0,1920,1080", "800x600", "2500,50", "800x600", "-")]              // its place was on a monitor now gone
    [InlineData("0,0,1920,1080", "800x600", "-790,50", "800x600", "-")]              // too little of it left on screen to take hold of
    [InlineData("0,0,1920,1080", "800x600", "-700,50", "800x600", "-700,50")]
    [InlineData("0,0,1920,1080", "800x600", "100,1050", "800x600", "-")]             // its top edge under the monitor's bottom grip
    [InlineData("-1280,0,1280,1024;0,0,1920,1080", "600x900", "-1200,20", "600x900", "-1200,20")]
    [InlineData("0,0,1024,768", "1000x900", "-", "388x691", "-")]                    // even the default is too tall: shrunk in its shape
    [InlineData("", "3000x3000", "5000,5000", "3000x3000", "5000,5000")]             // nothing to measure against: as saved
    public void The_window_opens_at_the_saved_size_and_place_only_where_a_monitor_still_holds_them(
        string monitors, string saved, string place, string size, string position)
    {
        (int, int)? at = place == "-" ? null : (int.Parse(place.Split(',')[0]), int.Parse(place.Split(',')[1]));

        (WindowSize s, (int x, int y)? p) = WindowPlacement.Fit(WindowSize.Parse(saved), at, Monitors(monitors));

        Assert.Equal(size, s.ToString());
        Assert.Equal(position, p is (int x, int y) ? x + "," + y : "-");
    }

    // A monitor as "x,y,w,h"; the first run's window and where it is centred.
    [Theory]
    [InlineData("0,0,1920,1080", "1280x720", "320,180")]
    [InlineData("0,0,3440,1440", "1707x960", "866,240")]
    [InlineData("1920,0,2560,1440", "1707x960", "2346,240")]
    [InlineData("0,0,1280,1024", "1152x648", "64,188")]        // 16:9 at two thirds would be too wide: held to the work area
    [InlineData("0,0,1080,1920", "972x547", "54,686")]          // a monitor turned upright still gets a landscape window
    public void A_first_run_opens_a_landscape_window_two_thirds_of_the_monitor_high(string monitor, string size, string position)
    {
        (WindowSize s, (int x, int y) p) = WindowPlacement.FirstRun(Monitors(monitor)[0]);

        Assert.Equal(size, s.ToString());
        Assert.Equal(position, p.x + "," + p.y);
    }

    [Theory]
    [InlineData(540, 960, null, true)]
    [InlineData(540, 960, 10, false)]      // closed once at the default size: the saved window wins
    [InlineData(800, 600, null, false)]
    public void Only_settings_no_window_has_written_back_count_as_a_first_run(int width, int height, int? x, bool first)
    {
        var s = new Varnhold.Platform.Settings.GameSettings { WindowWidth = width, WindowHeight = height, WindowX = x, WindowY = x };
        Assert.Equal(first, WindowPlacement.IsFirstRun(s));
    }
}
