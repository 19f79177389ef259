using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// Shows where a moving road goes: a row of glowing dots along every leg of its loop, just under the
/// road's surface, so the path reads at a glance wherever the road is not.
/// </summary>
public sealed class MovingRoadTrail : Component
{
    public const float Spacing = 0.8f, DotRadius = 0.11f, Below = 0.12f;

    private SceneObject? dots;

    protected override void Start()
    {
        var road = GetComponent<MovingRoad>();
        if (road == null || !road.canStartFixedUpdate) return;
        var b = new MeshBuilder("RoadTrail");
        var marks = road.wayPointTrans;
        for (int i = 0; i < marks.Length; i++)
        {
            var a = marks[i]!.Position - new Vector3(0, Below, 0);
            var c = marks[(i + 1) % marks.Length]!.Position - new Vector3(0, Below, 0);
            // A two-stop loop goes there and back on one line: draw it once.
            if (marks.Length == 2 && i == 1) break;
            float length = Vector3.Distance(a, c);
            int n = Math.Max(1, (int)(length / Spacing));
            for (int k = 0; k <= n; k++) b.AddSphere(Vector3.Lerp(a, c, k / (float)n), DotRadius, 8, 5);
        }
        if (b.VertexCount == 0) return;
        dots = new SceneObject(Name + "Trail");
        dots.AddComponent(new MeshRenderer(b.ToMesh(), MovingPartLooks.Trail) { CastShadows = false, IsStatic = true });
    }

    protected override void OnDestroy()
    {
        if (dots != null && !dots.IsDestroyed) SceneObject.Destroy(dots);
    }
}
