using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>Actions a message box's buttons can run.</summary>
public sealed class MessagerTask : Component
{
    /// <summary>Leaves the game (the host closes the window; nothing to close on a headless run).</summary>
    public void MSGExitGame()
    {
        Prefs.Save();
        global::Rolvia.Platform.Logging.Log.Line("Quit from the menu");
        LevelStatus.QuitApplication?.Invoke();
    }
}
