using Rolvia.Platform;
using Rolvia.Platform.Storage;
using Rolvia.Platform.UI;

namespace Kelnort.Rolvia;

/// <summary>A label that shows where the game keeps its data.</summary>
public sealed class ShowPersistantPath : Component
{
    public UiText? Text;

    protected override void Start()
    {
        if (Text != null) Text.Text = DataFolder.Root;
    }
}
