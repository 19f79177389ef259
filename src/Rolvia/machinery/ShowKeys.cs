using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>The HUD's key row: one icon lit per key the ball carries.</summary>
public sealed class ShowKeys : Component
{
    /// <summary>One icon per key.</summary>
    public UiNode?[] keys = [];
    /// <summary>The count last shown.</summary>
    public int lastKeys = -1;

    protected override void Update()
    {
        if (LevelStatus.keys == lastKeys) return;
        lastKeys = LevelStatus.keys;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i] is { } icon) icon.Visible = i < lastKeys;
    }
}
