using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The back key of the menus: Escape, or B on a gamepad. One press goes back one page: the first
/// screen part that takes it this frame has it, so a sub-page that closes does not also close its parent.
/// </summary>
public static class MenuKeys
{
    /// <summary>The frame whose back press was taken already (-1: none).</summary>
    private static int takenFrame = -1;

    public static bool BackPressed(InputState input) => input.GetKeyDown(KeyCode.Escape) || input.GetKeyDown(KeyCode.JoystickButton1);

    /// <summary>True once per frame in which back was pressed: the caller goes back one page.</summary>
    public static bool TakeBack()
    {
        var engine = Engine.Current;
        if (!BackPressed(engine.Input) || takenFrame == Time.FrameCount) return false;
        takenFrame = Time.FrameCount;
        return true;
    }

    /// <summary>Whether back was pressed this frame and nobody took it yet (a blocking page checks this).</summary>
    public static bool BackWaiting => BackPressed(Engine.Current.Input) && takenFrame != Time.FrameCount;

    internal static void Reset() => takenFrame = -1;
}
