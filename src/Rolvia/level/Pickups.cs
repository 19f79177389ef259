/*
 * Applies what the ball meets on the course, pickups and heat zones, and fades the screen flashes
 * that answer them. An ExtraBall reacts to the ball entering its trigger by changing
 * LevelStatus.life or BallStatus.durability, or by spawning score balls that later pay into
 * LevelStatus.score themselves. Pickups and flashes are joined through static counters: a pickup
 * raises a counter, and the flash component lowers it frame by frame while turning it into image
 * opacity. Damaged needs no such signal, as it compares BallStatus.durability between frames.
 * Warming works on the shared BallStatus once per physics step while the ball stays inside.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>A pickup on the course: an extra life, a burst of chasing score balls, or health.</summary>
public sealed class ExtraBall : Component
{
    public GE.ExtraBallType extraBallType;
    public SceneObject? stay;
    public SceneObject? explode;
    public Light? Light;
    public bool isScoreBallGet;
    /// <summary>
    /// Cleared on collection because the object lives on for a second or two to finish its effect;
    /// without it, a second entry in that time would pay again.
    /// </summary>
    public bool canBeGet = true;
    public UIController? UIController;
    public AudioSource? AudioSource;
    /// <summary>
    /// Indexed by kind: 0 life, 1 score, 2 health. A null entry is silent, but the array must keep
    /// three slots.
    /// </summary>
    public AudioClip?[] audioClips = new AudioClip?[3];
    public Template? ScoreBallFollow;

    protected override void Start()
    {
        stay ??= Transform.Find("Stay")?.SceneObject;
        explode ??= Transform.Find("Explode")?.SceneObject;
        // Searched under stay, so stay has to be resolved first.
        Light ??= stay?.GetComponentInChildren<Light>();
        UIController ??= SceneObject.Find(UIController.ObjectName)?.GetComponent<UIController>();
        AudioSource ??= GetComponent<AudioSource>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!canBeGet || !(other.CompareTag("Ball") || other.CompareTag("IronBall"))) return;
        switch (extraBallType)
        {
            case GE.ExtraBallType.LifeBall: GetLifeBall(); break;
            case GE.ExtraBallType.ScoreBall: GetScoreBall(); break;
            // A type other than life or score counts as health.
            default: GetHealthBall(); break;
        }
    }

    /// <summary>
    /// Hides the idle look and shows the explosion; destroying the pickup is left to the caller,
    /// which allows time for both.
    /// </summary>
    private void Burst(float shrinkSeconds)
    {
        if (stay != null) Tween.ScaleTo(stay, Vector3.Zero, shrinkSeconds);
        if (Light != null) Light.Intensity = 0f;
        explode?.SetActive(true);
    }

    private void Play(int clip)
    {
        if (AudioSource == null || audioClips[clip] == null) return;
        AudioSource.Clip = audioClips[clip];
        AudioSource.Play();
    }

    public void GetLifeBall()
    {
        // Ten lives is all the HUD can show: the pickup waits for a later pass.
        if (LevelStatus.life > 9) return;
        Burst(1f);
        LevelStatus.life += 1;
        // The one-second delay matches the shrink time given to Burst and keeps the AudioSource
        // alive for the clip.
        SceneObject.Destroy(SceneObject, 1f);
        UIController?.UIChangeLife();
        Play(0);
        canBeGet = false;
        // GetLifeOrSth.Step caps the level at 5, so a second pickup during a flash restarts it at
        // full strength instead of stacking.
        GetLifeOrSth.lifeCount += 5;
    }

    /// <summary>
    /// Adds no points here: the spawned balls pay through ScoreBallFollowBall.Award.
    /// </summary>
    public void GetScoreBall()
    {
        Burst(0.5f);
        ScoreBallFollow?.Instantiate(Transform.Position, Quaternion.Identity);
        isScoreBallGet = true;
        SceneObject.Destroy(SceneObject, 2f);
        Play(1);
        canBeGet = false;
    }

    public void GetHealthBall()
    {
        Burst(0.5f);
        // Capped at 100: 30 becomes 50, while 90 becomes 100.
        BallStatus.durability = MathF.Min(BallStatus.durability + 20f, 100f);
        SceneObject.Destroy(SceneObject, 2f);
        UIController?.UIChangeDurability();
        Play(2);
        canBeGet = false;
        GetLifeOrSth.healthCount += 5;
    }
}

/// <summary>A score ball that flies out of its pickup, then chases the ball and pays 100 points when it catches it.</summary>
public sealed class ScoreBallFollowBall : Component
{
    public Transform? TransformScore;
    public Vector3 ballPos, ballDir;
    public float ballDistance;
    public Vector3 parentPos, parentDir;
    public float parentDistance;
    public SceneObject? destroyAnim;
    public ParticleSystem? tri1, tri2;
    public bool isAlreadyTrigger;
    /// <summary>
    /// Share of the remaining distance kept per physics step, from 0.95 to 0.965, so a smaller
    /// value chases faster and balls of one burst spread out.
    /// </summary>
    public float selfRandomVelocity;
    /// <summary>
    /// 1 while flying out, 2 while chasing; the trigger pays only in state 2.
    /// </summary>
    public int scoreBallState;
    public float timer;
    public bool timerSwitch;

    protected override void Start()
    {
        TransformScore = Transform;
        scoreBallState = 1;
        timerSwitch = true;
        selfRandomVelocity = 0.95f + Random.Shared.NextSingle() * 0.015f;
    }

    protected override void FixedUpdate()
    {
        if (isAlreadyTrigger) return;
        if (scoreBallState == 1)
        {
            var parent = Transform.Parent;
            parentPos = parent?.Position ?? Vector3.Zero;
            var away = Transform.Position - parentPos;
            parentDistance = away.Length();
            // At zero distance there is no direction to normalise, so the ball leaves straight up.
            parentDir = parentDistance > 1e-5f ? away / parentDistance : Vector3.UnitY;
            Tween.MoveTo(SceneObject, parentPos + 3f * parentDir, 0.5f / (selfRandomVelocity * selfRandomVelocity));
            // The chase begins once the distance from the parent lies between 2 and 4, without
            // waiting for the tween to reach exactly 3.
            if (MathF.Abs(parentDistance - 3f) < 1f) scoreBallState = 2;
        }
        else if (BallSwitcher.currentBallObject is { } ball)
        {
            // A leftover fly-out tween would keep pulling the ball away from the chase.
            Tween.StopAll(SceneObject);
            ballPos = ball.Transform.Position;
            var to = ballPos - Transform.Position;
            ballDistance = to.Length();
            ballDir = ballDistance > 1e-5f ? to / ballDistance : Vector3.Zero;
            // With a factor of 0.95, a gap of 10 becomes 9.5, then 9.025. The gap shrinks without
            // closing by itself, so the catch comes from the trigger.
            Transform.Position = ballPos - ballDir * ballDistance * selfRandomVelocity;
        }
    }

    protected override void Update()
    {
        if (timerSwitch) timer += Time.DeltaTime;
        // Balls still uncaught at the destination are paid at once, in either state. The score is
        // redrawn here because LevelStatus.FixedUpdate does so only while the timer runs.
        if (!isAlreadyTrigger && Destination.isInDestination)
        {
            Award();
            SceneObject.Find(UIController.ObjectName)?.GetComponent<UIController>()?.UIChangeScore();
        }
    }

    private void Award()
    {
        LevelStatus.score += 100f;
        PlayDestroyAnim();
        if (tri1 != null) tri1.RateOverDistance = 0f;
        if (tri2 != null) tri2.RateOverDistance = 0f;
        // Guards both callers, so the 100 points are paid once; it also stops the movement in
        // FixedUpdate while the destroy animation plays.
        isAlreadyTrigger = true;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (scoreBallState != 2 || isAlreadyTrigger || !(other.CompareTag("Ball") || other.CompareTag("IronBall"))) return;
        timerSwitch = false;
        Award();
        GetScore.scoreCount += 3;
    }

    public void PlayDestroyAnim()
    {
        destroyAnim?.SetActive(true);
        Invoke(nameof(DestroySelf), 3f);
    }

    public void DestroySelf() => SceneObject.Destroy(SceneObject);
}

/// <summary>The flash on picking up a life, health or a key.</summary>
public sealed class GetLifeOrSth : Component
{
    public enum GetThingsType { lifeBall = 0, healthBall = 1, key = 2 }

    /// <summary>
    /// Each component steps the counter its thingsType selects; two components of one type would
    /// fade it twice as fast.
    /// </summary>
    public static float lifeCount, healthCount, keyCount;

    public GetThingsType thingsType;
    public UiImage? image;

    protected override void Update()
    {
        switch (thingsType)
        {
            case GetThingsType.lifeBall: lifeCount = Step(lifeCount, image); break;
            case GetThingsType.healthBall: healthCount = Step(healthCount, image); break;
            default: keyCount = Step(keyCount, image); break;
        }
    }

    /// <summary>One frame of the flash at level <paramref name="c"/>; returns the next level.</summary>
    public static float Step(float c, UiImage? image)
    {
        // Zero is the resting state and leaves the image untouched; a negative level gets one last
        // frame that clears it.
        if (c == 0f) return 0f;
        if (c < 0f)
        {
            if (image != null) image.Color = Color.White.WithAlpha(0f);
            return 0f;
        }
        c = MathF.Min(c, 5f);
        if (image != null) image.Color = Color.White.WithAlpha(MathF.Max(0f, 0.25f * c - 0.25f));
        // The subtraction carries the level below zero, which multiplying alone would never do.
        // Level 5 shows alpha 1, then 4.725 shows about 0.93; from 1 down the image is already
        // transparent.
        return 0.95f * c - 0.025f;
    }
}

/// <summary>The flash when a chasing score ball is caught.</summary>
public sealed class GetScore : Component
{
    public static float scoreCount;
    public UiImage? image;

    protected override void Update() => scoreCount = Step(scoreCount, image);

    public static float Step(float c, UiImage? image)
    {
        if (c == 0f) return 0f;
        if (c < 0f)
        {
            if (image != null) image.Color = Color.White.WithAlpha(0f);
            return 0f;
        }
        c = MathF.Min(c, 10f);
        if (image != null) image.Color = Color.White.WithAlpha(MathF.Max(0f, 0.11f * c - 0.11f));
        // Fades faster than GetLifeOrSth: a catch adds 3, which shows alpha 0.22 and drops to 2.65
        // on the next frame.
        return 0.9f * c - 0.05f;
    }
}

/// <summary>The red flash whose strength follows the durability just lost.</summary>
public sealed class Damaged : Component
{
    public static float damageCount;
    public float durabilityLast = 100f, deltaDurability;
    public UiImage? image;

    /// <summary>
    /// Starting from the current durability keeps a life restored with less than 100 from flashing
    /// as if just hurt.
    /// </summary>
    protected override void Start() => durabilityLast = BallStatus.durability;

    protected override void Update()
    {
        CalculateDamageCount();
        ShowInUI();
    }

    public void CalculateDamageCount()
    {
        // Healing gives a negative difference, which is clamped so that only losses feed the
        // flash.
        deltaDurability = MathF.Max(0f, durabilityLast - BallStatus.durability);
        // Losing 10 from rest gives 9.945, which then decays by about half a percent per frame.
        damageCount = MathF.Max(0f, 0.995f * (damageCount + deltaDurability) - 0.005f);
        durabilityLast = BallStatus.durability;
    }

    public void ShowInUI()
    {
        if (damageCount < 0.01f) return;
        float c = MathF.Min(damageCount, 5f);
        // Changes only the alpha, so the image keeps its own colour; levels of 5 and above show
        // fully opaque.
        if (image != null) image.Color = image.Color.WithAlpha(MathF.Max(0f, 0.25f * c - 0.25f));
    }
}

/// <summary>A heat zone: balls inside warm toward its temperature, the ice ball melts and shrinks, crates explode.</summary>
public sealed class Warming : Component
{
    public float targetTemperature = 500f;
    public UIController? UIController;
    public bool isIceballMin;

    protected override void Start()
    {
        UIController ??= SceneObject.Find(UIController.ObjectName)?.GetComponent<UIController>();
        // Replaces whatever targetTemperature held before, so a value set earlier does not survive
        // Start.
        targetTemperature = TargetFor(MapLoader.LevelWeather, MapLoader.LevelTime);
    }

    public static float TargetFor(Levelnfo.LevelWeather weather, Levelnfo.LevelTime time)
    {
        // Rain and thunderstorms lower the target only by day or night; at other level times it
        // stays 500 whatever the weather.
        bool earthly = time is Levelnfo.LevelTime.Daytime or Levelnfo.LevelTime.Night;
        if (weather == Levelnfo.LevelWeather.Rainy && earthly) return 300f;
        if (weather == Levelnfo.LevelWeather.ThunderStorm && earthly) return 200f;
        return 500f;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.CompareTag("Ball") || other.CompareTag("IronBall")) Heat(other.SceneObject, Time.FixedDeltaTime);
        else if (other.CompareTag("TNT")) other.SceneObject.GetComponentInParent<IExplosive>()?.TNTBoom();
    }

    /// <summary>One physics step of the ball <paramref name="ball"/> in the zone.</summary>
    public void Heat(SceneObject ball, float dt)
    {
        float t = BallStatus.temperature, target = targetTemperature;
        // Chosen by object name; an unlisted name returns without touching the temperature. The
        // warming shares are per physics step, and dt scales only the durability losses.
        switch (ball.Name)
        {
            case "PaperBall":
                // Drying comes before warming: with wetDurability 100 and durability 50, about two
                // seconds pass at 25 per second before the temperature starts to rise.
                if (BallStatus.wetDurability <= BallStatus.durability + 0.5f) t = 0.99f * t + 0.01f * target;
                else BallStatus.wetDurability -= 25f * dt;
                UIController?.UIChangeDurability();
                break;
            case "IceBall":
                if (BallStatus.durability <= 0.5f)
                {
                    // Returns before the write at the end, so temperature and size stay as they
                    // were.
                    BallStatus.durability = -1f;
                    return;
                }
                BallStatus.wetDurability -= 8f * dt;
                BallStatus.durability -= 8f * dt;
                UIController?.UIChangeDurability();
                // Drifts toward 0 rather than the zone's target: -10 becomes -9.9 and never rises
                // above zero.
                t = 0.99f * t;
                // From scale 1, the 0.3 floor is reached after roughly 800 steps.
                float s = 0.9985f * ball.Transform.LocalScale.X;
                if (s <= 0.3f)
                {
                    s = 0.3f;
                    isIceballMin = true;
                    SaveData.Count(SaveData.Stat.IceBallMinScaleCount);
                }
                else isIceballMin = false;
                ball.Transform.LocalScale = new Vector3(s);
                break;
            case "IronBall": t = 0.99f * t + 0.01f * target; break;
            // From 25 toward 500, the first step adds about 1.19 here, 2.38 for wood, stone and
            // glow, and 4.75 for iron.
            case "RubberBall": t = 0.9975f * t + 0.0025f * target; break;
            case "WoodenBall" or "StoneBall" or "GlowBall": t = 0.995f * t + 0.005f * target; break;
            default: return;
        }
        BallStatus.temperature = t;
    }
}

/// <summary>What a heat zone sets off: the crates tagged "TNT" implement it.</summary>
public interface IExplosive
{
    /// <summary>
    /// Called from OnTriggerStay, so it can come again on every physics step a crate stays in the
    /// zone; implementations must tolerate repeats.
    /// </summary>
    void TNTBoom();
}
