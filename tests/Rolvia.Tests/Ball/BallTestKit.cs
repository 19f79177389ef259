using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Balls;

/// <summary>
/// A headless host with the game's class-level state put back to its process-start values, so one
/// test's ball switch or view turn never leaks into the next.
/// </summary>
public sealed class BallHost : IDisposable
{
    public BallHost()
    {
        ClassState.ResetAll();
        Host = new HeadlessHost();
        Host.Input.ScreenSize = new Vector2(1280, 720);
    }

    public HeadlessHost Host { get; }
    public Engine Engine => Host.Engine;
    public InputState Input => Host.Input;

    /// <summary>An input controller with its keyboard child, as the level scenes hold it.</summary>
    public GameInputController AddController(GE.ControllerType scheme = GE.ControllerType.pc_keyboard)
    {
        var root = new SceneObject("InputController");
        var c = root.AddComponent(new GameInputController { switchController = scheme });
        new SceneObject("Keyboard", root.Transform).AddComponent<Pc_Keyboard>();
        return c;
    }

    public BallMotor AddMotor(GameInputController controller) =>
        new SceneObject("BallMotor").AddComponent(new BallMotor { controller = controller });

    /// <summary>A static floor whose top face is at <paramref name="topY"/>.</summary>
    public SceneObject Floor(float topY = 0f, string tag = "StoneFloor")
    {
        var o = new SceneObject("Floor") { Tag = tag };
        o.Transform.Position = new Vector3(0, topY - 0.5f, 0);
        o.AddComponent(new BoxCollider { Size = new Vector3(200, 1, 200) });
        return o;
    }

    /// <summary>The ball controller with the seven game balls at <paramref name="at"/> (wood active), made the current ball.</summary>
    public BallSwitcher Balls(Vector3 at)
    {
        BallSwitcher s;
        using (Engine.BeginConstruction()) s = BallTemplates.BuildBallController(at);
        return s;
    }

    public void Steps(int n) => Host.FixedSteps(n);

    public void Hold(params KeyCode[] keys)
    {
        foreach (var k in keys) Input.KeyDown(k);
    }

    public void ReleaseAll() => Input.ReleaseAll();

    public void Frames(int n = 1) => Host.Frames(n);

    public void Dispose()
    {
        Host.Dispose();
        ClassState.ResetAll();
    }
}
