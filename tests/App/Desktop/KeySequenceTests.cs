using Varnhold.Platform.Desktop;

namespace Varnhold.Tests.Desktop;

public class KeySequenceTests
{
    /// <summary>
    /// Frames of heard events ("+a" key a down, "-a" up, "." none) and what each frame gives:
    /// the keys held in it, a bar, the keys pressed in it.
    /// </summary>
    [Theory]
    [InlineData("+a . -a .", "a|a a| a| |")]                       // held over frames
    [InlineData("+a-a .", "a|a |")]                                // struck within a frame: held and pressed once
    [InlineData("+t-t+t-t . .", "t|t t|t |")]                      // Tab Tab in one burst: two frames, two presses
    [InlineData("+l+f-f-l .", "fl|fl |")]                          // a quick chord: the modifier is held with its key
    [InlineData("+l +f-f-l .", "l|l fl|f |")]                      // the chord split over frames: the modifier still held with the key
    [InlineData("+a-a+b-b+a-a . .", "ab|ab a|a |")]                // the repeat and what follows it wait a frame, in order
    public void Every_stroke_is_seen_once_in_order(string frames, string expected)
    {
        var seq = new KeySequence();
        var got = new List<string>();
        foreach (string f in frames.Split(' '))
        {
            for (int i = 0; i + 1 < f.Length; i += 2) seq.Heard(f[i + 1], f[i] == '+');
            var down = new HashSet<int>();
            var pressed = new HashSet<int>();
            seq.Next(down, pressed);
            got.Add(Keys(down) + "|" + Keys(pressed));
        }
        Assert.Equal(expected, string.Join(" ", got));
    }

    [Fact]
    public void A_release_never_heard_is_let_go_once_the_window_shows_the_key_up()
    {
        var seq = new KeySequence();
        seq.Heard('a', true);
        var down = new HashSet<int>();
        seq.Next(down, new HashSet<int>());
        seq.Settle(_ => false);
        down.Clear();
        seq.Next(down, new HashSet<int>());
        Assert.Empty(down);
    }

    private static string Keys(IEnumerable<int> keys) => new(keys.Order().Select(k => (char)k).ToArray());
}
