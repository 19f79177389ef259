using System.Numerics;
using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// One button of the touch layout editor: a copy of a level button the player drags. The editor's
/// buttons share three layouts: the default as the editor lays them out, the stored one as last
/// loaded or saved, and the one being edited. Positions are fractions of the screen (z unused), the
/// space the level's touch buttons are placed in.
/// </summary>
public sealed class DragUI
{
    public const int Count = DragUIApply.Count;
    /// <summary>The editor's own layout, which is also where the level's buttons start.</summary>
    public static readonly Vector3[] DefaultLayout =
    [
        new(0.14f, 0.63f, 0), new(0.14f, 0.87f, 0), new(0.065f, 0.75f, 0), new(0.215f, 0.75f, 0),
        new(0.945f, 0.43f, 0), new(0.945f, 0.56f, 0), new(0.945f, 0.69f, 0),
    ];

    public static readonly UiNode?[] AllDragUIList = new UiNode?[Count];
    public static readonly Vector3[] originPosList = new Vector3[Count];
    public static readonly Vector3[] currentPosList = new Vector3[Count];
    public static Vector3[] tempVector3 = new Vector3[Count];
    public static bool isStart;

    public DragUIType uiType;
    public UiNode rectTransform;
    /// <summary>Button position minus the pointer's at the start of a drag, in screen fractions.</summary>
    public Vector3 offset;
    private readonly Vector2 canvasSize;

    public DragUI(DragUIType type, UiNode node, Vector2 canvasSize)
    {
        uiType = type;
        rectTransform = node;
        this.canvasSize = canvasSize;
        node.Draggable = true;
        // The drag is reported once the pointer has moved a little: measure the offset from where it was pressed.
        node.DragStart.Add(e => OnBeginDrag(ToCanvas(e.Position - e.Delta)));
        node.DragMove.Add(e => OnDrag(ToCanvas(e.Position)));
        node.DragEnd.Add(_ => OnEndDrag());
        // Wake: register, and let the first button that starts fill the shared lists.
        isStart = false;
        AllDragUIList[(int)type] = node;
    }

    private Vector3 ToCanvas(Vector2 screen)
    {
        var root = rectTransform.Parent ?? (UiNode)rectTransform;
        var local = root.GlobalToLocal(screen);
        return new Vector3(local.X / canvasSize.X, local.Y / canvasSize.Y, 0);
    }

    /// <summary>Where a node stands, as a screen fraction of its centre.</summary>
    public static Vector3 PositionOf(UiNode n, Vector2 canvasSize) =>
        new((n.Position.X + n.Size.X / 2) / canvasSize.X, (n.Position.Y + n.Size.Y / 2) / canvasSize.Y, 0);

    public static void Place(UiNode n, Vector3 p, Vector2 canvasSize) =>
        n.Position = new Vector2(Math.Clamp(p.X, 0, 1) * canvasSize.X - n.Size.X / 2, Math.Clamp(p.Y, 0, 1) * canvasSize.Y - n.Size.Y / 2);

    /// <summary>
    /// The editor's start, done once until the next apply or cancel: the laid-out places become the
    /// default, and the stored layout is loaded over them (or, on first use, written from them).
    /// </summary>
    public static void StartEditor(Vector2 canvasSize)
    {
        if (isStart) return;
        for (int i = 0; i < Count; i++)
        {
            originPosList[i] = DefaultLayout[i];
            currentPosList[i] = AllDragUIList[i] is { } n ? PositionOf(n, canvasSize) : DefaultLayout[i];
        }
        if (SaveData.Has(SettingsKeys.ButtonPositionList, SaveData.Settings)
            && SaveData.Read<Vector3[]>(SettingsKeys.ButtonPositionList, [], SaveData.Settings) is { Length: Count } stored)
        {
            tempVector3 = stored;
            for (int i = 0; i < Count; i++)
            {
                currentPosList[i] = stored[i];
                if (AllDragUIList[i] is { } n) Place(n, stored[i], canvasSize);
            }
        }
        else
        {
            SaveData.Write(SettingsKeys.ButtonPositionList, originPosList.ToArray(), SaveData.Settings);
            tempVector3 = SaveData.Read(SettingsKeys.ButtonPositionList, originPosList.ToArray(), SaveData.Settings);
        }
        isStart = true;
    }

    public void OnBeginDrag(Vector3 pointer) => offset = PositionOf(rectTransform, canvasSize) - pointer;

    public void OnDrag(Vector3 pointer) => Place(rectTransform, pointer + offset, canvasSize);

    public void OnEndDrag()
    {
        for (int i = 0; i < Count; i++)
            if (AllDragUIList[i] is { } n) currentPosList[i] = PositionOf(n, canvasSize);
    }

    /// <summary>Saves the edited layout; the level's buttons take it at the next refresh.</summary>
    public static void ApplyAllButton()
    {
        SaveData.Write(SettingsKeys.ButtonPositionList, currentPosList.ToArray(), SaveData.Settings);
        tempVector3 = currentPosList.ToArray();
        isStart = false;
    }

    /// <summary>Back to the stored layout.</summary>
    public static void Cancel(Vector2 canvasSize)
    {
        for (int i = 0; i < Count; i++)
        {
            currentPosList[i] = tempVector3[i];
            if (AllDragUIList[i] is { } n) Place(n, tempVector3[i], canvasSize);
        }
        isStart = false;
    }

    /// <summary>Back to the default layout; nothing is saved until apply.</summary>
    public static void ResetAllButton(Vector2 canvasSize)
    {
        for (int i = 0; i < Count; i++)
        {
            currentPosList[i] = originPosList[i];
            if (AllDragUIList[i] is { } n) Place(n, originPosList[i], canvasSize);
        }
    }

    internal static void Reset()
    {
        Array.Clear(AllDragUIList);
        Array.Clear(originPosList);
        Array.Clear(currentPosList);
        tempVector3 = new Vector3[Count];
        isStart = false;
    }
}
