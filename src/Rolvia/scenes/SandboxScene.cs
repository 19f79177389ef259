using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// A place to play with every ball and every control scheme: a stone square with a wooden ramp up to
/// a deck, a pair of rails across the gap to a landing, a patch of ice, a sunken pool with a beach,
/// and a switch pad for each ball. Keys: Tab cycles the control scheme, 1 to 7 change the ball
/// directly, F toggles first person, R puts the ball back, P toggles the pause blur. In the tilt
/// schemes the right mouse button tilts the "device" toward the pointer.
/// </summary>
public static class SandboxScene
{
    public const string Name = "Sandbox";
    public static readonly Vector3 Spawn = new(0f, 0.5f, -14f);

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        LevelStatus.canMove = true;
        LevelStatus.canCameraRotate = true;
        LevelStatus.canGamePausing = true;

        new SceneObject("Sky").AddComponent(new Sky { Look = SandboxLooks.Sky() });
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(52, 35, 0);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 1.05f, Shadows = true });

        BuildCourse();

        var (switcher, controller, cams) = PlayRig.Build(Spawn, fire: false);

        var blur = new SceneObject("PauseBlur").AddComponent<PauseBlurVolume>();
        blur.Enabled = false;
        var dof = new SceneObject("DOF").AddComponent(new DOFControl { pauseDOFBlue = blur });

        var motes = new SceneObject("Motes");
        motes.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Box, BoxSize = new Vector3(30, 8, 30), RateOverTime = 12, StartLifetime = new FloatRange(4f, 7f),
            StartSpeed = new FloatRange(0.05f, 0.2f), StartSize = new FloatRange(0.03f, 0.07f), GravityModifier = -0.005f,
            StartColor = new Color(1f, 1f, 0.92f, 0.55f),
            ColorOverLifetime = new ColorGradient((0f, new Color(1, 1, 1, 0)), (0.3f, Color.White), (1f, new Color(1, 1, 1, 0))),
            Material = new Material("Motes") { Blend = BlendMode.Additive, Texture = ProceduralTexture.SoftDot() },
        });
        motes.AddComponent(new ParticleFollowCamera { followTarget = cams.Main.Transform });

        new SceneObject("Sandbox").AddComponent(new SandboxController
        {
            switcher = switcher, controller = controller, pivot = cams.Pivot, cameraSwitch = cams.Switch, dof = dof,
        });
    }

    private static SceneObject Solid(string name, Vector3 size, Vector3 position, Material look, string tag, Vector3? euler = null, PhysicMaterial? surface = null)
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        if (euler is { } e) o.Transform.EulerAngles = e;
        o.AddComponent(new MeshRenderer(new MeshBuilder(name).AddBox(Vector3.Zero, size, uvPerUnit: 0.25f).ToMesh(), look) { IsStatic = true });
        o.AddComponent(new BoxCollider { Size = size, Material = surface });
        return o;
    }

    private static void BuildCourse()
    {
        var stone = SandboxLooks.Stone();
        var side = SandboxLooks.StoneSide();
        var wood = SandboxLooks.Wood();
        var ice = SandboxLooks.Ice();
        var iron = SandboxLooks.Iron();

        // The square, 40 x 40 and 3 deep with its top at 0, in pieces around the pool (x -16..-8, z 4..12):
        // the pieces' sides are the pool's walls.
        Solid("Square", new Vector3(28, 3, 40), new Vector3(6, -1.5f, 0), stone, "StoneFloor");
        Solid("SquareWestSouth", new Vector3(12, 3, 24), new Vector3(-14, -1.5f, -8), stone, "StoneFloor");
        Solid("SquareWestNorth", new Vector3(12, 3, 8), new Vector3(-14, -1.5f, 16), stone, "StoneFloor");
        Solid("SquareWestEdge", new Vector3(4, 3, 8), new Vector3(-18, -1.5f, 8), stone, "StoneFloor");
        Solid("Base", new Vector3(36, 2, 36), new Vector3(0, -4, 0), side, "StoneFloor");

        // The pool: a floor 2.4 down, water up to 0.35 below the rim, and a beach rising to the east rim.
        Solid("PoolFloor", new Vector3(8, 0.6f, 8), new Vector3(-12, -2.7f, 8), side, "StoneFloor");
        float beachRun = 6f, beachRise = 2.4f, beachAngle = MathF.Atan2(beachRise, beachRun) * MathUtil.Rad2Deg;
        float beachLen = MathF.Sqrt(beachRun * beachRun + beachRise * beachRise);
        Solid("PoolBeach", new Vector3(beachLen, 0.3f, 7.9f), new Vector3(-8 - beachRun / 2, -beachRise / 2 - 0.16f, 8), stone, "StoneFloor", new Vector3(0, 0, beachAngle));
        var water = new SceneObject("Water") { Tag = WaterFloater.WaterTag };
        water.Transform.Position = new Vector3(-12, -1.375f, 8);
        water.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(8, 2.05f, 8) });
        var surface = new SceneObject("WaterSurface");
        surface.Transform.Position = new Vector3(-12, -0.35f, 8);
        surface.AddComponent(new MeshRenderer(Mesh.Plane(8, 8, 8), SandboxLooks.Water()) { CastShadows = false });
        surface.AddComponent(new WaterRipple());

        // Ice: a sheet on the square.
        var slick = new PhysicMaterial("Ice") { DynamicFriction = 0.02f, FrictionCombine = PhysicMaterialCombine.Minimum };
        Solid("IceSheet", new Vector3(8, 0.1f, 6), new Vector3(11, 0.05f, -15), ice, "IceFloor", surface: slick);

        // A wooden ramp up to a deck 3.6 high.
        float rise = 3.6f, run = 13f;
        float len = MathF.Sqrt(rise * rise + run * run), angle = MathF.Atan2(rise, run) * MathUtil.Rad2Deg;
        Solid("Ramp", new Vector3(5, 0.3f, len), new Vector3(10, rise / 2 - 0.1f, 4 + run / 2), wood, "WoodenFloor", new Vector3(-angle, 0, 0));
        Solid("Deck", new Vector3(9, 0.3f, 8), new Vector3(10, rise - 0.15f, 4 + run + 4), wood, "WoodenFloor");
        for (int i = 0; i < 4; i++)
            Solid($"DeckPost{i}", new Vector3(0.4f, rise, 0.4f), new Vector3(6 + (i % 2) * 8, rise / 2 - 0.3f, 18 + (i / 2) * 7), side, "StoneFloor");

        // Rails: from the square's north edge across the gap to a landing, one capsule per rail.
        float railY = 0.05f, gap = 0.36f, from = 20f, to = 44f;
        foreach (var x in new[] { -gap, gap })
        {
            var r = new SceneObject("Rail") { Tag = "Rail" };
            r.Transform.Position = new Vector3(-2 + x, railY, (from + to) / 2);
            var mesh = new MeshBuilder("Rail") { Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) }.AddCylinder(Vector3.Zero, 0.07f, to - from + 2, 12).ToMesh();
            r.AddComponent(new MeshRenderer(mesh, iron));
            r.AddComponent(new CapsuleCollider { Radius = 0.07f, Height = to - from + 2, Direction = 2 });
        }
        for (int i = 0; i < 8; i++)
            Solid($"Sleeper{i}", new Vector3(1.2f, 0.12f, 0.3f), new Vector3(-2, -0.08f, 22 + i * 3), wood, "WoodenFloor");
        Solid("Landing", new Vector3(10, 1, 10), new Vector3(-2, -0.5f, 49), stone, "StoneFloor");
        Solid("LandingUnder", new Vector3(9, 2, 9), new Vector3(-2, -2, 49), side, "StoneFloor");

        // A switch pad for every ball, in a row ahead of the start with the middle lane left clear.
        float[] padX = { -10.5f, -7f, -3.5f, 3.5f, 7f, 10.5f, 14f };
        for (int i = 0; i < 7; i++)
        {
            var pad = SwitchPads.Build((GE.BallType)i);
            pad.Transform.Position = new Vector3(padX[i], 0.005f, -8);
        }

        // A low kerb round the south and east edges, so the square is a place to play, not to fall off.
        Solid("KerbSouth", new Vector3(40, 0.4f, 0.4f), new Vector3(0, 0.2f, -19.8f), side, "StoneFloor");
        Solid("KerbEast", new Vector3(0.4f, 0.4f, 40), new Vector3(19.8f, 0.2f, 0), side, "StoneFloor");

        // Clouds below, for depth.
        var clouds = new SceneObject("Clouds");
        clouds.Transform.Position = new Vector3(0, -28, 40);
        clouds.AddComponent(new MeshRenderer(Mesh.Plane(700, 700, 1), SandboxLooks.Clouds()) { CastShadows = false, ReceiveShadows = false });
    }
}

