using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using PColor = Rolvia.Platform.Mathematics.Color;
using Image = Raylib_cs.Image;
using PMesh = Rolvia.Platform.Rendering.Mesh;
using PTexture = Rolvia.Platform.Rendering.Texture;
using Rolvia.Platform.Logging;

namespace Rolvia.Desktop.Rendering;

/// <summary>One uploaded piece of a sub-mesh (a sub-mesh past 65,535 vertices is split, indices being 16-bit).</summary>
internal readonly record struct GpuPart(Raylib_cs.Mesh Mesh, int Vertices, int Triangles);

/// <summary>
/// GPU copies of platform meshes and textures, uploaded on first use and again when their version
/// changes; copies not drawn for a while are freed.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private const int MaxVertices = 65535;
    private const int EvictAfterFrames = 900;

    private sealed class MeshEntry
    {
        public int Version;
        public GpuPart[][] Subs = Array.Empty<GpuPart[]>();
        public int LastFrame;
    }

    private sealed class TextureEntry
    {
        public int Version;
        public Texture2D Texture;
        public int LastFrame;
    }

    private sealed class CubeEntry
    {
        public int Version;
        public Task<byte[]>? Making;
        public uint Id;
        public int Size;
        public int LastFrame;
    }

    private readonly Dictionary<int, CubeEntry> cubes = new();
    private readonly Dictionary<int, MeshEntry> meshes = new();
    private readonly Dictionary<int, TextureEntry> textures = new();
    private int frame;

    public int MeshCount => meshes.Count;

    private bool mipmaps = true;
    /// <summary>Whether textures get mip levels; changing it uploads them again.</summary>
    public bool Mipmaps
    {
        get => mipmaps;
        set
        {
            if (mipmaps == value) return;
            mipmaps = value;
            foreach (var e in textures.Values) Raylib.UnloadTexture(e.Texture);
            textures.Clear();
        }
    }

    public void BeginFrame() => frame++;

    public GpuPart[] Parts(PMesh mesh, int subMesh)
    {
        if (!meshes.TryGetValue(mesh.Id, out var e))
        {
            e = new MeshEntry { Version = int.MinValue };
            meshes[mesh.Id] = e;
        }
        if (e.Version != mesh.Version)
        {
            Free(e);
            e.Subs = Upload(mesh);
            e.Version = mesh.Version;
        }
        e.LastFrame = frame;
        return subMesh < e.Subs.Length ? e.Subs[subMesh] : Array.Empty<GpuPart>();
    }

    public void Forget(PMesh mesh)
    {
        if (meshes.Remove(mesh.Id, out var e)) Free(e);
    }

    public Texture2D Texture(PTexture t)
    {
        if (!textures.TryGetValue(t.Id, out var e))
        {
            e = new TextureEntry { Version = int.MinValue };
            textures[t.Id] = e;
        }
        if (e.Version != t.Version)
        {
            if (e.Texture.Id != 0) Raylib.UnloadTexture(e.Texture);
            e.Texture = UploadTexture(t, Mipmaps);
            e.Version = t.Version;
        }
        e.LastFrame = frame;
        return e.Texture;
    }

    /// <summary>
    /// The cube map made of panorama <paramref name="t"/> (<see cref="PanoramaCube"/>), or 0 while a
    /// worker still makes it: until then the sky looks the flat picture up itself.
    /// </summary>
    public uint Cubemap(PTexture t)
    {
        if (!cubes.TryGetValue(t.Id, out var e) || e.Version != t.Version)
        {
            if (e != null && e.Id != 0) Rlgl.UnloadTexture(e.Id);
            var pixels = t.Pixels;
            int w = t.Width, h = t.Height, size = PanoramaCube.FaceSizeFor(w);
            cubes[t.Id] = e = new CubeEntry { Version = t.Version, Size = size, Making = Task.Run(() => PanoramaCube.Faces(pixels, w, h, size)) };
        }
        e.LastFrame = frame;
        if (e.Making is { IsCompleted: true } made)
        {
            e.Making = null;
            if (made.IsCompletedSuccessfully)
                fixed (byte* p = made.Result) e.Id = Rlgl.LoadTextureCubemap(p, e.Size, PixelFormat.UncompressedR8G8B8A8, 1);
            else Log.Line($"renderer: the sky's cube map could not be made ({made.Exception?.InnerException?.Message}); the sky keeps the flat picture");
        }
        return e.Id;
    }

    /// <summary>Frees copies unused for a while (checked every few seconds).</summary>
    public void Evict()
    {
        if (frame % 300 != 0) return;
        // Ids gathered into one kept list: a query here made its lists and closures every five seconds of play.
        stale.Clear();
        foreach (var (id, entry) in meshes) if (frame - entry.LastFrame > EvictAfterFrames && !pinnedMeshes.Contains(id)) stale.Add(id);
        foreach (int id in stale)
        {
            Free(meshes[id]);
            meshes.Remove(id);
        }
        stale.Clear();
        foreach (var (id, entry) in textures) if (frame - entry.LastFrame > EvictAfterFrames && !pinnedTextures.Contains(id)) stale.Add(id);
        foreach (int id in stale)
        {
            Raylib.UnloadTexture(textures[id].Texture);
            textures.Remove(id);
        }
        foreach (var id in cubes.Where(kv => frame - kv.Value.LastFrame > EvictAfterFrames && kv.Value.Making == null).Select(kv => kv.Key).ToList())
        {
            if (cubes[id].Id != 0) Rlgl.UnloadTexture(cubes[id].Id);
            cubes.Remove(id);
        }
    }

    private readonly List<int> stale = new(64);

    // What the scene being played holds stays uploaded while it is played, in view or not: freed
    // after a while out of sight, it was uploaded again (its arrays made anew) on its next sight.
    private readonly HashSet<int> pinnedMeshes = new();
    private readonly HashSet<int> pinnedTextures = new();

    /// <summary>Forgets which copies the last scene kept; freeing them is left to <see cref="Evict"/>.</summary>
    public void UnpinAll()
    {
        pinnedMeshes.Clear();
        pinnedTextures.Clear();
    }

    /// <summary>Uploads <paramref name="mesh"/> now, if it is not, and keeps it until <see cref="UnpinAll"/>.</summary>
    public void Pin(PMesh mesh)
    {
        Parts(mesh, 0);
        pinnedMeshes.Add(mesh.Id);
    }

    /// <summary>Uploads <paramref name="texture"/> now, if it is not, and keeps it until <see cref="UnpinAll"/>.</summary>
    public void Pin(PTexture texture)
    {
        Texture(texture);
        pinnedTextures.Add(texture.Id);
    }

    public static Texture2D UploadTexture(PTexture t, bool allowMipmaps = true)
    {
        fixed (byte* p = t.Pixels)
        {
            var img = new Image { Data = p, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            bool mips = t.Mipmaps && allowMipmaps;
            if (mips) Raylib.GenTextureMipmaps(ref tex);
            Raylib.SetTextureFilter(tex, t.Filter switch
            {
                Platform.Rendering.TextureFilter.Point => Raylib_cs.TextureFilter.Point,
                Platform.Rendering.TextureFilter.Bilinear => Raylib_cs.TextureFilter.Bilinear,
                _ => mips ? Raylib_cs.TextureFilter.Trilinear : Raylib_cs.TextureFilter.Bilinear,
            });
            Raylib.SetTextureWrap(tex, t.Wrap == Platform.Rendering.TextureWrap.Clamp ? Raylib_cs.TextureWrap.Clamp : Raylib_cs.TextureWrap.Repeat);
            return tex;
        }
    }

    private static void Free(MeshEntry e)
    {
        foreach (var sub in e.Subs)
            foreach (var part in sub) Raylib.UnloadMesh(part.Mesh);
        e.Subs = Array.Empty<GpuPart[]>();
    }

    private static GpuPart[] UploadSub(PMesh mesh, int s, int[] remap)
    {
        var pos = mesh.Positions; var nrm = mesh.Normals; var uv = mesh.Uvs; var col = mesh.Colors;
        var idx = mesh.GetIndices(s);
        var parts = new List<GpuPart>();
        var verts = new List<int>();
        var local = new List<ushort>();
        void Flush()
        {
            if (local.Count == 0) return;
            parts.Add(Build(pos, nrm, uv, col, verts, local));
            foreach (var v in verts) remap[v] = -1;
            verts.Clear();
            local.Clear();
        }
        for (int k = 0; k + 2 < idx.Length; k += 3)
        {
            if (verts.Count + 3 > MaxVertices) Flush();
            for (int j = 0; j < 3; j++)
            {
                int v = idx[k + j];
                if (remap[v] < 0) { remap[v] = verts.Count; verts.Add(v); }
                local.Add((ushort)remap[v]);
            }
        }
        Flush();
        return parts.ToArray();
    }

    private static GpuPart[][] Upload(PMesh mesh)
    {
        var err = mesh.Validate();
        if (err != null)
        {
            Log.Line($"renderer: {err}; not drawn");
            return new GpuPart[mesh.SubMeshCount][].Select(_ => Array.Empty<GpuPart>()).ToArray();
        }
        var remap = new int[mesh.VertexCount];
        Array.Fill(remap, -1);
        var subs = new GpuPart[mesh.SubMeshCount][];
        for (int s = 0; s < subs.Length; s++) subs[s] = UploadSub(mesh, s, remap);
        return subs;
    }

    private static GpuPart Build(Vector3[] pos, Vector3[] nrm, Vector2[] uv, PColor[]? col, List<int> verts, List<ushort> indices)
    {
        int n = verts.Count;
        var m = new Raylib_cs.Mesh { VertexCount = n, TriangleCount = indices.Count / 3 };
        m.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        m.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        m.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        m.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Count * sizeof(ushort)));
        for (int i = 0; i < n; i++)
        {
            int v = verts[i];
            var p = pos[v]; var q = nrm[v]; var t = uv[v];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = q.X; m.Normals[i * 3 + 1] = q.Y; m.Normals[i * 3 + 2] = q.Z;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = t.Y;
            var c = col != null ? col[v] : PColor.White;
            m.Colors[i * 4] = ToByte(c.r); m.Colors[i * 4 + 1] = ToByte(c.g); m.Colors[i * 4 + 2] = ToByte(c.b); m.Colors[i * 4 + 3] = ToByte(c.a);
        }
        var span = CollectionsMarshal.AsSpan(indices);
        span.CopyTo(new Span<ushort>(m.Indices, indices.Count));
        Raylib.UploadMesh(ref m, false);
        // The GPU holds the vertices now; only the index pointer must stay (raylib draws indexed when it is set).
        Raylib.MemFree(m.Vertices); m.Vertices = null;
        Raylib.MemFree(m.Normals); m.Normals = null;
        Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        Raylib.MemFree(m.Colors); m.Colors = null;
        return new GpuPart(m, n, indices.Count / 3);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var e in meshes.Values) Free(e);
        meshes.Clear();
        foreach (var e in textures.Values) Raylib.UnloadTexture(e.Texture);
        textures.Clear();
        foreach (var e in cubes.Values) if (e.Id != 0) Rlgl.UnloadTexture(e.Id);
        cubes.Clear();
    }
}
