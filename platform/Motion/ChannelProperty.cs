namespace Varnhold.Platform.Motion;

/// <summary>The transform value a channel drives, always relative to the parent.</summary>
public enum ChannelProperty
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
}
