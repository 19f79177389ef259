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
    private readonly List<Camera> ordered = new();
    private bool camerasDirty = true;

    public static RenderWorld Of(Engine engine) => engine.GetSystem<RenderWorld>() ?? engine.AddSystem(new RenderWorld());

    /// <summary>After physics and game systems: particles move once the frame's logic is done.</summary>
    public int Order => 1000;

    public RenderSettings Settings { get; } = new();
    public QualitySettings Quality { get; } = new();
    public RenderStats Stats { get; } = new();
    public StaticBatcher Batcher { get; } = new();

    /// <summary>The world's answer to "does this particle hit something"; the physics layer sets it.</summary>
    public ParticleRaycast? ParticleRaycast { get; set; }

    /// <summary>Renderers drawn on their own (not static).</summary>
    public IReadOnlyList<MeshRenderer> DynamicRenderers => renderers.Items;
    public IReadOnlyList<Camera> Cameras => cameras.Items;
    public IReadOnlyList<Light> Lights => lights.Items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems.Items;

    /// <summary>The look of the most recently enabled sky object, or the settings' own.</summary>
    public SkyLook CurrentLook => skies.Count > 0 ? skies[^1].Look : Settings.Look;

    /// <summary>The sun: the settings' choice while it is live, else the brightest enabled directional light.</summary>
    public Light? Sun
    {
        get
        {
            var s = Settings.Sun;
            if (s != null && s.IsActiveAndEnabled && s.Type == LightType.Directional) return s;
            Light? best = null;
            foreach (var l in lights.Items)
                if (l.Type == LightType.Directional && (best == null || l.Intensity > best.Intensity)) best = l;
            return best;
        }
    }

    /// <summary>The enabled camera tagged "MainCamera", else the lowest-depth camera drawing to the window.</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in cameras.Items) if (c.CompareTag("MainCamera")) return c;
            foreach (var c in CamerasInDrawOrder()) if (c.TargetTexture == null) return c;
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
            // A stable sort: insertion order breaks ties.
            var keyed = ordered.Select((c, i) => (c, i)).OrderBy(x => x.c.Depth).ThenBy(x => x.i).Select(x => x.c).ToList();
            ordered.Clear();
            ordered.AddRange(keyed);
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

    public void FixedStep(float dt) { }

    public void Frame(float dt)
    {
        var list = particleSystems.Items;
        for (int i = 0; i < list.Count; i++) list[i].Simulate(dt);
        camerasDirty = true;
    }

    public void SceneUnloading(Scene scene) => Settings.Reset();
}

/// <summary>A list with O(1) removal that keeps no duplicates (order changes on removal).</summary>
internal sealed class IndexedList<T> where T : class
{
    private readonly List<T> items = new();
    private readonly Dictionary<T, int> index = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<T> Items => items;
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
