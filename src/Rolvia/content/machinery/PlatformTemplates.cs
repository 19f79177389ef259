/*
 * Builds the machinery pieces as object trees of looks, colliders, bodies and behaviour scripts,
 * with sizes and strengths taken largely from PlatformTuning. All wraps each builder in a
 * template, and Names lists the same pieces for callers that need only the names. Hanging pieces
 * share Gantry, and the sand bag and swing also HangingFrame; pieces that sound on contact go
 * through Voicer. Meshes are cached by string key, so a size that can vary between calls must be
 * part of its key, or two sizes would share one mesh. Solid shapes are set apart from the drawn
 * ones, so a change of size has to be made to both.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The "Machinery/{0}" pieces that swing, spin, pull or give way: pendulums, the sand bag, the swing,
/// the rotors (sweeper, turntable, turnstile), conveyors, the falling board and single rails.
/// Origins sit on the rolling surface of the road they stand on; the swinging pieces swing across
/// the road along x ("PendulumX" along z), so place them square to the world.
/// </summary>
public static class PlatformTemplates
{
    /// <summary>
    /// All and Names both loop over this array, so a length added here gets its template and its
    /// name together. The length also goes into the mesh keys, which keeps the sizes apart.
    /// </summary>
    public static readonly int[] ConveyorLengths = [6, 8, 12];
    public static readonly int[] RailLengths = [4, 8, 12];

    /// <summary>
    /// The builders are passed as delegates: listing the templates makes no scene objects, and each
    /// call of a delegate builds a fresh piece.
    /// </summary>
    public static IEnumerable<MachineryTemplate> All()
    {
        yield return new MachineryTemplate("Machinery/Pendulum", () => Pendulum(zAxis: true));
        yield return new MachineryTemplate("Machinery/PendulumX", () => Pendulum(zAxis: false));
        yield return new MachineryTemplate("Machinery/SandBag", SandBag);
        yield return new MachineryTemplate("Machinery/Swing", SwingPiece);
        yield return new MachineryTemplate("Machinery/Sweeper", Sweeper);
        yield return new MachineryTemplate("Machinery/Turntable", Turntable);
        yield return new MachineryTemplate("Machinery/Turnstile", Turnstile);
        foreach (var n in ConveyorLengths) { int len = n; yield return new MachineryTemplate("Machinery/Conveyor" + len, () => ConveyorBelt(len)); }
        yield return new MachineryTemplate("Machinery/FallDownBoard", FallingBoard);
        foreach (var n in RailLengths) { int len = n; yield return new MachineryTemplate("Machinery/SingleRail" + len, () => Rail(len)); }
    }

    /// <summary>
    /// Gives the names in the order of All, without the "Machinery/" prefix. The fixed names are
    /// typed by hand in both methods, so adding or renaming a piece means changing both.
    /// </summary>
    public static IEnumerable<string> Names()
    {
        yield return "Pendulum"; yield return "PendulumX"; yield return "SandBag"; yield return "Swing";
        yield return "Sweeper"; yield return "Turntable"; yield return "Turnstile";
        foreach (var n in ConveyorLengths) yield return "Conveyor" + n;
        yield return "FallDownBoard";
        foreach (var n in RailLengths) yield return "SingleRail" + n;
    }

    private static AudioSource Sound(SceneObject o, AudioClip clip) => o.AddComponent(new AudioSource { Clip = clip, PlayOnAwake = false });

    /// <summary>
    /// The source is made first because the voicer keeps a reference to it. Passing a clip property
    /// here reads its Lazy value, so the first build of a piece with a given sound also synthesises
    /// that sound.
    /// </summary>
    private static void Voicer(SceneObject o, AudioClip clip, float multiplier, bool withAll = false)
    {
        var source = Sound(o, clip);
        o.AddComponent(new MachineryVoicer { audioSource = source, multiplier = multiplier, colliderWithAll = withAll, targetTag = "Ball" });
    }

    /// <summary>
    /// A frame over the road: a bar along x at <paramref name="height"/>, held by two pairs of posts at
    /// x = ±<paramref name="halfSpan"/>, z = ±<paramref name="halfDepth"/>, so what hangs from the
    /// bar's middle can swing along x between the pairs or along z through the arch.
    /// </summary>
    private static void Gantry(SceneObject root, float height, float halfSpan, float halfDepth)
    {
        // The three sizes are in the key because callers pass different heights; pieces with equal
        // sizes share one mesh.
        var mesh = MovingPartLooks.Cached($"gantry.{height}.{halfSpan}.{halfDepth}", () =>
        {
            var b = new MeshBuilder("Gantry");
            foreach (int sx in new[] { -1, 1 })
            {
                foreach (int sz in new[] { -1, 1 })
                {
                    // A post runs from y = -0.8, below the road's surface, up to the bar. With
                    // height 5, the centre is at 2.1 and the size 5.8, which gives -0.8 to 5.
                    b.AddBox(new Vector3(sx * halfSpan, height / 2 - 0.4f, sz * halfDepth), new Vector3(0.22f, height + 0.8f, 0.22f));
                    b.AddBox(new Vector3(sx * halfSpan, -0.55f, sz * halfDepth), new Vector3(0.6f, 0.1f, 0.6f));
                }
                // This beam joins the two posts on one side. Its underside is at height - 0.03, so
                // it sinks slightly into the post tops and leaves no gap.
                b.AddBox(new Vector3(sx * halfSpan, height + 0.1f, 0), new Vector3(0.26f, 0.26f, halfDepth * 2 + 0.22f));
            }
            b.AddBox(new Vector3(0, height + 0.1f, 0), new Vector3(halfSpan * 2 + 0.26f, 0.3f, 0.3f));
            return b.ToMesh();
        });
        var g = MovingPartLooks.Part("Gantry", root.Transform, mesh, MovingPartLooks.DarkIron, Vector3.Zero);
        foreach (int sx in new[] { -1, 1 })
            foreach (int sz in new[] { -1, 1 })
            {
                // Only the posts get colliders; the beams overhead are just drawn. Position and
                // size repeat those of the post boxes in the mesh above and must change with them.
                var post = new SceneObject("Post", g.Transform);
                post.Transform.LocalPosition = new Vector3(sx * halfSpan, height / 2 - 0.4f, sz * halfDepth);
                post.AddComponent(new BoxCollider { Size = new Vector3(0.22f, height + 0.8f, 0.22f) });
            }
    }

    /// <summary>A gantry and, under its bar's middle at the bottom of the swing, the frame the hanging piece's pump works in.</summary>
    private static SceneObject HangingFrame(SceneObject root, float height, float rope, Quaternion turn)
    {
        // The posts' inner faces stand at 2.55 - 0.11 = 2.44 from the middle, leaving an opening
        // 4.88 wide.
        Gantry(root, height, 2.55f, 1.1f);
        var frame = new SceneObject("Frame", root.Transform);
        // The frame sits where the piece hangs at rest, so the piece itself can stay at local
        // zero. With height 5 and rope 4 the frame is at y = 1, and a hinge anchor one rope length
        // up lands on the bar at 5.
        frame.Transform.LocalPosition = new Vector3(0, height - rope, 0);
        frame.Transform.LocalRotation = turn;
        return frame;
    }

    /// <summary>An iron bob on a rod under a gantry, swinging across the road (along x about z, or along z about x).</summary>
    public static SceneObject Pendulum(bool zAxis)
    {
        // Unlike the sand bag and the swing, the pendulum has its origin at the hinge and not at
        // the weight, so the look, the band and the collider are all pushed down by the rod's
        // length.
        const float h = PlatformTuning.PendulumHeight, rod = PlatformTuning.PendulumRod, r = PlatformTuning.PendulumBobRadius;
        var root = new SceneObject(zAxis ? "Pendulum" : "PendulumX");
        Gantry(root, h, 2.55f, 1.1f);
        var bob = new SceneObject("Bob", root.Transform) { Tag = "Machinery" };
        bob.Transform.LocalPosition = new Vector3(0, h, 0);
        // Every part of this mesh is round about the y axis, so the two swing directions can share
        // it under one key.
        var look = MovingPartLooks.Cached("pendulum.bob", () =>
        {
            var b = new MeshBuilder("Bob");
            b.AddCylinder(new Vector3(0, -rod / 2, 0), 0.07f, rod, 10);
            b.AddSphere(new Vector3(0, -rod, 0), r, 24, 16);
            b.AddCylinder(new Vector3(0, 0, 0), 0.16f, 0.5f, 12);
            return b.ToMesh();
        });
        bob.AddComponent(new MeshRenderer(look, MovingPartLooks.Iron));
        // The band is 2% wider than the bob, which keeps it showing outside the sphere instead of
        // buried in it.
        var band = MovingPartLooks.Cached("pendulum.band", () => new MeshBuilder("Band").AddCylinder(new Vector3(0, -rod, 0), r * 1.02f, 0.25f, 24).ToMesh());
        MovingPartLooks.Part("Band", bob.Transform, band, Looks.Gold, Vector3.Zero);
        // The collider covers the bob alone, so the ball can pass through the rod.
        bob.AddComponent(new SphereCollider { Radius = r, Center = new Vector3(0, -rod, 0) });
        // A sleep threshold of zero keeps the body awake at the ends of the swing, where it is
        // nearly still for a moment; asleep, it would hang there.
        bob.AddComponent(new Rigidbody { Mass = PlatformTuning.PendulumBobMass, AngularDrag = 0.05f, Drag = PlatformTuning.PendulumDrag, SleepThreshold = 0f, MaxAngularVelocity = 20f });
        // The hinge axis lies at right angles to the swing: about z the bob moves along x, about x
        // it moves along z. The isZAxis flag below comes from the same argument, so that the pump
        // and the hinge agree.
        bob.AddComponent(new HingeJoint { Anchor = Vector3.Zero, Axis = zAxis ? Vector3.UnitZ : Vector3.UnitX });
        // The two thresholds are the same angle with opposite signs, so the zone is even about the
        // bottom of the swing.
        bob.AddComponent(new HingeJointRotate
        {
            isZAxis = zAxis, augThresholdAngle = PlatformTuning.PendulumZone, dimThresholdAngle = -PlatformTuning.PendulumZone, pushForce = PlatformTuning.PendulumPush,
        });
        Voicer(bob, MovingPartSounds.IronClank, PlatformTuning.ClankLoudness);
        return root;
    }

    /// <summary>A sack of sand on a rope, swinging across the road along x.</summary>
    public static SceneObject SandBag()
    {
        // The cached meshes below have no size in their keys; that holds because these lengths are
        // constants, the same for every sand bag.
        const float h = PlatformTuning.SandBagHeight, rope = PlatformTuning.SandBagRope;
        var root = new SceneObject("SandBag");
        // The bag's frame turns its local y to the world's x: the swing runs along y, as the pump expects.
        var frame = HangingFrame(root, h, rope, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        var bag = new SceneObject("Bag", frame.Transform) { Tag = "Machinery" };
        var look = MovingPartLooks.Cached("sandbag", () =>
        {
            var b = new MeshBuilder("SandBag");
            // In the bag's frame, world up is -x.
            b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2);
            // The builder makes the capsule upright along y, and the quarter turn set above lays
            // it along the frame's x, which is the world's vertical. The transform applies to what
            // is added while it is set.
            b.AddCapsule(Vector3.Zero, 0.55f, 1.5f, 18, 6);
            b.Transform = Matrix4x4.Identity;
            return b.ToMesh();
        });
        bag.AddComponent(new MeshRenderer(look, MovingPartLooks.Sack));
        var ropeMesh = MovingPartLooks.Cached("sandbag.rope", () =>
        {
            var b = new MeshBuilder("Rope") { Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) };
            // Before the turn the rope runs from y = 0.8 to the full rope length. The bag's
            // collider reaches 0.75 above its centre, so the rope starts just clear of the sack.
            b.AddCylinder(new Vector3(0, rope / 2 + 0.4f, 0), 0.05f, rope - 0.8f, 8);
            return b.ToMesh();
        });
        MovingPartLooks.Part("Rope", bag.Transform, ropeMesh, Looks.Rope, Vector3.Zero);
        // Direction 0 is the local x axis, upright in the world because of the frame's turn, so
        // the collider stands the same way as the drawn bag.
        bag.AddComponent(new CapsuleCollider { Radius = 0.55f, Height = 1.5f, Direction = 0 });
        bag.AddComponent(new Rigidbody { Mass = PlatformTuning.SandBagMass, AngularDrag = 0.1f, SleepThreshold = 0f, MaxAngularVelocity = 20f });
        // Up is -x in this frame, so the anchor lies one rope length above the bag, at the
        // gantry's bar. The axis stays z because the frame is turned about z.
        bag.AddComponent(new HingeJoint { Anchor = new Vector3(-rope, 0, 0), Axis = Vector3.UnitZ });
        bag.AddComponent(new SandBagRotate { BottomSpeed = PlatformTuning.SandBagBottomSpeed, MaxForce = PlatformTuning.SandBagMaxForce });
        Voicer(bag, MovingPartSounds.SandBagThud, PlatformTuning.ClankLoudness);
        return root;
    }

    /// <summary>A plank on two ropes, swinging across the road along x.</summary>
    public static SceneObject SwingPiece()
    {
        // Height and rope are constants, so the seat and rope meshes can be cached without sizes
        // in their keys.
        const float h = PlatformTuning.SwingHeight, rope = PlatformTuning.SwingRope;
        var root = new SceneObject("Swing");
        // The seat's frame turns its local z to the world's x, the way the pump pushes.
        var frame = HangingFrame(root, h, rope, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var seat = new SceneObject("Seat", frame.Transform) { Tag = "WoodenFloor" };
        // The frame's quarter turn swaps the seat's sides: the 1.6 side lies along the road and
        // the 1.2 side across it, in the direction of the swing.
        var look = MovingPartLooks.Cached("swing.seat", () => new MeshBuilder("Seat").AddBox(Vector3.Zero, new Vector3(1.6f, 0.16f, 1.2f), uvPerUnit: 0.5f).ToMesh());
        seat.AddComponent(new MeshRenderer(look, Looks.WoodPlanks));
        var ropes = MovingPartLooks.Cached("swing.ropes", () =>
        {
            var b = new MeshBuilder("Ropes");
            // Each rope starts at the middle of the seat and ends at the hinge's height. The ropes
            // are part of the swinging seat, so they tilt with it as stiff rods.
            foreach (int side in new[] { -1, 1 }) b.AddCylinder(new Vector3(side * 0.7f, rope / 2, 0), 0.04f, rope, 8);
            return b.ToMesh();
        });
        MovingPartLooks.Part("Ropes", seat.Transform, ropes, Looks.Rope, Vector3.Zero);
        seat.AddComponent(new BoxCollider { Size = new Vector3(1.6f, 0.16f, 1.2f), Material = Looks.Surface(PieceFamily.Wood) });
        seat.AddComponent(new Rigidbody { Mass = PlatformTuning.SwingMass, AngularDrag = 0.1f, SleepThreshold = 0f, MaxAngularVelocity = 20f });
        // The frame's x lies along the world's z, so a hinge about local x swings the seat across
        // the road. The anchor one rope length up falls at the height of the bar.
        seat.AddComponent(new HingeJoint { Anchor = new Vector3(0, rope, 0), Axis = Vector3.UnitX });
        seat.AddComponent(new Swing { maxSpeed = PlatformTuning.SwingMaxSpeed, maxHeight = PlatformTuning.SwingMaxHeight, maxForce = PlatformTuning.SwingMaxForce });
        Voicer(seat, MovingPartSounds.WoodKnock, PlatformTuning.KnockLoudness);
        return root;
    }

    /// <summary>A hub on the road with two long arms that sweep round just above the surface.</summary>
    public static SceneObject Sweeper()
    {
        const float r = PlatformTuning.SweeperRadius;
        var root = new SceneObject("Sweeper");
        var hubLook = MovingPartLooks.Cached("sweeper.hub", () => new MeshBuilder("Hub").AddCylinder(new Vector3(0, 0.45f, 0), 0.45f, 0.9f, 20).ToMesh());
        MovingPartLooks.Part("Hub", root.Transform, hubLook, MovingPartLooks.DarkIron, Vector3.Zero);
        // The hub's collider sits on an object of its own outside the arms, so it stands still
        // while they turn.
        var hubCollider = new SceneObject("HubCollider", root.Transform);
        hubCollider.AddComponent(new CylinderCollider { Radius = 0.45f, Height = 0.9f, Center = new Vector3(0, 0.45f, 0) });
        var arms = new SceneObject("Arms", root.Transform) { Tag = "Machinery" };
        var armLook = MovingPartLooks.Cached("sweeper.arms", () =>
        {
            var b = new MeshBuilder("Arms");
            // One box across the full diameter makes both arms. It spans y = 0.3 to 0.6, so the
            // arms pass clear of the road's surface yet meet a ball standing on it.
            b.AddBox(new Vector3(0, 0.45f, 0), new Vector3(r * 2, 0.3f, 0.3f));
            b.AddCylinder(new Vector3(0, 0.95f, 0), 0.2f, 0.15f, 16);
            return b.ToMesh();
        });
        arms.AddComponent(new MeshRenderer(armLook, MovingPartLooks.Hazard));
        var stripes = MovingPartLooks.Cached("sweeper.stripes", () =>
        {
            var b = new MeshBuilder("ArmStripes");
            // The stripes lie at 0.605, just over the arms' top at 0.6, so the two surfaces do not
            // flicker through each other.
            MovingPartLooks.AddHazardTop(b, new Vector3(0, 0.605f, 0), new Vector2(r * 2, 0.3f), 0.4f);
            return b.ToMesh();
        });
        MovingPartLooks.Part("Stripes", arms.Transform, stripes, MovingPartLooks.Hazard, Vector3.Zero, shadows: false);
        arms.AddComponent(new BoxCollider { Size = new Vector3(r * 2, 0.3f, 0.3f), Center = new Vector3(0, 0.45f, 0) });
        // A kinematic body is not pushed by contacts, so the arms keep their pace whatever they
        // hit.
        arms.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 20f });
        arms.AddComponent(new FanRotate { rotateSpeed = PlatformTuning.SweeperDegreesPerStep });
        arms.AddComponent<InterpolatedTransform>();
        Voicer(arms, MovingPartSounds.IronClank, PlatformTuning.KnockLoudness);
        return root;
    }

    /// <summary>A round deck that turns slowly, carrying the ball round with it; its top is level with the road.</summary>
    public static SceneObject Turntable()
    {
        const float r = PlatformTuning.TurntableRadius;
        var root = new SceneObject("Turntable");
        // The base's top is at -0.4, where the deck's underside is, and it reaches 0.2 beyond the
        // deck's edge.
        var baseLook = MovingPartLooks.Cached("turntable.base", () => new MeshBuilder("TurntableBase").AddCylinder(new Vector3(0, -0.55f, 0), r + 0.2f, 0.3f, 40).ToMesh());
        MovingPartLooks.Part("Base", root.Transform, baseLook, MovingPartLooks.DarkIron, Vector3.Zero);
        var deck = new SceneObject("Deck", root.Transform) { Tag = "StoneFloor" };
        var deckLook = MovingPartLooks.Cached("turntable.deck", () => new MeshBuilder("Deck").AddCylinder(new Vector3(0, -0.2f, 0), r, 0.4f, 48).ToMesh());
        deck.AddComponent(new MeshRenderer(deckLook, Looks.StoneRoad));
        // Spokes painted on the deck show it turning.
        var spokes = MovingPartLooks.Cached("turntable.spokes", () =>
        {
            var b = new MeshBuilder("Spokes");
            for (int i = 0; i < 4; i++)
            {
                // Each bar crosses the whole deck, so four bars 45° apart show as eight spokes.
                // Even bars are yellow and odd ones near white, which makes slow turning easy to
                // see.
                b.Transform = Matrix4x4.CreateRotationY(i * MathF.PI / 4);
                b.VertexColor = (i & 1) == 0 ? new Color(0.98f, 0.78f, 0.12f) : new Color(0.95f, 0.95f, 0.95f);
                b.AddBox(new Vector3(0, 0.003f, 0), new Vector3(0.25f, 0.006f, r * 2 - 0.3f));
            }
            // The transform is put back so that geometry added later would not inherit the last
            // bar's turn.
            b.Transform = Matrix4x4.Identity;
            return b.ToMesh();
        });
        MovingPartLooks.Part("Spokes", deck.Transform, spokes, MovingPartLooks.Hazard, Vector3.Zero, shadows: false);
        // The rim is an open band: its top edge is at -0.02, just under the deck's surface, so it
        // neither covers the deck nor makes a lip for the ball.
        var rim = MovingPartLooks.Cached("turntable.rim", () => new MeshBuilder("Rim").AddCylinder(new Vector3(0, -0.2f, 0), r + 0.05f, 0.36f, 48, caps: false).ToMesh());
        MovingPartLooks.Part("Rim", deck.Transform, rim, Looks.Gold, Vector3.Zero);
        deck.AddComponent(new CylinderCollider { Radius = r, Height = 0.4f, Center = new Vector3(0, -0.2f, 0), Material = Looks.Surface(PieceFamily.Stone) });
        // Being kinematic, the deck is neither slowed nor tipped by a ball near its edge.
        deck.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 200f });
        deck.AddComponent(new FanRotate { rotateSpeed = PlatformTuning.TurntableDegreesPerStep });
        deck.AddComponent<InterpolatedTransform>();
        deck.AddComponent<CarryRiders>();
        return root;
    }

    /// <summary>
    /// A four-armed gate on an upright hinge, turned slowly by a steady torque. A ball on the side
    /// where the arms move with it pushes an arm round and goes through; on the other side the arms
    /// come at it and turn it back, so the gate lets a ball through one way only.
    /// </summary>
    public static SceneObject Turnstile()
    {
        const float r = PlatformTuning.TurnstileRadius;
        // Half the height is added to the bottom to get the box's centre: a bottom of 0.2 and a
        // height of 1 would give 0.7, spanning 0.2 to 1.2. The mesh and both colliders use this
        // same centre and size.
        var armCentre = new Vector3(0, PlatformTuning.TurnstileArmBottom + PlatformTuning.TurnstileArmHeight / 2, 0);
        var armSize = new Vector3(r * 2, PlatformTuning.TurnstileArmHeight, 0.12f);
        var root = new SceneObject("Turnstile");
        var postLook = MovingPartLooks.Cached("turnstile.post", () => new MeshBuilder("Post").AddCylinder(new Vector3(0, 0.8f, 0), 0.18f, 1.6f, 16).ToMesh());
        MovingPartLooks.Part("Post", root.Transform, postLook, Looks.Gold, Vector3.Zero);
        var gate = new SceneObject("Gate", root.Transform) { Tag = "Machinery" };
        var gateLook = MovingPartLooks.Cached("turnstile.arms", () =>
        {
            var b = new MeshBuilder("Arms");
            // Each box spans the full diameter, so two of them a quarter turn apart give the four
            // arms.
            for (int i = 0; i < 2; i++)
            {
                b.Transform = Matrix4x4.CreateRotationY(i * MathF.PI / 2);
                b.AddBox(armCentre, armSize);
            }
            b.Transform = Matrix4x4.Identity;
            return b.ToMesh();
        });
        gate.AddComponent(new MeshRenderer(gateLook, MovingPartLooks.Iron));
        // Polished arms: a ball squeezed between an arm and a curb slides off the arm instead of locking the gate.
        var polished = new PhysicMaterial("PolishedIron") { DynamicFriction = 0.05f, FrictionCombine = PhysicMaterialCombine.Minimum };
        // Minimum takes the lower friction of the two touching surfaces, so a grippy ball cannot
        // raise the sliding friction above 0.05.
        gate.AddComponent(new BoxCollider { Size = armSize, Center = armCentre, Material = polished });
        // A box collider has a size and a centre but no turn of its own, so the second pair of
        // arms needs a rotated child. Under the gate, it moves with the gate's body.
        var cross = new SceneObject("Cross", gate.Transform);
        cross.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        cross.AddComponent(new BoxCollider { Size = armSize, Center = armCentre, Material = polished });
        // This body is not kinematic, unlike the sweeper's, because the ball has to be able to
        // push it. Drag and the spin limit keep the steady torque from speeding it up without end.
        gate.AddComponent(new Rigidbody
        {
            Mass = PlatformTuning.TurnstileMass, UseGravity = false, AngularDrag = PlatformTuning.TurnstileDrag,
            SleepThreshold = 0f, MaxAngularVelocity = PlatformTuning.TurnstileMaxSpin,
        });
        gate.AddComponent(new HingeJoint { Anchor = Vector3.Zero, Axis = Vector3.UnitY });
        gate.AddComponent(new RigidbodyRotate { rotateSpeed = PlatformTuning.TurnstileTorque });
        gate.AddComponent<InterpolatedTransform>();
        Voicer(gate, MovingPartSounds.IronClank, PlatformTuning.KnockLoudness);
        return root;
    }

    /// <summary>
    /// The belts and their BeltScroll scripts all hold this one material, so a change to it shows
    /// on every conveyor.
    /// </summary>
    [SurvivesReset] // one scrolling belt look shared by every conveyor, made once per process
    private static Material? beltMaterial;

    private static Material BeltMaterial => beltMaterial ??= new Material("ConveyorBelt")
    {
        Texture = new Texture(64, 64, "BeltArrows").Fill((u, v) =>
        {
            // A chevron pointing along +v on dark rubber.
            float d = MathF.Abs(u - 0.5f);
            // Moving away from the middle shifts the stripe back along v: at d = 0 it covers v =
            // 0.35 to 0.6, at d = 0.3 it covers 0.08 to 0.33. So the tip points toward +v. The
            // remainder wraps the pattern, and the tiles join without a seam.
            float c = (v + d * 0.9f) % 1f;
            // The limit on d keeps the arrow between u = 0.16 and 0.84, leaving plain rubber along
            // both edges.
            bool arrow = c > 0.35f && c < 0.6f && d < 0.34f;
            return arrow ? new Color(0.98f, 0.78f, 0.15f) : new Color(0.15f, 0.16f, 0.18f);
        }),
        Smoothness = 0.2f,
    };

    /// <summary>A belt <paramref name="length"/> long that pulls what rides it toward its far end (+z).</summary>
    public static SceneObject ConveyorBelt(int length)
    {
        // The origin is at the near end of the belt, not its middle: parts are centred at length /
        // 2 and run from z = 0 to length.
        const float w = PlatformTuning.ConveyorWidth;
        var root = new SceneObject("Conveyor" + length);
        var frame = MovingPartLooks.Cached($"conveyor.frame.{length}", () =>
        {
            var b = new MeshBuilder("ConveyorFrame");
            foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * (w / 2 + 0.12f), -0.25f, length / 2f), new Vector3(0.24f, 0.6f, length));
            return b.ToMesh();
        });
        MovingPartLooks.Part("Frame", root.Transform, frame, MovingPartLooks.DarkIron, Vector3.Zero);
        var rollers = MovingPartLooks.Cached($"conveyor.rollers.{length}", () =>
        {
            var b = new MeshBuilder("Rollers");
            // The rollers have a radius of 0.2 and sit 0.2 in from the ends, so they finish flush
            // with the belt.
            foreach (float z in new[] { 0.2f, length - 0.2f })
            {
                // The order matters: the roller is first laid along x, then moved into place. The
                // other way round, the turn would also carry the offset (0, -0.2) to (0.2, 0),
                // shifting the roller sideways and up.
                b.Transform = Matrix4x4.CreateRotationZ(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, -0.2f, z);
                b.AddCylinder(Vector3.Zero, 0.2f, w + 0.1f, 16);
            }
            return b.ToMesh();
        });
        MovingPartLooks.Part("Rollers", root.Transform, rollers, MovingPartLooks.Iron, Vector3.Zero);
        var belt = new SceneObject("Belt", root.Transform) { Tag = "StoneFloor" };
        // One texture tile covers the belt's full width, so the arrows keep their shape at any
        // length: a belt twice as long as wide shows two.
        var beltMesh = MovingPartLooks.Cached($"conveyor.belt.{length}", () =>
            new MeshBuilder("Belt").AddPlane(new Vector3(0, 0, length / 2f), w, length, 1, uvPerUnit: 1f / w).ToMesh());
        belt.AddComponent(new MeshRenderer(beltMesh, BeltMaterial) { CastShadows = false });
        // The solid belt stays still. The pull comes from the Conveyor script and the look of
        // motion from the scrolling texture.
        belt.AddComponent(new BoxCollider { Size = new Vector3(w, 0.4f, length), Center = new Vector3(0, -0.2f, length / 2f), Material = Looks.Surface(PieceFamily.Stone) });
        var rails = MovingPartLooks.Cached($"conveyor.lips.{length}", () =>
        {
            var b = new MeshBuilder("Lips");
            foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * (w / 2 + 0.12f), 0.15f, length / 2f), new Vector3(0.24f, 0.3f, length));
            return b.ToMesh();
        });
        var lips = MovingPartLooks.Part("Lips", root.Transform, rails, Looks.Gold, Vector3.Zero);
        // The lips' colliders rise 0.3 above the belt on each side, matching the drawn boxes, and
        // keep the ball from rolling off sideways.
        foreach (int side in new[] { -1, 1 })
        {
            var lip = new SceneObject("Lip", lips.Transform);
            lip.Transform.LocalPosition = new Vector3(side * (w / 2 + 0.12f), 0.15f, length / 2f);
            lip.AddComponent(new BoxCollider { Size = new Vector3(0.24f, 0.3f, length) });
        }
        // The trigger fills the space from the belt's surface to 1.4 above it. It is on the root
        // beside the Conveyor script, apart from the belt's solid collider.
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(w, 1.4f, length), Center = new Vector3(0, 0.7f, length / 2f) });
        root.AddComponent(new Conveyor { force = PlatformTuning.ConveyorPull });
        // The scroll speed is set separately from the pull, so changing ConveyorPull does not
        // change how fast the arrows run.
        root.AddComponent(new BeltScroll { material = BeltMaterial, speed = 0.6f });
        return root;
    }

    /// <summary>A cracked plank that drops half a second after anything touches it.</summary>
    public static SceneObject FallingBoard()
    {
        // The origin is in the middle of the board's top, unlike the conveyors and rails, which
        // start at theirs.
        const float w = PlatformTuning.FallingBoardWidth, l = PlatformTuning.FallingBoardLength;
        var o = new SceneObject("FallDownBoard") { Tag = "WoodenFloor" };
        var look = MovingPartLooks.Cached("fallboard", () => new MeshBuilder("FallBoard").AddBox(new Vector3(0, -0.1f, 0), new Vector3(w, 0.2f, l), uvPerUnit: 0.35f).ToMesh());
        o.AddComponent(new MeshRenderer(look, Looks.WoodPlanks));
        var cracks = MovingPartLooks.Cached("fallboard.cracks", () =>
        {
            var b = new MeshBuilder("Cracks") { VertexColor = new Color(0.2f, 0.12f, 0.06f) };
            // A zig-zag crack across the middle and red warning corners.
            float x = -w / 2;
            float z = 0f;
            // Six pieces of width w / 6 carry the crack from the left edge to the right, turning
            // at z = 0.18 and -0.12 by turns.
            for (int i = 0; i < 6; i++)
            {
                float nx = x + w / 6, nz = (i & 1) == 0 ? 0.18f : -0.12f;
                var d = Vector3.Normalize(new Vector3(nx - x, 0, nz - z));
                // This is the piece's direction turned a quarter in the plane of the board, scaled
                // to 0.03. Added and subtracted, it gives a crack 0.06 wide whatever the slant.
                var side = new Vector3(-d.Z, 0, d.X) * 0.03f;
                b.AddQuad(new Vector3(x, 0.004f, z) - side, new Vector3(x, 0.004f, z) + side, new Vector3(nx, 0.004f, nz) + side, new Vector3(nx, 0.004f, nz) - side, Vector3.UnitY);
                x = nx; z = nz;
            }
            // The colour applies to vertices added from here on, so the crack stays brown and only
            // the corner marks are red.
            b.VertexColor = new Color(0.85f, 0.2f, 0.15f);
            foreach (int sx in new[] { -1, 1 })
                foreach (int sz in new[] { -1, 1 })
                    b.AddBox(new Vector3(sx * (w / 2 - 0.15f), 0.004f, sz * (l / 2 - 0.15f)), new Vector3(0.2f, 0.008f, 0.2f));
            return b.ToMesh();
        });
        MovingPartLooks.Part("Cracks", o.Transform, cracks, MovingPartLooks.Hazard, Vector3.Zero, shadows: false);
        o.AddComponent(new BoxCollider { Size = new Vector3(w, 0.2f, l), Center = new Vector3(0, -0.1f, 0), Material = Looks.Surface(PieceFamily.Wood) });
        // Kinematic and without gravity, the board holds its place with nothing under it, and a
        // ball's weight does not tip it before it drops.
        o.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false, Mass = 4f });
        o.AddComponent<FallDownBoard>();
        o.AddComponent<InterpolatedTransform>();
        Voicer(o, MovingPartSounds.BoardCreak, PlatformTuning.CreakLoudness);
        return o;
    }

    /// <summary>One iron rail <paramref name="length"/> long on low posts, its top at the road's surface; its volume counts the distance rolled on it.</summary>
    public static SceneObject Rail(int length)
    {
        const float radius = 0.08f;
        var root = new SceneObject("SingleRail" + length);
        var rail = new SceneObject("Rail", root.Transform) { Tag = "Rail" };
        // Lowering the centre by the radius puts the rail's top at y = 0, level with the road.
        rail.Transform.LocalPosition = new Vector3(0, -radius, length / 2f);
        var look = MovingPartLooks.Cached($"singlerail.{length}", () =>
            new MeshBuilder("SingleRail") { Transform = Matrix4x4.CreateRotationX(MathF.PI / 2) }.AddCylinder(Vector3.Zero, radius, length, 14).ToMesh());
        rail.AddComponent(new MeshRenderer(look, Looks.Steel));
        // The height of a capsule includes its round ends, so two radii are added to make the
        // straight part as long as the drawn rail: length 4 gives 4.16. Direction 2 is the z axis.
        rail.AddComponent(new CapsuleCollider { Radius = radius, Height = length + radius * 2, Direction = 2, Material = Looks.Surface(PieceFamily.IronRail) });
        var posts = MovingPartLooks.Cached($"singlerail.posts.{length}", () =>
        {
            var b = new MeshBuilder("RailPosts");
            // Posts stand at z = 1, 3, 5 and so on, short of the end: two for length 4, four for 8
            // and six for 12.
            for (float z = 1f; z < length; z += 2f)
            {
                b.AddCylinder(new Vector3(0, -0.7f, z), 0.05f, 1.1f, 8);
                // The crosspiece's top is at -0.16, exactly where the rail's underside is, so the
                // rail rests on it.
                b.AddBox(new Vector3(0, -0.2f, z), new Vector3(0.5f, 0.08f, 0.12f));
            }
            return b.ToMesh();
        });
        MovingPartLooks.Part("Posts", root.Transform, posts, MovingPartLooks.DarkIron, Vector3.Zero);
        // The trigger reaches from y = -0.2 to 1.4 and is much wider than the rail, so a ball
        // balanced on top stays inside while it sways.
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(0.9f, 1.6f, length), Center = new Vector3(0, 0.6f, length / 2f) });
        root.AddComponent<SingleRail>();
        return root;
    }
}
