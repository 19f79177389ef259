using System.Numerics;

namespace Rolvia.Platform.UI;

public enum UiTransitionProperty
{
    Alpha,
    /// <summary>Scale, both axes.</summary>
    Scale,
    /// <summary>Position in the parent.</summary>
    Position,
    /// <summary>Position relative to where the node stood when the transition started.</summary>
    Offset,
    /// <summary>Shows or hides the node at the item's start time.</summary>
    Visible,
    /// <summary>Calls the item's action at its start time.</summary>
    Call,
}

/// <summary>
/// A named, timed animation of a component's children, played by menu code ("play the transition
/// Tips"). Items start at their own times; the transition completes when the last one ends.
/// </summary>
public sealed class UiTransition : IUiAnimation
{
    private sealed class Item
    {
        public float Time, Duration;
        public UiNode? Target;          // null: the owner itself
        public string? TargetName;      // resolved when played: a child of the owner by name or path
        public UiTransitionProperty Property;
        public Vector2? From;
        public Vector2 To;
        public Ease Ease;
        public Action? Call;
        // working values for one play
        public UiNode? Node;
        public Vector2 Start;           // value at play time (used when From is null and for Offset)
        public bool Begun, Ended;
    }

    private readonly List<Item> items = new();
    private float elapsed;
    private int playsLeft;
    private float delay;
    private Action? onComplete;
    private bool reversed;

    internal UiTransition(UiComponent owner, string name)
    {
        Owner = owner;
        Name = name;
    }

    public UiComponent Owner { get; }
    public string Name { get; }
    public bool IsPlaying { get; private set; }
    /// <summary>Run on real time (default) so menus animate while the game is paused with time scale 0.</summary>
    public bool RealTime { get; set; } = true;
    public float TimeScale { get; set; } = 1f;
    /// <summary>Raised every time a play ends, after the play's own completion callback.</summary>
    public UiEvent<UiTransition> Completed { get; } = new();

    public float TotalDuration => items.Count == 0 ? 0 : items.Max(i => i.Time + i.Duration);

    // --- Building --------------------------------------------------------------------------------

    public UiTransition Alpha(UiNode? target, float? from, float to, float start, float duration, Ease ease = Ease.OutQuad)
        => AddItem(target, null, UiTransitionProperty.Alpha, from.HasValue ? new Vector2(from.Value) : null, new Vector2(to), start, duration, ease);

    public UiTransition Scale(UiNode? target, float? from, float to, float start, float duration, Ease ease = Ease.OutBack)
        => AddItem(target, null, UiTransitionProperty.Scale, from.HasValue ? new Vector2(from.Value) : null, new Vector2(to), start, duration, ease);

    public UiTransition Scale(UiNode? target, Vector2? from, Vector2 to, float start, float duration, Ease ease = Ease.OutBack)
        => AddItem(target, null, UiTransitionProperty.Scale, from, to, start, duration, ease);

    public UiTransition Move(UiNode? target, Vector2? from, Vector2 to, float start, float duration, Ease ease = Ease.OutCubic)
        => AddItem(target, null, UiTransitionProperty.Position, from, to, start, duration, ease);

    /// <summary>Moves by <paramref name="by"/> from wherever the node is when the play starts.</summary>
    public UiTransition MoveBy(UiNode? target, Vector2 by, float start, float duration, Ease ease = Ease.OutCubic)
        => AddItem(target, null, UiTransitionProperty.Offset, Vector2.Zero, by, start, duration, ease);

    public UiTransition SetVisible(UiNode? target, bool visible, float at)
        => AddItem(target, null, UiTransitionProperty.Visible, null, new Vector2(visible ? 1 : 0), at, 0, Ease.Linear);

    public UiTransition CallAt(float at, Action action)
    {
        AddItem(null, null, UiTransitionProperty.Call, null, default, at, 0, Ease.Linear);
        items[^1].Call = action;
        return this;
    }

    /// <summary>An item whose target is found by name (or path) among the owner's children when played.</summary>
    public UiTransition Add(string targetName, UiTransitionProperty property, Vector2? from, Vector2 to, float start, float duration, Ease ease = Ease.OutQuad)
        => AddItem(null, targetName, property, from, to, start, duration, ease);

    private UiTransition AddItem(UiNode? target, string? targetName, UiTransitionProperty p, Vector2? from, Vector2 to, float start, float duration, Ease ease)
    {
        items.Add(new Item { Target = target, TargetName = targetName, Property = p, From = from, To = to, Time = Math.Max(0, start), Duration = Math.Max(0, duration), Ease = ease });
        return this;
    }

