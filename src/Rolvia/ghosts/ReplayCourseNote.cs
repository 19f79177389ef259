using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>Tells the viewer when the run was recorded on an earlier version of the course it is shown on.</summary>
public sealed class ReplayCourseNote : Component
{
    public RecordFullReader? reader;
    public UiText? note;

    protected override void Start()
    {
        var record = reader?.Record;
        if (record == null || note == null) return;
        if (record.RecordedOnOtherCourse(GhostRecord.CourseFingerprint(Prefs.GetString(PrefsKeys.TargetFilePath))))
            note.Text = "Recorded on an older version of this course: the run may leave the road where the course has changed.";
    }
}
