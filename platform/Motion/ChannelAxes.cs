namespace Varnhold.Platform.Motion;

/// <summary>The axes a channel writes its value to; a uniform pulse writes the same value to all three.</summary>
[Flags]
public enum ChannelAxes
{
    None = 0,
    X = 1,
    Y = 2,
    Z = 4,
    All = X | Y | Z,
}
