using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Tests.Balls;

namespace Rolvia.Tests.Machinery;

/// <summary>A headless engine with the game's templates, for machinery placed by hand; gravity as the game's levels have it unless a test turns it off.</summary>
internal sealed class MachineryKit : IDisposable
{
    public MachineryKit(bool gravity = true)
    {
        Balls = new BallHost();
        Content.RegisterAll(Balls.Engine);
        Physics.Gravity = gravity ? MapLoader.NormalGravity : Vector3.Zero;
    }

    public BallHost Balls { get; }
    public Engine Engine => Balls.Engine;

    public SceneObject Spawn(string path, Vector3 at, Quaternion? rotation = null) =>
        Engine.Resources.Load(path)!.Instantiate(at, rotation ?? Quaternion.Identity);

    /// <summary>The game's ball of <paramref name="type"/> at <paramref name="at"/>, made the current one.</summary>
    public Rigidbody Ball(GE.BallType type, Vector3 at)
    {
        var switcher = Balls.Balls(at);
        Frames(1);
        if (type != GE.BallType.WoodenBall) switcher.SwitchBall(type);
        var body = BallSwitcher.currentBallObject!.GetComponent<Rigidbody>()!;
        body.Position = at;
        return body;
    }

    /// <summary>A plain sphere body (no game tag unless given).</summary>
    public Rigidbody Body(Vector3 at, float mass = 1f, string tag = "Untagged", float radius = 0.5f)
    {
        var o = new SceneObject("Body") { Tag = tag };
        o.Transform.Position = at;
        o.AddComponent(new SphereCollider { Radius = radius });
        return o.AddComponent(new Rigidbody { Mass = mass, AngularDrag = 0f });
    }

    public SceneObject Floor(float topY = 0f) => Balls.Floor(topY);

    public void Frames(int n) => Balls.Host.Frames(n);

    public int UserInt(string key) => SaveData.Read(key, 0);

    public int Count<T>() where T : class => Engine.FindObjectsOfType<T>(includeInactive: true).Count;

    public void Dispose() => Balls.Dispose();
}

/// <summary>Keeps the impulse of the first contact its object received.</summary>
internal sealed class FirstImpulse : Component
{
    public float? Impulse;
    protected override void OnCollisionEnter(Collision collision) => Impulse ??= collision.Impulse.Length();
}
