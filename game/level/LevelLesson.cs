namespace Varnhold.Level;

/// <summary>
/// One rule a level teaches: a pointer from the army's island to the island <see cref="To"/>,
/// with an optional line of text, shown once the player has given <see cref="After"/> orders,
/// while the army stands and the island is not yet the player's (and, with
/// <see cref="WhenEmpty"/>, only while nobody holds it); the next order taken puts it away.
/// </summary>
public sealed record LevelLesson
{
    /// <summary>The most characters a lesson's line may have: it must fit one line of the hint pill.</summary>
    public const int MAX_TEXT = 60;

    /// <summary>The line shown with the pointer; empty for the pointer alone.</summary>
    public string Text { get; init; } = "";

    /// <summary>The id of the island the pointer points to.</summary>
    public string To { get; init; } = "";

    /// <summary>How many of the player's orders must have been taken before the lesson shows.</summary>
    public int After { get; init; }

    /// <summary>Shown only while the island holds no soldiers (an emptied base, say).</summary>
    public bool WhenEmpty { get; init; }
}
