using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The ghost ball: seven looks, one per ball material, each a see-through, faintly glowing copy of
/// the real ball with no collider, no body and no sound, so it can never touch the run it races.
/// </summary>
public static class GhostLooks
{
    public const string GhostObjectName = "GhostBall";
    public const float Opacity = 0.38f;
    // Generated once per process and shared by every scene, like the real balls' materials.
    [SurvivesReset]
    private static readonly Lazy<Material[]> materials = new(Make);

    /// <summary>The ghost material of a ball type.</summary>
    public static Material Of(GE.BallType t) => materials.Value[(int)t];

    /// <summary>
    /// An object named <paramref name="name"/> with the seven looks as children, indexed by ball type;
    /// only <paramref name="shown"/> is active.
    /// </summary>
    public static (SceneObject root, SceneObject[] balls) Build(string name, GE.BallType shown)
    {
        var root = new SceneObject(name);
        var balls = new SceneObject[7];
        for (int i = 0; i < 7; i++)
        {
            var t = (GE.BallType)i;
            var look = new SceneObject(BallTemplates.Names[i], root.Transform);
            look.AddComponent(new MeshRenderer(BallTemplates.MeshOf(t), Of(t)) { CastShadows = false, ReceiveShadows = false });
            look.SetActive(t == shown);
            balls[i] = look;
        }
        return (root, balls);
    }

    private static Material[] Make()
    {
        var list = new Material[7];
        for (int i = 0; i < 7; i++)
        {
            var t = (GE.BallType)i;
            var real = BallLooks.Ball(t);
            var c = real.Color;
            // A cool tint pulls every material toward the same family, so a ghost never reads as a second real ball.
            var tint = new Color(c.r * 0.6f + 0.35f, c.g * 0.6f + 0.4f, c.b * 0.6f + 0.5f, Opacity);
            list[i] = new Material("Ghost" + t, tint)
            {
                Texture = real.Texture,
                Blend = BlendMode.Transparent,
                Emission = new Color(0.18f, 0.24f, 0.34f),
                Smoothness = 0.6f,
                ReceiveShadows = false,
            };
        }
        return list;
    }
}
