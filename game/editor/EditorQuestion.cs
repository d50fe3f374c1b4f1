using System.Numerics;
using Varnhold.Platform.Core;
using Varnhold.Platform.Services;
using Varnhold.Platform.Ui;

using static Varnhold.Level.UiPieces;

namespace Varnhold.Editor;

/// <summary>
/// The question over the editor before unsaved work is left (Save, Discard, Cancel) or when a
/// draft is found beside the level (Restore, Discard), answered by click or by key.
/// </summary>
internal sealed class EditorQuestion
{
    private readonly EditorSession _session;
    private readonly GameObject _shade;
    private readonly GameObject? _cancel;

    public EditorQuestion(EditorView view, GameObject canvas, EditorPanel panel)
    {
        _session = view.Session;
        // A shade over the whole view takes every click that is not on the question's buttons.
        _shade = new GameObject("Question", canvas.Transform);
        _shade.AddComponent<UiRect>().Stretch(0f);
        _shade.AddComponent<Image>(i => { i.Color = new Color(0f, 0f, 0f, 0.55f); i.RaycastTarget = true; });
        GameObject box = Element(_shade, "QuestionBox", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(EditorPanel.WIDTH, 136f));
        Rounded(box, EditorPanel.BACKGROUND, 14f);
        float y = 16f;
        panel.Line(box, "QuestionTitle", ref y, () => _session.PendingDraft is not null
            ? "Restore unsaved changes?"
            : "Save changes to " + EditorPanel.Short(Path.GetFileName(_session.SavePath ?? "this level"), 24) + "?", 18f, EditorPanel.INK, bold: true);
        panel.Line(box, "QuestionText", ref y, () => _session.PendingDraft is not null
            ? "The editor was closed before this level was saved."
            : "Leaving now without saving loses them.", 14f, EditorPanel.DIM_INK);
        y += 8f;
        panel.Row(box, ref y, ("SaveAnswer", () => _session.PendingDraft is not null ? "Restore (R)" : "Save (S)", 110f, () => Answer('s')),
            ("DiscardAnswer", () => "Discard (D)", 110f, () => Answer('d')),
            ("CancelAnswer", () => "Cancel (Esc)", 110f, () => Answer('c')));
        _cancel = box.Transform.Find("CancelAnswer")?.GameObject;
        _shade.SetActive(false);
    }

    /// <summary>Shows the question while <paramref name="asking"/>; a found draft is not offered Cancel.</summary>
    public void Show(bool asking)
    {
        if (_shade.ActiveSelf != asking) _shade.SetActive(asking);
        _cancel?.SetActive(_session.PendingDraft is null);
    }

    /// <summary>Takes an answer to the question shown: save (or restore), discard, or cancel (which a found draft does not offer).</summary>
    private void Answer(char answer)
    {
        if (_session.PendingDraft is not null)
        {
            if (answer == 'c') return;
            _session.AnswerDraft(restore: answer == 's');
            return;
        }
        _session.Answer(answer switch
        {
            's' => EditorSession.LeaveAnswer.Save,
            'd' => EditorSession.LeaveAnswer.Discard,
            _ => EditorSession.LeaveAnswer.Cancel,
        });
    }

    /// <summary>The answer keys: S or R, Enter; D; Escape or C (Escape discards a found draft).</summary>
    public void AnswerKeys(KeyboardInput keys)
    {
        bool draft = _session.PendingDraft is not null;
        if (keys.WasPressed(draft ? Key.R : Key.S) || keys.WasPressed(Key.Enter) || keys.WasPressed(Key.KeypadEnter)) Answer('s');
        else if (keys.WasPressed(Key.D) || (draft && keys.WasPressed(Key.Escape))) Answer('d');
        else if (keys.WasPressed(Key.Escape) || keys.WasPressed(Key.C)) Answer('c');
    }
}
