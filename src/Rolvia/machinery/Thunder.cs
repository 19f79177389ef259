using System.Globalization;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Kelnort.Rolvia;

/// <summary>
/// The lightning of thunderstorm scenes: after a random wait of 6 to 18 seconds a flash lights the whole
/// course and one of five thunder claps plays, then the next wait is drawn. The waits come from a
/// generator of its own seeded by <see cref="seed"/>, so a storm plays out the same way every time.
/// </summary>
public sealed class Thunder : Component
{
    public const float MinInterval = 6f, MaxInterval = 18f;
    public const int ClipCount = 5;

    /// <summary>The five claps; <see cref="ClipIndex"/> picks one per strike.</summary>
    public AudioClip?[] audioClips = new AudioClip?[ClipCount];
    public AudioSource? audioSource;
    /// <summary>The flash spawned at each strike, at the template's own placement.</summary>
    public Template? thunderLight;
    /// <summary>Seconds from the last strike to the next.</summary>
    public float nextThunderThrshold;
    /// <summary>Seconds since the last strike.</summary>
    public float currentValue;
    public int seed = 4104;

    private Random? random;
    // Both ends of a range are reachable: draws are whole steps of 1/Steps of it.
    private const int Steps = 1 << 24;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        random ??= new Random(seed);
        CreateNewThunderThreshold();
    }

    protected override void Update()
    {
        currentValue += Time.DeltaTime;
        if (currentValue < nextThunderThrshold) return;
        CreateNewThunder();
        CreateNewThunderThreshold();
    }

    private float Draw(float from, float to) => from + (to - from) * ((random ??= new Random(seed)).Next(0, Steps + 1) / (float)Steps);

    public void CreateNewThunderThreshold()
    {
        currentValue = 0f;
        nextThunderThrshold = Draw(MinInterval, MaxInterval);
        Log.Line(nextThunderThrshold.ToString(CultureInfo.InvariantCulture));
    }

    public void CreateNewThunder()
    {
        thunderLight?.Instantiate();
        float r = Draw(0f, 5f);
        if (audioSource == null) return;
        audioSource.Stop();
        audioSource.Clip = audioClips[ClipIndex(r)];
        audioSource.Play();
    }

    /// <summary>Clip 0 for r up to 1, clip 1 up to 2, … clip 4 above 4.</summary>
    public static int ClipIndex(float r) => r <= 1f ? 0 : r <= 2f ? 1 : r <= 3f ? 2 : r <= 4f ? 3 : 4;
}
