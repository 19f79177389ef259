using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Back (Escape, gamepad B) swaps two pages: opens <see cref="openWhat"/>, closes <see cref="closeWhat"/>.</summary>
public sealed class EscCloseAndOpen : Component
{
    public SceneObject? closeWhat, openWhat;

    protected override void Update()
    {
        if (!MenuKeys.TakeBack()) return;
        openWhat?.SetActive(true);
        closeWhat?.SetActive(false);
    }
}
