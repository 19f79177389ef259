using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Rendering;

public class CurveTests
{
    /// <summary>Both curve kinds read a key set outside [0, 1] the same way: clamped into it.</summary>
    [Theory]
    [InlineData(-1f, 0f)]     // before the first key: held
    [InlineData(0.25f, 0.5f)] // between the clamped keys at 0 and 0.5
    [InlineData(0.5f, 1f)]
    [InlineData(0.75f, 0.5f)]
    [InlineData(3f, 0f)]      // the key given at 2 sits at 1
    public void Float_and_colour_curves_agree_on_keys_and_ends(float t, float expected)
    {
        var f = new FloatCurve((-0.5f, 0f), (0.5f, 1f), (2f, 0f));
        var c = new ColorGradient((-0.5f, new Color(0, 0, 0)), (0.5f, new Color(1, 1, 1)), (2f, new Color(0, 0, 0)));
        Assert.Equal(expected, f.Evaluate(t), 5);
        Assert.Equal(expected, c.Evaluate(t).r, 5);
    }

    [Fact]
    public void Empty_curves_leave_size_and_colour_alone()
    {
        Assert.Equal(1f, new FloatCurve().Evaluate(0.3f));
        Assert.Equal(Color.White, new ColorGradient().Evaluate(0.3f));
    }
}