/// <summary>Materials of the sandbox's course.</summary>
internal static class SandboxLooks
{
    public static Material Stone() => new("SandboxStone")
    {
        Texture = ProceduralTexture.Tiles(new Color(0.68f, 0.66f, 0.62f), new Color(0.34f, 0.32f, 0.3f), 4, 256, 111), Smoothness = 0.12f,
    };

    public static Material StoneSide() => new("SandboxStoneSide") { Texture = ProceduralTexture.Stone(new Color(0.5f, 0.48f, 0.45f), 0.4f, 256, 112), Smoothness = 0.08f };

    public static Material Wood() => new("SandboxWood")
    {
        Texture = ProceduralTexture.Wood(new Color(0.76f, 0.54f, 0.32f), new Color(0.42f, 0.25f, 0.12f), 256, 113), Smoothness = 0.22f,
    };

    public static Material Ice() => new("SandboxIce", new Color(0.8f, 0.92f, 1f, 0.9f))
    {
        Texture = ProceduralTexture.Ice(new Color(0.72f, 0.88f, 1f), 0.92f, 256, 114), Smoothness = 0.9f, Blend = BlendMode.Transparent,
    };

    public static Material Iron() => new("SandboxIron", new Color(0.55f, 0.57f, 0.6f))
    {
        Texture = ProceduralTexture.BrushedMetal(new Color(0.85f, 0.85f, 0.88f), 128, 115), Smoothness = 0.75f, Metallic = 1f,
    };

