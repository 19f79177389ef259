using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// The message box: a title, a content text and one or two buttons over the page it came from,
/// which it hides while it shows. Its own buttons go back (<see cref="BackToLastCanvas"/>) or do
/// what the caller bound to them.
/// </summary>
public sealed class Messager : Component
{
    public string title = "", content = "", button = "", secondaryButton = "";
    public UiText? titleText, contentText;
    public UiButton? buttonText, secondaryButtonText;
    /// <summary>The page to hide while the message shows.</summary>
    public SceneObject? FromCanvas;

    protected override void Awake()
    {
        if (secondaryButtonText != null) ChangeSelf4Element();
        else ChangeSelf3Element();
    }

    public void ChangeText(string title, string content, string button, string secondaryButton, SceneObject? fromCanvas)
    {
        ChangeText(title, content, button, fromCanvas);
        if (secondaryButtonText != null)
        {
            secondaryButtonText.Title = secondaryButton;
            secondaryButtonText.Visible = true;
            MessageBoxPanel.Arrange(this);
        }
    }

    public void ChangeText(string title, string content, string button, SceneObject? fromCanvas)
    {
        if (titleText != null) titleText.Text = title;
        if (contentText != null) contentText.Text = content;
        if (buttonText != null) buttonText.Title = button;
        // A one-button message shows no second button, whatever the box showed before.
        if (secondaryButtonText != null) secondaryButtonText.Visible = false;
        FromCanvas = fromCanvas;
        MessageBoxPanel.Arrange(this);
    }

    public void ChangeSelf4Element() => ChangeText(title, content, button, secondaryButton, FromCanvas);
    public void ChangeSelf3Element() => ChangeText(title, content, button, FromCanvas);

    /// <summary>Hides the page the message came from.</summary>
    public void ActiveCanvas() => FromCanvas?.SetActive(false);

    public void BackToLastCanvas()
    {
        FromCanvas?.SetActive(true);
        SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        // Back closes the box like its way-back button.
        if (MenuKeys.TakeBack()) BackToLastCanvas();
    }
}
