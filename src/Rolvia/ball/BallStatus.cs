using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.Storage;

namespace Kelnort.Rolvia;

/// <summary>
/// The ball's condition. The class-level values carry over a ball switch and a scene reload; the
/// per-ball fields are what makes one material sturdier, flammable or harmed by water. Wetness is the
/// gap between durability and the ceiling it heals back to: water takes durability fast and the
/// ceiling slowly, so most water damage heals once the ball is dry.
/// </summary>
public partial class BallStatus : Component
{
    /// <summary>100 is whole; at or below 0 the ball breaks.</summary>
    public static float durability = 100f;
    /// <summary>The level durability heals back to.</summary>
    public static float wetDurability = 100f;
    /// <summary>Healing toward <see cref="wetDurability"/> per second.</summary>
    public static float wetCureRatio = 1f;
    /// <summary>Degrees; 200 or more sets a flammable ball on fire.</summary>
    public static float temperature = 25f;
    /// <summary>The temperature at the previous fire check.</summary>
    public static float latestTemperature = 25f;

    public LevelStatus? levelStatus;
    public UIController? UIController;
    /// <summary>Divides the impact damage.</summary>
    public float sturdiness = 1f;
    /// <summary>The ball burns at 200 degrees.</summary>
    public bool flammability;
    /// <summary>Water harms the ball.</summary>
    public bool canBeWet;
    public Rigidbody? Rigidbody;
    public HitAndRoll?[] hitAndRolls = [];
    public BallVoicer? BallVoicer;
    public SceneObject? fireBall;
    public Template? steamParticles;
    public Material? woodenNormalMat, woodenFiringMat, paperNormalMat, paperFiringMat;

    public const float FireTemperature = 200f;

    protected override void Start()
    {
        Rigidbody = GetComponent<Rigidbody>();
        levelStatus ??= SceneObject.Find(LevelStatus.ObjectName)?.GetComponent<LevelStatus>();
        UIController ??= SceneObject.Find(UIController.ObjectName)?.GetComponent<UIController>();
        BallVoicer ??= SceneObject.FindObjectOfType<BallVoicer>();
        var audio = SceneObject.Find(BallTemplates.AudioManagerName);
        if (audio != null) hitAndRolls = audio.GetComponentsInChildren<HitAndRoll>(includeInactive: true).ToArray();
    }

