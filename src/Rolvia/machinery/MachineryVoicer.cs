using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The impact sound of a machine: a contact sounds at a volume by its impulse; loud contacts always,
/// quiet ones at most once per 50 physics steps. With <see cref="isConnectedBreak"/> it sounds only
/// when its joint breaks.
/// </summary>
public sealed class MachineryVoicer : Component
{
    public const int Cooldown = 50;

    public AudioSource? audioSource;
    public string targetTag = "Ball";
    public float multiplier = 1f;
    public bool colliderWithAll;
    public bool isConnectedBreak;
    public int counter;
    public bool canVoice = true;

    protected override void Awake() => audioSource ??= GetComponent<AudioSource>();

    protected override void OnCollisionEnter(Collision collision) => Hear(collision.Tag, collision.Impulse.Length());

    /// <summary>A contact with an object tagged <paramref name="tag"/> at <paramref name="impulse"/>; true when it sounded.</summary>
    public bool Hear(string tag, float impulse)
    {
        if (isConnectedBreak) return false;
        if (!colliderWithAll && tag != targetTag) return false;
        if (!(impulse * multiplier > 0.2f || canVoice)) return false;
        Voice(impulse * multiplier * 0.01f);
        return true;
    }

    private void Voice(float volume)
    {
        if (audioSource != null)
        {
            audioSource.Volume = volume;
            audioSource.Play();
        }
        counter = Cooldown;
        canVoice = false;
    }

    protected override void FixedUpdate()
    {
        if (canVoice) return;
        if (counter-- <= 1) canVoice = true;
    }

    protected override void OnJointBreak(float breakForce)
    {
        if (!isConnectedBreak || audioSource == null) return;
        audioSource.Volume = multiplier * 0.1f;
        audioSource.Play();
    }
}
