using System.Numerics;
using Varnhold.Managers;
using Varnhold.Platform.Core;
using Varnhold.Platform.Ui;

namespace Varnhold.UI;

/// <summary>
/// The line on the canvas that tells the player a save did not reach the disk, or that this run
/// saves nothing. It shows the level manager's saving notice while there is one and hides when it
/// clears. It sits on the canvas itself, not in the HUD, so that the win screen (where the save
/// happens, after the HUD has faded) still shows it, drawn over everything else.
/// </summary>
public class UISaveNoticeController : Behaviour
{
    /// <summary>At most this many characters go on one line of the notice.</summary>
    public const int LINE_CHARACTERS = 42;

    private static readonly Color Backdrop = new(0.45f, 0.08f, 0.06f, 0.92f);
    private static readonly Color Ink = new(1f, 0.96f, 0.9f);

    private GameObject? _panel;
    private TextLabel[] _lines = Array.Empty<TextLabel>();
    private string? _shown;

    /// <summary>The notice as it is on screen now, or null while it is hidden.</summary>
    public string? Shown => _shown;

    /// <summary>The panel that appears with a notice; the builder sets it.</summary>
    public GameObject? Panel { get => _panel; set => _panel = value; }

    /// <summary>The notice's lines, top to bottom; the builder sets them.</summary>
    public TextLabel[] Lines { get => _lines; set => _lines = value; }

    /// <summary>Adds the notice, hidden, as the last (topmost) piece of <paramref name="canvas"/>.</summary>
    public static UISaveNoticeController Build(GameObject canvas)
    {
        var holder = new GameObject(canvas.Engine, "SaveNotice", canvas.Transform);
        holder.AddComponent<UiRect>().Stretch();
        var panel = new GameObject(canvas.Engine, "Panel", holder.Transform);
        panel.AddComponent<UiRect>(r =>
        {
            r.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
            r.Pivot = new Vector2(0.5f, 0f);
            r.Size = new Vector2(500f, 84f);
            r.FitSize = new Vector2(520f, 84f);
        });
        panel.Transform.LocalPosition = new Vector3(0f, 140f, 0f);
        panel.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRectangle;
            i.CornerRadius = 14f;
            i.Color = Backdrop;
        });
        var lines = new TextLabel[3];
        for (int i = 0; i < lines.Length; i++)
        {
            var line = new GameObject(canvas.Engine, "Line" + (i + 1), panel.Transform);
            line.AddComponent<UiRect>(r =>
            {
                r.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
                r.Pivot = new Vector2(0.5f, 0f);
                r.Size = new Vector2(480f, 24f);
            });
            line.Transform.LocalPosition = new Vector3(0f, 6f + 24f * i, 0f);
            lines[i] = line.AddComponent<TextLabel>(t =>
            {
                t.Text = "";
                t.FontSize = 18f;
                t.Color = Ink;
                t.Alignment = TextAlignment.Center;
            });
        }
        panel.SetActive(false);
        return holder.AddComponent<UISaveNoticeController>(c =>
        {
            c._panel = panel;
            c._lines = lines;
        });
    }

    protected override void Update()
    {
        string? notice = LevelManager.Instance?.Saver.Notice;
        if (ReferenceEquals(notice, _shown)) return;
        Show(notice);
    }

    private void Show(string? notice)
    {
        _shown = notice;
        _panel?.SetActive(notice is not null);
        List<string> wrapped = notice is null ? new List<string>() : Wrap(notice, LINE_CHARACTERS);
        for (int i = 0; i < _lines.Length; i++)
        {
            // A notice longer than the lines keeps its start; the last line says there was more.
            string text = i < wrapped.Count ? wrapped[i] : "";
            if (i == _lines.Length - 1 && wrapped.Count > _lines.Length) text += "…";
            _lines[i].Text = text;
        }
    }

    /// <summary>Breaks <paramref name="text"/> at spaces into lines of at most <paramref name="width"/> characters (a longer word gets a line of its own).</summary>
    public static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length == 0) line = word;
            else if (line.Length + 1 + word.Length <= width) line += " " + word;
            else
            {
                lines.Add(line);
                line = word;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
