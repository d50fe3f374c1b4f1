using System.Numerics;
using Varnhold.Bench;
using Varnhold.Platform.Core;
using Varnhold.Platform.Motion;

namespace Varnhold.Tests.Bench;

/// <summary>
/// Hundreds of soldiers walking the stress level update side by side; the outcome must be the
/// one a single thread gives, to the last bit, or the threads are stepping on each other.
/// </summary>
public sealed class SideBySideStressTests
{
    [Fact]
    public void Soldiers_updated_side_by_side_end_exactly_where_one_thread_leaves_them()
    {
        (Vector3, Quaternion)[] alone = Play(updateThreads: 1), together = Play(updateThreads: 0);
        Assert.Equal(alone.Length, together.Length);
        int differing = 0;
        for (int i = 0; i < alone.Length; i++)
            if (alone[i] != together[i]) differing++;
        Assert.True(differing == 0, differing + " of " + alone.Length + " poses differ");
    }

    private static (Vector3, Quaternion)[] Play(int updateThreads)
    {
        string data = Path.Combine(Path.GetTempPath(), "varnhold-tests", Guid.NewGuid().ToString("N"));
        var engine = new Engine(new EngineOptions { Seed = 3, DataFolder = data, AnalyticsEnabled = false, UpdateThreads = updateThreads });
        try
        {
            AnimatorController.ContentFolder = ContentFolder();
            // Jitter2's own step on its workers is not the same to the last bit from run to run; on one thread it is.
            HeadlessRun.Apply(engine.Physics, EngineSetup.Shipped with { MultiThreaded = false, PersistentWorkers = false });
            HeadlessRun.Load(engine, StressLevel.Create(300));
            engine.RunSeconds(3f);
            var poses = new List<(Vector3, Quaternion)>();
            foreach (GameObject root in engine.Scenes.LoadedScenes.SelectMany(s => s.RootObjects))
                Collect(root.Transform, poses);
            return poses.ToArray();
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static void Collect(Transform t, List<(Vector3, Quaternion)> poses)
    {
        poses.Add((t.Position, t.Rotation));
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), poses);
    }

    private static string ContentFolder()
    {
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "content", "animators"))) return Path.Combine(d.FullName, "content");
        throw new DirectoryNotFoundException("No content folder above " + AppContext.BaseDirectory);
    }
}
