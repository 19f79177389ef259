using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>Rain and snow meet the course at the middle and high quality levels; at the low level they fall through it.</summary>
public sealed class ParticleSwitchCollision : Component
{
    public ParticleSystem? particleSystem0;

    protected override void Awake() => particleSystem0 = GetComponent<ParticleSystem>();

    public void Switch()
    {
        if (particleSystem0 == null) return;
        switch (RenderWorld.Of(SceneObject.Engine).Quality.Level)
        {
            case QualitySettings.Low:
                particleSystem0.CollisionQuality = ParticleCollisionQuality.Low;
                particleSystem0.Collisions = false;
                particleSystem0.SubEmittersEnabled = false;
                break;
            case QualitySettings.Middle or QualitySettings.High:
                particleSystem0.CollisionQuality = ParticleCollisionQuality.High;
                particleSystem0.Collisions = true;
                particleSystem0.SubEmittersEnabled = true;
                break;
        }
    }
}
