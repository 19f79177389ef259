using System.Numerics;

namespace Rolvia.Platform.Scheduling;

/// <summary>Options of one tween; all optional.</summary>
public sealed class TweenOptions
{
    public Ease Ease { get; init; } = Ease.Default;
    public float Delay { get; init; }
    /// <summary>Move in the parent's space instead of the world's.</summary>
    public bool Local { get; init; }
    /// <summary>Run on real time, through a pause.</summary>
    public bool IgnoreTimeScale { get; init; }
    public Action? OnComplete { get; init; }

    internal static readonly TweenOptions Defaults = new();
}

/// <summary>A running tween; <see cref="Stop"/> ends it where it is.</summary>
public sealed class Tween
{
    internal enum Kind { Move, Scale, Value, Rotate }

    internal SceneObject? Target;
    internal Kind What;
    internal TweenOptions Options = TweenOptions.Defaults;
    internal Vector3 From, To;
    internal Quaternion FromRot, ToRot;
    internal bool FromFixed;
    internal float Duration;
    internal float Elapsed;
    internal float Waited;
    internal bool Began;
    internal Action<float>? OnValue;

    public bool IsDone { get; internal set; }
    public void Stop() => IsDone = true;

    // --- The facility, in the usual vocabulary: move to, scale to, scale from, value to ------------

    /// <summary>Moves an object to a position over <paramref name="seconds"/>; a new move of the same object replaces the old.</summary>
    public static Tween MoveTo(SceneObject target, Vector3 position, float seconds, TweenOptions? options = null)
        => Engine.Current.Tweens.Start(target, Kind.Move, default, position, false, seconds, options);

    /// <summary>Scales an object to a local scale over <paramref name="seconds"/>.</summary>
    public static Tween ScaleTo(SceneObject target, Vector3 scale, float seconds, TweenOptions? options = null)
        => Engine.Current.Tweens.Start(target, Kind.Scale, default, scale, false, seconds, options);

    /// <summary>Sets an object's scale to <paramref name="scale"/> at once and grows or shrinks it back to its own.</summary>
    public static Tween ScaleFrom(SceneObject target, Vector3 scale, float seconds, TweenOptions? options = null)
    {
        var own = target.Transform.LocalScale;
        target.Transform.LocalScale = scale;
        return Engine.Current.Tweens.Start(target, Kind.Scale, scale, own, true, seconds, options);
    }

    /// <summary>Rotates an object to a world rotation over <paramref name="seconds"/>.</summary>
    public static Tween RotateTo(SceneObject target, Quaternion rotation, float seconds, TweenOptions? options = null)
    {
        var t = Engine.Current.Tweens.Start(target, Kind.Rotate, default, default, false, seconds, options);
        t.ToRot = rotation;
        return t;
    }

    /// <summary>Calls <paramref name="onUpdate"/> with a value going from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Tween ValueTo(SceneObject? owner, float from, float to, float seconds, Action<float> onUpdate, TweenOptions? options = null)
    {
        var t = Engine.Current.Tweens.Start(owner, Kind.Value, new Vector3(from, 0, 0), new Vector3(to, 0, 0), true, seconds, options);
        t.OnValue = onUpdate;
        return t;
    }

    /// <summary>Stops every tween on the object.</summary>
    public static void StopAll(SceneObject target) => Engine.Current.Tweens.Forget(target);
}

/// <summary>Runs the tweens each frame, after the routines. A tween whose object is inactive waits.</summary>
public sealed class Tweener
{
    private readonly Engine engine;
    private readonly List<Tween> tweens = new();

    internal Tweener(Engine engine) => this.engine = engine;

    public int Count => tweens.Count;

    internal Tween Start(SceneObject? target, Tween.Kind kind, Vector3 from, Vector3 to, bool fromFixed, float seconds, TweenOptions? options)
    {
        if (target != null && kind != Tween.Kind.Value)
        {
            foreach (var old in tweens)
                if (old.Target == target && old.What == kind) old.IsDone = true;
        }
        var t = new Tween
        {
            Target = target, What = kind, Options = options ?? TweenOptions.Defaults,
            From = from, To = to, FromFixed = fromFixed, Duration = Math.Max(0f, seconds),
        };
        tweens.Add(t);
        return t;
    }

    internal void Forget(SceneObject o)
    {
        foreach (var t in tweens) if (t.Target == o) t.IsDone = true;
    }

    internal void Run()
    {
        if (tweens.Count == 0) return;
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (t.IsDone) continue;
            if (t.Target != null && (t.Target.IsDestroyed)) { t.IsDone = true; continue; }
            if (t.Target != null && !t.Target.ActiveInHierarchy) continue;
            float dt = t.Options.IgnoreTimeScale ? engine.Clock.UnscaledDeltaTime : engine.Clock.FrameDeltaTime;
            if (t.Waited < t.Options.Delay) { t.Waited += dt; if (t.Waited < t.Options.Delay) continue; dt = t.Waited - t.Options.Delay; }
            if (!t.Began) Begin(t);
            t.Elapsed += dt;
            float p = t.Duration <= 0f ? 1f : Math.Min(1f, t.Elapsed / t.Duration);
            Apply(t, Easing.Evaluate(t.Options.Ease, p));
            if (p >= 1f)
            {
                t.IsDone = true;
                try { t.Options.OnComplete?.Invoke(); } catch (Exception e) { engine.ReportError(t.Target, e); }
            }
        }
        tweens.RemoveAll(static t => t.IsDone);
    }

    private static void Begin(Tween t)
    {
        t.Began = true;
        if (t.FromFixed || t.Target == null) return;
        var tr = t.Target.Transform;
        switch (t.What)
        {
            case Tween.Kind.Move: t.From = t.Options.Local ? tr.LocalPosition : tr.Position; break;
            case Tween.Kind.Scale: t.From = tr.LocalScale; break;
            case Tween.Kind.Rotate: t.FromRot = tr.Rotation; break;
        }
    }

    private void Apply(Tween t, float k)
    {
        var v = t.From + (t.To - t.From) * k;
        try
        {
            switch (t.What)
            {
                case Tween.Kind.Move:
                    if (t.Options.Local) t.Target!.Transform.LocalPosition = v; else t.Target!.Transform.Position = v;
                    break;
                case Tween.Kind.Scale: t.Target!.Transform.LocalScale = v; break;
                case Tween.Kind.Rotate: t.Target!.Transform.Rotation = Quaternion.Slerp(t.FromRot, t.ToRot, k); break;
                case Tween.Kind.Value: t.OnValue!(v.X); break;
            }
        }
        catch (Exception e) { t.IsDone = true; engine.ReportError(t.Target, e); }
    }
}
