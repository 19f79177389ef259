/*
 * Button callbacks keep one flag per arrow, and GetOutputVector turns the four flags into a vector
 * each time it is called.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Four on-screen arrow buttons as a steering vector; opposite arrows cancel.</summary>
public sealed class VirtualKeyboardControl : Component
{
    public Vector2 outputVector;
    public bool isPressUpArr, isPressDownArr, isPressLeftArr, isPressRightArr;

    public void OnClickUpArr() => isPressUpArr = true;
    public void OnClickDownArr() => isPressDownArr = true;
    public void OnClickLeftArr() => isPressLeftArr = true;
    public void OnClickRightArr() => isPressRightArr = true;
    public void OnExitUpArr() => isPressUpArr = false;
    public void OnExitDownArr() => isPressDownArr = false;
    public void OnExitLeftArr() => isPressLeftArr = false;
    public void OnExitRightArr() => isPressRightArr = false;

    public Vector2 GetOutputVector()
    {
        // Polls the buttons first, so a press from this frame has already set its flag.
        if (Engine.HasCurrent) TouchControls.Current.Refresh();
        // Right and up together give (1, 1), about 1.41 long, as the result is not normalised.
        float x = (isPressRightArr ? 1f : 0f) - (isPressLeftArr ? 1f : 0f);
        float y = (isPressUpArr ? 1f : 0f) - (isPressDownArr ? 1f : 0f);
        outputVector = new Vector2(x, y);
        return outputVector;
    }
}
