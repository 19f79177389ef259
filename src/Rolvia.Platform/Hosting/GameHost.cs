namespace Rolvia.Platform.Hosting;

/// <summary>
/// The loop every host runs, one frame at a time: poll input → fixed steps and the frame's update
/// (<see cref="Engine.Tick"/>) → draw → focus. A host only says where input comes from, how a frame
/// is drawn and whether the game has the player's attention; losing it pauses the game the same way
/// on every host.
/// </summary>
public abstract class GameHost : IDisposable
{
    private bool everFocused;
    private bool pausedByFocus;

    protected GameHost(Engine engine) => Engine = engine;

    public Engine Engine { get; }
    public InputState Input => Engine.Input;

    /// <summary>The game is paused because the player's attention went elsewhere.</summary>
    public bool PausedByFocus => pausedByFocus;

    /// <summary>One frame of <paramref name="realSeconds"/> real time.</summary>
    public void RunFrame(double realSeconds)
    {
        Engine.MakeCurrent();
        Poll(Engine.Input);
        Engine.Tick(realSeconds);
        Draw();
        UpdateFocus(HasFocus());
    }

    /// <summary>Feeds this frame's key, pointer and gamepad events.</summary>
    protected virtual void Poll(InputState input) { }

    /// <summary>Draws the frame just updated.</summary>
    protected virtual void Draw() { }

    /// <summary>Whether the game has the player's attention now.</summary>
    protected abstract bool HasFocus();

    private void UpdateFocus(bool focused)
    {
        if (focused) everFocused = true;
        // Something that never had focus (a virtual display without a window manager) is not "paused".
        if (!focused && everFocused && !pausedByFocus)
        {
            pausedByFocus = true;
            Engine.Input.ReleaseAll();
            Engine.NotifyApplicationPause(true);
        }
        else if (focused && pausedByFocus)
        {
            pausedByFocus = false;
            Engine.NotifyApplicationPause(false);
        }
    }

    public virtual void Dispose()
    {
        Engine.Shutdown();
        // Saves made up to the last frame (and by the shutdown itself) reach the disk before the host is gone.
        Storage.KeyedFileWriter.Flush();
        GC.SuppressFinalize(this);
    }
}
