/*
 * Checks keys, doors, rush doors, triggers and start-up switches by placing the game's templates
 * in a headless MovingKit world, stepping physics and reading the components' public state. Where
 * a ball is needed, BallOnRoad lays the floor and RollThrough then sends the ball at one object
 * after another. The tests lean on static state: the kit zeroes LevelStatus.keys and
 * GetLifeOrSth.keyCount when made and when disposed, so a test sets its own key count only after
 * making the kit. Fields such as tags and timers are set on a placed object before the steps that
 * should see them.
 */
using System.Numerics;
using Kelnort.Rolvia;
using Rolvia.Platform;
using Rolvia.Platform.Logging;

namespace Rolvia.Tests.Machinery;

/// <summary>Keys and the doors that use them, laser doors, rush doors, triggers and the walls they hide.</summary>
public class GateTests
{
    /// <summary>Rolls the ball through a point: placed just before it and pushed along +z.</summary>
    private static void RollThrough(MovingKit kit, Rigidbody ball, Vector3 at, int steps = 150)
    {
        // Starts 2.5 units short of the point, so at 6 units/s and 100 steps a second the ball
        // needs about 42 steps to get there. Position and velocity are overwritten but spin is
        // not, so one ball can serve several calls and carries its rotation from one to the next.
        ball.Position = at - new Vector3(0, 0, 2.5f);
        ball.Velocity = new Vector3(0, 0, 6f);
        kit.Steps(steps);
    }

    private static Rigidbody BallOnRoad(MovingKit kit)
    {
        // The box is 1 high and centred at -0.5, which puts its top at y 0, where a ball of radius
        // 0.5 rests with its centre at 0.5. It covers x from -5 to 5 and z from -100 to 100.
        var floor = kit.Object("Floor", new Vector3(0, -0.5f, 0));
        floor.AddComponent(new BoxCollider { Size = new Vector3(10, 1, 200) });
        return kit.Ball(new Vector3(0, 0.5f, -20f));
    }

    [Theory]
    [InlineData(0, 0, false, false)]   // no key: the first door stays shut
    [InlineData(1, 0, true, false)]    // one key opens one door, and the next stays shut
    [InlineData(2, 0, true, true)]     // two doors need two keys
    [InlineData(2, 1, true, true)]     // and a key taken before leaves one over
    public void Keys_open_as_many_doors_as_were_taken(int keys, int spare, bool firstOpens, bool secondOpens)
    {
        using var kit = new MovingKit();
        var ball = BallOnRoad(kit);
        // Has to follow the kit's construction, which sets the count to 0.
        LevelStatus.keys = spare;
        var first = kit.Place("Machinery/LockedDoor", new Vector3(0, 0, 20)).GetComponent<LockedDoor>()!;
        var second = kit.Place("Machinery/LockedDoor", new Vector3(0, 0, 40)).GetComponent<LockedDoor>()!;
        // Keys lie at z -10 and -4, ahead of the doors. Sixty steps at 6 units/s carry the ball
        // 3.6 units at most, from 2.5 before a key to about 1 past it, so each roll meets one key.
        var keyObjects = Enumerable.Range(0, keys).Select(i => kit.Place("Extras/Key", new Vector3(0, 0, -10 + i * 6)).GetComponent<DoorKeys>()!).ToList();
        foreach (var k in keyObjects) RollThrough(kit, ball, k.Transform.Position, 60);
        Assert.All(keyObjects, k => Assert.True(k.isCatched && !k.doorKey!.ActiveSelf && k.keyExplode!.ActiveSelf));
        Assert.Equal(keys + spare, LevelStatus.keys);
        // The pick-up score grows by 5 for each key taken in the level; the spare key was written
        // straight into the count and adds nothing here.
        Assert.Equal(5f * keys, GetLifeOrSth.keyCount);

        // The 150 steps cover 9 units at most, from z 17.5 to 26.5, so this roll cannot reach the
        // second door at z 40.
        RollThrough(kit, ball, first.Transform.Position);
        Assert.Equal(firstOpens, first.isOpened);
        Assert.Equal(!firstOpens, first.doorCollider!.ActiveSelf);
        // A shut door stops the ball; an open one lets it through.
        Assert.Equal(firstOpens, ball.Transform.Position.Z > first.Transform.Position.Z);
        // The second door lies behind the first and is tried only once the first has let the ball
        // by. With no key the ball is left at the first door.
        if (firstOpens)
        {
            Assert.Same(MovingPartLooks.OpenLight, first.doorMeshRenderer!.GetMaterial(1));
            Assert.Same(MovingPartLooks.SignOpen, first.doorShowMeshRenderer!.Material);
            RollThrough(kit, ball, second.Transform.Position);
            Assert.Equal(secondOpens, second.isOpened);
        }
        // Each opened door uses up one key. With two keys and one spare, 2 + 1 - 2 leaves 1; with
        // one key and no spare, the count ends at 0.
        int used = (firstOpens ? 1 : 0) + (secondOpens ? 1 : 0);
        Assert.Equal(keys + spare - used, LevelStatus.keys);
    }

