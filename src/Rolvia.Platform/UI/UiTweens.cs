namespace Rolvia.Platform.UI;

/// <summary>
/// Something the stage advances every frame (a value tween, a transition, a gear). Menus run while
/// the game is paused, so each animation says whether it runs on real time or on game time.
/// </summary>
internal interface IUiAnimation
{
    /// <summary>Advances by the frame's times; returns false once finished.</summary>
    bool Step(float realDelta, float gameDelta);
}

/// <summary>A running UI tween; <see cref="Stop"/> ends it where it is, <see cref="Complete"/> jumps to its end.</summary>
public sealed class UiTween : IUiAnimation
{
    private readonly float from, to, duration, delay;
    private readonly Ease ease;
    private readonly Action<float> apply;
    private float elapsed;

    internal UiTween(float from, float to, float duration, Ease ease, Action<float> apply, bool realTime, float delay)
    {
        this.from = from; this.to = to; this.duration = Math.Max(0f, duration); this.ease = ease;
        this.apply = apply; RealTime = realTime; this.delay = Math.Max(0f, delay);
    }

    public bool RealTime { get; }
    public bool IsDone { get; private set; }
    public float EndValue => to;
    public event Action? Completed;

    public void Stop() => IsDone = true;

    public void Complete()
    {
        if (IsDone) return;
        IsDone = true;
        apply(to);
        Completed?.Invoke();
    }

    bool IUiAnimation.Step(float realDelta, float gameDelta)
    {
        if (IsDone) return false;
        elapsed += RealTime ? realDelta : gameDelta;
        if (elapsed < delay) return true;
        float t = duration <= 0f ? 1f : Math.Min(1f, (elapsed - delay) / duration);
        apply(from + (to - from) * Easing.Evaluate(ease, t));
        if (t < 1f) return true;
        IsDone = true;
        Completed?.Invoke();
        return false;
    }
}

/// <summary>The stage's list of running animations.</summary>
public sealed class UiAnimator
{
    private readonly List<IUiAnimation> running = new();
    private readonly List<IUiAnimation> added = new();

    public int Count => running.Count + added.Count;

    /// <summary>Tweens a value from <paramref name="from"/> to <paramref name="to"/>, calling <paramref name="apply"/> every frame.</summary>
    public UiTween Tween(float from, float to, float seconds, Action<float> apply, Ease ease = Ease.OutQuad, bool realTime = true, float delay = 0f)
    {
        var t = new UiTween(from, to, seconds, ease, apply, realTime, delay);
        Add(t);
        return t;
    }

    internal void Add(IUiAnimation a) => added.Add(a);

    internal void Step(float realDelta, float gameDelta)
    {
        if (added.Count > 0) { running.AddRange(added); added.Clear(); }
        for (int i = 0; i < running.Count; i++)
        {
            bool alive;
            try { alive = running[i].Step(realDelta, gameDelta); }
            catch (Exception e) when (Engine.HasCurrent && !Engine.Current.RethrowComponentErrors)
            {
                Engine.Current.ReportError("UI animation", e);
                alive = false;
            }
            if (!alive) { running.RemoveAt(i); i--; }
        }
    }
}
