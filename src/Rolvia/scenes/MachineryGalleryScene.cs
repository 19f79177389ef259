using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// "--scene Machinery": a playground like the sandbox with every piece of machinery laid out along one
/// long stone path, station after station, each with room to try it with every ball. Keys: 1 to 7 change
/// the ball, N and B jump to the next and previous station, R back to the start of this one, H heals and
/// cools the ball, L calls down lightning, F first person. The ball's condition works as in a level, and
/// its temperature drifts back to 25 degrees.
/// <para>
/// The stations come from <see cref="StationSets"/>: a file of stations adds its list there with one line.
/// </para>
/// </summary>
public static class MachineryGalleryScene
{
    public const string Name = "Machinery";
    public const float AirTemperature = 25f;

    /// <summary>The station lists, in the order they are laid out along the path.</summary>
    [SurvivesReset] // a fixed table of builders
    public static readonly IReadOnlyList<Func<IReadOnlyList<MachineryStation>>> StationSets =
    [
        BlastAndFieldStations.All,
        MachineryGalleryMoving.All,
    ];

    public static IReadOnlyList<MachineryStation> Stations() => StationSets.SelectMany(s => s()).ToArray();

    /// <summary>Where along the path (z) each station begins.</summary>
    public static IReadOnlyList<float> LayOutPositions()
    {
        var at = new List<float>();
        float z = 0f;
        foreach (var st in Stations()) { at.Add(z); z += st.Length; }
        return at;
    }

    public static void Register(Engine engine) => engine.Scenes.Register(Name, _ => Build());

    [SurvivesReset] private static readonly Lazy<Material> ledge = new(() => new Material("GalleryLedge")
    {
        Texture = ProceduralTexture.Stone(new Color(0.62f, 0.6f, 0.56f), 0.3f, 256, 601), Smoothness = 0.1f,
    });
    [SurvivesReset] private static readonly Lazy<Material>[] floors =
    [
        new(() => new Material("GalleryFloorA") { Texture = ProceduralTexture.Tiles(new Color(0.72f, 0.7f, 0.66f), new Color(0.42f, 0.4f, 0.38f), 4, 256, 602), Smoothness = 0.12f }),
        new(() => new Material("GalleryFloorB") { Texture = ProceduralTexture.Tiles(new Color(0.66f, 0.68f, 0.72f), new Color(0.38f, 0.4f, 0.44f), 4, 256, 603), Smoothness = 0.12f }),
    ];

    public static Material LedgeLook => ledge.Value;

    /// <summary>A static block with its look and collider.</summary>
    public static SceneObject Solid(string name, Vector3 position, Vector3 size, Material look, string tag = "StoneFloor")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        o.AddComponent(new MeshRenderer(new MeshBuilder(name).AddBox(Vector3.Zero, size, uvPerUnit: 0.25f).ToMesh(), look) { IsStatic = true });
        o.AddComponent(new BoxCollider { Size = size });
        return o;
    }

    /// <summary>Lays the stations out; returns where each begins.</summary>
    public static List<(MachineryStation Station, StationSite Site)> LayOut(IReadOnlyList<MachineryStation> stations)
    {
        var placed = new List<(MachineryStation, StationSite)>();
        float z = 0f;
        for (int i = 0; i < stations.Count; i++)
        {
            var st = stations[i];
            var site = new StationSite(new Vector3(0, 0, z), st.Length);
            if (!st.OwnFloor)
            {
                Solid("Floor" + i, new Vector3(0, -0.5f, z + st.Length / 2), new Vector3(2 * StationSite.HalfWidth, 1f, st.Length), floors[i % 2].Value);
                Solid("Kerb" + i + "L", new Vector3(-StationSite.HalfWidth - 0.2f, 0.2f, z + st.Length / 2), new Vector3(0.4f, 0.4f, st.Length), ledge.Value);
                Solid("Kerb" + i + "R", new Vector3(StationSite.HalfWidth + 0.2f, 0.2f, z + st.Length / 2), new Vector3(0.4f, 0.4f, st.Length), ledge.Value);
                var banner = Resources.Load("Extras/Banner")?.Instantiate(new Vector3(-StationSite.HalfWidth + 0.8f, 0, z + 1f), Quaternion.Identity);
                if (banner != null) banner.Name = "Banner" + i;
            }
            st.Build(site);
            placed.Add((st, site));
            z += st.Length;
        }
        Solid("EndWall", new Vector3(0, 1f, z + 0.2f), new Vector3(2 * StationSite.HalfWidth + 0.8f, 2f, 0.4f), ledge.Value);
        // An apron before the first station, so the camera behind the ball looks at floor.
        Solid("Apron", new Vector3(0, -0.5f, -6f), new Vector3(2 * StationSite.HalfWidth, 1f, 12f), floors[1].Value);
        Solid("StartKerb", new Vector3(0, 0.2f, -12.2f), new Vector3(2 * StationSite.HalfWidth + 0.8f, 0.4f, 0.4f), ledge.Value);
        return placed;
    }

    public static void Build()
    {
        LevelStatus.canMove = true;
        LevelStatus.canCameraRotate = true;
        LevelStatus.canGamePausing = true;
        BallStatus.temperature = AirTemperature;
        // The weight of a level's daytime courses, so every machine throws as it would there.
        Physics.Gravity = MapLoader.NormalGravity;

        new SceneObject("Sky").AddComponent(new Sky { Look = SandboxLooks.Sky() });
        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        sun.AddComponent(new Light { Type = LightType.Directional, Color = new Color(1f, 0.96f, 0.88f), Intensity = 1.05f, Shadows = true });

        var placed = LayOut(Stations());
        var start = placed.Count > 0 ? placed[0].Site.At(0, 0.52f, 3f) : new Vector3(0, 0.52f, 3f);

        var (switcher, _, cams) = PlayRig.Build(start);
        var thunder = LightningTemplates.BuildGenerator();

        var clouds = new SceneObject("Clouds");
        clouds.Transform.Position = new Vector3(0, -28, 80);
        clouds.AddComponent(new MeshRenderer(Mesh.Plane(800, 800, 1), SandboxLooks.Clouds()) { CastShadows = false, ReceiveShadows = false });

        new SceneObject("MachineryGallery").AddComponent(new MachineryGalleryController
        {
            switcher = switcher, pivot = cams.Pivot, cameraSwitch = cams.Switch, thunder = thunder,
            stations = placed.ToArray(),
        });
    }
}