    // --- Playing ---------------------------------------------------------------------------------

    /// <summary>Plays from the start; a play that is running is stopped first (at its end values).</summary>
    public void Play(Action? onComplete = null, int times = 1, float delay = 0f) => Start(onComplete, times, delay, false);

    /// <summary>Plays backwards: from every item's end value to its start value.</summary>
    public void PlayReverse(Action? onComplete = null, int times = 1, float delay = 0f) => Start(onComplete, times, delay, true);

    private void Start(Action? onComplete, int times, float delay, bool reverse)
    {
        if (IsPlaying) Stop(true, false);
        this.onComplete = onComplete;
        playsLeft = times <= 0 ? int.MaxValue : times;
        this.delay = delay;
        reversed = reverse;
        BeginPlay();
        IsPlaying = true;
        var stage = Owner.Stage ?? UiSystem.TryCurrentStage();
        if (stage == null) { Stop(true, true); return; }
        stage.Animator.Add(this);
    }

    private void BeginPlay()
    {
        elapsed = -delay;
        foreach (var it in items)
        {
            it.Node = it.Target ?? (it.TargetName != null ? Owner.GetChildByPath(it.TargetName) : Owner);
            it.Begun = it.Ended = false;
        }
    }

    /// <summary>Stops playing; with <paramref name="setToEnd"/> every item jumps to its end value.</summary>
    public void Stop(bool setToEnd = true, bool processCallback = false)
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        if (setToEnd)
            foreach (var it in items)
            {
                if (!it.Begun) Begin(it);
                if (!it.Ended) { Apply(it, 1f); it.Ended = true; }
            }
        if (processCallback) Finish();
    }

    private void Finish()
    {
        var cb = onComplete;
        onComplete = null;
        cb?.Invoke();
        Completed.Invoke(this);
    }

    bool IUiAnimation.Step(float realDelta, float gameDelta)
    {
        if (!IsPlaying) return false;
        elapsed += (RealTime ? realDelta : gameDelta) * TimeScale;
        if (elapsed < 0) return true;
        float total = TotalDuration;
        bool allEnded = true;
        foreach (var it in items)
        {
            if (it.Ended) continue;
            float start = reversed ? total - it.Time - it.Duration : it.Time;
            if (elapsed < start) { allEnded = false; continue; }
            if (!it.Begun) Begin(it);
            float t = it.Duration <= 0 ? 1f : Math.Min(1f, (elapsed - start) / it.Duration);
            Apply(it, t);
            if (t >= 1f) it.Ended = true; else allEnded = false;
        }
        if (!allEnded) return true;
        if (--playsLeft > 0)
        {
            BeginPlay();
            elapsed = 0;
            return true;
        }
        IsPlaying = false;
        Finish();
        return false;
    }

    private void Begin(Item it)
    {
        it.Begun = true;
        var n = it.Node;
        if (n == null) return;
        it.Start = it.Property switch
        {
            UiTransitionProperty.Alpha => new Vector2(n.Alpha),
            UiTransitionProperty.Scale => n.Scale,
            UiTransitionProperty.Position or UiTransitionProperty.Offset => n.Position,
            _ => default,
        };
    }

    private void Apply(Item it, float t)
    {
        var n = it.Node;
        if (it.Property == UiTransitionProperty.Call) { if (t >= 1f && !it.Ended) it.Call?.Invoke(); return; }
        if (n == null) return;
        Vector2 a, b;
        if (it.Property == UiTransitionProperty.Offset)
        {
            a = it.Start + (reversed ? it.To : Vector2.Zero);
            b = it.Start + (reversed ? Vector2.Zero : it.To);
        }
        else
        {
            var from = it.From ?? it.Start;
            a = reversed ? it.To : from;
            b = reversed ? from : it.To;
        }
        float k = Easing.Evaluate(it.Ease, t);
        var v = a + (b - a) * k;
        switch (it.Property)
        {
            case UiTransitionProperty.Alpha: n.Alpha = Math.Clamp(v.X, 0f, 1f); break;
            case UiTransitionProperty.Scale: n.Scale = v; break;
            case UiTransitionProperty.Position:
            case UiTransitionProperty.Offset: n.Position = v; break;
            case UiTransitionProperty.Visible: if (t >= 1f) n.Visible = (reversed ? a.X : b.X) > 0.5f; break;
        }
    }
}
