/*
 * Points the process-wide log, prefs, data folder and resources at a new temporary folder for one
 * test and undoes this on Dispose, so two instances alive at once would redirect each other.
 */
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Platform.Storage;

/// <summary>A fresh data folder and built-in resources folder for one test, removed afterwards.</summary>
internal sealed class TempDataFolder : IDisposable
{
    public string Base { get; }
    public string Data { get; }
    public string Assets { get; }

    public TempDataFolder()
    {
        Base = Path.Combine(Path.GetTempPath(), "rolvia-test-" + Guid.NewGuid().ToString("N"));
        Data = Path.Combine(Base, "data");
        Assets = Path.Combine(Base, "assets");
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Assets);
        Log.CloseFile();
        Log.WriteToConsole = false;
        // Drops unsaved values first, since switching the data folder would write them out.
        Prefs.Reset();
        DataFolder.Override(Data);
        BuiltInResources.Override(Assets);
    }

    public string DataPath(string relative) => Path.Combine(Data, relative);

    public void Dispose()
    {
        KeyedFileWriter.Flush();   // nothing is written into the folder after it is gone
        AtomicFile.FaultHook = null;
        Prefs.Damaged = null;
        Log.CloseFile();
        Log.WriteToConsole = false;
        Prefs.Reset();
        DataFolder.ResetOverride();
        BuiltInResources.ResetOverride();
        // Comes last, once nothing points here; a folder that cannot be removed does not fail the
        // test.
        try { Directory.Delete(Base, recursive: true); } catch (IOException) { }
    }
}
