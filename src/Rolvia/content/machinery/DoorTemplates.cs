/*
 * Builds the three road gates and the key that goes with the locked one. LockedDoorPiece and
 * LaserDoor share the Frame mesh, the Lamp helper and the Pillars colliders, and each puts what
 * blocks the way on one DoorCollider child that its door component receives. LaserDoor adds a
 * cycle component that drives the door and the count lamps. RushDoor has no barrier, only a
 * trigger and two points to travel between. The builders create the parts first and add the
 * controlling component last, because it takes references to them.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Kelnort.Rolvia;

/// <summary>
/// The gates of a course: "Machinery/LockedDoor" (a barred gate a key opens: red bars and lamps and
/// an amber key sign while locked, green when opened), "Machinery/LaserDoor" (red beams on a
/// rhythm its lintel lamps count out), "Machinery/RushDoor" (a blue arch that flings the ball
/// through along +z) and "Extras/Key" (a turning golden key). Doors span a stone road 4 wide;
/// their origin is on the road's surface, in the doorway's middle.
/// </summary>
public static class DoorTemplates
{
    /// <summary>
    /// HalfSpan runs from the middle to a pillar's centre. Pillars are 0.4 wide, so their inner
    /// faces are at 2.1 and the clear way is 4.2. Height is the clear height, since the lintel
    /// starts right on top of it.
    /// </summary>
    public const float HalfSpan = 2.3f, Height = 3.2f;

    /// <summary>
    /// An iterator that makes the template records as it is enumerated; the doors themselves are
    /// built only when a template's method is called.
    /// </summary>
    public static IEnumerable<MachineryTemplate> All()
    {
        yield return new MachineryTemplate("Machinery/LockedDoor", LockedDoorPiece);
        yield return new MachineryTemplate("Machinery/LaserDoor", LaserDoor);
        yield return new MachineryTemplate("Machinery/RushDoor", RushDoor);
        yield return new MachineryTemplate("Extras/Key", Key);
    }

    /// <summary>
    /// The "Machinery/" doors without their prefix. The list is kept by hand beside All, so a new
    /// door has to be entered in both; the key is left out because it lives under "Extras/".
    /// </summary>
    public static readonly string[] MachineryNames = ["LockedDoor", "LaserDoor", "RushDoor"];

    /// <summary>Pillars and lintel; slot 0 iron, slot 1 the inner trim, slot 2 the lock plates (these two change with the door's state).</summary>
    private static Mesh Frame() => MovingPartLooks.Cached("door.frame", () =>
    {
        // The order of the sub-meshes is a contract with both doors: the renderers list their
        // materials as iron, trim, plates, and a sub-mesh added in between would shift the
        // colours.
        var b = new MeshBuilder("DoorFrame");
        foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * HalfSpan, Height / 2, 0), new Vector3(0.4f, Height, 0.5f));
        b.AddBox(new Vector3(0, Height + 0.2f, 0), new Vector3(HalfSpan * 2 + 0.4f, 0.4f, 0.55f));
        b.BeginSubMesh();
        // The trim spans 2.07 to 2.11 while the pillar's face is at 2.1, so it stands 0.03 proud
        // and is not hidden inside the iron.
        foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * (HalfSpan - 0.21f), Height / 2, 0), new Vector3(0.04f, Height, 0.3f));
        b.AddBox(new Vector3(0, Height - 0.01f, 0), new Vector3(HalfSpan * 2 - 0.4f, 0.04f, 0.3f));
        b.BeginSubMesh();
        // The lock plates are on the +x pillar only, one on each face, so the door shows its state
        // from both directions of travel.
        foreach (int face in new[] { -1, 1 }) b.AddBox(new Vector3(HalfSpan - 0.2f, 1.1f, face * 0.27f), new Vector3(0.3f, 0.4f, 0.04f));
        return b.ToMesh();
    });

    /// <summary>
    /// The lamp rests on the lintel: the lintel's top is at Height + 0.4, and a sphere of radius
    /// 0.2 centred at Height + 0.6 just touches it. It starts in the locked material, and the
    /// returned renderer is what the door recolours.
    /// </summary>
    private static MeshRenderer Lamp(SceneObject parent, int side)
    {
        var mesh = MovingPartLooks.Cached("door.lamp", () => new MeshBuilder("Lamp").AddSphere(Vector3.Zero, 0.2f, 16, 10).ToMesh());
        return MovingPartLooks.Part(side < 0 ? "Light1" : "Light2", parent.Transform, mesh, MovingPartLooks.LockedLight, new Vector3(side * HalfSpan, Height + 0.6f, 0), shadows: false).GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// Solid boxes in the size of the pillars that Frame draws. They are separate children of the
    /// root, so they go on blocking when the DoorCollider object is switched off.
    /// </summary>
    private static void Pillars(SceneObject root)
    {
        foreach (int side in new[] { -1, 1 })
        {
            var p = new SceneObject("Pillar", root.Transform);
            p.Transform.LocalPosition = new Vector3(side * HalfSpan, Height / 2, 0);
            p.AddComponent(new BoxCollider { Size = new Vector3(0.4f, Height, 0.5f) });
        }
    }

    /// <summary>A key drawn in the flat: ring, shaft and two teeth, facing ±z.</summary>
    private static void AddKeyShape(MeshBuilder b, Vector3 at, float scale, float depth)
    {
        // Twenty boxes 18 degrees apart. On a radius of 0.3 their centres are about 0.094 apart,
        // less than the box width of 0.12, so they overlap into a closed ring at any scale.
        const int n = 20;
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            b.AddBox(at + new Vector3(-0.55f * scale + MathF.Cos(a) * 0.3f * scale, MathF.Sin(a) * 0.3f * scale, 0), new Vector3(0.12f * scale, 0.12f * scale, depth));
        }
        // The shaft runs from -0.25 to 0.75 times the scale, and -0.25 is where the ring's right
        // side lies (-0.55 + 0.3), so the two join.
        b.AddBox(at + new Vector3(0.25f * scale, 0, 0), new Vector3(1f * scale, 0.14f * scale, depth));
        // Both teeth begin 0.01 inside the shaft's lower edge, which avoids a gap, and hang to
        // different depths: -0.28 for this one, -0.22 for the next.
        b.AddBox(at + new Vector3(0.55f * scale, -0.17f * scale, 0), new Vector3(0.12f * scale, 0.22f * scale, depth));
        b.AddBox(at + new Vector3(0.7f * scale, -0.14f * scale, 0), new Vector3(0.1f * scale, 0.16f * scale, depth));
    }

    /// <summary>
    /// The locked look is simply what the renderers start with; the component gets just the
    /// unlocked materials, as this door has no set to lock itself again.
    /// </summary>
    public static SceneObject LockedDoorPiece()
    {
        var root = new SceneObject("LockedDoor");
        var frame = new SceneObject("Frame", root.Transform);
        // Slots in Frame's order: iron, inner trim, lock plates.
        var frameRenderer = frame.AddComponent(new MeshRenderer(Frame(), MovingPartLooks.DarkIron, MovingPartLooks.LockedLight, MovingPartLooks.LockedLight));
        Pillars(root);
        var sign = MovingPartLooks.Cached("door.keysign", () =>
        {
            var b = new MeshBuilder("KeySign");
            // One key for each side of the lintel. The lintel's faces are at 0.275 and a key 0.05
            // deep centred at 0.3 starts right there, so the sign lies on the surface.
            foreach (int face in new[] { -1, 1 }) AddKeyShape(b, new Vector3(0, 0, face * 0.3f), 0.7f, 0.05f);
            return b.ToMesh();
        });
        var show = MovingPartLooks.Part("KeySign", root.Transform, sign, MovingPartLooks.SignLocked, new Vector3(0, Height + 0.2f, 0), shadows: false).GetComponent<MeshRenderer>()!;
        var l1 = Lamp(root, -1);
        var l2 = Lamp(root, 1);
        // Bars and solid box share this one object, so switching it off removes the sight and the
        // obstacle together.
        var barrier = new SceneObject("DoorCollider", root.Transform);
        var bars = MovingPartLooks.Cached("door.bars", () =>
        {
            var b = new MeshBuilder("Bars");
            // Runs from -1.85 in steps of 0.36 while below 2.0, which gives eleven bars, the last
            // at 1.75. Bars 0.1 thick leave gaps of 0.26.
            for (float x = -HalfSpan + 0.45f; x < HalfSpan - 0.3f; x += 0.36f) b.AddCylinder(new Vector3(x, Height / 2, 0), 0.05f, Height, 10);
            foreach (float y in new[] { 0.5f, Height - 0.5f }) b.AddBox(new Vector3(0, y, 0), new Vector3(HalfSpan * 2 - 0.4f, 0.12f, 0.08f));
            return b.ToMesh();
        });
        barrier.AddComponent(new MeshRenderer(bars, MovingPartLooks.BarsLocked));
        barrier.AddComponent(new BoxCollider { Size = new Vector3(HalfSpan * 2 - 0.4f, Height, 0.2f), Center = new Vector3(0, Height / 2, 0) });
        // Reaches 1.5 to either side of the door while the barrier is only 0.1 deep each way, so a
        // ball is noticed before it is stopped by the bars.
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(HalfSpan * 2 - 0.4f, Height, 3f), Center = new Vector3(0, Height / 2, 0) });
        root.AddComponent(new AudioSource { Clip = MovingPartSounds.DoorUnlock, PlayOnAwake = false });
        root.AddComponent(new LockedDoor
        {
            unlockedMat = MovingPartLooks.OpenLight, unlockedShowMat = MovingPartLooks.SignOpen, unlockedLightMat = MovingPartLooks.OpenLight,
            doorMeshRenderer = frameRenderer, doorShowMeshRenderer = show, doorLightMeshRenderer1 = l1, doorLightMeshRenderer2 = l2, doorCollider = barrier,
        });
        return root;
    }

    /// <summary>
    /// Unlike the locked door it has no trigger on its root: opening follows the steps of
    /// LaserDoorCycle, not the ball's approach.
    /// </summary>
    public static SceneObject LaserDoor()
    {
        var root = new SceneObject("LaserDoor");
        var frame = new SceneObject("Frame", root.Transform);
        var frameRenderer = frame.AddComponent(new MeshRenderer(Frame(), MovingPartLooks.DarkIron, MovingPartLooks.LockedLight, MovingPartLooks.LockedLight));
        Pillars(root);
        var emitter = MovingPartLooks.Cached("laser.emitters", () =>
        {
            // Five emitters on each pillar at heights 0.35, 0.9, 1.45, 2.0 and 2.55. The beams
            // below repeat the formula, so both loops must change together.
            var b = new MeshBuilder("Emitters");
            foreach (int side in new[] { -1, 1 })
                for (int i = 0; i < 5; i++) b.AddCylinder(new Vector3(side * (HalfSpan - 0.24f), 0.35f + i * 0.55f, 0), 0.09f, 0.12f, 10);
            return b.ToMesh();
        });
        var show = MovingPartLooks.Part("Emitters", root.Transform, emitter, MovingPartLooks.LockedLight, Vector3.Zero, shadows: false).GetComponent<MeshRenderer>()!;
        var l1 = Lamp(root, -1);
        var l2 = Lamp(root, 1);
        var barrier = new SceneObject("DoorCollider", root.Transform);
        var beams = MovingPartLooks.Cached("laser.beams", () =>
        {
            var b = new MeshBuilder("Beams");
            for (int i = 0; i < 5; i++) b.AddBox(new Vector3(0, 0.35f + i * 0.55f, 0), new Vector3(HalfSpan * 2 - 0.5f, 0.06f, 0.06f));
            return b.ToMesh();
        });
        barrier.AddComponent(new MeshRenderer(beams, MovingPartLooks.LaserOn) { CastShadows = false });
        barrier.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.25f, 0.25f), Intensity = 1.1f, Range = 4f });
        // One box fills the whole doorway, so the gaps between the beams block the ball just as
        // the beams do.
        barrier.AddComponent(new BoxCollider { Size = new Vector3(HalfSpan * 2 - 0.4f, Height, 0.2f), Center = new Vector3(0, Height / 2, 0) });
        root.AddComponent(new AudioSource { Clip = MovingPartSounds.LaserSwitch, PlayOnAwake = false });
        // Needs both sets of materials, because this door goes back and forth between locked and
        // unlocked.
        var door = root.AddComponent(new LockedLaserDoors
        {
            unlockedMat = MovingPartLooks.OpenLight, unlockedShowMat = MovingPartLooks.OpenLight, unlockedLightMat = MovingPartLooks.OpenLight,
            lockedMat = MovingPartLooks.LockedLight, lockedShowMat = MovingPartLooks.LockedLight, lockedLightMat = MovingPartLooks.LockedLight,
            doorMeshRenderer = frameRenderer, doorShowMeshRenderer = show, doorLightMeshRenderer1 = l1, doorLightMeshRenderer2 = l2, doorCollider = barrier,
        });
        // The count-down lamps along the lintel's face.
        int n = PlatformTuning.LaserLamps;
        var lamps = new MeshRenderer?[n];
        // The lamp is 0.62 deep and the lintel 0.55, so it stands out 0.035 on both faces and can
        // be read from either side.
        var lampMesh = MovingPartLooks.Cached("laser.lamp", () => new MeshBuilder("CountLamp").AddBox(Vector3.Zero, new Vector3(0.34f, 0.18f, 0.62f)).ToMesh());
        for (int i = 0; i < n; i++)
        {
            // Centres the row on the doorway. Three lamps land at -0.62, 0 and 0.62; four at
            // -0.93, -0.31, 0.31 and 0.93. Dividing by 2f matters for even counts, where
            // whole-number division would push the row off centre.
            float x = (i - (n - 1) / 2f) * 0.62f;
            lamps[i] = MovingPartLooks.Part("Lamp" + i, root.Transform, lampMesh, MovingPartLooks.LampOff, new Vector3(x, Height + 0.2f, 0), shadows: false).GetComponent<MeshRenderer>();
        }
        // Added last because it takes the door and the filled lamp array. The lamps begin in the
        // off material until the cycle sets them.
        root.AddComponent(new LaserDoorCycle
        {
            door = door, closedSteps = PlatformTuning.LaserClosedSteps, openSteps = PlatformTuning.LaserOpenSteps, lamps = lamps,
            waitingLamp = MovingPartLooks.SignLocked, openLamp = MovingPartLooks.OpenLight, offLamp = MovingPartLooks.LampOff,
        });
        return root;
    }

    public static SceneObject RushDoor()
    {
        var root = new SceneObject("RushDoor");
        var frame = MovingPartLooks.Cached("rush.frame", () =>
        {
            var b = new MeshBuilder("RushArch");
            const int n = 18;
            // The <= gives nineteen boxes, so both ends of the half circle are drawn. They land at
            // x = 2.3 and -2.3, y = 1.4, exactly where the straight legs below stop; the crown is
            // at y = 3.
            for (int i = 0; i <= n; i++)
            {
                float a = MathF.PI * i / n;
                b.AddBox(new Vector3(MathF.Cos(a) * HalfSpan, 1.4f + MathF.Sin(a) * 1.6f, 0), new Vector3(0.35f, 0.35f, 0.6f));
            }
            foreach (int side in new[] { -1, 1 }) b.AddBox(new Vector3(side * HalfSpan, 0.7f, 0), new Vector3(0.35f, 1.4f, 0.6f));
            return b.ToMesh();
        });
        MovingPartLooks.Part("Arch", root.Transform, frame, Looks.Gold, Vector3.Zero);
        Pillars(root);
        var field = MovingPartLooks.Cached("rush.field", () =>
        {
            var b = new MeshBuilder("RushField");
            // Chevrons pointing through the arch, one behind the other.
            for (int k = 0; k < 2; k++)
                foreach (int side in new[] { -1, 1 })
                {
                    // System.Numerics applies the left matrix first: each wing turns about its own
                    // middle and is then moved into place. Swapped, the turn would swing it around
                    // the arch's origin.
                    b.Transform = Matrix4x4.CreateRotationY(side * MathF.PI / 4) * Matrix4x4.CreateTranslation(side * 0.45f, 1.4f, -0.4f + k * 0.8f);
                    b.AddBox(Vector3.Zero, new Vector3(0.08f, 1.2f, 0.7f));
                }
            b.Transform = Matrix4x4.Identity;
            return b.ToMesh();
        });
        MovingPartLooks.Part("Field", root.Transform, field, MovingPartLooks.RushField, Vector3.Zero, shadows: false);
        // Start and end of the push: one unit before and one behind the arch, half a unit above
        // the road. As children they turn with the door, so its direction follows the way the
        // piece is placed.
        var from = new SceneObject("Transform0", root.Transform);
        from.Transform.LocalPosition = new Vector3(0, 0.5f, -1f);
        var to = new SceneObject("Transform1", root.Transform);
        to.Transform.LocalPosition = new Vector3(0, 0.5f, 1f);
        root.AddComponent(new Light { Type = LightType.Point, Color = new Color(0.4f, 0.8f, 1f), Intensity = 1.2f, Range = 5f });
        // Only 0.8 deep, so the ball has to be practically in the archway, and a trigger, so it is
        // not held up there.
        root.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(HalfSpan * 2 - 0.4f, 2.8f, 0.8f), Center = new Vector3(0, 1.4f, 0) });
        var sound = root.AddComponent(new AudioSource { Clip = MovingPartSounds.RushWhoosh, PlayOnAwake = false });
        root.AddComponent(new ThroughDoor { Transform0 = from.Transform, Transform1 = to.Transform, audioSource = sound });
        return root;
    }

    /// <summary>A golden key turning above the road, glowing, with a burst and a chime when taken.</summary>
    public static SceneObject Key()
    {
        // The root keeps the trigger and the DoorKeys logic, while the visible key is a child, so
        // the key can vanish without taking the logic with it.
        var root = new SceneObject("Key");
        var key = new SceneObject("DoorKey", root.Transform);
        key.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        var mesh = MovingPartLooks.Cached("key", () =>
        {
            var b = new MeshBuilder("Key");
            AddKeyShape(b, Vector3.Zero, 0.9f, 0.1f);
            return b.ToMesh();
        });
        key.AddComponent(new MeshRenderer(mesh, Looks.Gold));
        var halo = MovingPartLooks.Cached("key.halo", () => new MeshBuilder("Halo").AddSphere(Vector3.Zero, 0.55f, 16, 10).ToMesh());
        // A child of the key, not of the root, so the glow moves along with the bobbing.
        MovingPartLooks.Part("Halo", key.Transform, halo, MovingPartLooks.KeyGlow, Vector3.Zero, shadows: false);
        key.AddComponent(new Light { Type = LightType.Point, Color = new Color(1f, 0.85f, 0.45f), Intensity = 1.2f, Range = 4f });
        key.AddComponent<PickupBob>();
        // A sibling of the visible key, so hiding the key does not hide the burst.
        var explode = new SceneObject("KeyExplode", root.Transform);
        explode.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        explode.AddComponent(PickupTemplates.Burst(new Color(1f, 0.85f, 0.4f)));
        // PlayOnAwake on an object that is switched off below: the chime waits until the object is
        // activated and needs no separate call to play.
        explode.AddComponent(new AudioSource { Clip = MovingPartSounds.KeyChime, PlayOnAwake = true });
        explode.SetActive(false);
        // Centred on the key's height, the sphere spans 0.1 to 1.7 above the road, so a ball
        // rolling underneath still reaches it.
        root.AddComponent(new SphereCollider { IsTrigger = true, Radius = 0.8f, Center = new Vector3(0, 0.9f, 0) });
        root.AddComponent(new DoorKeys { keyExplode = explode, doorKey = key });
        return root;
    }
}
