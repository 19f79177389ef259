using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Two layers of cloud drifting along +x under the course, 300 and 100 units down. Each layer has two
/// sheets that leapfrog: when the rear one reaches x = 0 the front one jumps back behind it, so the
/// layer never runs out.
/// </summary>
public sealed class CloudCreater : Component
{
    public const float LowerY = -300f, UpperY = -100f;
    public const float LowerBack = -1200f, UpperBack = -600f;

    public int cloudSpeed = 20;
    public Template? cloud;
    public SceneObject? cloud1, cloud2, cloud3, cloud4;
    public bool isCloud1GoBack;
    public bool isCloud3GoBack;

    protected override void Start()
    {
        if (cloud == null) return;
        cloud1 = Make(new Vector3(0, LowerY, 0), new Vector3(200, 0, 200));
        cloud2 = Make(new Vector3(LowerBack, LowerY, 0), new Vector3(200, 0, 200));
        cloud3 = Make(new Vector3(0, UpperY, 0), new Vector3(100, 0, 100));
        cloud4 = Make(new Vector3(UpperBack, UpperY, 0), new Vector3(100, 0, 100));
    }

    private SceneObject Make(Vector3 position, Vector3 scale)
    {
        var o = cloud!.Instantiate(Transform);
        o.Transform.Position = position;
        o.Transform.LocalScale = scale;
        return o;
    }

    protected override void Update()
    {
        if (cloud1 == null || cloud2 == null || cloud3 == null || cloud4 == null) return;
        float dt = Time.DeltaTime;
        Move(cloud1, cloudSpeed * dt, LowerY);
        Move(cloud2, cloudSpeed * dt, LowerY);
        Move(cloud3, cloudSpeed * 1.5f * dt, UpperY);
        Move(cloud4, cloudSpeed * 1.5f * dt, UpperY);

        Leapfrog(cloud1, cloud2, ref isCloud1GoBack, new Vector3(LowerBack, LowerY, 0));
        Leapfrog(cloud3, cloud4, ref isCloud3GoBack, new Vector3(UpperBack, UpperY, 0));
    }

    /// <summary>When the rear sheet reaches x = 0 the front one jumps back behind it, and the other way round.</summary>
    private static void Leapfrog(SceneObject first, SceneObject second, ref bool firstWentBack, Vector3 back)
    {
        if (second.Transform.Position.X >= 0 && !firstWentBack)
        {
            first.Transform.Position = back;
            firstWentBack = true;
        }
        if (first.Transform.Position.X >= 0 && firstWentBack)
        {
            second.Transform.Position = back;
            firstWentBack = false;
        }
    }

    private static void Move(SceneObject o, float dx, float y)
    {
        var p = o.Transform.Position;
        o.Transform.Position = new Vector3(p.X + dx, y, 0);
    }
}
