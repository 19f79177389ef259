using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// An on-screen joystick: dragging from its background moves the handle; the input vector is the
/// handle's offset over the background's radius (x right, y up), at most 1 long. A stick that does
/// not take the pointer can be driven from code (the tilt display does that).
/// </summary>
public sealed class OnScreenStick : TouchControl
{
    /// <summary>How far the handle may travel, in background radii.</summary>
    public float handleRange = 1f;
    /// <summary>Inputs shorter than this read as zero.</summary>
    public float deadZone;

    private Vector2 input;

    public Vector2 InputVector { get { Touch(); return input; } }
    public float Horizontal => InputVector.X;
    public float Vertical => InputVector.Y;
    public bool IsHeld { get; private set; }

    /// <summary>The background's width in screen pixels.</summary>
    public float BackgroundWidth => SizePixels.X;

    /// <summary>The handle's offset from the centre in screen pixels, y up.</summary>
    public Vector2 HandlePosition => InputVector * BackgroundWidth * 0.5f * handleRange;

    public override bool Contains(Vector2 p) => Vector2.Distance(p, CentrePixels) <= BackgroundWidth * 0.5f * 1.15f;

    /// <summary>Sets the input from code (display sticks).</summary>
    public void SetInputVector(Vector2 v) => input = v;

    private void Touch()
    {
        if (takesPointer && Engine.HasCurrent && IsActiveAndEnabled) TouchControls.Of(SceneObject.Engine).Refresh();
    }

    internal override void Poll(bool ownsPress, Vector2 pointer, bool held)
    {
        if (!takesPointer) return;
        IsHeld = ownsPress;
        if (!ownsPress) { input = Vector2.Zero; return; }
        float radius = BackgroundWidth * 0.5f;
        var d = pointer - CentrePixels;
        var v = new Vector2(d.X, -d.Y) / radius;
        float m = v.Length();
        if (m <= deadZone) v = Vector2.Zero;
        else if (m > 1f) v /= m;
        input = v;
    }
}
