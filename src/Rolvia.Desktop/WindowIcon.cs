using Raylib_cs;
using Image = Raylib_cs.Image;
using Color = Raylib_cs.Color;

namespace Rolvia.Desktop;

/// <summary>The game's icon as a raylib image for the window.</summary>
internal static unsafe class WindowIcon
{
    public static Image Make(int size = 64)
    {
        var icon = Kelnort.Rolvia.GameIcon.Draw(size);
        var img = Raylib.GenImageColor(size, size, new Color(0, 0, 0, 0));
        new ReadOnlySpan<byte>(icon.Pixels).CopyTo(new Span<byte>(img.Data, icon.Pixels.Length));
        return img;
    }
}
