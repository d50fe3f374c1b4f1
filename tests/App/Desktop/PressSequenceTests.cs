using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Desktop;

public class PressSequenceTests
{
    /// <summary>
    /// Frames of heard events ("d" press, "u" release, "-" none) with the button as polled at
    /// the end of each ("0"/"1"), and the state each frame gives.
    /// </summary>
    [Theory]
    [InlineData("d1 -1 u0 -0", "1100")]          // an ordinary held click
    [InlineData("du0 -0 -0", "100")]             // a quick click: held one frame, let go the next
    [InlineData("dudu0 -0 -0 -0", "1010")]       // two quick clicks in one frame: both seen
    [InlineData("d1 ud1 -1 u0 -0", "10100")]     // a release and a new press in one frame (a double click)
    [InlineData("-0 -1 -0", "010")]              // no events heard: the polled state stands
    public void Each_press_and_release_gets_a_frame_of_its_own_in_order(string frames, string states)
    {
        var seq = new PressSequence();
        string got = "";
        foreach (string f in frames.Split(' '))
        {
            foreach (char c in f[..^1])
                if (c != '-') seq.Heard(c == 'd');
            got += seq.Next(f[^1] == '1') ? "1" : "0";
        }
        Assert.Equal(states, got);
    }
}
