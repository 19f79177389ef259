using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests;

/// <summary>
/// A headless engine on a fresh data folder, with the game's class-wide state and the prefs store
/// cleared on both ends: the set-up of the game tests that need no level. Derive from it, or hold
/// one, and dispose it.
/// </summary>
public class HeadlessFixture : IDisposable
{
    public HeadlessHost Host { get; }

    /// <param name="emptyScene">Opens an empty scene of this name, where a test builds its own objects.</param>
    public HeadlessFixture(string? emptyScene = null)
    {
        GameTypes.Register();
        Log.WriteToConsole = false;
        ClassState.ResetAll();
        Prefs.DeleteAll();
        Host = new HeadlessHost();
        Host.Engine.MakeCurrent();
        if (emptyScene == null) return;
        Host.Engine.Scenes.Register(emptyScene, _ => { });
        Host.Load(emptyScene);
    }

    public virtual void Dispose()
    {
        ClassState.ResetAll();
        Prefs.DeleteAll();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
