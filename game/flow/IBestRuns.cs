namespace Varnhold.Managers;

/// <summary>
/// Each level's best run, kept as a recording so the player can watch it. Only a recorded run in
/// the window can keep one; headless runs and replays have none, and show no Watch button.
/// </summary>
public interface IBestRuns
{
    /// <summary>Whether level <paramref name="level"/> has a best run that can be watched: its file is there and reads as a recording.</summary>
    bool CanWatch(int level);

    /// <summary>A win of level <paramref name="level"/> has just set its best time: this run is to be kept as its best. False when it cannot be (the run is not being recorded).</summary>
    bool Keep(int level);

    /// <summary>Shows level <paramref name="level"/>'s best run.</summary>
    void Watch(int level);
}
