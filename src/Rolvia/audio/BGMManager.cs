using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The music manager (template "Manager/BGMManager", tag "BGM"). It plays no music yet: it records
/// the music type last asked for, so callers can be checked.
/// </summary>
public sealed class BGMManager : Component
{
    /// <summary>The music piece to play; callers pass these numbers.</summary>
    public enum BGMType
    {
        MainMenu = 0,
        SunnyDay = 1,
        CloudyDay = 2,
        RainyDay = 3,
        ThunderStomDay = 4,
        SnowyDay = 5,
        SunnyNight = 6,
        CloudyNight = 7,
        RainyNight = 8,
        ThunderStomNight = 9,
        SnowyNight = 10,
        OverEarth = 11,
        Universe = 12,
        Pink = 13,
    }

    /// <summary>The running manager; set when it wakes.</summary>
    public static BGMManager? BGMManagerStatic;

    /// <summary>The type of the last <see cref="ChangeBGMType"/> call, -1 before any.</summary>
    public int requestedBGMType = -1;
    /// <summary>How many times the music type was changed.</summary>
    public int changeRequests;

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        BGMManagerStatic = this;
    }

    protected override void OnDestroy()
    {
        if (BGMManagerStatic == this) BGMManagerStatic = null;
    }

    /// <summary>Switch to the music of <paramref name="targetBGMType"/>.</summary>
    public void ChangeBGMType(int targetBGMType)
    {
        requestedBGMType = targetBGMType;
        changeRequests++;
    }
}
