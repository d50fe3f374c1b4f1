using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.UI;

namespace Varnhold.Level;

/// <summary>What the level builder adds for the interface: the canvas and its screens, the three virtual cameras and the level's coin value.</summary>
public static partial class LevelBuilder
{
    /// <summary>The hint the first level shows once play starts, until the first press.</summary>
    public const string FIRST_LEVEL_TUTORIAL = "Drag from your island toward the next one";

    static partial void BuildScreensAndCameras(LevelBuildContext context)
    {
        Engine engine = Engine.Current;
        LevelDefinition level = context.Level;
        LevelCameras.Build(engine, level);

        // Before play the bar shows the armies as the level starts them.
        int soldiers = level.AllyArmy + level.EnemyArmy;
        float startFill = soldiers > 0 ? (float)level.EnemyArmy / soldiers : 0.5f;
        string? tutorial = context.Scene.BuildIndex == 1 ? FIRST_LEVEL_TUTORIAL : null;
        // The first level of a chapter names it on the tap-to-play screen.
        int chapter = LevelScenes.CatalogOf(engine)?.ChapterStartingAt(context.Scene.BuildIndex) ?? 0;
        string chapterCard = chapter > 0 ? "Chapter " + chapter + ": " + level.Theme.ChapterTitle : "";
        LevelScreens.Build(engine, level.Tuning, startFill, tutorial, level.Name, chapterCard);
        LessonPointer? pointer = BuildLessons(context);
        ViewLayoutOf(context.Info!.GameObject).Subjects = (cam, islands, rects) => LessonSubjects.Fill(pointer, cam, islands, rects);

        // The coin manager lives from the start scene on; each level says what its coins are worth.
        CoinManager.Instance.OneCoinValue = level.Tuning.CoinValue;
    }
}
