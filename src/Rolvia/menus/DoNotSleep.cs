using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>Wakes its own rigid body when a body enters or leaves its trigger, so a resting body reacts to what arrives or leaves.</summary>
public sealed class DoNotSleep : Component
{
    protected override void OnTriggerEnter(Collider other) => Wake(other);
    protected override void OnTriggerExit(Collider other) => Wake(other);

    private void Wake(Collider other)
    {
        if (other.AttachedRigidbody == null) return;
        GetComponent<Rigidbody>()?.WakeUp();
        Log.Line("WakeUp!");
    }
}
