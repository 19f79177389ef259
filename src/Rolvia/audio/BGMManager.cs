using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// The music manager (template "Manager/BGMManager", tag "BGM"): one for the whole run of the game.
/// It chooses the piece of a music type with that piece's own loudness, fades it in, and scales it by
/// the player's music volume. Pieces are composed on worker threads (<see cref="MusicLibrary"/>): a
/// piece asked for before it is ready starts, with its fade, the frame it arrives.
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

    /// <summary>Each type's own loudness, by type.</summary>
    public static readonly float[] Loudness = [0.85f, 0.8f, 0.8f, 0.8f, 0.8f, 0.8f, 0.65f, 0.9f, 0.7f, 0.9f, 0.7f, 0.75f, 0.7f, 0.8f];

    /// <summary>Fade-in speed: full volume per four seconds.</summary>
    public const float FadePerSecond = 0.25f;

    /// <summary>The running manager; set when it wakes.</summary>
    public static BGMManager? BGMManagerStatic;

    /// <summary>The pieces by type; a slot is empty until its piece is composed.</summary>
    public readonly AudioClip?[] audioClips = new AudioClip?[MusicLibrary.TrackCount];
    public AudioSource? audioSource;
    public bool needFade;
    public float targetVolume;
    public float currentSelectedVolume;

    /// <summary>The type of the last <see cref="ChangeBGMType"/> call, -1 before any.</summary>
    public int requestedBGMType = -1;
    /// <summary>How many times the music type was changed.</summary>
    public int changeRequests;
    /// <summary>The track index waiting for its piece, -1 when none.</summary>
    private int waitingFor = -1;

    protected override void Awake()
    {
        SceneObject.DontDestroyOnLoad(SceneObject);
        audioSource = GetComponent<AudioSource>() ?? SceneObject.AddComponent(new AudioSource { PlayOnAwake = false });
        audioSource.Loop = true;
        audioSource.IsMusic = true;
        BGMManagerStatic = this;
    }

    protected override void OnDestroy()
    {
        if (BGMManagerStatic == this) BGMManagerStatic = null;
    }

    /// <summary>Stops the current piece and starts the one of <paramref name="targetBGMType"/> from its beginning, fading in.</summary>
    public void ChangeBGMType(int targetBGMType)
    {
        requestedBGMType = targetBGMType;
        changeRequests++;
        audioSource?.Stop();
        SetAudioClip(targetBGMType);
        FadePlay();
    }

    /// <summary>The track of a type with its loudness; a type outside 0–13 gives track 0 and keeps the loudness.</summary>
    public AudioClip? SetAudioClip(int bgmType)
    {
        int track = bgmType is >= 0 and < MusicLibrary.TrackCount ? bgmType : 0;
        if (track == bgmType) SetTargetVolume(Loudness[track]);
        // Only the piece in use is held: the others are the library's to keep or drop.
        var held = audioClips[track] ?? MusicLibrary.TryGet(track);
        Array.Clear(audioClips);
        audioClips[track] = held;
        var clip = audioClips[track];
        piecesWanted.Add(track);
        if (clip == null)
        {
            MusicLibrary.Request(track);
            waitingFor = track;
        }
        else waitingFor = -1;
        if (audioSource != null) audioSource.Clip = clip;
        return clip;
    }

    /// <summary>The piece's loudness, times the music volume; the source starts from silence.</summary>
    public void SetTargetVolume(float volume)
    {
        currentSelectedVolume = volume / 100f;
        targetVolume = currentSelectedVolume * StaticSettings.BGMAudioValue;
        if (audioSource != null) audioSource.Volume = 0f;
    }

    public void FadePlay()
    {
        needFade = true;
        audioSource?.Play();
    }

    /// <summary>The music volume (a percentage) applied at once; a running fade then ends.</summary>
    public void SetBGMVolume(float volume)
    {
        targetVolume = currentSelectedVolume * volume;
        if (audioSource != null) audioSource.Volume = targetVolume;
    }

    /// <summary>Non-zero fades the piece in again from where the source is; zero stops it.</summary>
    public void SwitchBGM(int isSwitchPlay)
    {
        if (isSwitchPlay != 0) FadePlay();
        else
        {
            waitingFor = -1;
            audioSource?.Stop();
        }
    }

    /// <summary>The running manager, made from its template when the scene has none.</summary>
    public static BGMManager? Ensure()
    {
        if (SceneObject.FindWithTag("BGM") != null && BGMManagerStatic != null) return BGMManagerStatic;
        return Resources.Load(MapLoader.MusicManagerTemplate)?.Instantiate().GetComponent<BGMManager>();
    }

    /// <summary>Plays the next piece as soon as it is composed, so a level can ask for it while it loads.</summary>
    public static void Prefetch(int bgmType) => MusicLibrary.Request(bgmType is >= 0 and < MusicLibrary.TrackCount ? bgmType : 0);

    // The menu's piece is composed ahead when the game starts at its menus: asked for at the
    // manager's first frame unless a piece was wanted before it. A game started straight in a course
    // asks for the menu's piece when it goes back to the menu: composed beside the course's load,
    // it only slowed the load and the course's own piece down.
    private bool menuPieceAsked;

    /// <summary>The tracks this manager wanted, to play or ahead of time, in order.</summary>
    internal readonly List<int> piecesWanted = new();

    protected override void Update()
    {
        if (audioSource == null) return;
        if (!menuPieceAsked)
        {
            menuPieceAsked = true;
            if (piecesWanted.Count == 0)
            {
                piecesWanted.Add((int)BGMType.MainMenu);
                MusicLibrary.Request((int)BGMType.MainMenu);
            }
        }
        if (waitingFor >= 0 && MusicLibrary.TryGet(waitingFor) is { } arrived)
        {
            Array.Clear(audioClips);
            audioClips[waitingFor] = arrived;
            waitingFor = -1;
            audioSource.Clip = arrived;
            audioSource.Volume = 0f;
            Log.Line($"Music: {arrived.Name} ({arrived.Length:0.0} s) composed, starting");
            FadePlay();
        }
        if (!needFade) return;
        float v = audioSource.Volume;
        if (targetVolume - v <= 0.01f)
        {
            audioSource.Volume = targetVolume;
            needFade = false;
        }
        // Real time: a fade goes on behind the pause menu.
        else audioSource.Volume = v + FadePerSecond * Time.UnscaledDeltaTime;
    }
}
