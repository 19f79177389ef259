using System.Collections;

namespace Rolvia.Platform.Scheduling;

/// <summary>A running timed routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine : IWaitable
{
    internal readonly Stack<IEnumerator> stack = new(2);
    internal WaitKind wait;
    internal double until;
    internal int resumeFrame;
    internal Func<bool>? condition;
    internal IWaitable? waitingOn;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }
    public bool IsDone { get; internal set; }

    internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, EndOfFrame, FixedStep, Condition, Waitable }
}