    private bool TimerRuns => levelStatus != null && levelStatus.IsStartTimer;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (TimerRuns) Recover(dt);
        Fire(dt);
        if (TimerRuns && BallSwitcher.currentBall == GE.BallType.PaperBall) Rain(dt, MapLoader.LevelWeather, MapLoader.LevelTime);
    }

    /// <summary>Durability heals toward its ceiling; a broken ball dies.</summary>
    public void Recover(float dt)
    {
        if (durability < 0f)
        {
            durability = -5f;
            levelStatus?.Death();
            return;
        }
        if (wetDurability > durability + wetCureRatio * dt)
        {
            durability += wetCureRatio * dt;
            UIController?.UIChangeDurability();
        }
        else wetDurability = durability;
    }

    public void Fire(float dt)
    {
        if (!flammability)
        {
            if (fireBall != null && fireBall.ActiveSelf) fireBall.SetActive(false);
            return;
        }
        if (temperature < FireTemperature)
        {
            if (latestTemperature >= FireTemperature)
            {
                fireBall?.SetActive(false);
                SetLook(burning: false);
                steamParticles?.Instantiate(Transform.Position, Quaternion.Identity);
            }
            latestTemperature = temperature;
            return;
        }
        if (latestTemperature < FireTemperature)
        {
            fireBall?.SetActive(true);
            SetLook(burning: true);
            if (Name == "PaperBall") CountStat(SaveData.Stat.FirePaperBall);
            else if (Name == "WoodenBall") CountStat(SaveData.Stat.FireWoodBall);
        }
        temperature += 100f * dt;
        durability -= 5f * dt;
        wetDurability -= 5f * dt;
        latestTemperature = temperature;
        UIController?.UIChangeDurability();
        if (durability <= 0f) levelStatus?.Death();
    }

    private void SetLook(bool burning)
    {
        var r = GetComponent<MeshRenderer>();
        if (r == null) return;
        var m = Name switch
        {
            "PaperBall" => burning ? paperFiringMat : paperNormalMat,
            "WoodenBall" => burning ? woodenFiringMat : woodenNormalMat,
            _ => null,
        };
        if (m != null) r.Material = m;
    }

    public void Rain(float dt, Levelnfo.LevelWeather weather, Levelnfo.LevelTime time)
    {
        if (time is Levelnfo.LevelTime.OverEarth or Levelnfo.LevelTime.Universe) return;
        switch (weather)
        {
            case Levelnfo.LevelWeather.Rainy: durability -= 2.5f * dt; wetDurability -= 0.2f * dt; break;
            case Levelnfo.LevelWeather.ThunderStorm: durability -= 4f * dt; wetDurability -= 1f * dt; break;
            default: return;
        }
        UIController?.UIChangeDurability();
    }

    /// <summary>Impact damage: 2J / (m x sturdiness) - 0.5, nothing when that is not above 0.</summary>
    public static float ImpactDamage(float impulse, float mass, float sturdiness) => (2f * impulse / mass - 0.5f * sturdiness) / sturdiness;

    public static float HitStrength(float impulse, float mass) => MathF.Min(MathF.Pow(1.5f * impulse / mass, 2f) * 0.005f, 1f);

    protected override void OnCollisionEnter(Collision collision)
    {
        // During the start of a life the ball grows from a speck on the floor: the push out of the
        // floor as it grows is not a blow.
        if (levelStatus != null && !LevelStatus.canMove) return;
        float j = collision.Impulse.Length();
        float m = Rigidbody?.Mass ?? 1f;
        float d = ImpactDamage(j, m, sturdiness);
        if (d > 0f)
        {
            durability -= d;
            wetDurability -= d;
            UIController?.UIChangeDurability();
            if (durability <= 0f)
            {
                durability = 0f;
                levelStatus?.Death();
                if (collision.Name.StartsWith("M_JumpBoard", StringComparison.Ordinal)) CountStat(SaveData.Stat.JumpBoardDeath);
            }
        }
        HitAndRoll.hitStrength = HitStrength(j, m);
        int source = collision.Tag switch
        {
            "WoodenFloor" => 0,
            "StoneFloor" or "IceFloor" => 1,
            "Rail" or "Magnet" => 2,
            _ => -1,
        };
        if (source >= 0 && source < hitAndRolls.Length) hitAndRolls[source]?.PlayHitAudio();
    }

    protected override void OnCollisionStay(Collision collision)
    {
        float v = Rigidbody?.Velocity.Length() ?? 0f;
        switch (collision.Tag)
        {
            case "WoodenFloor": HitAndRoll.rollWoodScore += v; break;
            case "StoneFloor" or "IceFloor": HitAndRoll.rollStoneScore += v; break;
            case "Rail": HitAndRoll.rollIronScore += v; break;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(WaterFloater.WaterTag)) return;
        Invoke(nameof(Splash), 0.3f);
        if (temperature > FireTemperature) temperature = 100f;
    }

    public void Splash()
    {
        float v = BallSwitcher.currentBallObject?.GetComponent<Rigidbody>()?.Velocity.Length() ?? 0f;
        BallVoicer?.playDropInWaterAudio(v / 10f);
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (!TimerRuns || !other.CompareTag(WaterFloater.WaterTag) || !canBeWet) return;
        InWater(Time.FixedDeltaTime);
    }

    /// <summary>One physics step in water for a ball that water harms.</summary>
    public void InWater(float dt)
    {
        if (temperature > FireTemperature) temperature = 195f;
        durability -= 7f * dt;
        wetDurability -= 2f * dt;
        if (durability < 0.9f)
        {
            durability = -10f;
            levelStatus?.Death();
            CountStat(SaveData.Stat.PaperBallWaterDeath);
        }
        UIController?.UIChangeDurability();
    }

    private static void CountStat(string key) => SaveData.Count(key);
}
