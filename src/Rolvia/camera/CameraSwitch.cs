using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Moves the camera between its place behind the ball and a place inside it; in first person the
/// ball's meshes are hidden so they do not fill the view.
/// </summary>
public sealed class CameraSwitch : Component
{
    public static bool isFirstPerson;

    public Transform? targetCamera;
    public Vector3 thirdPerson;
    public Vector3 firstPerson;
    public bool firstPersonFinish;
    public bool thirdPersonFinish = true;
    public List<MeshRenderer> meshRenderers = new();

    /// <summary>Toggles the view; ignored while pausing is not allowed (the start of a life, the end of a run).</summary>
    public void SwitchCamera()
    {
        if (!LevelStatus.canGamePausing) return;
        if (isFirstPerson) SwitchToThirdPerson();
        else SwitchToFirstPerson();
    }

    public void SwitchToFirstPerson()
    {
        firstPersonFinish = thirdPersonFinish = false;
        isFirstPerson = true;
    }

    public void SwitchToThirdPerson()
    {
        firstPersonFinish = thirdPersonFinish = false;
        isFirstPerson = false;
        foreach (var r in meshRenderers) r.Enabled = true;
    }

    protected override void Update()
    {
        if (targetCamera == null) return;
        bool finished = isFirstPerson ? firstPersonFinish : thirdPersonFinish;
        if (finished) return;
        var target = isFirstPerson ? firstPerson : thirdPerson;
        var p = 0.9f * targetCamera.LocalPosition + 0.1f * target;
        if (Vector3.Distance(p, target) < 0.01f)
        {
            targetCamera.LocalPosition = target;
            if (isFirstPerson)
            {
                firstPersonFinish = true;
                foreach (var r in meshRenderers) r.Enabled = false;
            }
            else thirdPersonFinish = true;
        }
        else targetCamera.LocalPosition = p;
    }
}
