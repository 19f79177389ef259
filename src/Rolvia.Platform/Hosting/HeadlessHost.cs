using Rolvia.Platform.Storage;

namespace Rolvia.Platform.Hosting;

/// <summary>
/// Runs the engine with no window: a test clock that advances exactly as told, scripted input, and
/// whatever null backends the game installs. A test boots a scene, advances frames or physics steps,
/// presses keys, and reads back state and files. Frames run through the same loop as the desktop
/// (<see cref="GameHost.RunFrame"/>); <see cref="Focused"/> stands in for the window's focus.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    /// <summary>Frame time used by <see cref="Frames"/>: one physics step per frame keeps tests exact.</summary>
    public const double DefaultFrame = 0.01;

    private readonly bool ownsDataDir;

    /// <param name="dataDir">The persistent data folder for this run; by default a fresh temporary one, removed on dispose.</param>
    public HeadlessHost(bool rethrowComponentErrors = true, string? dataDir = null)
        : base(new Engine { RethrowComponentErrors = rethrowComponentErrors })
    {
        ownsDataDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "rolvia-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        DataFolder.Override(DataDir);
        SimulatesParticles = false;
    }

    /// <summary>Whether particle systems move; off, since nothing here draws them (a test of particles turns it on).</summary>
    public bool SimulatesParticles
    {
        get => RenderWorld.Of(Engine).SimulatesParticles;
        set => RenderWorld.Of(Engine).SimulatesParticles = value;
    }

    public string DataDir { get; }

    /// <summary>The window's focus as a test sets it; the next frame pauses or resumes the game.</summary>
    public bool Focused { get; set; } = true;

    protected override bool HasFocus() => Focused;

    public Scene Load(string scene)
    {
        Engine.MakeCurrent();
        return Engine.Scenes.LoadSceneImmediate(scene);
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Frames(int count, double frameSeconds = DefaultFrame)
    {
        for (int i = 0; i < count; i++) RunFrame(frameSeconds);
    }

    /// <summary>Runs frames of 0.01 s until <paramref name="steps"/> more physics steps have run.</summary>
    public void FixedSteps(int steps)
    {
        long target = Engine.Clock.FixedStepCount + steps;
        int guard = 0;
        while (Engine.Clock.FixedStepCount < target)
        {
            if (Engine.Clock.TimeScale <= 0f) throw new InvalidOperationException("time is stopped (time scale 0): no physics step can run");
            RunFrame(DefaultFrame / Engine.Clock.TimeScale);
            if (++guard > steps * 4 + 16) throw new InvalidOperationException("physics steps are not advancing");
        }
    }

    /// <summary>Runs game-time seconds in 0.01 s frames.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / DefaultFrame));

    /// <summary>Runs 0.01 s frames until the condition holds; false if it never did within the limit.</summary>
    public bool Until(Func<bool> condition, int maxFrames = 100_000)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame(DefaultFrame);
        }
        return condition();
    }

    /// <summary>Presses a key before the next frame and releases it after <paramref name="frames"/> frames.</summary>
    public void Hold(KeyCode key, int frames)
    {
        Input.KeyDown(key);
        Frames(frames);
        Input.KeyUp(key);
    }

    /// <summary>A press and release between two frames.</summary>
    public void Tap(KeyCode key)
    {
        Input.KeyDown(key);
        Input.KeyUp(key);
        Frames(1);
    }

    public override void Dispose()
    {
        base.Dispose();
        Prefs.Save();
        Storage.KeyedFileWriter.Flush();
        Logging.Log.CloseFile();
        if (ownsDataDir)
        {
            // The pending prefs belong to the folder that goes now: forget them, or the next access
            // would save them into it and bring the folder back.
            Prefs.Reset();
            DataFolder.ResetOverride();
            try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
