using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A springy board: whatever enters its trigger volume makes it shoot up <see cref="height"/> units and
/// come back, and the rising deck throws what lies on it. The board applies no force of its own. Its
/// first box collider is the trigger, switched off for the stroke so the board does not fire again
/// mid-air; its deck is a kinematic body, so the tween moves it by velocity and the deck carries.
/// </summary>
public sealed class JumpBoard : Component
{
    /// <summary>The board's first box collider: its trigger volume.</summary>
    public BoxCollider? BoxCollider;
    public float height = 2f;
    /// <summary>Seconds of the rise, and of the return.</summary>
    public float time = 0.5f;
    /// <summary>The rest position of the board is its parent's position.</summary>
    public Transform? parentTrans;
    public AudioSource? audioSource;

    protected override void Awake()
    {
        BoxCollider = GetComponent<BoxCollider>();
        parentTrans = Transform.Parent;
        audioSource = GetComponent<AudioSource>();
    }

    private Vector3 Rest => parentTrans?.Position ?? Transform.Position;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Magnet")) return;
        Jump();
        Invoke(nameof(BacktoZero), time);
        Invoke(nameof(EnableCollider), 2f * time);
    }

    public void Jump()
    {
        Tween.MoveTo(SceneObject, Rest + new Vector3(0f, height, 0f), time);
        if (BoxCollider != null) BoxCollider.Enabled = false;
        audioSource?.Play();
    }

    public void BacktoZero() => Tween.MoveTo(SceneObject, Rest, time);

    public void EnableCollider()
    {
        if (BoxCollider != null) BoxCollider.Enabled = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.CompareTag("Ball") && !collision.CompareTag("IronBall")) return;
        SaveData.Count("Stat_JumpBoardJump");
        SaveData.Count("Stat_OnceJumpBoardJumpS");
    }
}
