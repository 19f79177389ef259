using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The menus' click: it sounds when a menu button is clicked, and when an arrow key is let go (the
/// keys that move through menus). It lives on the music manager, so every scene has it.
/// </summary>
public sealed class ButtonWithAudio : Component
{
    public AudioSource? AudioSource;
    private UiStage? stage;

    private static readonly KeyCode[] Arrows = [KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];

    protected override void Awake() => AudioSource ??= GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        stage = UiSystem.Of(SceneObject.Engine).Stage;
        stage.Clicked += OnClicked;
    }

    protected override void OnDisable()
    {
        if (stage != null) stage.Clicked -= OnClicked;
        stage = null;
    }

    private void OnClicked(UiNode node)
    {
        if (node is UiButton) AudioSource?.Play();
    }

    protected override void Update()
    {
        // In a level the arrows steer the ball: they click only while it is paused.
        if (InLevel() && !LevelStatus.isGamePausing) return;
        foreach (var k in Arrows)
            if (Input.GetKeyUp(k)) { AudioSource?.Play(); return; }
    }

    private string? sceneSeen;
    private bool sceneIsLevel;

    private bool InLevel()
    {
        var name = SceneObject.Engine.Scenes.ActiveSceneName;
        if (name != sceneSeen)
        {
            sceneSeen = name;
            sceneIsLevel = SceneObject.Find(LevelStatus.ObjectName) != null;
        }
        return sceneIsLevel;
    }

    // A cache of generated sound.
    [SurvivesReset] private static AudioClip? click;

    /// <summary>A short, soft wooden tick.</summary>
    public static AudioClip Click => click ??= Signal.Sum(
            Signal.Noise(0.06f, 77).BandPass(2400, 5).Decay(0.006f).Gain(2f),
            Signal.Tone(Waveform.Sine, 1320, 0.06f, 0.5f).Decay(0.01f))
        .FadeIn(0.001f).Normalize(0.5f).ToClip("MenuClick");
}
