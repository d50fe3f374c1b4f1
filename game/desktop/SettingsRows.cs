using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.Desktop;

/// <summary>
/// The settings page's rows, laid out in one or more columns: a row is whatever was placed at one
/// height of the page (a button across it, or a value between - and + buttons), so a setting
/// added anywhere in the list takes its place without more work. The page grows to hold the
/// rows, with its title above them and its note and Back button below; <see cref="BestColumns"/>
/// picks the number of columns that shows the page largest in the room the window gives it, so a
/// large interface size in a landscape window spreads the rows side by side instead of shrinking
/// one tall column.
/// </summary>
internal sealed class SettingsRows
{
    /// <summary>Width of a column (a row's 440 and the margins round it) and the step from one row to the next, in design pixels.</summary>
    public const float COLUMN_WIDTH = 500f, ROW_STEP = 86f;

    /// <summary>Where the first row stands, and the room below the last row for the note and the Back button.</summary>
    public const float FIRST_ROW = 120f, NOTE_AFTER = 70f, BACK_AFTER = 70f, BOTTOM = 70f;

    /// <summary>The room the page keeps inside the window, in design pixels, half on each side.</summary>
    public const float ROOM = 32f;

    /// <summary>At most this many columns.</summary>
    public const int MAX_COLUMNS = 3;

    private readonly GameObject _page;
    private readonly SortedDictionary<float, List<(GameObject go, float x, bool centred)>> _rows = new();

    public SettingsRows(GameObject page) => _page = page;

    public GameObject? Title { get; set; }
    public GameObject? Note { get; set; }
    public GameObject? Back { get; set; }

    /// <summary>The columns of the last arrangement.</summary>
    public int Columns { get; private set; }

    /// <summary>Adds a piece of the row placed at design height <paramref name="y"/>.</summary>
    public void Add(float y, GameObject piece)
    {
        if (!_rows.TryGetValue(y, out var row)) _rows[y] = row = new();
        UiRect r = piece.GetComponent<UiRect>()!;
        row.Add((piece, piece.Transform.LocalPosition.X, r.AnchorMin.X == 0.5f));
    }

    /// <summary>The page's size in design pixels with the rows in <paramref name="columns"/> columns.</summary>
    public Vector2 Size(int columns)
    {
        int perColumn = (_rows.Count + columns - 1) / Math.Max(1, columns);
        float lastRow = FIRST_ROW + Math.Max(0, perColumn - 1) * ROW_STEP;
        return new Vector2(columns * COLUMN_WIDTH, lastRow + NOTE_AFTER + BACK_AFTER + BOTTOM);
    }

    /// <summary>
    /// The number of columns at which the page, fitted into <paramref name="width"/> ×
    /// <paramref name="height"/> design pixels less the room, shows largest. Another column must
    /// show it a twentieth larger at least, so a page that nearly fits keeps its one column.
    /// </summary>
    public int BestColumns(float width, float height)
    {
        int best = 1;
        float bestScale = 0f;
        for (int k = 1; k <= Math.Min(MAX_COLUMNS, Math.Max(1, _rows.Count)); k++)
        {
            Vector2 size = Size(k);
            float scale = MathF.Min(1f, MathF.Min((width - ROOM) / size.X, (height - ROOM) / size.Y));
            if (scale > bestScale * 1.05f)
            {
                best = k;
                bestScale = scale;
            }
        }
        return best;
    }

    /// <summary>Places the rows in <paramref name="columns"/> columns, top to bottom and then left to right, and sizes the page round them.</summary>
    public void Arrange(int columns)
    {
        columns = Math.Clamp(columns, 1, MAX_COLUMNS);
        if (columns == Columns) return;
        Columns = columns;
        Vector2 size = Size(columns);
        UiRect page = _page.GetComponent<UiRect>()!;
        page.Size = size;
        page.FitSize = size + new Vector2(ROOM, ROOM);
        int perColumn = (_rows.Count + columns - 1) / columns;
        int i = 0;
        foreach (var row in _rows.Values)
        {
            int column = i / Math.Max(1, perColumn), at = i % Math.Max(1, perColumn);
            float y = FIRST_ROW + at * ROW_STEP;
            // Pieces tied to the page's middle move by the column's middle; those tied to its left edge by the column's left.
            float middle = column * COLUMN_WIDTH + COLUMN_WIDTH / 2f - size.X / 2f, left = column * COLUMN_WIDTH;
            foreach ((GameObject go, float x, bool centred) in row)
                go.Transform.LocalPosition = new Vector3(x + (centred ? middle : left), y, 0f);
            i++;
        }
        float last = FIRST_ROW + Math.Max(0, perColumn - 1) * ROW_STEP;
        Place(Note, last + NOTE_AFTER);
        Place(Back, last + NOTE_AFTER + BACK_AFTER);
        // The title and the note span the page.
        Widen(Title, size.X - 40f);
        Widen(Note, size.X - 40f);
    }

    private static void Place(GameObject? go, float y)
    {
        if (go is not null) go.Transform.LocalPosition = new Vector3(0f, y, 0f);
    }

    private static void Widen(GameObject? go, float width)
    {
        if (go?.GetComponent<UiRect>() is { } r) r.Size = new Vector2(width, r.Size.Y);
    }
}
