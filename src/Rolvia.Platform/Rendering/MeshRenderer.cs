namespace Rolvia.Platform.Rendering;

/// <summary>
/// Draws a mesh at its object's transform. Sub-mesh k uses material slot k (a sub-mesh without a
/// slot is not drawn). A static renderer is merged with its neighbours of the same material into a
/// chunk mesh: mark pieces that never move static, and they cost a fraction of a draw call each.
/// </summary>
public sealed class MeshRenderer : RenderComponent
{
    private Mesh? mesh;
    private Material?[] materials = Array.Empty<Material?>();
    private bool isStatic;
    private bool castShadows = true;
    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, params Material?[] materials)
    {
        this.mesh = mesh;
        this.materials = materials;
    }

    public Mesh? Mesh { get => mesh; set { mesh = value; Changed(); } }

    /// <summary>The material slots. Assign a new array (or call <see cref="SetMaterial"/>) to change them.</summary>
    public Material?[] Materials { get => materials; set { materials = value ?? Array.Empty<Material?>(); Changed(); } }

    /// <summary>Slot 0.</summary>
    public Material? Material
    {
        get => materials.Length > 0 ? materials[0] : null;
        set => SetMaterial(0, value);
    }

    public void SetMaterial(int slot, Material? material)
    {
        if (slot >= materials.Length) Array.Resize(ref materials, slot + 1);
        materials[slot] = material;
        Changed();
    }

    public Material? GetMaterial(int slot) => slot < materials.Length ? materials[slot] : null;

    /// <summary>Never moves: merged into chunk meshes with others of the same material.</summary>
    public bool IsStatic { get => isStatic; set { if (isStatic == value) return; World?.Unregister(this); isStatic = value; if (World != null) World.Register(this); } }

    public bool CastShadows { get => castShadows; set { castShadows = value; Changed(); } }

    /// <summary>
    /// A cheaper mesh with the same material slots, drawn instead of <see cref="Mesh"/> where the
    /// renderer's nearest point is beyond <see cref="FarMeshFrom"/> from the camera (not merged into chunks).
    /// </summary>
    public Mesh? FarMesh { get; set; }
    public float FarMeshFrom { get; set; } = float.PositiveInfinity;
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Drawn this frame by a chunk instead of on its own (set by the batcher).</summary>
    public bool IsBatched { get; internal set; }

    /// <summary>The mesh's box in world terms.</summary>
    public Bounds WorldBounds => mesh == null ? new Bounds(Transform.Position, default) : mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);

    private protected override void Register(RenderWorld world) => world.Register(this);
    private protected override void Unregister(RenderWorld world) => world.Unregister(this);

    private void Changed() => World?.RendererChanged(this);
}
