using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Rolvia.Tests.Level;

/// <summary>A headless game with every scene registered and a built-in course opened as the level selection would.</summary>
internal sealed class LevelKit : IDisposable
{
    public HeadlessHost Host { get; }

    /// <param name="dataDir">A data folder the test owns (a small file system, say); by default a fresh temporary one.</param>
    public LevelKit(string? dataDir = null)
    {
        Log.WriteToConsole = false;
        Host = new HeadlessHost(dataDir: dataDir);
        Prefs.DeleteAll();
        GameBoot.Install(Host.Engine);
    }

    public string Scene { get; private set; } = "";

    /// <summary>Prepares course <paramref name="level"/> as the executable's --level does and loads its scene.</summary>
    public LevelStatus Open(int level, bool easy = false, Action? beforeLoad = null)
    {
        Scene = GameBoot.FirstScene(Host.Engine, level: level, easy: easy)!;
        beforeLoad?.Invoke();
        Host.Load(Scene);
        Host.Frames(2);
        return Level;
    }

    public LevelStatus Level => SceneObject.Find(LevelStatus.ObjectName)!.GetComponent<LevelStatus>()!;

    /// <summary>Plays until the life-start sequence has handed control to the player.</summary>
    public void UntilPlaying() => Assert.True(Host.Until(() => LevelStatus.canMove, 1000), "the life never started");

    /// <summary>Plays until the level scene was built again (after a death or a restart) and the new life started.</summary>
    public LevelStatus UntilReloaded(LevelStatus old)
    {
        Assert.True(Host.Until(() => SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>() is { } l && l != old, 2000), "the scene was not reloaded");
        UntilPlaying();
        return Level;
    }

    public static SceneObject Ball => BallSwitcher.currentBallObject!;

    public void Teleport(Vector3 position)
    {
        var body = Ball.GetComponent<Rigidbody>()!;
        body.Velocity = Vector3.Zero;
        body.Position = position;
    }

    public static int UserInt(string key) => KeyedFile.Load(key, SaveData.UserData, -1);

    public void Dispose()
    {
        ClassState.ResetAll();
        Prefs.DeleteAll();
        Host.Dispose();
    }
}
