using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;
using Varnhold.UI;

namespace Varnhold.Level;

// The pointer that teaches a level's rules: a dotted line from the army's island to the island a
// lesson is about, a gold marker gliding along it, a ring at its end and the lesson's line.
public static partial class LevelBuilder
{
    private const int LESSON_DOTS = 6;

    private static readonly Color LESSON_GOLD = new(1f, 0.78f, 0.16f);
    private static readonly Color LESSON_EDGE = new(0.15f, 0.12f, 0.05f, 0.85f);

    private static LessonPointer? BuildLessons(LevelBuildContext context)
    {
        if (context.Level.Lessons.Count == 0) return null;
        var canvasObject = new GameObject("Lessons");
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = -1);
        LessonPointer pointer = canvasObject.AddComponent<LessonPointer>();
        foreach (LevelLesson lesson in context.Level.Lessons)
            if (context.Islands.TryGetValue(lesson.To, out var island) && island.Floor is not null) pointer.Add(lesson, island.Floor);

        var root = new GameObject("Pointer", canvasObject.Transform);
        root.AddComponent<UiRect>().Stretch();
        for (int i = 0; i < LESSON_DOTS; i++) pointer.Dots.Add(Spot(root, "Dot " + i, 12f, LESSON_GOLD with { A = 0.8f }, edge: false));
        pointer.Ring = Spot(root, "Ring", 46f, LESSON_GOLD, edge: true);
        pointer.Marker = Spot(root, "Marker", 30f, LESSON_GOLD, edge: true);
        root.SetActive(false);
        pointer.Root = root;

        // Under the HUD to begin with; the view layout moves it wherever it leaves clear what the lesson is about.
        // The line is sized as the level's screens are, by what the window holds whole: a wide
        // window does not blow it up by its width.
        var lineCanvas = new GameObject("Lesson Line");
        lineCanvas.AddComponent<Canvas>(c => { c.SortOrder = -1; c.FitInside = true; });
        var pill = UiPieces.Element(lineCanvas, "LessonText", new(0.5f, 0f), new(0.5f, 0f), new(0f, 150f), new(600f, 68f));
        UiPieces.Rounded(pill, new Color(0.05f, 0.07f, 0.12f, 0.62f), 34f);
        pointer.PillText = UiPieces.Text(UiPieces.Stretch(pill, "Text"), "", 24f, Color.White, TextAlignment.Center, bold: true);
        LevelScreens.Fit(pill, 40f);
        pill.SetActive(false);
        pointer.Pill = pill;
        ViewLayoutOf(context.Info!.GameObject).AddFloating("lesson", pill);
        return pointer;
    }

    /// <summary>A round spot that floats over a world point; with an edge it is a gold disc in a dark ring.</summary>
    private static WorldPanel Spot(GameObject parent, string name, float size, Color colour, bool edge)
    {
        var go = new GameObject(name, parent.Transform);
        go.AddComponent<UiRect>(r => { r.Size = new Vector2(size, size); r.Pivot = new Vector2(0.5f, 0.5f); });
        WorldPanel panel = go.AddComponent<WorldPanel>();
        go.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.Color = edge ? LESSON_EDGE : colour; });
        if (edge)
        {
            var face = new GameObject("Face", go.Transform);
            face.AddComponent<UiRect>().Stretch(size * 0.16f);
            face.AddComponent<Image>(i => { i.Shape = ImageShape.Circle; i.Color = colour; });
        }
        return panel;
    }
}
