using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Logging;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// Lives on the scene object "MapLoader" of every game scene. When the scene is created it reads the
/// level's map file, spawns every non-static section, places save points and destination, sets
/// gravity, the atmospheric temperature and the music; every physics step afterwards it moves the
/// ball's temperature toward the air's. The static pieces are placed before, by the loading screen
/// (<see cref="StaticPieceLoader"/>), and outlive reloads of this scene.
/// </summary>
public sealed class MapLoader : Component
{
    /// <summary>Name of the scene object the loader lives on.</summary>
    public const string ObjectName = "MapLoader";
    /// <summary>Tag of objects that exist only while a map loads; removed when loading ends.</summary>
    public const string TemporaryLoadTag = "TempLoad";
    /// <summary>The music manager template used when no object carries the tag "BGM".</summary>
    public const string MusicManagerTemplate = "Manager/BGMManager";

    public static readonly Vector3 NormalGravity = new(0, -18, 0);
    public static readonly Vector3 OverEarthGravity = new(0, -5, 0);

    // ---- process-wide state, read by other parts ----

    /// <summary>Weather of the current level.</summary>
    public static Levelnfo.LevelWeather LevelWeather;
    /// <summary>Time of day of the current level.</summary>
    public static Levelnfo.LevelTime LevelTime;
    /// <summary>Target of the ball's temperature, in degrees; 0 at program start.</summary>
    public static float atmosphericTemperature;
    /// <summary>The ball the level starts with.</summary>
    public static GE.BallType initialBallType;
    /// <summary>Set when the level is restarted; cleared by the loading screen.</summary>
    public static bool isRestarted;
    /// <summary>The static pieces of the current level, kept across reloads of its game scene.</summary>
    public static readonly List<SceneObject> globalStaticList = new(10);

    // ---- wired by the level scene's builder ----

    /// <summary>Parent under which the save point and destination components are found.</summary>
    public Transform? savePoints;
    /// <summary>Only the header, level settings, save points and destination are loaded; no section is spawned.</summary>
    public bool testLoadMode;

    // ---- filled while loading ----

    /// <summary>Level title, read by the result screen and the score display.</summary>
    public string LevelName = "";
    /// <summary>Identifier of the loaded map.</summary>
    public string MapID = "";
    /// <summary>Difficulty stars of the loaded map.</summary>
    public int MapDifficulty;
    public UIController? UIController;
    public BGMManager? BGMManager;
    public MapItem? mapItem;

    /// <summary>
    /// The map could not be used (no file, or a required entry missing or unreadable); the refusal was
    /// logged, nothing was spawned, and the loader sends the player back to the main menu.
    /// </summary>
    public bool isMapRefused;

    /// <summary>How the log line begins when spawning a map's sections failed part way (the fuzzing bench counts them).</summary>
    public const string SpawnFailure = "MapLoader: spawning the sections failed in";

    /// <summary>Where a refused map sends the player.</summary>
    public const string RefusalScene = "1_MainMenu";

    protected override void Awake()
    {
        FindMusicManager();
        LoadMapFromFile();
        UIController = SceneObject.Find("GamingUICanvas")?.GetComponent<UIController>();
        if (isMapRefused)
        {
            PlayerNotice.Once("map-refused:" + Prefs.GetString(PrefsKeys.TargetFilePath),
                "This course could not be opened: its file is missing, damaged or too large.",
                "无法打开这条赛道：文件缺失、已损坏或过大。");
            if (Engine.Current.Scenes.Has(RefusalScene)) Engine.Current.Scenes.FadeAndLoad(RefusalScene, Color.White, 1f);
            return;
        }
        SetAtmosphericTemperature();
    }

    protected override void FixedUpdate() => TemperatureChange();

    private void FindMusicManager() => BGMManager = BGMManager.Ensure();

