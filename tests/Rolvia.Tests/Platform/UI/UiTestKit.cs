/*
 * Gives UI tests a headless engine with its stage and turns clicks and drags into raw pointer
 * input with frames between the steps. The harness owns the host, so a test disposes it when done.
 */
using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Rolvia.Tests.Platform.UI;

/// <summary>A headless engine with its UI stage, and a pointer that clicks at screen points.</summary>
internal sealed class UiHarness : IDisposable
{
    public UiHarness()
    {
        Host = new HeadlessHost();
        Stage = UiSystem.Of(Host.Engine).Stage;
    }

    public HeadlessHost Host { get; }
    public UiStage Stage { get; }

    public UiComponent Show(UiComponent root, int order = 0)
    {
        Stage.AddRoot(root, order);
        return root;
    }

    public void Click(Vector2 at)
    {
        Host.Input.PointerMove(at);
        Host.Frames(1);
        // Move, press and release get a frame of their own, so that the stage sees them as
        // separate states.
        Host.Input.PointerDown();
        Host.Frames(1);
        Host.Input.PointerUp();
        Host.Frames(1);
    }

    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Host.Input.PointerMove(from);
        Host.Frames(1);
        Host.Input.PointerDown();
        Host.Frames(1);
        // Counting from 1 to steps makes the last move land exactly on the target; from 264 to 414
        // in five steps, the pointer advances by 30.
        for (int i = 1; i <= steps; i++)
        {
            Host.Input.PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Host.Frames(1);
        }
        Host.Input.PointerUp();
        Host.Frames(1);
    }

    public void Dispose() => Host.Dispose();
}