    [Fact]
    public void The_start_up_switches_act_when_their_object_is_made()
    {
        using var kit = new MovingKit();
        // A static that other tests can read, so the finally block puts it back even when an
        // assertion throws.
        var before = Kelnort.Rolvia.Platform.targetPlatform;
        try
        {
            var a = kit.Object("A", Vector3.Zero);
            a.SetActive(false);
            var b = kit.Object("B", Vector3.Zero);
            b.SetActive(false);
            var holder = new SceneObject(kit.Host.Engine, "Switches", null);
            // The holder is switched off before its components are added, which keeps them from
            // acting on being added. The assertion before SetActive(true) proves it: both targets
            // are still off, so what follows comes from the activation alone.
            holder.SetActive(false);
            holder.AddComponent(new AutoActive { activeGameObject = a });
            holder.AddComponent(new PlatformSwitch { MobileON = b });
            holder.AddComponent(new SwitchPlatform { targetPlatform = Kelnort.Rolvia.Platform.platform.Android });
            Assert.False(a.ActiveSelf || b.ActiveSelf);
            holder.SetActive(true);
            Assert.True(a.ActiveSelf && b.ActiveSelf);
            Assert.Equal(Kelnort.Rolvia.Platform.platform.Android, Kelnort.Rolvia.Platform.targetPlatform);
        }
        finally { Kelnort.Rolvia.Platform.targetPlatform = before; }
    }

    [Fact]
    public void A_sixth_key_stays_where_it_is()
    {
        using var kit = new MovingKit();
        var ball = BallOnRoad(kit);
        // Fills the count to its limit, again after the kit has zeroed it, so the key on the road
        // is one too many.
        LevelStatus.keys = DoorKeys.MaxKeys;
        var key = kit.Place("Extras/Key", new Vector3(0, 0, 0)).GetComponent<DoorKeys>()!;
        RollThrough(kit, ball, Vector3.Zero, 60);
        Assert.False(key.isCatched);
        Assert.True(key.doorKey!.ActiveSelf);
        Assert.Equal(DoorKeys.MaxKeys, LevelStatus.keys);
    }

