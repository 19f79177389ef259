/*
 * Builds the whole weather setup of a scene and hands back its chooser. Build makes one
 * switched-off sky object per SkyLooks entry under a common root, then gives the objects and their
 * grading profiles to the chooser's named fields. BuildSky fills each object from its definition,
 * calling Precipitation and CloudSheet only where the definition asks for them. Falling particles
 * find the course through CourseHit, which Build installs on the render world. The cloud picture
 * is generated once and shared by the cloud materials.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The environment of a game scene: the weather chooser with its colour-grading volume and thirteen
/// sky objects. Each sky object carries its look, its sun or moon, its rain or snow, its lightning and
/// its drifting cloud layers, so activating one brings the whole sky.
/// </summary>
public static class WeatherRig
{
    public const string ObjectName = "AutoSelectWeather";

    public static AutoSelectWeather Build(int levelTime, int levelWeather, Transform? follow)
    {
        // The ??= keeps a raycast that is already installed, so a second Build on the same render
        // world leaves the first one in place.
        RenderWorld.Of(Engine.Current).ParticleRaycast ??= CourseHit;
        var root = new SceneObject(ObjectName);
        // Made without a parent, so it stands beside the chooser's root and not under it; the
        // chooser reaches it through targetPPV.
        var volume = new SceneObject("PostProcessVolume").AddComponent<PostProcessVolume>();
        // The chooser exists before its skies do. Its sky and profile fields are filled only
        // further down, so nothing may ask it to pick a sky until Build returns.
        var chooser = root.AddComponent(new AutoSelectWeather { targetPPV = volume, levelTime = levelTime, levelWeather = levelWeather });
        // Both arrays use the SkyLooks number as index, so entry i of one belongs with entry i of
        // the other.
        var objects = new SceneObject[SkyLooks.Count];
        var profiles = new PostProcessProfile[SkyLooks.Count];
        for (int i = 0; i < SkyLooks.Count; i++)
        {
            var def = SkyLooks.Get(i);
            objects[i] = BuildSky(def, root.Transform, follow);
            profiles[i] = def.Profile;
        }
        // Fields are matched by name, not by loop. A new SkyLooks entry would be built by the loop
        // above but stay out of the chooser's reach until it gets a line here and one among the
        // profiles.
        chooser.DaySunny = objects[SkyLooks.DaySunny]; chooser.DayCloudy = objects[SkyLooks.DayCloudy];
        chooser.DayRainy = objects[SkyLooks.DayRainy]; chooser.DayThunderstorm = objects[SkyLooks.DayThunderstorm];
        chooser.DaySnowy = objects[SkyLooks.DaySnowy];
        chooser.NightSunny = objects[SkyLooks.NightSunny]; chooser.NightCloudy = objects[SkyLooks.NightCloudy];
        chooser.NightRainy = objects[SkyLooks.NightRainy]; chooser.NightThunderstorm = objects[SkyLooks.NightThunderstorm];
        chooser.NightSnowy = objects[SkyLooks.NightSnowy];
        chooser.OverEatrh = objects[SkyLooks.OverEatrh]; chooser.Universe = objects[SkyLooks.Universe]; chooser.Pink = objects[SkyLooks.Pink];
        chooser.MDaySunnyProfile = profiles[SkyLooks.DaySunny]; chooser.MDayCloudyProfile = profiles[SkyLooks.DayCloudy];
        chooser.MDayRainyProfile = profiles[SkyLooks.DayRainy]; chooser.MDayThunderstormProfile = profiles[SkyLooks.DayThunderstorm];
        chooser.MDaySnowyProfile = profiles[SkyLooks.DaySnowy];
        chooser.MNightSunnyProfile = profiles[SkyLooks.NightSunny]; chooser.MNightCloudyProfile = profiles[SkyLooks.NightCloudy];
        chooser.MNightRainyProfile = profiles[SkyLooks.NightRainy]; chooser.MNightThunderstormProfile = profiles[SkyLooks.NightThunderstorm];
        chooser.MNightSnowyProfile = profiles[SkyLooks.NightSnowy];
        chooser.MOverEatrhProfile = profiles[SkyLooks.OverEatrh]; chooser.MUniverseProfile = profiles[SkyLooks.Universe]; chooser.MPinkProfile = profiles[SkyLooks.Pink];
        return chooser;
    }

    /// <summary>
    /// Assembles one sky from its definition. Everything hangs under the returned object, so its
    /// active state governs light, precipitation and clouds together.
    /// </summary>
    private static SceneObject BuildSky(SkyDefinition def, Transform parent, Transform? follow)
    {
        var o = new SceneObject(def.Name, parent);
        // Switched off before any component or child goes on, so the skies do not all shine, rain
        // and play at once while the scene is being built.
        o.SetActive(false);
        // The sky gets its own clone of the look, which keeps changes made to sky.Look during play
        // out of the definition.
        var sky = o.AddComponent(new Sky { Look = def.Look.Clone() });
        o.AddComponent(new SkyPanoramaSource { sky = sky, recipe = def.Panorama });

        var sun = new SceneObject("Sun", o.Transform);
        sun.Transform.EulerAngles = def.SunAngles;
        sun.AddComponent(new Light { Type = LightType.Directional, Color = def.SunColor, Intensity = def.SunIntensity, Shadows = true });

        if (def.Fall != SkyFall.None) Precipitation(def.Fall, o.Transform, follow);
        // An alpha of zero is how a definition says it has no clouds; any alpha above zero builds
        // the sheet.
        if (def.CloudColor.a > 0f)
        {
            var clouds = new SceneObject("Clouds", o.Transform);
            clouds.AddComponent(new CloudCreater { cloud = CloudSheet(def) });
        }
        return o;
    }

    /// <summary>
    /// One particle system serves both kinds. At start speed alone, rain covers between 20 x 0.8 =
    /// 16 and 24 x 1.1 = 26.4 units in its life, snow only between 1 x 4 = 4 and 1.6 x 6 = 9.6, so
    /// speed and lifetime must be tuned together.
    /// </summary>
    private static void Precipitation(SkyFall fall, Transform parent, Transform? follow)
    {
        bool snow = fall == SkyFall.Snow;
        var o = new SceneObject(snow ? "Snow" : "Rain", parent);
        var ps = o.AddComponent(new ParticleSystem
        {
            Shape = ParticleShape.Box, BoxSize = new Vector3(40, 1, 40), RateOverTime = snow ? 160 : 360,
            StartLifetime = snow ? new FloatRange(4f, 6f) : new FloatRange(0.8f, 1.1f),
            StartSpeed = snow ? new FloatRange(-1.6f, -1f) : new FloatRange(-24f, -20f),
            StartSize = snow ? new FloatRange(0.05f, 0.11f) : new FloatRange(0.02f, 0.035f),
            StartColor = snow ? new Color(1f, 1f, 1f, 0.85f) : new Color(0.75f, 0.82f, 0.95f, 0.5f),
            RenderMode = snow ? ParticleRenderMode.Billboard : ParticleRenderMode.Stretched,
            Material = new Material(snow ? "Snowflake" : "Raindrop") { Blend = BlendMode.Transparent, Texture = ProceduralTexture.SoftDot(), Unlit = true },
            // A drop that meets the course ends there; a flake settles and fades.
            Bounce = 0f, LifetimeLoss = snow ? 0.6f : 1f,
        });
        if (!snow)
        {
            // Rate zero, no loop and no play on awake: the splash emits nothing by itself and
            // depends on the collision link added to the rain below.
            var splash = new SceneObject("Splash", o.Transform).AddComponent(new ParticleSystem
            {
                PlayOnAwake = false, Loop = false, RateOverTime = 0, MaxParticles = 300, Shape = ParticleShape.Sphere, ShapeRadius = 0.02f,
                StartLifetime = new FloatRange(0.15f, 0.3f), StartSpeed = new FloatRange(0.8f, 1.6f), StartSize = new FloatRange(0.03f, 0.06f),
                GravityModifier = 1f, StartColor = new Color(0.8f, 0.86f, 0.96f, 0.55f),
                Material = new Material("Splash") { Blend = BlendMode.Transparent, Texture = ProceduralTexture.SoftDot(), Unlit = true },
            });
            ps.SubEmitters.Add(new SubEmitter(splash, SubEmitterTrigger.Collision, 2));
        }
        // Set after the splash has become a child, so the splash is lifted along with its rain. A
        // null follow is passed on as it is.
        o.Transform.Position = new Vector3(0, 14, 0);
        o.AddComponent(new ParticleFollowCamera { followTarget = follow });
        o.AddComponent<ParticleSwitchCollision>();
    }

    /// <summary>Rain and snow meet solid colliders only (not trigger zones).</summary>
    private static bool CourseHit(Vector3 from, Vector3 to, out Vector3 point, out Vector3 normal)
    {
        // On a miss both out values are zero vectors and mean nothing; callers must look at the
        // returned bool first.
        if (Physics.Linecast(from, to, out var hit, includeTriggers: false))
        {
            point = hit.Point; normal = hit.Normal;
            return true;
        }
        point = default; normal = default;
        return false;
    }

    /// <summary>
    /// The two materials are made once per sky and captured by the template, so the clouds it
    /// produces share them: recolouring one cloud's material recolours its neighbours too.
    /// </summary>
    private static Template CloudSheet(SkyDefinition def)
    {
        var day = new Material(def.Name + "Cloud")
        {
            Color = def.CloudColor, Texture = CloudTexture, TextureScale = new Vector2(3, 3),
            Blend = BlendMode.Transparent, Unlit = true, DoubleSided = true, ReceiveShadows = false,
        };
        // Cloned from the day material so texture, tiling and blending stay equal; only the colour
        // is replaced.
        var night = day.Clone(def.Name + "NightCloud");
        night.Color = new Color(0.1f, 0.11f, 0.15f, 0.9f);
        return new Template("Cloud", () =>
        {
            var c = new SceneObject("Cloud") { Layer = CameraRig.SkyLayer };
            c.AddComponent(new MeshRenderer(Mesh.Plane(10f, 10f), day) { CastShadows = false, ReceiveShadows = false });
            c.AddComponent(new TimeChangeMat { NightMat = night });
            return c;
        });
    }

    [SurvivesReset] // a generated picture, the same on every run
    private static Texture? cloudTexture;

    /// <summary>Soft tileable cloud puffs: white, with the cover in the alpha.</summary>
    public static Texture CloudTexture => cloudTexture ??= new Texture(256, 256, "CloudSheet") { Filter = TextureFilter.Bilinear, Mipmaps = false }.Fill((u, v) =>
    {
        // Noise up to 0.45 is clear sky and from 0.70 full cover. Between them the alpha follows
        // the smoothstep curve: n = 0.5125 gives a = 0.25 and an alpha of about 0.16, which
        // softens the edges of the puffs.
        float n = ProceduralTexture.Fbm(u, v, 4, 5, seed: 77);
        float a = Math.Clamp((n - 0.45f) / 0.25f, 0f, 1f);
        // Brightness rises more slowly than cover, from 0.82 at n = 0.45 to 1 at n = 0.85, so
        // thick parts still show shading after their alpha is full; n = 0.65 gives 0.91.
        float shade = 0.82f + 0.18f * Math.Clamp((n - 0.45f) / 0.4f, 0f, 1f);
        return new Color(shade, shade, shade + 0.02f, a * a * (3 - 2 * a));
    });
}
