using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A stand-in machinery gallery with the moving stations only: the start pad, then every station of
/// <see cref="MachineryGalleryMoving"/>. Keys: N and B jump the ball to the next or previous
/// station, R puts it back at the current one's start.
/// </summary>
public static class MovingGalleryScene
{
    public const string Name = "Machinery";

    /// <summary>Registers the stand-in unless the full gallery already took the name.</summary>
    public static void Register(Engine engine)
    {
        if (!engine.Scenes.Has(Name)) engine.Scenes.Register(Name, _ => Build());
    }

    public static void Build()
    {
        LevelStatus.canMove = true;
        LevelStatus.canCameraRotate = true;
        LevelStatus.keys = 0;
        var look = LevelLooks.Sky(1);
        new SceneObject("Sky").AddComponent(new Sky { Look = look });
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = LevelLooks.SunAngles(1);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = LevelLooks.SunColor(1), Intensity = LevelLooks.SunIntensity(1), Shadows = true });

        Resources.Load("Static/Stone/Start")?.Instantiate(Vector3.Zero, Quaternion.Identity);
        var starts = MachineryGalleryMoving.BuildAll(new Vector3(0, 0, 5));

        LevelHud.Build();
        var switcher = BallTemplates.BuildBallController(new Vector3(0, 0.6f, 0));
        BallTemplates.BuildAudioManager();
        BallTemplates.BuildVoicer();
        var controller = ControlsRig.Build(GE.ControllerType.pc_keyboard);
        new SceneObject("BallMotor").AddComponent(new BallMotor { controller = controller });
        CameraRig.Build(controller, switcher.ballObject.Select(b => b!.GetComponent<MeshRenderer>()!));
        DeathPlanes.Build();
        new SceneObject("Gallery").AddComponent(new StationJumper { starts = starts });
    }
}

/// <summary>Moves the ball between the gallery's stations, and back to a station's start when it falls.</summary>
public sealed class StationJumper : Component
{
    public List<Vector3> starts = [];
    public int current = -1;

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.N)) Jump(Math.Min(starts.Count - 1, current + 1));
        else if (Input.GetKeyDown(KeyCode.B)) Jump(Math.Max(-1, current - 1));
        else if (Input.GetKeyDown(KeyCode.R)) Jump(current);
        var ball = BallSwitcher.currentBallObject;
        if (ball != null && ball.Transform.Position.Y < -15f) Jump(current);
    }

    public void Jump(int station)
    {
        current = station;
        var ball = BallSwitcher.currentBallObject;
        if (ball?.GetComponent<Rigidbody>() is not { } body) return;
        var at = station < 0 ? Vector3.Zero : starts[station] + new Vector3(0, 0, 1.5f);
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        body.Position = at + new Vector3(0, 0.5f, 0);
        BallStatus.durability = BallStatus.wetDurability = 100f;
    }
}
