using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.Tests.Core;

public class NamingTests
{
    // The test layers are named as a game would (8 "Island" … 11 "Soldier"); naming them again is
    // harmless, but a layer cannot change name nor a name change layer, or masks made from the
    // old name would silently mean something else.
    [Theory]
    [InlineData(8, "Island", null)]
    [InlineData(0, "Default", null)]
    [InlineData(8, "Reef", "layer 8 is already named \"Island\", not \"Reef\"")]
    [InlineData(20, "Island", "the name \"Island\" is already layer 8")]
    [InlineData(32, "Reef", "layer numbers run from 0 to 31")]
    [InlineData(-1, "Reef", "layer numbers run from 0 to 31")]
    [InlineData(21, "", "a layer needs a name")]
    public void Naming_a_layer(int layer, string name, string? refusal)
    {
        Exception? e = Record.Exception(() => Layers.Name(layer, name));
        if (refusal is null)
        {
            Assert.Null(e);
            Assert.Equal(layer, Layers.NameToLayer(name));
        }
        else
        {
            Assert.IsAssignableFrom<ArgumentException>(e);
            Assert.StartsWith(refusal, e!.Message, StringComparison.Ordinal);
            Assert.Equal("Island", Layers.LayerToName(8));
            Assert.Equal(8, Layers.NameToLayer("Island"));
        }
    }

    [Fact]
    public void An_icon_keeps_the_picture_it_was_given()
    {
        var first = new IconPicture().Circle(0.5f, 0.5f, 0.4f, new Color(1f, 0f, 0f));
        Icons.Add("naming-test", first);
        Icons.Add("naming-test", first);
        Assert.Throws<ArgumentException>(() => Icons.Add("naming-test", new IconPicture()));
        Assert.Same(first, Icons.Find("naming-test"));
        Assert.Null(Icons.Find("no-such-icon"));
    }
}
