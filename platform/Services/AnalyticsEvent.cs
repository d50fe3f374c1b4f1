namespace Varnhold.Platform.Services;

/// <summary>One event given to the analytics SDK.</summary>
/// <param name="Kind">"progression" or "design".</param>
/// <param name="Status">For progression events: "start", "fail" or "complete"; empty for design events.</param>
/// <param name="Name">The event's name, such as "Level 3" or "SessionTime".</param>
/// <param name="Value">A design event's value.</param>
/// <param name="Time">Game seconds when the event was given.</param>
public sealed record AnalyticsEvent(string Kind, string Status, string Name, double? Value, double Time);