    public static Material Water() => new("SandboxWater", new Color(0.2f, 0.5f, 0.75f, 0.62f))
    {
        Blend = BlendMode.Transparent, Smoothness = 0.95f, Emission = new Color(0.02f, 0.06f, 0.1f),
        Texture = ProceduralTexture.Ice(new Color(0.6f, 0.8f, 1f), 0.8f, 128, 116),
    };

    public static Material Clouds() => new("SandboxClouds", new Color(1f, 1f, 1f, 0.85f))
    {
        Texture = new Texture(256, 256, "Clouds").Fill((u, v) =>
        {
            float n = ProceduralTexture.Fbm(u, v, 4, 5, 131);
            return new Color(1f, 1f, 1f, Math.Clamp((n - 0.42f) * 3.2f, 0f, 1f));
        }),
        Blend = BlendMode.Transparent, Unlit = true, TextureScale = new Vector2(3, 3),
    };

    public static SkyLook Sky() => new()
    {
        SkyTop = new Color(0.2f, 0.42f, 0.8f),
        SkyHorizon = new Color(0.74f, 0.85f, 0.96f),
        SkyBottom = new Color(0.5f, 0.6f, 0.74f),
        SunDisc = new Color(1f, 0.96f, 0.84f, 1f),
        SunSize = 2.2f,
        Ambient = AmbientMode.Sky,
        AmbientIntensity = 0.6f,
        Fog = FogMode.Linear,
        FogColor = new Color(0.74f, 0.85f, 0.96f),
        FogStart = 40f,
        FogEnd = 220f,
    };
}

/// <summary>Slides the water's texture slowly, so the pool reads as water and not glass.</summary>
internal sealed class WaterRipple : Component
{
    private MeshRenderer? r;
    protected override void Awake() => r = GetComponent<MeshRenderer>();
    protected override void Update()
    {
        if (r?.Material is { } m) m.TextureOffset = new Vector2(Time.GameTime * 0.02f, Time.GameTime * 0.013f);
    }
}

/// <summary>The sandbox's keys, the scheme cycle, the simulated tilt, the respawn and the help line.</summary>
internal sealed class SandboxController : Component
{
    public BallSwitcher? switcher;
    public GameInputController? controller;
    public CameraPivot? pivot;
    public CameraSwitch? cameraSwitch;
    public DOFControl? dof;

    private UiText? help, status;
    private bool blurred;
    private Vector3 tilt = new(0, 0, -1);
    private (GE.BallType, GE.ControllerType, int) shown = (GE.BallType.WoodenBall, GE.ControllerType.pc_keyboard, -1);

    private static readonly string[] SchemeNames =
    {
        "Keyboard / gamepad", "Stick", "Split sticks", "Tilt (right mouse tilts)", "Arrow keys", "Split arrow keys",
        "Stick, mirrored", "Split sticks, mirrored", "Tilt, mirrored (right mouse tilts)", "Arrow keys, mirrored", "Split arrow keys, mirrored",
    };

