using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>A label with the ball's smoothed squared speed, every frame.</summary>
public sealed class ShowVelocity : Component
{
    public UiText? Text;

    // "0.00 m/s" to "999.99 m/s": a jump's first 10 m/s made its string in play.
    protected override void Start() => Text?.ReserveLengths(8, 10);

    protected override void Update()
    {
        if (Text == null) return;
        // Rewritten in place every frame: no garbage.
        Span<char> buf = stackalloc char[32];
        if (Ball.ballVelocity.TryFormat(buf, out int n, "0.00", CultureInfo.InvariantCulture) && n + 4 <= buf.Length)
        {
            " m/s".AsSpan().CopyTo(buf[n..]);
            Text.SetText(buf[..(n + 4)]);
        }
        else Text.Text = string.Format(CultureInfo.InvariantCulture, "{0:0.00} m/s", Ball.ballVelocity);
    }
}
