using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Scenes;

namespace Varnhold.Tests.Reliability;

/// <summary>
/// A launch of the game on a data folder, in this process: the start scene's level manager reads
/// the save as the game's launch does. Level managers are one per process, so launches from
/// several threads take turns.
/// </summary>
public static class SaveFolderLaunch
{
    private static readonly object Turn = new();

    /// <summary>What a launch read, and what the save that followed it left.</summary>
    public sealed record Outcome(double Coins, bool SaveSucceeded, IReadOnlyList<LogEntry> Log);

    /// <summary>Launches on <paramref name="dataDir"/>, then saves once (as a win would), and reports both.</summary>
    public static Outcome LaunchAndSave(string dataDir, int levels = 3)
    {
        lock (Turn)
        {
            var engine = new Engine(new EngineOptions { DataFolder = dataDir, Seed = 1 });
            try
            {
                engine.Analytics.WriteToFile = false;
                var scenes = new List<string> { "start" };
                for (int i = 1; i <= levels; i++) scenes.Add("level " + i);
                engine.Scenes.BuildList = new BuildList(scenes);
                engine.Scenes.SceneBuilder = (_, index) =>
                {
                    if (index == 0) new GameObject(engine, "LevelManager").AddComponent<LevelManager>();
                    else new GameObject(engine, "Level " + index);
                };
                engine.Scenes.LoadSceneNow(0);
                engine.RunFrames(1);
                LevelManager manager = LevelManager.Instance ?? throw new InvalidOperationException("no level manager");
                double coins = CoinManager.Instance.CoinAmount;
                manager.SaveGame();
                return new Outcome(coins, manager.Saver.LastSaveSucceeded == true, engine.Log.Memory.Entries.ToList());
            }
            finally
            {
                engine.Dispose();
            }
        }
    }
}
