/*
 * Pins the life of scene objects and components: the order of their hooks, activation,
 * destruction, lookup, scene changes and transforms. Most tests attach Probe components that write
 * into a shared list, run some frames on a headless host, and compare the list with the exact
 * expected order. The list is cleared between phases, so each comparison shows only what the last
 * action caused. Objects made without naming an engine rely on the host having been created first.
 * Activation takes effect at once, whereas destruction and scene loads wait for the end of the
 * frame.
 */
using System.Numerics;
using Rolvia.Platform;

namespace Rolvia.Tests.Platform.Core;

public class LifecycleTests
{
    [Fact]
    public void SceneWakesEverythingBeforeAnythingStarts()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Engine.Scenes.Register("S", _ =>
        {
            var a = new SceneObject("A");
            a.AddComponent(new Probe { Journal = log, Label = "a" });
            var b = new SceneObject("B", a.Transform);
            b.AddComponent(new Probe { Journal = log, Label = "b" });
            var hidden = new SceneObject("Hidden");
            hidden.AddComponent(new Probe { Journal = log, Label = "h" });
            // The object is switched off after its probe was added, yet no "h" entry appears on
            // loading: waking waits until the whole builder has run.
            hidden.SetActive(false);
        });
        host.Load("S");
        // Awake and OnEnable run as a pair per object, the parent before its child, and Start
        // waits for the first frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, log);
        host.Frames(1);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start" }, log);