    [Fact]
    public void The_key_row_lights_one_icon_per_key_held()
    {
        using var kit = new MovingKit();
        var hud = LevelHud.Build();
        var row = hud.SceneObject.GetComponentInChildren<ShowKeys>()!;
        // The steps go up, down and up again, so icons must also go dark: from 2 held to 1, the
        // second icon has to switch off.
        foreach (var (held, lit) in new[] { (0, 0), (2, 2), (1, 1), (5, 5) })
        {
            LevelStatus.keys = held;
            // The row follows the key count on a rendered frame, so a frame is run here and not a
            // physics step.
            kit.Host.Frames(1);
            Assert.Equal(lit, row.keys.Count(k => k!.Visible));
            // Together with the count above this fixes the exact set: if 2 are lit and the first 2
            // are lit, the rest are dark.
            Assert.True(row.keys.Take(lit).All(k => k!.Visible), "the first icons light first");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    public void A_laser_door_opens_the_step_after_its_timer_is_set_and_shuts_that_many_steps_later(int n)
    {
        using var kit = new MovingKit();
        var root = kit.Place("Machinery/LaserDoor", Vector3.Zero);
        // With the cycle disabled, the timer changes only through this test and the door's own
        // countdown.
        root.GetComponent<LaserDoorCycle>()!.Enabled = false;
        var door = root.GetComponent<LockedLaserDoors>()!;
        kit.Steps(2);
        Assert.False(door.isOpened);
        door.timer = n;
        kit.Steps(1);
        Assert.True(door.isOpened);
        Assert.False(door.doorCollider!.ActiveSelf);
        int open = 0;
        // For n = 1 the loop runs twice: one step takes the timer to 0, the next finds 0 and shuts
        // the door. The limit of 1000 turns a door that stays open into a failed count instead of
        // an endless loop.
        while (door.isOpened && open < 1000) { kit.Steps(1); open++; }
        Assert.Equal(n + 1, open);   // n steps counting down, then the step that finds 0 and shuts it
        Assert.True(door.doorCollider.ActiveSelf);
        Assert.Same(MovingPartLooks.LockedLight, door.doorLightMeshRenderer1!.Material);
    }

    [Fact]
    public void A_laser_doors_lamps_count_down_its_rhythm()
    {
        using var kit = new MovingKit();
        var root = kit.Place("Machinery/LaserDoor", Vector3.Zero);
        var door = root.GetComponent<LockedLaserDoors>()!;
        var cycle = root.GetComponent<LaserDoorCycle>()!;
        int Lit(Material m) => cycle.lamps.Count(l => l!.Material == m);
        kit.Steps(PlatformTuning.LaserClosedSteps / 2);
        Assert.False(door.isOpened);
        Assert.Equal(PlatformTuning.LaserLamps / 2, Lit(MovingPartLooks.SignLocked));
        // Brings the total to two steps past the closed phase, enough for the cycle to set the
        // timer and for the door to act on it a step later.
        kit.Steps(PlatformTuning.LaserClosedSteps / 2 + 2);
        Assert.True(door.isOpened);
        Assert.Equal(PlatformTuning.LaserLamps, Lit(MovingPartLooks.OpenLight));
        kit.Steps(PlatformTuning.LaserOpenSteps + 1);
        Assert.False(door.isOpened);
    }

    [Fact]
    public void A_rush_door_flings_the_ball_through_along_its_markers()
    {
        using var kit = new MovingKit();
        var ball = BallOnRoad(kit);
        kit.Place("Machinery/RushDoor", new Vector3(0, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
        // Begins 1.6 units before the door on the x axis, moving at 2 units/s; the 5 units/s asked
        // for below can therefore come only from the door.
        ball.Position = new Vector3(-1.6f, 0.5f, 0);
        ball.Velocity = new Vector3(2f, 0, 0);
        kit.Steps(100);
        // Turned a quarter, the door's markers run along +x: the ball leaves that way, much faster than it came.
        Assert.True(ball.Velocity.X > 5f, $"velocity {ball.Velocity}");
        // A push along the world's z axis, ignoring the door's rotation, would show up here.
        Assert.InRange(ball.Velocity.Z, -0.2f, 0.2f);
    }

    [Fact]
    public void A_trigger_hides_exactly_the_walls_of_its_tag_and_then_itself()
    {
        using var kit = new MovingKit();
        var ball = BallOnRoad(kit);
        SceneObject Wall(string tag, float z)
        {
            // Walls stand at x 20, well off the road, so the ball cannot touch them and only the
            // trigger can hide them.
            var w = kit.Place("Extras/DisappearWall", new Vector3(20, 0, z));
            w.GetComponent<TriggerEnterDisappear>()!.triggerTag = tag;
            return w;
        }
        var a1 = Wall("A", 0);
        var b = Wall("B", 5);
        var a2 = Wall("A", 10);
        var trigger = kit.Place("Extras/Trigger", new Vector3(0, 0, 0));
        trigger.GetComponent<Trigger>()!.triggerTag = "A";
        // Gives the trigger time to collect its walls. It gathers all three whatever their tag, so
        // the choice by tag is made later, when the ball enters.
        kit.Steps(2);
        Assert.Equal(3, trigger.GetComponent<Trigger>()!.triggerAll.Length);
        RollThrough(kit, ball, Vector3.Zero, 40);
        Assert.Equal((false, true, false, false), (a1.ActiveSelf, b.ActiveSelf, a2.ActiveSelf, trigger.ActiveSelf));
        // Pads and walls of one tag share a colour; another tag's differ.
        Assert.Same(TagColour.LookFor("A", wall: true), a1.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material);
        Assert.NotEqual(TagColour.SlotOf("A"), TagColour.SlotOf("B"));
    }

    [Theory]
    [InlineData("")]       // an empty tag never acts
    [InlineData("C")]      // a tag no wall carries: a log line, and the pad does nothing, not even hide itself
    public void A_trigger_without_walls_to_hide_does_nothing(string tag)
    {
        using var kit = new MovingKit();
        using var log = Log.Capture();
        var ball = BallOnRoad(kit);
        var wall = kit.Place("Extras/DisappearWall", new Vector3(20, 0, 0));
        wall.GetComponent<TriggerEnterDisappear>()!.triggerTag = "A";
        var trigger = kit.Place("Extras/Trigger", Vector3.Zero);
        trigger.GetComponent<Trigger>()!.triggerTag = tag;
        RollThrough(kit, ball, Vector3.Zero, 40);
        Assert.True(wall.ActiveSelf);
        Assert.True(trigger.ActiveSelf);
        // The two rows differ only in the log: tag "C" must report that it finds no wall, while
        // the empty tag must stay silent.
        Assert.Equal(tag != "", log.Lines.Any(l => l.Contains("finds no wall")));
    }
}
