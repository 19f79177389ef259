using System.Collections;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// Short words over the course: the count-in of every life (3, 2, 1, Go, on the life-start
/// sequence's own clock, so a pause holds it) and the note of a save point taken.
/// </summary>
public sealed class RunNotes : Component
{
    public const string ObjectName = "RunNotes";

    public UiText? countText;
    public UiText? noteText;

    /// <summary>The count-in's words and when each appears, in game seconds after the life starts; "Go" comes as the ball may move.</summary>
    public static (float at, string text)[] CountIn =>
    [
        (LevelStatus.LifeStartSeconds - 3f, "3"), (LevelStatus.LifeStartSeconds - 2f, "2"),
        (LevelStatus.LifeStartSeconds - 1f, "1"), (LevelStatus.LifeStartSeconds, LevelTexts.Go.Now),
    ];
    public const float GoSeconds = 0.8f;
    public const float NoteSeconds = 2.5f;

    private Routine? note;

    public void StartCountIn() => StartCoroutine(Count());

    private IEnumerator Count()
    {
        float t = 0f;
        foreach (var (at, text) in CountIn)
        {
            yield return new WaitForSeconds(at - t);
            t = at;
            if (countText != null) countText.Text = text;
        }
        yield return new WaitForSeconds(GoSeconds);
        if (countText != null) countText.Text = "";
    }

    public static string SavePointNote(int reached, int of) => LevelTexts.SavePointNote.Format(reached, of);

    /// <summary>Shows "Save point n/m" for a moment.</summary>
    public void SavePointTaken(int reached, int of)
    {
        if (note != null) StopCoroutine(note);
        note = StartCoroutine(Note(SavePointNote(reached, of)));
    }

    private IEnumerator Note(string text)
    {
        if (noteText != null) noteText.Text = text;
        yield return new WaitForSeconds(NoteSeconds);
        if (noteText != null) noteText.Text = "";
        note = null;
    }
}
