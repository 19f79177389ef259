using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// A springy board: whatever enters its trigger volume makes it shoot up <see cref="height"/> units and
/// come back, and the rising deck throws what lies on it. The board applies no force of its own. Its
/// first box collider is the trigger, switched off for the stroke so the board does not fire again
/// mid-air. The deck is a kinematic body moved every physics step along the eased stroke (a per-frame
/// tween would move it in uneven jerks, each read by the physics as a burst of speed). The easing sets
/// the throw: the deck leaves a ball behind as soon as it slows faster than gravity, so the ball flies
/// off at the stroke's top speed, 3 × height / time with the cubic ease-out, 12 units/s by default.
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
    public Ease ease = Ease.OutCubic;

    private Rigidbody? body;
    private Vector3 strokeFrom, strokeTo;
    private float strokeElapsed;
    private bool moving;

    protected override void Awake()
    {
        BoxCollider = GetComponent<BoxCollider>();
        parentTrans = Transform.Parent;
        audioSource = GetComponent<AudioSource>();
        body = GetComponent<Rigidbody>();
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
        Stroke(Rest + new Vector3(0f, height, 0f));
        if (BoxCollider != null) BoxCollider.Enabled = false;
        audioSource?.Play();
    }

    public void BacktoZero() => Stroke(Rest);

    private void Stroke(Vector3 to)
    {
        strokeFrom = Transform.Position;
        strokeTo = to;
        strokeElapsed = 0f;
        moving = true;
    }

    protected override void FixedUpdate()
    {
        if (!moving) return;
        strokeElapsed += Time.FixedDeltaTime;
        float k = Easing.Evaluate(ease, time > 0f ? MathF.Min(1f, strokeElapsed / time) : 1f);
        var p = Vector3.Lerp(strokeFrom, strokeTo, k);
        if (body != null) body.MovePosition(p); else Transform.Position = p;
        if (strokeElapsed >= time) moving = false;
    }

    public void EnableCollider()
    {
        if (BoxCollider != null) BoxCollider.Enabled = true;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.CompareTag("Ball") && !collision.CompareTag("IronBall")) return;
        SaveData.Count(SaveData.Stat.JumpBoardJump);
        SaveData.Count(SaveData.Stat.OnceJumpBoardJumpS);
    }
}
