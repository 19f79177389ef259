using Rolvia.Platform;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>
/// Gives a picture its version in one language (a title drawn with words): when it starts, if
/// <see cref="selectLanguage"/> is the current language, the image shows <see cref="targetSprite"/>.
/// </summary>
public sealed class LanguageChangeImage : Component
{
    public SwitchLanguage.language selectLanguage;
    public UiTexture? targetSprite;
    public UiImage? image;

    protected override void Start()
    {
        if (selectLanguage == SwitchLanguage.currentLanguage && image != null && targetSprite != null) image.Texture = targetSprite;
    }
}
