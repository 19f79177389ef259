using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>A label with the ball's smoothed squared speed, every frame.</summary>
public sealed class ShowVelocity : Component
{
    public UiText? Text;

    protected override void Update()
    {
        if (Text != null) Text.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.00} m/s", Ball.ballVelocity);
    }
}