    protected override void Start()
    {
        // The view direction outlives scenes; a fresh sandbox faces north like a level's birth point.
        pivot?.SetToSavePointRotation(GE.Direction.North);

        var panel = new SceneObject("SandboxHud").AddComponent(new UiPanel());
        var root = panel.Ui;
        root.Touchable = false;
        var back = root.AddChild(new UiImage("Back") { CornerRadius = 10, Color = new Color(0.05f, 0.08f, 0.12f, 0.55f), Touchable = false });
        back.SetBounds(16, 14, 560, 74);
        status = root.AddChild(new UiText("Status") { FontSize = 22, Color = Color.White, Touchable = false });
        status.SetBounds(30, 20, 540, 30);
        help = root.AddChild(new UiText("Help", "Tab controls   1-7 ball   F first person   R reset   P blur   A/D turn   Space overlook")
        { FontSize = 15, Color = new Color(0.85f, 0.9f, 1f, 0.9f), Touchable = false });
        help.SetBounds(30, 54, 540, 24);
    }

    protected override void Update()
    {
        if (controller == null || switcher == null) return;
        if (Input.GetKeyDown(KeyCode.Tab)) SetScheme(((int)controller.switchController + 1) % 11);
        for (int i = 0; i < 7; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) switcher.SwitchBall((GE.BallType)i);
        if (Input.GetKeyDown(KeyCode.F) || Input.GetKeyDown(KeyCode.JoystickButton3)) cameraSwitch?.SwitchCamera();
        if (Input.GetKeyDown(KeyCode.R) || Input.GetKeyDown(KeyCode.JoystickButton6)) Respawn();
        if (Input.GetKeyDown(KeyCode.P))
        {
            blurred = !blurred;
            if (blurred) dof?.EnablePauseBlur(); else dof?.UnablePauseBlur();
        }

        var ball = BallSwitcher.currentBallObject;
        if (ball != null && ball.Transform.Position.Y < -25f) Respawn();

        SimulateTilt();

        if (status != null && ball != null)
        {
            // The line is rebuilt only when what it shows changes (speed to a tenth).
            int tenths = (int)MathF.Round((ball.GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f) * 10f);
            var key = (BallSwitcher.currentBall, controller.switchController, tenths);
            if (key != shown)
            {
                shown = key;
                status.Text = $"{BallSwitcher.currentBall}   {SchemeNames[(int)controller.switchController]}   {tenths / 10f:0.0} m/s";
            }
        }
    }

    private void SetScheme(int scheme)
    {
        controller!.switchController = (GE.ControllerType)scheme;
        GetComponentInScene<ControlLayouts>()?.Refresh();
        if (scheme is 3 or 8)
        {
            // A desktop has no tilt to read: play as a phone would, with the mouse as the device.
            Platform.targetPlatform = Platform.platform.Android;
            StaticSettings.mobileControllerSelect = 2;
            var gyro = controller.gyro;
            if (gyro != null)
            {
                gyro.SceneObject.SetActive(true);
                if (!gyro.IsInitialized) gyro.Initialize();
            }
        }
    }

    private static T? GetComponentInScene<T>() where T : class => SceneObject.FindObjectOfType<T>();

    /// <summary>Right mouse held: the device tips toward the pointer; released, it settles flat again.</summary>
    private void SimulateTilt()
    {
        var target = new Vector3(0, 0, -1);
        if (Input.GetPointer(1))
        {
            var screen = Input.ScreenSize;
            var d = (Input.PointerPosition - screen / 2) / (screen.Y * 0.5f);
            target = Vector3.Normalize(new Vector3(d.X * 0.6f, -d.Y * 0.6f, -1f));
        }
        tilt = Vector3.Normalize(Vector3.Lerp(tilt, target, Math.Clamp(10f * Time.DeltaTime, 0f, 1f)));
        SceneObject.Engine.Input.Acceleration = tilt;
    }

    private void Respawn()
    {
        var ball = BallSwitcher.currentBallObject;
        if (ball == null) return;
        var body = ball.GetComponent<Rigidbody>();
        body?.Sleep();
        if (body != null) body.Position = SandboxScene.Spawn; else ball.Transform.Position = SandboxScene.Spawn;
        body?.WakeUp();
        if (pivot != null) pivot.followTarget = SandboxScene.Spawn;
    }
}
