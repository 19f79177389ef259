using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// A sub-page over a parent page: while it is open the parent's buttons take no clicks, and back
/// (Escape, gamepad B) closes it and hands control back, unless <see cref="escOtherObject"/> (a box
/// over the sub-page) is open.
/// </summary>
public sealed class EventSysAndESC : Component
{
    /// <summary>An object of the parent page to switch off while the sub-page is open (optional).</summary>
    public SceneObject? closeEventSys;
    public List<UiButton> closeButtons = new();
    public SceneObject? escOtherObject;
    public WordsGrey? removeGrey;

    protected override void Update()
    {
        if (escOtherObject != null && escOtherObject.ActiveInHierarchy) return;
        if (MenuKeys.TakeBack()) OpenEventSys();
    }

    /// <summary>Opening the sub-page: the parent stops taking input.</summary>
    public void CloseEventSys()
    {
        closeEventSys?.SetActive(false);
        foreach (var b in closeButtons) b.Touchable = false;
    }

    /// <summary>Closing the sub-page: the parent takes input again and its texts come back.</summary>
    public void OpenEventSys()
    {
        closeEventSys?.SetActive(true);
        foreach (var b in closeButtons) b.Touchable = true;
        removeGrey?.SetWordsBack();
        SceneObject.SetActive(false);
    }

    /// <summary>Opens the sub-page over its parent, as the parent's button does.</summary>
    public void Open()
    {
        SceneObject.SetActive(true);
        CloseEventSys();
        removeGrey?.SetWordsGrey();
    }
}
