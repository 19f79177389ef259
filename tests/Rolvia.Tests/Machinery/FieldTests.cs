/*
 * Measures the machines that act on bodies from a distance or by their volume: wind, magnets,
 * force and scale fields, mass scaling, cooling and lightning. The formulas are checked first by
 * calling their static functions with plain numbers, then the spawned machines are run in a
 * MachineryKit to see that bodies really follow them. A frame lasts a hundredth of a second, so
 * ten frames of a steady acceleration add a tenth of it to the speed. Many tests let a few frames
 * pass before taking a first reading, and compare only the change after it.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;

namespace Rolvia.Tests.Machinery;

public class FieldTests
{
    /// <summary>
    /// Up to the middle of the 8 unit column the force stays at 40, then it falls evenly to the
    /// top: at 6, half of the upper part is left, so 40 × 0.5 = 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]     // the bottom
    [InlineData(3.2f, 40f)]   // 40 % up: still full
    [InlineData(4f, 40f)]     // the middle
    [InlineData(6f, 20f)]     // 75 %: half
    [InlineData(8f, 0f)]      // the top: nothing
    public void WindIsFullOverTheLowerHalfAndFadesToTheTop(float height, float force)
    {
        Assert.Equal(force, WindZone.Strength(height, 8f, 40f), 4);
        // A column without height gives no force at all, instead of a division by zero.
        Assert.Equal(0f, WindZone.Strength(height, 0f, 40f));
    }

    [Fact]
    public void WindLiftsAWoodenBallButNotAnIronOneAndDriesTheBallFaster()
    {
        foreach (var (type, lifted) in new[] { (GE.BallType.WoodenBall, true), (GE.BallType.IronBall, false) })
        {
            using var kit = new MachineryKit();
            kit.Floor(0f);
            kit.Spawn("Machinery/WindZone", Vector3.Zero);
            var ball = kit.Ball(type, new Vector3(0, 0.7f, 0));
            float highest = 0f;
            // The highest point is kept frame by frame, because the ball may have sunk again by
            // the last one.
            for (int i = 0; i < 150; i++) { kit.Frames(1); highest = MathF.Max(highest, ball.Position.Y); }
            Assert.Equal(lifted, highest > 3f);
            // Wherever the lift left the ball, it is put back into the wind, so that drying is
            // tested for the iron ball as well.
            ball.Position = new Vector3(0f, 1f, 0f);
            kit.Frames(3);
            Assert.Equal(WindZone.WindDrying, BallStatus.wetCureRatio);
            // Eight units to the side the ball is out of the zone, and its drying ratio must
            // return to 1.
            ball.Position = new Vector3(8f, 0.6f, 0f);
            kit.Frames(3);
            Assert.Equal(1f, BallStatus.wetCureRatio);
        }
    }

    [Fact]
    public void AWindZoneTurnedOnItsSideBlowsSideways()
    {
        using var kit = new MachineryKit(gravity: false);
        // A turn of -90° about z carries the zone's up axis onto +x, so the body at x = 1 lies in
        // the lower half, where the wind is full.
        kit.Spawn("Machinery/WindZone", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2));
        var body = kit.Body(new Vector3(1f, 0f, 0f));
        kit.Frames(2);
        float before = body.Velocity.X;
        kit.Frames(10);
        Assert.Equal(40f * 0.1f, body.Velocity.X - before, 2);
        Assert.Equal(0f, body.Velocity.Y, 3);
    }

    /// <summary>
    /// The shares fit 1 - √(1 - (1 - d/5)²). At 2.5 that is 1 - √0.75 = 0.134, at 1 it is 1 - √0.36
    /// = 0.4 and at the radius it is 0. Distance 0 is a case of its own: the formula would give 1,
    /// but no direction exists there and the force is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 0.1340f)]
    [InlineData(5f, 0f)]
    [InlineData(1f, 0.4f)]
    public void TheMagneticForceFollowsAQuarterCircle(float distance, float share)
    {
        var f = Magnetism.MagneticForce(Vector3.Zero, new Vector3(distance, 0, 0), 5f, 300f);
        Assert.Equal(300f * share, f.Length(), 1);
        if (distance > 0f && share > 0f) Assert.True(f.X < 0f);
        // Beyond twice the radius the root has no real value: at 10.5 it would be taken of 1 -
        // 1.1² = -0.21. The function does not clamp this, so its result is only of use for bodies
        // within range.
        Assert.True(float.IsNaN(Magnetism.MagneticForce(Vector3.Zero, new Vector3(10.5f, 0, 0), 5f, 300f).X));
    }

    [Fact]
    public void AMagnetPullsAnIronBallAndIgnoresAWoodenOne()
    {
        foreach (var (type, pulled) in new[] { (GE.BallType.IronBall, true), (GE.BallType.WoodenBall, false) })
        {
            using var kit = new MachineryKit(gravity: false);
            kit.Spawn("Machinery/Magnet", Vector3.Zero);
            var ball = kit.Ball(type, new Vector3(2.5f, 0.5f, 0));
            kit.Frames(3);
            var before = ball.Velocity;
            // The expected gain is worked out before the next frame, from the position the ball
            // has then, as force over mass times one step of 0.01 s. Afterwards the ball would
            // have moved and the force changed.
            float expected = pulled ? Magnetism.MagneticForce(Vector3.Zero, ball.Position, MachineryTuning.MagnetRadius, MachineryTuning.MagnetBoost).Length() / ball.Mass * 0.01f : 0f;
            kit.Frames(1);
            Assert.Equal(expected, (ball.Velocity - before).Length(), 3);
            Assert.Equal(pulled, ball.Velocity.X < 0f);
        }
    }

    [Fact]
    public void AMagnetThatMovesItselfGoesToTheBallWhileTheBallStaysAndNeverDrivesItOn()
    {
        using var kit = new MachineryKit(gravity: false);
        var block = kit.Spawn("Machinery/MagnetBlock", Vector3.Zero);
        var ball = kit.Ball(GE.BallType.IronBall, new Vector3(3f, 0, 0));
        kit.Frames(20);
        Assert.True(block.GetComponent<Rigidbody>()!.Velocity.X > 0.3f);
        // The pull works on the block alone: it is already sliding towards the ball while the ball
        // has not stirred.
        Assert.Equal(0f, ball.Velocity.Length(), 3);
        Assert.True(float.IsFinite(block.Transform.Position.X));

        // Pulling only itself, a block pressed against the ball would drive both on without end: on
        // a course such a block under an iron ball carried it up into the sky. It may nudge the ball
        // and follow it, never faster than it slides.
        kit.Frames(130);
        Assert.True(Vector3.Distance(block.Transform.Position, ball.Transform.Position) < 1.5f, "the block never reached the ball");
        kit.Frames(250);
        // Four seconds in, the ball may move about as fast as the block slides, with 0.5 to spare
        // for a nudge. A pair driving itself on would have gained speed all this time.
        Assert.True(ball.Velocity.Length() < MachineryTuning.MagnetBlockSlideSpeed + 0.5f, $"the ball is driven along at {ball.Velocity.Length():0.00}");
    }

    [Fact]
    public void AForceFieldAcceleratesLightAndHeavyBodiesAlike()
    {
        using var kit = new MachineryKit(gravity: false);
        kit.Spawn("Machinery/ForceField", Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        var light = kit.Body(new Vector3(0, 1f, -1f), mass: 0.35f, radius: 0.3f);
        var heavy = kit.Body(new Vector3(0, 1f, 1f), mass: 4.5f, radius: 0.3f);
        kit.Frames(3);
        // Both elements would be named X, so C# gives neither that name and they are read as Item1
        // and Item2.
        var v0 = (light.Velocity.X, heavy.Velocity.X);
        kit.Frames(10);
        // Turned a quarter about y, the field pushes along +x.
        Assert.Equal(ForceField.Acceleration * 0.1f, light.Velocity.X - v0.Item1, 3);
        Assert.Equal(ForceField.Acceleration * 0.1f, heavy.Velocity.X - v0.Item2, 3);
    }

    /// <summary>
    /// The two scales are reached 3 units in from either marker, and the line through them runs on
    /// to the ends. Over 16 units that leaves 10 between them: at 8 the scale is 1 + 5/10 = 1.5, at
    /// 0 it is 1 - 3/10 = 0.7 and at 16 it is 2 + 3/10 = 2.3.
    /// </summary>
    [Theory]
    [InlineData(8f, 1.5f)]
    [InlineData(0.4f, 0.74f)]
    [InlineData(3f, 1f)]
    [InlineData(13f, 2f)]
    [InlineData(0f, 0.7f)]     // the start marker: the lowest the field gives
    [InlineData(16f, 2.3f)]    // the end marker: the highest
    [InlineData(25f, 2.3f)]    // beyond it, capped
    public void TheScaleFieldFollowsItsMarkersWithinItsCaps(float distance, float scale) =>
        Assert.Equal(scale, ScaleField.ScaleAt(distance, 16f, 1f, 2f), 3);

    [Fact]
    public void AShortScaleFieldNeverShrinksABodyToNothing()
    {
        // With 6 units the two insets of 3 meet and leave no length to divide by, so the first
        // scale is returned.
        Assert.Equal(1f, ScaleField.ScaleAt(2f, 6f, 1f, 2f));
        // Only 0.5 units lie between the insets here. At the start the line would give 0.2 - 6 ×
        // 0.8 = -4.6, which is raised to SmallestScale.
        Assert.Equal(ScaleField.SmallestScale, ScaleField.ScaleAt(0f, 6.5f, 0.2f, 1f));
        using var kit = new MachineryKit(gravity: false);
        kit.Spawn("Machinery/ScaleField", Vector3.Zero);
        var ball = kit.Ball(GE.BallType.WoodenBall, new Vector3(0, 0.5f, 0f));
        kit.Frames(3);
        // The ball sits midway between the markers, 8 units along, where the scale is 1.5.
        Assert.Equal(ScaleField.ScaleAt(8f, 16f, 1f, 2f), ball.Transform.LocalScale.X, 2);
    }

    [Fact]
    public void TheMassScalerWeighsABodyByItsSizeOnce()
    {
        using var kit = new MachineryKit(gravity: false);
        var own = kit.Body(Vector3.Zero, mass: 3f);
        own.Transform.LocalScale = new Vector3(2, 1, 1);
        own.SceneObject.AddComponent<RigidBodyMassScaler>();
        var other = kit.Body(new Vector3(5, 0, 0), mass: 2f);
        var holder = new SceneObject("Holder");
        holder.Transform.LocalScale = new Vector3(1.5f, 2f, 1f);
        // The scale is taken from the holder and the result goes to the other body: 1.5 × 2 × 1 =
        // 3, times 2 kg, makes 6.
        holder.AddComponent(new RigidBodyMassScaler { isOtherObject = true, otherObject = other.SceneObject });
        var flat = kit.Body(new Vector3(-5, 0, 0), mass: 2f);
        // A side of 0 would make the volume 0 and the body weightless, so its mass is left at 2.
        flat.Transform.LocalScale = new Vector3(1, 0, 1);
        flat.SceneObject.AddComponent<RigidBodyMassScaler>();
        kit.Frames(2);
        // Shrinking the body back must not change its mass again, as the scaler works once and
        // does not follow later changes of size.
        own.Transform.LocalScale = Vector3.One;
        kit.Frames(2);
        Assert.Equal((6f, 6f, 2f), (own.Mass, other.Mass, flat.Mass));
    }

    /// <summary>
    /// Exactly 200 is not yet hot enough to be cooled; the temperature has to be above it.
    /// </summary>
    [Theory]
    [InlineData(200f, false)]
    [InlineData(200.5f, true)]
    public void ACoolingVolumePutsOutAHotBallHalfASecondLater(float temperature, bool cooled)
    {
        using var kit = new MachineryKit(gravity: false);
        kit.Spawn(CoolingTemplates.MistPath, Vector3.Zero);
        // The stone ball neither burns nor cools by itself here: no level air pulls at it.
        var ball = kit.Ball(GE.BallType.StoneBall, new Vector3(0, 0.8f, -3f));
        BallStatus.temperature = temperature;
        ball.Velocity = new Vector3(0, 0, 6f);
        // After 0.4 s the ball has covered 2.4 units and is still as hot as before; the cooling
        // shows only in the second 40 frames.
        kit.Frames(40);
        Assert.Equal(temperature, BallStatus.temperature);
        kit.Frames(40);
        Assert.Equal(cooled ? MachineryTuning.CoolingTarget : temperature, BallStatus.temperature);
        // The puff of smoke, with its hiss.
        Assert.Equal(cooled ? 1 : 0, kit.Engine.FindObjectsOfType<AudioSource>().Count(a => a.Clip == MachinerySounds.Hiss));
    }

    [Fact]
    public void LightningStrikesWithinItsIntervalsTheSameWayEveryTime()
    {
        using var kit = new MachineryKit(gravity: false);
        var look = new SkyLook { AmbientIntensity = 0.6f };
        new SceneObject("Sky").AddComponent(new Sky { Look = look });
        var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.Position = new Vector3(0, 2, -5);
        cam.AddComponent(new Camera());
        var a = LightningTemplates.BuildGenerator(seed: 7);
        var b = LightningTemplates.BuildGenerator(seed: 7);
        kit.Frames(1);
        var waits = new List<float>();
        // Two generators with one seed have to draw the same waits. 400 draws are enough for the
        // shortest and the longest to come within 1 second of the limits checked below.
        for (int i = 0; i < 400; i++)
        {
            a.CreateNewThunderThreshold();
            b.CreateNewThunderThreshold();
            Assert.Equal(a.nextThunderThrshold, b.nextThunderThrshold);
            waits.Add(a.nextThunderThrshold);
        }
        Assert.InRange(waits.Min(), Thunder.MinInterval, Thunder.MinInterval + 1f);
        Assert.InRange(waits.Max(), Thunder.MaxInterval - 1f, Thunder.MaxInterval);
        // The index is the value rounded up, less one: 1 gives 0, 1.01 gives 1 and 5 gives 4. A
        // value of 0 would give -1 and is held at 0.
        Assert.Equal((0, 0, 1, 3, 4), (Thunder.ClipIndex(0f), Thunder.ClipIndex(1f), Thunder.ClipIndex(1.01f), Thunder.ClipIndex(4f), Thunder.ClipIndex(5f)));

        // A strike comes when the wait is up: a flash and a clap.
        float wait = a.nextThunderThrshold;
        // Stops two frames short of the strike to show that none comes early; the next four frames
        // then step across the moment.
        kit.Frames((int)(wait * 100f) - 2);
        Assert.Equal(0, kit.Count<ThunderFlash>());
        kit.Frames(4);
        // At least one and not exactly one, because both generators hold the same wait and may
        // flash together.
        Assert.True(kit.Count<ThunderFlash>() >= 1);
        Assert.True(a.GetComponent<AudioSource>()!.IsPlaying);
        // The whole scene brightens, the bolt stands far off in the sky, and afterwards the light is as it was.
        Assert.True(look.AmbientIntensity > 0.8f, $"{look.AmbientIntensity}");
        var bolt = kit.Engine.FindObjectOfType<ThunderFlash>()!.Transform.GetChild(0);
        Assert.True(Vector3.Distance(bolt.Position, cam.Transform.Position) > 100f);
        kit.Frames(100);
        Assert.Equal(0, kit.Count<ThunderFlash>());
        // Compared without tolerance: the flash has to restore the intensity it found, or repeated
        // strikes would slowly shift the light.
        Assert.Equal(0.6f, look.AmbientIntensity);
    }

    [Fact]
    public void DegenerateFieldsAndBodiesGoneMidFieldPushNothingWrong()
    {
        using var kit = new MachineryKit(gravity: false);
        // A wind zone with no height, force and scale fields whose markers coincide.
        var wind = kit.Spawn("Machinery/WindZone", new Vector3(0, 0, 0));
        wind.GetComponent<BoxCollider>()!.Size = new Vector3(3.6f, 0f, 3.6f);
        wind.GetComponent<WindZone>()!.maxDistance = 0f;
        var force = kit.Spawn("Machinery/ForceField", new Vector3(20, 0, 0));
        // With both markers on one spot the field has no direction and no length, and normalising
        // such a vector would give NaN.
        force.Transform.GetChild(1).Position = force.Transform.GetChild(0).Position;
        var scale = kit.Spawn("Machinery/ScaleField", new Vector3(40, 0, 0));
        scale.Transform.GetChild(1).Position = scale.Transform.GetChild(0).Position;
        // The machines stand 20 units apart, so each body meets only the one it was placed in.
        var bodies = new[] { kit.Body(new Vector3(0, 0, 0)), kit.Body(new Vector3(20, 1, 0)), kit.Body(new Vector3(40, 1, 0)) };
        kit.Frames(5);
        foreach (var b in bodies)
        {
            Assert.Equal(Vector3.Zero, b.Velocity);
            Assert.True(float.IsFinite(b.Transform.LocalScale.X) && b.Transform.LocalScale.X >= ScaleField.SmallestScale);
        }
        // Bodies destroyed while fields and a magnet act on them, and a crate blowing up beside them.
        kit.Spawn("Machinery/ScaleField", new Vector3(60, 0, 0));
        kit.Spawn("Machinery/Magnet", new Vector3(80, 0, 0));
        var crate = kit.Spawn(ExplosiveCrateTemplates.CratePath, new Vector3(82, 0, 0));
        var doomed = new[] { kit.Body(new Vector3(60, 1, 2)), kit.Body(new Vector3(80.8f, 0.5f, 2f), tag: "IronBall"), kit.Body(new Vector3(82, 0.5f, -1.5f)) };
        kit.Frames(3);
        // The bodies go after three frames under the fields, and the blast follows with no frame
        // between, so machines that still hold a reference to them must cope with that.
        foreach (var d in doomed) SceneObject.Destroy(d.SceneObject);
        crate.GetComponent<TNT>()!.TNTBoom();
        kit.Frames(5);
        Assert.All(kit.Engine.FindObjectsOfType<Rigidbody>(), b => Assert.True(float.IsFinite(b.Velocity.X) && float.IsFinite(b.Velocity.Y) && float.IsFinite(b.Velocity.Z)));
    }
}