    /// <summary>Reads the map named by "TargetFilePath" and builds the level.</summary>
    public void LoadMapFromFile()
    {
        var target = Prefs.GetString(PrefsKeys.TargetFilePath);
        var file = MapFile.OpenLevel(target);
        if (file == null)
        {
            isMapRefused = true;
            return;
        }
        if (file.FirstUnusableRequiredKey(out var reason) is { } bad)
        {
            file.LogRefusal(bad, reason);
            isMapRefused = true;
            return;
        }
        isMapRefused = false;
        Log.Line(file.Path);

        mapItem = file.ReadMapItem();
        MapID = SaveData.RecordId(mapItem.MapID, MapFile.IsCustomTarget(target));
        Prefs.SetString(PrefsKeys.CurrentLevelMapID, MapID);
        Log.Line(MapID);
        MapDifficulty = file.ParseDecimal(mapItem.Difficulty, "Difficulty");

        // The tutorial is played one way only: it has no difficulty to name.
        // Nor has a custom map: its title is the one its list showed.
        bool tutorial = Prefs.GetString(PrefsKeys.TargetScene) == LevelScenes.TutorialScene || MapFile.IsCustomTarget(target);
        LevelName = MapFile.IsCustomTarget(target) ? $"{mapItem.AuthorName} - {mapItem.MapName}"
            : CourseTitle.Full(mapItem, tutorial ? null : Prefs.GetInt(PrefsKeys.GhostMode));

        LevelTime = file.ReadEnum("LevelInfoTime", Levelnfo.LevelTime.Daytime);
        LevelWeather = file.ReadEnum("LevelInfoWeather", Levelnfo.LevelWeather.Sunny);

        Physics.Gravity = GravityFor(LevelTime);

        initialBallType = file.ReadEnum("InitialBallType", GE.BallType.WoodenBall);

        if (Prefs.GetInt(PrefsKeys.LoseLife) == 0 && !isRestarted) ChangeBGMType(LevelWeather, LevelTime);

        if (!testLoadMode)
        {
            // Whatever a section holds, the save points and the destination are still placed below,
            // so the course can be finished.
            try { SpawnSections(file); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Log.Line($"{SpawnFailure} '{file.Path}': {e.GetType().Name}: {e.Message}");
            }
        }

        GetSavePointsPos(file);

        MapSpawner.RemoveTemporaryObjects();
    }

    /// <summary>Gravity of a level by its time of day: weak over the earth, none in space.</summary>
    public static Vector3 GravityFor(Levelnfo.LevelTime time) => time switch
    {
        Levelnfo.LevelTime.OverEarth => OverEarthGravity,
        Levelnfo.LevelTime.Universe => Vector3.Zero,
        _ => NormalGravity,
    };

