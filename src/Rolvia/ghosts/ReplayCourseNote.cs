using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// Tells the viewer when there is no stored run to show, or when the run was recorded on an earlier
/// version of the course it is shown on. It is made after the reader, so the reader has looked for
/// its record before this starts.
/// </summary>
public sealed class ReplayCourseNote : Component
{
    public RecordFullReader? reader;
    public UiText? note;

    protected override void Start()
    {
        if (reader == null || note == null) return;
        var record = reader.Record;
        if (record == null)
        {
            note.Text = ReplayTexts.NoRun;
            return;
        }
        if (record.RecordedOnOtherCourse(GhostRecord.CourseFingerprint(Prefs.GetString(PrefsKeys.TargetFilePath))))
            note.Text = ReplayTexts.OlderCourse;
    }
}
