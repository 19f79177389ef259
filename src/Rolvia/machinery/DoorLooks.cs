using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Puts a door's three looks on its renderers: slots 1 and 2 of the door, the sign, both lights.</summary>
public static class DoorLooks
{
    public static void Apply(Component door, MeshRenderer? doorRenderer, MeshRenderer? show, MeshRenderer? light1, MeshRenderer? light2,
        Material? doorMat, Material? showMat, Material? lightMat)
    {
        if (doorRenderer != null)
        {
            doorRenderer.SetMaterial(1, doorMat);
            doorRenderer.SetMaterial(2, doorMat);
        }
        if (show != null) show.Material = showMat;
        if (light1 != null) light1.Material = lightMat;
        if (light2 != null) light2.Material = lightMat;
    }
}
