using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// One of the level's touch buttons that follows the stored layout. Positions are kept as the
/// buttons' places on screen (fractions of its width and height, z unused), the space the layout
/// editor's copies share, so a layout fits any window.
/// </summary>
public sealed class DragUIApply : Component
{
    public const int Count = 7;

    public DragUIType uiType;
    public TouchControl? rectTransform;

    /// <summary>The level's buttons by kind; a button registers itself when it wakes.</summary>
    public static readonly TouchControl?[] AllDragApplyUIList = new TouchControl?[Count];

    protected override void Awake()
    {
        rectTransform ??= GetComponent<TouchControl>();
        AllDragApplyUIList[(int)uiType] = rectTransform;
    }

    protected override void OnDestroy()
    {
        if (AllDragApplyUIList[(int)uiType] == rectTransform) AllDragApplyUIList[(int)uiType] = null;
    }

    /// <summary>Moves the level's buttons to the stored layout; a scene without them, or no stored layout, changes nothing.</summary>
    public static void UpdateButtonPos()
    {
        if (AllDragApplyUIList[(int)DragUIType.Up] == null) return;
        if (!SaveData.Has(SettingsKeys.ButtonPositionList, SaveData.Settings)) return;
        var stored = SaveData.Read<Vector3[]>(SettingsKeys.ButtonPositionList, [], SaveData.Settings);
        if (stored.Length != Count) return;
        for (int i = 0; i < Count; i++)
            if (AllDragApplyUIList[i] is { } b && float.IsFinite(stored[i].X) && float.IsFinite(stored[i].Y))
                b.anchor = new Vector2(Math.Clamp(stored[i].X, 0f, 1f), Math.Clamp(stored[i].Y, 0f, 1f));
    }

    internal static void Reset() => Array.Clear(AllDragApplyUIList);
}
