using System.Numerics;

namespace Rolvia.Platform.Rendering;

/// <summary>
/// Everything drawable that is live in one engine: renderers, cameras, lights, skies and particle
/// systems register here while enabled. It owns the environment settings, the quality level, the
/// static batches and the last frame's statistics, and it runs the particles every frame. Renderers
/// read it; no window is needed for any of it.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly IndexedList<MeshRenderer> renderers = new();
    private readonly IndexedList<Camera> cameras = new();
    private readonly IndexedList<Light> lights = new();
    private readonly IndexedList<ParticleSystem> particleSystems = new();
    private readonly List<Sky> skies = new();
    private readonly List<PostProcessVolume> volumes = new();
    private readonly IndexedList<InterpolatedTransform> interpolated = new();
    private readonly List<Camera> ordered = new();
    private bool camerasDirty = true;

    public static RenderWorld Of(Engine engine) => engine.GetSystem<RenderWorld>() ?? engine.AddSystem(new RenderWorld());

    /// <summary>After physics and game systems: particles move once the frame's logic is done.</summary>
    public int Order => 1000;

    public RenderSettings Settings { get; } = new();
    public QualitySettings Quality { get; } = new();
    public RenderStats Stats { get; } = new();
    public StaticBatcher Batcher { get; } = new();

    /// <summary>
    /// Whether particles move at all. A host that draws nothing turns it off: no rule of the game reads
    /// a particle, and rain that meets the course casts a ray per drop every frame, most of a headless
    /// frame on a rainy course.
    /// </summary>
    public bool SimulatesParticles { get; set; } = true;

    /// <summary>The world's answer to "does this particle hit something"; the physics layer sets it.</summary>
    public ParticleRaycast? ParticleRaycast { get; set; }

    /// <summary>Renderers drawn on their own (not static).</summary>
    public IReadOnlyList<MeshRenderer> DynamicRenderers => renderers.Items;
    public IReadOnlyList<Camera> Cameras => cameras.Items;
    public IReadOnlyList<Light> Lights => lights.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems.Items;

    /// <summary>The look of the most recently enabled sky object, or the settings' own.</summary>
    public SkyLook CurrentLook => skies.Count > 0 ? skies[^1].Look : Settings.Look;

    /// <summary>The grading in force: the latest enabled volume's profile, else the current look's.</summary>
    public ColorGrading CurrentGrading
    {
        get
        {
            for (int i = volumes.Count - 1; i >= 0; i--)
                if (volumes[i].profile is { } p) return p.Grading;
            return CurrentLook.Grading;
        }
    }

    /// <summary>The sun: the settings' choice while it is live, else the brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            var s = Settings.Sun;
            if (s != null && s.IsActiveAndEnabled && s.Type == LightType.Directional) return s;
            Light? best = null;
            var all = lights.List;
            for (int i = 0; i < all.Count; i++)
                if (all[i] is var l && l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera", else the lowest-depth camera drawing to the window.</summary>
    public Camera? MainCamera
    {
        get
        {
            var all = cameras.List;
            for (int i = 0; i < all.Count; i++) if (all[i].CompareTag("MainCamera")) return all[i];
            CamerasInDrawOrder();
            for (int i = 0; i < ordered.Count; i++) if (ordered[i].TargetTexture == null) return ordered[i];
            return null;
        }
    }

    /// <summary>Cameras by depth, lowest first (equal depths keep their enabling order).</summary>
    public IReadOnlyList<Camera> CamerasInDrawOrder()
    {
        if (camerasDirty)
        {
            ordered.Clear();
            ordered.AddRange(cameras.Items);
            // An insertion sort: stable (enabling order breaks ties), in place and free of garbage, and
            // there are only a few cameras.
            for (int i = 1; i < ordered.Count; i++)
            {
                var c = ordered[i];
                int j = i - 1;
                while (j >= 0 && ordered[j].Depth > c.Depth) { ordered[j + 1] = ordered[j]; j--; }
                ordered[j + 1] = c;
            }
            camerasDirty = false;
        }
        return ordered;
    }

    /// <summary>A camera's depth changed: sort again before the next frame.</summary>
    internal void CameraOrderChanged() => camerasDirty = true;

    internal void Register(MeshRenderer r)
    {
        if (r.IsStatic) Batcher.Add(r);
        else renderers.Add(r);
    }

    internal void Unregister(MeshRenderer r)
    {
        if (!Batcher.Remove(r)) renderers.Remove(r);
        r.IsBatched = false;
    }

    internal void RendererChanged(MeshRenderer r)
    {
        if (r.IsStatic) Batcher.MarkChanged(r);
    }

    internal void Register(Camera c) { cameras.Add(c); camerasDirty = true; }
    internal void Unregister(Camera c) { cameras.Remove(c); camerasDirty = true; }
    internal void Register(Light l) => lights.Add(l);
    internal void Unregister(Light l) => lights.Remove(l);
    internal void Register(ParticleSystem p) => particleSystems.Add(p);
    internal void Unregister(ParticleSystem p) => particleSystems.Remove(p);
    internal void Register(Sky s) { skies.Remove(s); skies.Add(s); }
    internal void Unregister(Sky s) => skies.Remove(s);
    internal void Register(InterpolatedTransform t) => interpolated.Add(t);
    internal void Unregister(InterpolatedTransform t) => interpolated.Remove(t);
    internal void Register(PostProcessVolume v) { volumes.Remove(v); volumes.Add(v); }
    internal void Unregister(PostProcessVolume v) => volumes.Remove(v);

    /// <summary>After the step's physics (this system runs last): the poses drawing interpolates between.</summary>
    public void FixedStep(float dt)
    {
        var list = interpolated.List;
        for (int i = 0; i < list.Count; i++) list[i].RecordStep();
    }

    /// <summary>Where a transform is drawn: its world matrix, moved with the smoothed object it belongs to.</summary>
    public static Matrix4x4 DrawnMatrix(Transform t)
    {
        var m = t.LocalToWorldMatrix;
        for (var a = t; a != null; a = a.Parent)
            if (a.Interpolation is { } ip) return m * ip.Delta;
        return m;
    }

    /// <summary>A camera's drawn position and rotation (it follows a smoothed object it hangs under).</summary>
    public static void DrawnPose(Transform t, out Vector3 position, out Quaternion rotation)
    {
        position = t.Position;
        rotation = t.Rotation;
        for (var a = t; a != null; a = a.Parent)
            if (a.Interpolation is { } ip)
            {
                var d = ip.Delta;
                position = Vector3.Transform(position, d);
                Matrix4x4.Decompose(d, out _, out var dr, out _);
                // Concatenation order: the camera's own rotation, then the smoothing.
                rotation = Quaternion.Normalize(Quaternion.Concatenate(rotation, dr));
                return;
            }
    }

    public void Frame(float dt)
    {
        var smoothed = interpolated.List;
        float fraction = Engine.HasCurrent ? Engine.Current.Clock.FixedStepFraction : 0f;
        for (int i = 0; i < smoothed.Count; i++) smoothed[i].PrepareDraw(fraction);
        var list = particleSystems.List;
        if (SimulatesParticles)
            for (int i = 0; i < list.Count; i++) list[i].Simulate(dt);
        camerasDirty = true;
    }

    /// <summary>Counts scenes gone: what was sized or uploaded for the things of one scene is done anew for the next.</summary>
    public int Generation { get; private set; }

    public void SceneUnloading(Scene scene)
    {
        Settings.Reset();
        Generation++;
    }
}

/// <summary>A list with O(1) removal that keeps no duplicates (order changes on removal).</summary>
internal sealed class IndexedList<T> where T : class
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => items;
    /// <summary>The same list, for loops that must not box an enumerator.</summary>
    internal List<T> List => items;
    public int Count => items.Count;

    public bool Add(T item)
    {
        if (index.ContainsKey(item)) return false;
        index[item] = items.Count;
        items.Add(item);
        return true;
    }

    public bool Remove(T item)
    {
        if (!index.Remove(item, out int i)) return false;
        var last = items[^1];
        items.RemoveAt(items.Count - 1);
        if (i < items.Count)
        {
            items[i] = last;
            index[last] = i;
        }
        return true;
    }

    public bool Contains(T item) => index.ContainsKey(item);
}
