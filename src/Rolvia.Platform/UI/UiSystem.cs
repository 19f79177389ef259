namespace Rolvia.Platform.UI;

/// <summary>
/// Runs the UI inside the engine loop: every frame, after the components' late updates, the screen
/// canvases copy their scene objects' placement, then the stage handles input and advances the
/// animations. It runs while the game is paused (time scale 0), since that is when menus are up.
/// Installed on first use; the desktop host draws <see cref="Stage"/> after the 3D pass.
/// </summary>
public sealed class UiSystem : IEngineSystem
{
    private readonly Engine engine;
    internal readonly List<Canvas.UiCanvas> canvases = new();

    private UiSystem(Engine engine) => this.engine = engine;

    /// <summary>The engine's UI, installed the first time it is asked for.</summary>
    public static UiSystem Of(Engine engine) => engine.GetSystem<UiSystem>() ?? engine.AddSystem(new UiSystem(engine));

    public static UiSystem Current => Of(Engine.Current);

    internal static UiStage? TryCurrentStage() => Engine.HasCurrent ? Of(Engine.Current).Stage : null;

    public UiStage Stage { get; } = new();

    /// <summary>After the game's own systems (renderers may want to know the UI's state first).</summary>
    public int Order => 1000;

    public void FixedStep(float dt) { }

    public void Frame(float dt)
    {
        for (int i = 0; i < canvases.Count; i++) canvases[i].Sync();
        Stage.Update(engine.Input, engine.Clock.UnscaledDeltaTime, engine.Clock.FrameDeltaTime);
    }
}

/// <summary>
/// A UI panel on a scene object: its root component is on screen while the object is active, so
/// menu code shows and hides panels by (de)activating objects. Set <see cref="Ui"/> (or
/// <see cref="Build"/>) when the object is built.
/// </summary>
public class UiPanel : Component
{
    private UiComponent? ui;
    private int sortingOrder;

    /// <summary>Makes the root on wake-up when <see cref="Ui"/> was not set.</summary>
    public Func<UiComponent>? Build { get; set; }

    /// <summary>The panel's root component.</summary>
    public UiComponent Ui
    {
        get => ui ??= Build?.Invoke() ?? new UiComponent(Name);
        set
        {
            bool shown = ui != null && IsActiveAndEnabled;
            if (shown) Stage.RemoveRoot(ui!);
            ui = value;
            if (shown) Stage.AddRoot(ui, sortingOrder);
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set { sortingOrder = value; if (ui != null) Stage.SetSortingOrder(ui, value); }
    }

    /// <summary>
    /// The panel goes on screen only once its object's components have started. For a panel built
    /// shown whose own code hides it at its start (a pause menu, a settings window): otherwise it is
    /// drawn in the frame its scene was built, at twice an ordinary frame's UI cost, though nobody sees it.
    /// </summary>
    public bool ShowFromStart { get; set; }

    private UiStage Stage => UiSystem.Of(SceneObject.Engine).Stage;

    protected override void Awake() => _ = Ui;
    protected override void OnEnable()
    {
        if (!ShowFromStart || started) Stage.AddRoot(Ui, sortingOrder);
    }

    protected override void Start()
    {
        if (ShowFromStart) Stage.AddRoot(Ui, sortingOrder);
    }

    protected override void OnDisable() { if (ui != null) Stage.RemoveRoot(ui); }
    protected override void OnDestroy() { if (ui != null) Stage.RemoveRoot(ui); }
}
