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
}