/// <summary>The gallery's keys, the station jumps, the ball's recovery and the help line.</summary>
internal sealed class MachineryGalleryController : Component
{
    public BallSwitcher? switcher;
    public CameraPivot? pivot;
    public CameraSwitch? cameraSwitch;
    public Thunder? thunder;
    public (MachineryStation Station, StationSite Site)[] stations = [];

    private UiText? title, hint, status;
    private int shownStation = -1;
    private (GE.BallType, int, int) shownStatus = (GE.BallType.WoodenBall, -1, -1);

    protected override void Start()
    {
        pivot?.SetToSavePointRotation(GE.Direction.North);
        var panel = new SceneObject("GalleryHud").AddComponent(new UiPanel());
        var root = panel.Ui;
        root.Touchable = false;
        var back = root.AddChild(new UiImage("Back") { CornerRadius = 10, Color = new Color(0.05f, 0.08f, 0.12f, 0.6f), Touchable = false });
        back.SetBounds(16, 14, 700, 128);
        title = root.AddChild(new UiText("Title") { FontSize = 24, Color = new Color(1f, 0.85f, 0.4f), Touchable = false });
        title.SetBounds(30, 18, 680, 30);
        // Two lines: a station's hint is often longer than the card is wide.
        hint = root.AddChild(new UiText("Hint") { FontSize = 16, Color = Color.White, Touchable = false, AutoSize = UiAutoSize.None });
        hint.SetBounds(30, 50, 680, 42);
        status = root.AddChild(new UiText("Status") { FontSize = 16, Color = new Color(0.8f, 0.9f, 1f), Touchable = false });
        status.SetBounds(30, 94, 680, 22);
        var keys = root.AddChild(new UiText("Keys", "1-7 ball   N/B next/previous station   R restart station   H heal   L lightning   F first person")
        { FontSize = 13, Color = new Color(0.8f, 0.85f, 0.95f, 0.85f), Touchable = false });
        keys.SetBounds(30, 118, 680, 20);
    }

    private int StationAt(float z)
    {
        for (int i = stations.Length - 1; i >= 0; i--)
            if (z >= stations[i].Site.Origin.Z) return i;
        return 0;
    }

    protected override void FixedUpdate()
    {
        // The air of the gallery: the ball's temperature drifts back as it does in a level.
        float t = BallStatus.temperature;
        if (MathF.Abs(t - MachineryGalleryScene.AirTemperature) >= 0.1f)
            BallStatus.temperature = t * 0.9975f + MachineryGalleryScene.AirTemperature * 0.0025f;
    }

    protected override void Update()
    {
        if (switcher == null) return;
        for (int i = 0; i < 7; i++)
            if (Input.GetKeyDown(KeyCode.Alpha1 + i)) switcher.SwitchBall((GE.BallType)i);
        if (Input.GetKeyDown(KeyCode.F)) cameraSwitch?.SwitchCamera();
        if (Input.GetKeyDown(KeyCode.L)) thunder?.CreateNewThunder();
        if (Input.GetKeyDown(KeyCode.H)) Heal();

        var ball = BallSwitcher.currentBallObject;
        if (ball == null || stations.Length == 0) return;
        int here = StationAt(ball.Transform.Position.Z);
        if (Input.GetKeyDown(KeyCode.N)) GoTo(Math.Min(stations.Length - 1, here + 1));
        else if (Input.GetKeyDown(KeyCode.B)) GoTo(Math.Max(0, here - 1));
        else if (Input.GetKeyDown(KeyCode.R)) GoTo(here);
        // A fall off the edge or a broken ball starts the station again.
        if (ball.Transform.Position.Y < -20f || BallStatus.durability <= 0f) GoTo(here);

        if (here != shownStation && title != null && hint != null)
        {
            shownStation = here;
            title.Text = $"{here + 1}/{stations.Length}  {stations[here].Station.Title}";
            hint.Text = stations[here].Station.Hint;
        }
        var key = (BallSwitcher.currentBall, (int)MathF.Round(BallStatus.temperature), (int)MathF.Ceiling(BallStatus.durability));
        if (key != shownStatus && status != null)
        {
            shownStatus = key;
            status.Text = $"{BallSwitcher.currentBall}   {key.Item2} °C   durability {Math.Max(0, key.Item3)}";
        }
    }

    private void Heal()
    {
        BallStatus.durability = BallStatus.wetDurability = 100f;
        BallStatus.temperature = MachineryGalleryScene.AirTemperature;
    }

    private void GoTo(int index)
    {
        var ball = BallSwitcher.currentBallObject;
        if (ball == null) return;
        Heal();
        ball.Transform.LocalScale = Vector3.One;
        var at = stations[index].Site.At(0f, 0.52f, 3f);
        var body = ball.GetComponent<Rigidbody>();
        body?.Sleep();
        if (body != null) body.Position = at; else ball.Transform.Position = at;
        body?.WakeUp();
        if (pivot != null) pivot.followTarget = at;
    }
}