    private void SpawnSections(MapFile file)
    {
        // Extras: score balls are not respawned after a lost life (the level keeps its own account of them).
        bool lostLife = Prefs.GetInt(PrefsKeys.LoseLife) != 0;
        var extras = SectionData.Read(file, MapSection.Extras);
        MapSpawner.SpawnSection(file, extras, include: lostLife ? i => extras!.Names[i] != "ScoreBall" : null);

        MapSpawner.SpawnSection(file, SectionData.Read(file, MapSection.Machinery));

        {
            var content = SectionData.ReadExtra<string>(file, "CustomTextContent", out int nContent);
            var size = SectionData.ReadExtra<int>(file, "CustomTextSize", out int nSize);
            var color = SectionData.ReadExtra<Color>(file, "CustomTextColor", out int nColor);
            var data = SectionData.Read(file, MapSection.CustomText, nContent, nSize, nColor);
            MapSpawner.SpawnSection(file, data, apply: (i, o) =>
            {
                if (MapSpawner.ComponentOf<CustomText>(o) is not { } text) return;
                text.textContent = content![i] ?? "";
                text.textColor = color![i];
                text.textSize = size![i];
            });
        }

        {
            var tags = SectionData.ReadExtra<string>(file, "TriggerTag", out int nTags);
            var data = SectionData.Read(file, MapSection.Trigger, nTags);
            MapSpawner.SpawnSection(file, data, apply: (i, o) =>
            {
                if (MapSpawner.ComponentOf<Trigger>(o) is { } t) t.triggerTag = tags![i] ?? "";
            });
        }

        {
            var tags = SectionData.ReadExtra<string>(file, "TriggerEnterDisappearTag", out int nTags);
            var data = SectionData.Read(file, MapSection.TriggerEnterDisappear, nTags);
            MapSpawner.SpawnSection(file, data, apply: (i, o) =>
            {
                if (MapSpawner.ComponentOf<TriggerEnterDisappear>(o) is { } t) t.triggerTag = tags![i] ?? "";
            });
        }

        {
            var index = SectionData.ReadExtra<int>(file, "WayPointIndex", out int nIndex);
            var stay = SectionData.ReadExtra<float>(file, "WayPointStayTime", out int nStay);
            var data = SectionData.Read(file, MapSection.WayPoint, nIndex, nStay);
            if (data != null)
            {
                // Slot i of the three shared arrays describes entry i, whatever its number says.
                int n = data.Count;
                WayPoints.wayPoints = new Transform?[n];
                // A missing array leaves no complete entry (n is 0): the section was dropped with its log line.
                WayPoints.wayPointIndex = index?[..n] ?? [];
                WayPoints.wayPointStayTimes = stay?[..n] ?? [];
                MapSpawner.SpawnSection(file, data, apply: (i, o) =>
                {
                    if (MapSpawner.ComponentOf<WayPoint>(o) is { } wp)
                    {
                        wp.index = index![i];
                        wp.stayTime = stay![i];
                    }
                    WayPoints.wayPoints[i] = o.Transform;
                });
            }
        }

        {
            var loops = SectionData.ReadExtra<int[]>(file, "MovingRoadIndex", out int nLoops);
            var speed = SectionData.ReadExtra<float>(file, "MovingRoadSpeed", out int nSpeed);
            var data = SectionData.Read(file, MapSection.MovingRoad, nLoops, nSpeed);
            MapSpawner.SpawnSection(file, data, apply: (i, o) =>
            {
                Log.Line(data!.Names[i]);
                if (MapSpawner.ComponentOf<MovingRoad>(o) is not { } road) return;
                road.wayPointsIndexTag = loops![i] ?? [];
                road.movingSpeed = speed![i];
                road.mapPath = file.Path;
            });
        }

        {
            var force = SectionData.ReadExtra<float>(file, "JumpBoxForce", out int nForce);
            var data = SectionData.Read(file, MapSection.JumpBox, nForce);
            MapSpawner.SpawnSection(file, data, apply: (i, o) =>
            {
                if (MapSpawner.ComponentOf<JumpBox>(o) is { } box) box.jumpForce = force![i];
            });
        }
    }

    /// <summary>
    /// Places save points 1 to 10 (those the map has) and the destination: one unit above the stored
    /// position, scale one; a save point also gets its facing from its yaw and is enabled.
    /// </summary>
    public void GetSavePointsPos(MapFile mapFile)
    {
        if (savePoints == null)
        {
            Log.Line("MapLoader has no save point parent; save points and destination stay where the scene has them");
            return;
        }
        PlaceSavePoints(savePoints, mapFile);
    }

    /// <summary>Places the save points and the destination found under <paramref name="savePoints"/> from the map (the minimap creator does the same).</summary>
    public static void PlaceSavePoints(Transform savePoints, MapFile mapFile)
    {
        var found = savePoints.SceneObject.GetComponentsInChildren<SavePoints>(includeInactive: true);
        for (int k = 1; k <= 10; k++)
        {
            var key = "SavePoint" + k;
            if (!mapFile.Has(key)) continue;
            var point = found.FirstOrDefault(p => p.GetType() == SavePointTypes[k - 1]);
            if (point == null)
            {
                Log.Line($"The scene has no {key}; its placement in the map is ignored");
                continue;
            }
            if (mapFile.ReadPlacement(key) is not { } t) continue;
            Place(point.Transform, t);
            point.direction = DirectionFromYaw(point.Transform.EulerAngles.Y, point.direction);
            point.isEnable = true;
        }

        var destination = savePoints.SceneObject.GetComponentInChildren<Destination>(includeInactive: true);
        if (destination == null) Log.Line("The scene has no Destination; its placement in the map is ignored");
        else if (mapFile.ReadPlacement("Destination") is { } d) Place(destination.Transform, d);
    }

    private static readonly Type[] SavePointTypes =
    [
        typeof(SavePoint1), typeof(SavePoint2), typeof(SavePoint3), typeof(SavePoint4), typeof(SavePoint5),
        typeof(SavePoint6), typeof(SavePoint7), typeof(SavePoint8), typeof(SavePoint9), typeof(SavePoint10),
    ];