        // An inactive object runs nothing until it is activated; then it wakes at once and starts before its first update.
        log.Clear();
        // Inactive objects have to be asked for explicitly, since SceneObject.Find passes over
        // them.
        var hiddenObj = host.Engine.AllObjects(includeInactive: true).First(o => o.Name == "Hidden");
        hiddenObj.SetActive(true);
        Assert.Equal(new[] { "h.Awake", "h.OnEnable" }, log);
        host.Frames(1);
        Assert.Equal(new[] { "h.Awake", "h.OnEnable", "h.Start" }, log);
    }

    [Fact]
    public void ObjectBuiltDuringPlayWakesAtOnceAndStartsBeforeItsFirstUpdate()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // Built outside a scene builder, so there is nothing to wait for and the hooks run inside
        // AddComponent.
        var o = new SceneObject("Late");
        o.AddComponent(new Probe { Journal = log, Label = "x", LogFrames = true });
        Assert.Equal(new[] { "x.Awake", "x.OnEnable" }, log);
        host.Frames(1); // one 0.01 s frame: a fixed step, then the update
        Assert.Equal(new[] { "x.Awake", "x.OnEnable", "x.Start", "x.FixedUpdate", "x.Update" }, log);
    }

    [Fact]
    public void TemplateBuilderFieldsAreVisibleInWakeUpAndPlacementIsFinal()
    {
        using var host = new HeadlessHost();
        // Starts as zero, so reading (1, 2, 3) later proves that the position was set before Awake
        // ran.
        Vector3 seenAtAwake = default;
        string? seenChild = null;
        var t = host.Engine.Resources.Register("Extras/Thing", () =>
        {
            var root = new SceneObject("Thing");
            var child = new SceneObject("Stay", root.Transform);
            // The probe is added after the child exists, and its callback captures what Awake can
            // see; its own journal is thrown away.
            root.AddComponent(new Probe
            {
                Journal = new(),
                OnAwake = p => { seenAtAwake = p.Transform.Position; seenChild = p.Transform.Find("Stay")?.Name; },
            });
            return root;
        });
        var made = t.Instantiate(new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.Equal(new Vector3(1, 2, 3), seenAtAwake);
        Assert.Equal("Stay", seenChild);
        Assert.Same(made, host.Engine.Find("Thing"));
        // An unregistered name gives null rather than an exception.
        Assert.Null(host.Engine.Resources.Load("Extras/Nothing"));
    }

    [Fact]
    public void DeactivateDisablesDestroyTearsDownAtEndOfFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new SceneObject("P");
        parent.AddComponent(new Probe { Journal = log, Label = "p" });
        var child = new SceneObject("C", parent.Transform);
        child.AddComponent(new Probe { Journal = log, Label = "c" });
        host.Frames(1);
        log.Clear();

        parent.SetActive(false);
        // Switching off the parent reaches the child's hooks too, parent first.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, log);
        Assert.False(child.ActiveInHierarchy);
        // The child keeps its own flag; only the state worked out through its parents turns false.
        // That is why it comes back when the parent does.
        Assert.True(child.ActiveSelf);
        Assert.Null(SceneObject.Find("C"));

        // Brings both back to enabled, so that the destruction below has an OnDisable to send.
        parent.SetActive(true);
        log.Clear();
        SceneObject.Destroy(parent);
        Assert.Empty(log); // still alive until the frame ends
        Assert.False(parent.IsDestroyed);
        host.Frames(1);
        // The whole tree is disabled before any of it gets OnDestroy, so a component's OnDestroy
        // here runs when its relatives are already disabled.
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnDestroy", "c.OnDestroy" }, log);
        Assert.True(child.IsDestroyed);
        Assert.Null(SceneObject.Find("P"));
    }

    [Fact]
    public void ComponentsOfAKindAreListedInTheOrderAddedUntilDestroyed()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var o = new SceneObject("O");
        var a = o.AddComponent(new Probe { Journal = log, Label = "a" });
        o.AddComponent<Rigidbody>();
        var b = o.AddComponent(new Probe { Journal = log, Label = "b" });
        Assert.Equal(new[] { a, b }, o.GetComponents<Probe>());
        // Asking for the base type matches derived ones: two probes and the rigidbody. The
        // transform is not among them.
        Assert.Equal(3, o.GetComponents<Component>().Count);
        // Destroys the one component, not its object, and it too leaves the list only when the
        // frame ends.
        SceneObject.Destroy(a);
        host.Frames(1);
        Assert.Equal(new[] { b }, o.GetComponents<Probe>());
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Doomed");
        SceneObject.Destroy(o, 1f);
        host.Seconds(0.9);
        Assert.False(o.IsDestroyed);
        host.Engine.Clock.TimeScale = 0;
        // Two seconds of frames pass with game time stopped, so the remaining 0.1 s does not run
        // down.
        host.Frames(200);
        Assert.False(o.IsDestroyed);
        host.Engine.Clock.TimeScale = 1;
        // 0.9 + 0.2 s passes the 1 s mark.
        host.Seconds(0.2);
        Assert.True(o.IsDestroyed);
    }

    [Fact]
    public void FindsByNamePathAndTag()
    {
        using var host = new HeadlessHost();
        var ctrl = new SceneObject("BallController");
        var sw = new SceneObject("BallSwitcher", ctrl.Transform);
        // Has the same name as the child above but no parent, so the path lookup must tell them
        // apart.
        var other = new SceneObject("BallSwitcher") { Tag = "Ball" };
        var decoy = new SceneObject("Deco") { Tag = "Ball" };
        Assert.Same(sw, SceneObject.Find("BallController/BallSwitcher"));
        Assert.Equal(new[] { other, decoy }, SceneObject.FindGameObjectsWithTag("Ball"));
        decoy.SetActive(false);
        // Tag lookup leaves out inactive objects, as lookup by name does.
        Assert.Equal(new[] { other }, SceneObject.FindGameObjectsWithTag("Ball"));
        Assert.Null(SceneObject.Find("Nope/BallSwitcher"));
    }

    [Fact]
    public void SurvivorsOutliveSceneLoadsAndTheRestIsDestroyed()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        host.Engine.Scenes.Register("One", _ =>
        {
            var keep = new SceneObject("Music");
            keep.AddComponent(new Probe { Journal = log, Label = "keep" });
            // Marks the object while its scene is still being built, and the mark holds for the
            // later load.
            SceneObject.DontDestroyOnLoad(keep);
            new SceneObject("Road").AddComponent(new Probe { Journal = log, Label = "road" });
        });
        host.Engine.Scenes.Register("Two", _ => new SceneObject("Menu"));
        host.Load("One");
        host.Frames(2);
        log.Clear();

        host.Engine.Scenes.LoadScene("Two");
        Assert.NotNull(SceneObject.Find("Road")); // loads happen at the end of the frame
        host.Frames(1);
        Assert.Equal("Two", host.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(SceneObject.Find("Music"));
        Assert.NotNull(SceneObject.Find("Menu"));
        Assert.Null(SceneObject.Find("Road"));
        // No "keep" entry: the survivor is neither disabled nor woken again by the change of
        // scene.
        Assert.Equal(new[] { "road.OnDisable", "road.OnDestroy" }, log);
    }

    [Fact]
    public void EulerAnglesRoundTripInTheGamesConvention()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("R");
        // Covers yaw alone, a pitch given as a near-full turn, and all three axes together.
        foreach (var e in new[] { new Vector3(0, 87, 0), new Vector3(30, 355, 0), new Vector3(10, 200, 45), new Vector3(350, 90, 270) })
        {
            o.Transform.EulerAngles = e;
            var back = o.Transform.EulerAngles;
            // Compares the rotations rather than the numbers, because different angle triples can
            // describe the same rotation.
            Assert.True(MathUtil.Angle(MathUtil.Euler(back), MathUtil.Euler(e)) < 0.01f, $"{e} came back as {back}");
            Assert.InRange(back.Y, 0f, 360f);
        }
        // Yaw 90 turns forward (+Z) to +X.
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        Assert.True(Vector3.Distance(o.Transform.Forward, Vector3.UnitX) < 1e-5f);
        // The object stands at the origin, so a target on the negative Z axis means half a turn.
        o.Transform.LookAt(new Vector3(0, 0, -5));
        Assert.InRange(o.Transform.EulerAngles.Y, 179.99f, 180.01f);
    }

    [Fact]
    public void ParentingKeepsWorldPlacementWhenAsked()
    {
        using var host = new HeadlessHost();
        var p = new SceneObject("P");
        p.Transform.Position = new Vector3(10, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 90, 0);
        p.Transform.LocalScale = new Vector3(2, 2, 2);
        var c = new SceneObject("C");
        c.Transform.Position = new Vector3(10, 0, 4);
        // The world offset from the parent is (0, 0, 4). Undoing the parent's yaw of 90 turns it
        // into (-4, 0, 0), and dividing by the scale of 2 gives the local (-2, 0, 0).
        c.Transform.SetParent(p.Transform);
        Assert.True(Vector3.Distance(new Vector3(10, 0, 4), c.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(-2, 0, 0), c.Transform.LocalPosition) < 1e-4f);
        int before = c.Transform.Version;
        p.Transform.Position = new Vector3(0, 5, 0);
        // Moving the parent must change the child's version too, or anything that compares
        // versions would miss the move.
        Assert.NotEqual(before, c.Transform.Version);
        // The child keeps its offset of 4 along Z from the parent's new place.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 4), c.Transform.Position) < 1e-4f);
    }
}
