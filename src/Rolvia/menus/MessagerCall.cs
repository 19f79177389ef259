using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Opens the message box with this caller's texts (a button of a page carries one).</summary>
public sealed class MessagerCall : Component
{
    public MessagerType messagerType;
    public SceneObject? Messager;
    public string title = "", content = "", button = "", secondaryButton = "";
    public SceneObject? FromCanvas;

    /// <summary>Shows the box: "\n" written as two characters in the content becomes a line break.</summary>
    public void Call()
    {
        if (Messager?.GetComponent<Messager>() is not { } box) return;
        Messager.SetActive(true);
        string text = content.Replace("\\n", "\n", StringComparison.Ordinal);
        if (messagerType == MessagerType.Check) box.ChangeText(title, text, button, secondaryButton, FromCanvas);
        else box.ChangeText(title, text, button, FromCanvas);
        box.ActiveCanvas();
    }
}