    private static void Place(Transform t, in TransformRecord r)
    {
        t.Position = r.Position;
        t.Rotation = r.Rotation;
        t.LocalScale = r.Scale;
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y + 1f, p.Z);
        t.LocalScale = Vector3.One;
    }

    /// <summary>
    /// The view facing of a save point from its yaw in [0, 360): within 10 degrees of 0, 90, 180 or 270
    /// it faces north, west, south or east; otherwise it keeps <paramref name="previous"/>.
    /// </summary>
    public static GE.Direction DirectionFromYaw(float yaw, GE.Direction previous)
    {
        if (MathF.Abs(yaw) < 10f) return GE.Direction.North;
        if (MathF.Abs(yaw - 90f) < 10f) return GE.Direction.West;
        if (MathF.Abs(yaw - 180f) < 10f) return GE.Direction.Shouth;
        if (MathF.Abs(yaw - 270f) < 10f) return GE.Direction.East;
        return previous;
    }

    /// <summary>Sets <see cref="atmosphericTemperature"/> from the level's weather and time of day; other times of day leave it as it is.</summary>
    public void SetAtmosphericTemperature()
    {
        if (AtmosphericTemperatureFor(LevelWeather, LevelTime) is { } t) atmosphericTemperature = t;
    }

    /// <summary>The air temperature of daytime and night levels; null for the other times of day.</summary>
    public static float? AtmosphericTemperatureFor(Levelnfo.LevelWeather weather, Levelnfo.LevelTime time)
    {
        bool day = time == Levelnfo.LevelTime.Daytime;
        if (!day && time != Levelnfo.LevelTime.Night) return null;
        return weather switch
        {
            Levelnfo.LevelWeather.Sunny => day ? 25f : 10f,
            Levelnfo.LevelWeather.Cloudy => day ? 20f : 10f,
            Levelnfo.LevelWeather.Rainy => day ? 15f : 5f,
            Levelnfo.LevelWeather.Snowy => day ? 0f : -10f,
            Levelnfo.LevelWeather.ThunderStorm => day ? 15f : 5f,
            _ => null,
        };
    }

    /// <summary>One physics step of the ball's temperature moving toward the air's.</summary>
    public void TemperatureChange()
    {
        float t = BallStatus.temperature;
        float a = atmosphericTemperature;
        if (MathF.Abs(t - a) < 0.1f) return;
        BallStatus.temperature = t * 0.9975f + a * 0.0025f;
        UIController?.UIChangeTemperature();
    }

    /// <summary>Chooses the music of the level's weather and time of day and asks the music manager for it.</summary>
    public void ChangeBGMType(Levelnfo.LevelWeather levelWeather, Levelnfo.LevelTime levelTime) =>
        BGMManager?.ChangeBGMType((int)MusicTypeFor(levelWeather, levelTime));

    public static BGMManager.BGMType MusicTypeFor(Levelnfo.LevelWeather weather, Levelnfo.LevelTime time)
    {
        switch (time)
        {
            case Levelnfo.LevelTime.OverEarth: return BGMManager.BGMType.OverEarth;
            case Levelnfo.LevelTime.Universe: return BGMManager.BGMType.Universe;
            case Levelnfo.LevelTime.Pink: return BGMManager.BGMType.Pink;
        }
        bool day = time == Levelnfo.LevelTime.Daytime;
        return weather switch
        {
            Levelnfo.LevelWeather.Cloudy => day ? BGMManager.BGMType.CloudyDay : BGMManager.BGMType.CloudyNight,
            Levelnfo.LevelWeather.Rainy => day ? BGMManager.BGMType.RainyDay : BGMManager.BGMType.RainyNight,
            Levelnfo.LevelWeather.Snowy => day ? BGMManager.BGMType.SnowyDay : BGMManager.BGMType.SnowyNight,
            Levelnfo.LevelWeather.ThunderStorm => day ? BGMManager.BGMType.ThunderStomDay : BGMManager.BGMType.ThunderStomNight,
            _ => day ? BGMManager.BGMType.SunnyDay : BGMManager.BGMType.SunnyNight,
        };
    }
}
