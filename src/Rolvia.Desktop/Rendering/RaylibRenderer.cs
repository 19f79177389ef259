/*
 * Draws the engine's scene through raylib and holds the GPU objects that takes. RenderFrame is the
 * main path: it uploads what is new, redraws the shadow map when due, fills the render-texture
 * cameras, then draws the window's cameras either straight to the window or into sceneTarget,
 * which Blur or PresentScene stretches over it. RenderCamera builds drawList, records a PassState
 * and hands the items to Draw, which picks a shader through LitFor and skips uniforms already set.
 * The methods share world, stats, pass and the shadow fields, so RenderFrame or RenderNow must set
 * world before anything is drawn.
 */
using System.Numerics;
using Raylib_cs;
using Rolvia.Platform;
using PCamera = Rolvia.Platform.Rendering.Camera;
using PColor = Rolvia.Platform.Mathematics.Color;
using PMaterial = Rolvia.Platform.Rendering.Material;
using PBlend = Rolvia.Platform.Rendering.BlendMode;
using PTexture = Rolvia.Platform.Rendering.Texture;
using RColor = Raylib_cs.Color;
using Rolvia.Platform.Logging;

namespace Rolvia.Desktop.Rendering;

/// <summary>
/// Draws a <see cref="RenderWorld"/> with raylib: a sun shadow map, then every camera (render-texture
/// cameras first, then the window's by depth) as sky, solids, see-through things and particles, and
/// the menu blur over the window's picture when it is asked for. Must be used on the window's thread
/// between BeginDrawing and EndDrawing (or, for <see cref="RenderNow"/>, anywhere after the window opened).
/// </summary>
public sealed unsafe partial class RaylibRenderer : IRenderBackend, IDisposable
{
    /// <summary>
    /// Texture units bound by hand. Draw gives rlMaterial an albedo texture only, so a texture
    /// bound up here stays in place across the draws of a pass.
    /// </summary>
    private const int ShadowSlot = 10;
    private const int PanoramaSlot = 11;

    private readonly GpuCache cache = new();
    /// <summary>
    /// The two shaders of the shadow pass: depth takes one world matrix per draw, depthInstanced
    /// one matrix per copy.
    /// </summary>
    private readonly LitShader depth, depthInstanced;
    /// <summary>The lit shader variants compiled so far, by <see cref="LitVariant.Index"/>.</summary>
    private readonly LitShader?[] litVariants = new LitShader?[LitVariant.Count];
    private readonly Shader blur;
    /// <summary>
    /// Filled on first use by DrawSky. Three yes-or-no choices (sun disc, panorama, cube map) make
    /// eight slots.
    /// </summary>
    private readonly SkyShader?[] skies = new SkyShader?[8];
    private readonly int blurDirection;
    /// <summary>
    /// One material serves all mesh draws. Draw overwrites its shader and albedo before use, so
    /// nothing may count on what an earlier draw left in it.
    /// </summary>
    private Raylib_cs.Material rlMaterial;
    /// <summary>
    /// Bound where a material has no texture: sampling it gives 1, so the material's colour comes
    /// through unchanged.
    /// </summary>
    private readonly Texture2D white;
    private readonly Texture2D softDot;
    private readonly DrawList drawList = new();
    private readonly DrawList shadowList = new();
    /// <summary>
    /// Keyed by RenderTexture.Id. An entry lives until Release or Dispose.
    /// </summary>
    private readonly Dictionary<int, RenderTexture2D> targets = new();
    /// <summary>
    /// Assembled in EnsureShadowMap from a framebuffer and a depth texture, with no colour texture.
    /// </summary>
    private RenderTexture2D shadowMap;
    private int shadowSize;
    /// <summary>
    /// The two blur pictures are a quarter of the scene's width and height, and EnsureScene makes
    /// and frees all three together.
    /// </summary>
    private RenderTexture2D sceneTarget, blurA, blurB;
    /// <summary>
    /// Belongs to the picture now in shadowMap, not to the current frame: when a frame skips the
    /// shadow redraw, both stay as they were and still match.
    /// </summary>
    private Matrix4x4 lightViewProj = Matrix4x4.Identity;
    private Frustum shadowVolume;
    /// <summary>
    /// True while shadowMap holds a finished picture made around shadowFor. RenderCamera needs both
    /// before it lets a pass receive shadows.
    /// </summary>
    private bool shadowReady;
    private PCamera? shadowFor;
    private long frameNumber;
    private RenderWorld? world;
    private RenderStats stats = new();
    /// <summary>
    /// With the next two fields, remembers whose uniforms SetMaterialUniforms set last, so a run of
    /// draws with one material sets them once. -1 stands for none.
    /// </summary>
    private int lastMaterialId = -1;
    private int lastShaderId = -1;
    private bool lastReceive;
    /// <summary>
    /// The lights picked for the current pass. Bit i of a light mask means entry i here and in
    /// pointColor, so the order must hold until the pass ends.
    /// </summary>
    private readonly Vector4[] pointPosRange = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] pointColor = new Vector4[Shaders.MaxPointLights];
    /// <summary>
    /// The lights of one mask, packed to the front for upload by SetPointLights.
    /// </summary>
    private readonly Vector4[] drawPosRange = new Vector4[Shaders.MaxPointLights];
    private readonly Vector4[] drawColor = new Vector4[Shaders.MaxPointLights];
    private readonly List<Light> pointScratch = new();
    private readonly NearestLight nearest = new();
    // Sorting a list by a comparer makes a delegate of it every time; this one is made once.
    private Comparison<Light>? byNearest;

    /// <summary>Orders point lights by how far the view is from the edge of their reach (a reused comparer: no garbage per frame).</summary>
    private sealed class NearestLight : IComparer<Light>
    {
        /// <summary>
        /// Must be set before each sort, since Compare measures from it.
        /// </summary>
        public Vector3 Eye;
        /// <summary>
        /// A light 30 away with range 25 scores 5 and comes before one 12 away with range 2, which
        /// scores 10. A score below zero means the eye is inside the light's reach.
        /// </summary>
        public int Compare(Light? a, Light? b) =>
            (Vector3.Distance(Eye, a!.Transform.Position) - a.Range).CompareTo(Vector3.Distance(Eye, b!.Transform.Position) - b.Range);
    }

    public RaylibRenderer()
    {
        // The fog-free shaders are ready from the start; RenderCamera adds those of another fog
        // formula when a look first uses it.
        CompileVariants(0);
        depth = new LitShader(false, true);
        depthInstanced = new LitShader(true, true);
        // A null vertex source makes raylib use its default vertex shader, which is enough for a
        // textured rectangle.
        blur = Raylib.LoadShaderFromMemory(null, Shaders.BlurFragment);
        blurDirection = Raylib.GetShaderLocation(blur, "direction");
        rlMaterial = Raylib.LoadMaterialDefault();
        var img = Raylib.GenImageColor(1, 1, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        softDot = GpuCache.UploadTexture(ProceduralTexture.SoftDot());
        // Lets filtering blend across neighbouring cube faces, so the edges of a panorama's cube
        // do not show as lines in the sky.
        Gl.EnableSeamlessCubemaps();
    }

    public string Name => "raylib";

    /// <summary>When set, each pass of the window's frame waits for its pixels and is timed (the course bench's breakdown).</summary>
    public PassTimes? Passes { get; set; }


    /// <summary>The GPU texture of a platform texture (the UI painter draws pictures with it).</summary>
    public Texture2D GpuTexture(PTexture texture) => cache.Texture(texture);

    /// <summary>The GPU render target of a render texture (made on first use). Its picture is stored bottom-up.</summary>
    public RenderTexture2D GpuTarget(RenderTexture target)
    {
        // Size and filter are read only when the entry is made. After a Release the next call
        // makes a new one from the values of that time.
        if (!targets.TryGetValue(target.Id, out var rt))
        {
            rt = Raylib.LoadRenderTexture(target.Width, target.Height);
            Raylib.SetTextureFilter(rt.Texture, target.Filter == Platform.Rendering.TextureFilter.Point ? Raylib_cs.TextureFilter.Point : Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(rt.Texture, Raylib_cs.TextureWrap.Clamp);
            targets[target.Id] = rt;
            // A fresh target reads back as transparent black until something draws into it.
            Raylib.BeginTextureMode(rt);
            Raylib.ClearBackground(new RColor(0, 0, 0, 0));
            Raylib.EndTextureMode();
        }
        return rt;
    }

    // --- The frame ---------------------------------------------------------------------------------

    /// <summary>Draws everything of <paramref name="engine"/> onto the window of the given size.</summary>
    public void RenderFrame(Engine engine, int screenWidth, int screenHeight)
    {
        // Set first, because Prepare's followers down to Draw read world and stats from the fields
        // rather than as parameters.
        world = RenderWorld.Of(engine);
        stats = world.Stats;
        stats.Clear();
        Passes?.Begin();
        cache.BeginFrame();
        cache.Mipmaps = world.Quality.TextureMipmaps;
        Prepare(engine);
        // Read after Prepare, which updates the batcher, so the count is this frame's.
        stats.StaticChunks = world.Batcher.Chunks.Count;
        if (Gl.Available) Gl.SetMultisample(world.Quality.Antialiasing > 0);

        var cams = world.CamerasInDrawOrder();
        var main = world.MainCamera;
        // The shadow map is drawn every other frame: the main pass waits on it, and a shadow one
        // frame old does not show at these speeds. A new camera or settings redraw it at once.
        bool redraw = !shadowReady || !world.Quality.Shadows || main != shadowFor || (frameNumber & 1) == 0 || shadowSize != world.Quality.ShadowResolution;
        // Counted after the test above, so the first frame is number 0 and falls on the redrawing
        // side.
        frameNumber++;
        if (redraw)
        {
            // Cleared before the attempt: RenderShadows returns early when shadows are off or no
            // sun casts them, and the flag then stays false, so the passes run unshadowed and the
            // next frame tries again.
            shadowReady = false;
            shadowFor = main;
            if (main != null) RenderShadows(main, main.AspectFor(screenWidth, screenHeight));
        }
        Passes?.Mark(PassTimes.Pass.Shadow);

        // One clock reading for all cameras, so those with equal rates do not drift apart through
        // the time their own drawing takes.
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        // Must come before the scene's own texture mode opens: RenderIntoTarget ends by returning
        // to the window's framebuffer, and raylib does not nest these modes.
        for (int i = 0; i < cams.Count; i++)
            if (cams[i].TargetTexture != null && Due(cams[i], now)) RenderIntoTarget(cams[i]);
        Passes?.Mark(PassTimes.Pass.Minimap);

        bool blurOn = world.Settings.MenuBlur;
        // The render scale and the post-process antialiasing draw the 3D picture off screen first (RaylibRenderer.SceneScale.cs).
        var (sceneW, sceneH) = SceneSize(screenWidth, screenHeight);
        bool fxaa = world.Quality.PostAntialiasing;
        if (blurOn || fxaa || sceneW != screenWidth || sceneH != screenHeight)
        {
            // Made outside texture mode and before it, since a change of size frees the old
            // target.
            EnsureScene(sceneW, sceneH);
            Raylib.BeginTextureMode(sceneTarget);
            Raylib.ClearBackground(RColor.Black);
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].TargetTexture == null) RenderCamera(cams[i], sceneW, sceneH);
            Raylib.EndTextureMode();
            // The radius is scaled from window pixels to scene pixels: 24 on a 1920-wide window
            // with a 960-wide scene becomes 12. Blur also stretches the picture over the window,
            // so it takes the place of PresentScene, and no antialiasing filter runs.
            if (blurOn) Blur(screenWidth, screenHeight, world.Settings.MenuBlurRadius * sceneW / Math.Max(1f, screenWidth));
            else PresentScene(screenWidth, screenHeight, fxaa);
            Passes?.Mark(PassTimes.Pass.Post);
        }
        else
        {
            Raylib.ClearBackground(RColor.Black);
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].TargetTexture == null) RenderCamera(cams[i], screenWidth, screenHeight);
        }
        // Comes last, once every draw of the frame has asked the cache for what it uses.
        cache.Evict();
    }

    /// <summary>
    /// Draws one camera into its texture at once, whatever its refresh rate. The batcher is brought
    /// up to date here because Prepare does not run on this path. The shadow map is remade around
    /// this camera and shadowFor changes with it, so the next RenderFrame sees a different main
    /// camera and redraws the map for that one.
    /// </summary>
    public void RenderNow(PCamera camera)
    {
        world = RenderWorld.Of(camera.SceneObject.Engine);
        stats = world.Stats;
        world.Batcher.Update();
        foreach (var m in world.Batcher.TakeRetiredMeshes()) cache.Forget(m);
        if (camera.TargetTexture == null) return;
        shadowReady = false;
        shadowFor = camera;
        RenderShadows(camera, camera.AspectFor(camera.TargetTexture.Width, camera.TargetTexture.Height));
        RenderIntoTarget(camera);
    }

    /// <summary>
    /// When each render-texture camera with a refresh rate was last drawn, in Stopwatch ticks.
    /// Cameras are told apart by reference, whatever equality they define.
    /// </summary>
    private readonly Dictionary<PCamera, long> lastDrawn = new(ReferenceEqualityComparer.Instance);

    /// <summary>Whether a render-texture camera with a refresh rate is due for a new picture.</summary>
    private bool Due(PCamera cam, long now)
    {
        // A rate of zero or less means a new picture every frame, and such a camera is not
        // recorded.
        if (cam.RefreshRate <= 0f) return true;
        // A target with no picture yet is drawn whatever the clock says, so a camera given a new
        // texture does not wait. Otherwise a full interval must pass: at a rate of 25 that is 40
        // ms, which at 16.7 ms a frame is reached on the third frame, giving about 20 pictures a
        // second.
        if (lastDrawn.TryGetValue(cam, out long last) && cam.TargetTexture!.FramesRendered > 0
            && (now - last) < (long)(System.Diagnostics.Stopwatch.Frequency / cam.RefreshRate)) return false;
        // The keys keep their cameras alive, so the table is emptied once it passes 64 entries.
        // The cost is that each live camera is drawn once ahead of its time.
        if (lastDrawn.Count > 64) lastDrawn.Clear();
        lastDrawn[cam] = now;
        return true;
    }

    private void RenderIntoTarget(PCamera cam)
    {
        var t = cam.TargetTexture!;
        // Fetched before BeginTextureMode: on first use GpuTarget opens and closes a texture mode
        // of its own, which would otherwise leave the drawing aimed at the window.
        var rt = GpuTarget(t);
        Raylib.BeginTextureMode(rt);
        RenderCamera(cam, t.Width, t.Height);
        Raylib.EndTextureMode();
        t.NoteRendered();
    }

    // --- One camera --------------------------------------------------------------------------------

    private void RenderCamera(PCamera cam, int surfaceW, int surfaceH)
    {
        // Draws one camera into whichever framebuffer is bound; surfaceW and surfaceH are that
        // framebuffer's full size. The order inside is fixed by depth: solids write it, the sky
        // fills what they left, and see-through things and particles test against it without
        // writing.
        var w = world!;
        stats.Cameras++;
        var vp = cam.Viewport;
        int px = (int)MathF.Round(vp.X * surfaceW), py = (int)MathF.Round(vp.Y * surfaceH);
        var (pw, ph) = cam.PixelSize(surfaceW, surfaceH);
        // The camera's rectangle counts from the top and GL's from the bottom: with a surface 1080
        // high, py 0 and ph 270 give 810.
        int glY = surfaceH - py - ph;
        // Waiting batched geometry is drawn with the state in force when it is flushed, so it must
        // go out before the scissor and viewport change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        // The viewport does not limit a clear, but the scissor does: without it the clear below
        // would wipe the pictures of other cameras on the same surface.
        Rlgl.Scissor(px, glY, pw, ph);
        Rlgl.Viewport(px, glY, pw, ph);

        var look = w.CurrentLook;
        float aspect = pw / (float)ph;
        switch (cam.ClearFlags)
        {
            case CameraClear.Sky:
                // The gradient itself is drawn after the solids, only where they left the background.
                Raylib.ClearBackground(ToRl(look.SkyHorizon));
                break;
            case CameraClear.SolidColor:
                Raylib.ClearBackground(ToRl(cam.BackgroundColor));
                break;
            case CameraClear.DepthOnly:
                // Keeps the colours already drawn, so this camera's things lie over an earlier
                // camera's picture without being hidden by its depths.
                Gl.ClearDepth();
                break;
        }

        RenderWorld.DrawnPose(cam.Transform, out var eye, out var camRotation);
        var view = cam.DrawnViewMatrix;
        var proj = cam.ProjectionMatrix(aspect);
        // How many pixels a thing one unit high covers at distance 1. With 720 pixels and a 60
        // degree view it is 720 / (2 × 0.577), about 624, so at distance 100 the thing is about 6
        // pixels high. An orthographic size does not change with distance, hence the 0.
        drawList.PixelsPerUnit = cam.Orthographic ? 0f : ph / (2f * MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f));
        // Without fog nothing is hidden by distance alone, so the limit passed is infinity.
        drawList.Build(w, new Frustum(view * proj), eye, cam.CullingMask, cam.DrawParticles, cam.Fog ? look.FogOpaqueDistance : float.PositiveInfinity);

        // Paired with EndMode3D at the end of this method, which pops the projection pushed here.
        BeginView(view, proj);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The view mirrors X, which turns our outward faces clockwise on screen: cull GL's "front".
        Rlgl.SetCullFace(0);

        // Only the camera the shadow map was made around receives it (a minimap has no use for shadows).
        pass = new PassState(++passStamp, look, eye, shadowReady && cam == shadowFor,
            !cam.Fog ? 0 : look.Fog switch { FogMode.Linear => 1, FogMode.Exponential => 2, FogMode.ExponentialSquared => 3, _ => 0 },
            PickPointLights(w, eye));
        // One bit test when this fog formula is already compiled.
        CompileVariants(pass.Fog);
        // Forgotten at each pass, so a material whose values changed since the last pass under the
        // same id is sent again.
        lastMaterialId = -1; lastShaderId = -1;

        // Only the window's cameras: a minimap's small pass is not worth splitting.
        bool split = cam.TargetTexture == null;
        if (split) BeginSolidPass();
        // Walking the list as a span hands out references and copies no items. The list must not
        // grow while this runs.
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(drawList.Opaque))
        {
            Draw(item, drawList, shadowPass: false);
            if (split) HandOverAtHalf();
        }
        if (split) EndSolidPass();
        // A render-texture camera is not timed pass by pass: its whole time goes to the Minimap
        // mark in RenderFrame.
        var passes = cam.TargetTexture == null ? Passes : null;
        passes?.Mark(PassTimes.Pass.Solids);

        // Before the see-through things, because they write no depth: a sky drawn after them would
        // pass the depth test there and cover them.
        if (cam.ClearFlags == CameraClear.Sky) DrawSky(cam, camRotation, look, aspect);
        passes?.Mark(PassTimes.Pass.Sky);
        if (drawList.Transparent.Count > 0)
        {
            // See-through surfaces are still hidden by solids but not by one another, so what
            // blends over what follows from the order of the list.
            Rlgl.DisableDepthMask();
            foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(drawList.Transparent))
            {
                Raylib.BeginBlendMode(item.Material.Blend == PBlend.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                Draw(item, drawList, shadowPass: false);
                Raylib.EndBlendMode();
            }
            Rlgl.EnableDepthMask();
        }
        passes?.Mark(PassTimes.Pass.SeeThrough);

        if (drawList.ParticleSystems.Count > 0) DrawParticles(drawList.ParticleSystems, camRotation);
        // Sends out what is still batched while this camera's matrices, scissor and culling are in
        // force.
        Rlgl.DrawRenderBatchActive();
        passes?.Mark(PassTimes.Pass.Particles);
        // Back to culling back faces, raylib's usual state, for whatever is drawn after this
        // camera.
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Rlgl.DisableScissorTest();
        // Gives the whole surface back, so the next drawing is not squeezed into this camera's
        // rectangle.
        Rlgl.Viewport(0, 0, surfaceW, surfaceH);
    }

    /// <summary>What every lit shader of one camera's pass is told (set on a variant's first draw in the pass).</summary>
    private readonly record struct PassState(long Stamp, SkyLook Look, Vector3 Eye, bool Shadowed, int Fog, int PointLights);

    private PassState pass;
    /// <summary>
    /// Raised by one for each camera pass. The first pass gets 1 and a new LitShader holds -1, so a
    /// fresh shader cannot pass for an up-to-date one.
    /// </summary>
    private long passStamp;

    /// <summary>
    /// One bit per fog formula: after formulas 0 and 2 it holds 1 + 4 = 5.
    /// </summary>
    private int compiledFogModes;

    /// <summary>
    /// Every variant a look with fog formula <paramref name="fog"/> may need, compiled when such a look
    /// is first drawn (a course's first frame), so that no frame of play stalls compiling one.
    /// </summary>
    private void CompileVariants(int fog)
    {
        // Ten shaders per formula: for single and instanced draws alike, one unlit and four lit.
        // Lit compiles any other combination when a draw first asks for it.
        if ((compiledFogModes & (1 << fog)) != 0) return;
        compiledFogModes |= 1 << fog;
        foreach (bool instanced in new[] { false, true })
        {
            // Shadows are passed as false because LitVariant ignores them for unlit draws: both
            // values give the same index and the same source.
            Lit(new LitVariant(instanced, true, false, false, fog));
            foreach (bool shadows in new[] { false, true })
                foreach (bool cutout in new[] { false, true })
                    Lit(new LitVariant(instanced, false, shadows, cutout, fog));
        }
    }

    /// <summary>The lit shader of <paramref name="v"/>, compiled on first use.</summary>
    private LitShader Lit(LitVariant v) => litVariants[v.Index] ??= new LitShader(v);

    /// <summary>
    /// Picks the shader variant for one item and makes sure it holds this pass's uniforms and this
    /// item's lights. Reads pass, so it may run only after RenderCamera has set it.
    /// </summary>
    private LitShader LitFor(in DrawItem item)
    {
        var m = item.Material;
        // Outside the shadow map's volume every pixel would look the map up only to find itself lit:
        // a course in full view has most of its draws there, and the shadowed shader costs them all.
        bool shadowed = pass.Shadowed && item.ReceiveShadows && m.ReceiveShadows && shadowVolume.Intersects(item.Bounds);
        // A count of zero marks a single draw placed by its World matrix.
        var s = Lit(new LitVariant(item.InstanceCount > 0, m.Unlit, shadowed, m.Blend == PBlend.Cutout, pass.Fog));
        if (s.FrameStamp != pass.Stamp)
        {
            // Uniforms belong to each shader program, so every variant needs its own copy, but
            // once a pass is enough: a thousand draws over three variants set them three times.
            s.FrameStamp = pass.Stamp;
            // The same mask may stand for other lights or moved ones in a new pass, so the old
            // mask must not suppress the upload.
            s.LightMask = -1;
            // Takes the pass's shadow state, not this item's: other items share the variant, and
            // the choice for one item already lies in which variant was picked.
            SetFrameUniforms(s, pass.Look, pass.Eye, pass.Shadowed);
        }
        // A pixel loops over only the lights that reach its draw, so a light far off costs nothing.
        if (!m.Unlit) SetPointLights(s, DrawList.LightsReaching(item.Bounds, pointPosRange.AsSpan(0, pass.PointLights)));
        return s;
    }

    /// <summary>
    /// Uploads only the lights named by the mask, closed up without gaps. With three lights in the
    /// pass and mask binary 101, lights 0 and 2 go to places 0 and 1 and the count is 2.
    /// </summary>
    private void SetPointLights(LitShader s, int mask)
    {
        if (s.LightMask == mask) return;
        s.LightMask = mask;
        int n = 0;
        for (int i = 0; i < pass.PointLights; i++)
        {
            if ((mask & (1 << i)) == 0) continue;
            drawPosRange[n] = pointPosRange[i];
            drawColor[n] = pointColor[i];
            n++;
        }
        Raylib.SetShaderValue(s.Shader, s.PointCount, n, ShaderUniformDataType.Int);
        // With a count of zero the arrays keep old lights, which is harmless as the count bounds
        // the pixel's loop.
        if (n > 0)
        {
            Raylib.SetShaderValueV(s.Shader, s.PointPosRange, drawPosRange, ShaderUniformDataType.Vec4, n);
            Raylib.SetShaderValueV(s.Shader, s.PointColor, drawColor, ShaderUniformDataType.Vec4, n);
        }
    }

    private void SetFrameUniforms(LitShader s, SkyLook look, Vector3 eye, bool shadowed)
    {
        var w = world!;
        var sh = s.Shader;
        Raylib.SetShaderValue(sh, s.ViewPos, eye, ShaderUniformDataType.Vec3);
        var sun = w.Sun;
        // Without a sun the light is black, and straight down is there only to give Normalize a
        // vector with a length.
        var sunDir = sun != null ? sun.Transform.Forward : -Vector3.UnitY;
        var sunCol = sun != null ? Rgb(sun.Color) * sun.Intensity : Vector3.Zero;
        Raylib.SetShaderValue(sh, s.SunDir, Vector3.Normalize(sunDir), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, s.SunColor, sunCol, ShaderUniformDataType.Vec3);
        Vector3 top, hor, bot;
        if (look.Ambient == AmbientMode.Sky) { top = Rgb(look.SkyTop); hor = Rgb(look.SkyHorizon); bot = Rgb(look.SkyBottom); }
        else top = hor = bot = Rgb(look.AmbientColor);
        // A flash lifts the ambient light for a moment: at Flash 1 the factor is 2.5, so an
        // intensity of 0.4 becomes 1.0.
        float k = look.AmbientIntensity * (1f + 1.5f * look.Flash);
        Raylib.SetShaderValue(sh, s.AmbientTop, top * k, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, s.AmbientHorizon, hor * k, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, s.AmbientBottom, bot * k, ShaderUniformDataType.Vec3);


        Raylib.SetShaderValue(sh, s.FogColor, Rgb(look.FogColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, s.FogParams, new Vector3(look.FogDensity, look.FogStart, look.FogEnd), ShaderUniformDataType.Vec3);

        var g = w.CurrentGrading;
        Raylib.SetShaderValue(sh, s.Grading, new Vector4(g.Exposure, g.Contrast, g.Saturation, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sh, s.GradingTint, Rgb(g.Tint), ShaderUniformDataType.Vec3);

        // First a switch, then the width of one shadow texel in texture coordinates, 1/2048 for a
        // 2048 map. The size is 0 until a map has been made, which the test keeps out of the
        // division.
        Raylib.SetShaderValue(sh, s.ShadowInfo, new Vector2(shadowed ? 1 : 0, shadowSize > 0 ? 1f / shadowSize : 0), ShaderUniformDataType.Vec2);
        if (shadowed)
        {
            // Transposed into raylib's matrix layout, as in BeginView.
            Raylib.SetShaderValueMatrix(sh, s.LightVP, Matrix4x4.Transpose(lightViewProj));
            Rlgl.ActiveTextureSlot(ShadowSlot);
            Rlgl.EnableTexture(shadowMap.Depth.Id);
            Raylib.SetShaderValue(sh, s.ShadowMap, ShadowSlot, ShaderUniformDataType.Int);
            // Back to unit 0, where raylib's own drawing expects to bind its textures.
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>
    /// Fills pointPosRange and pointColor with the lights of this pass and returns how many. Lights
    /// with no intensity or range are left out first, so they do not use up places.
    /// </summary>
    private int PickPointLights(RenderWorld w, Vector3 eye)
    {
        pointScratch.Clear();
        var lights = w.Lights;
        for (int i = 0; i < lights.Count; i++)
            if (lights[i] is var l && l.Type == LightType.Point && l.Intensity > 0 && l.Range > 0) pointScratch.Add(l);
        int max = Math.Min(Shaders.MaxPointLights, w.Quality.MaxPointLights);
        // Sorting is needed only to decide who is dropped; when all fit, the scene's order is
        // kept.
        if (pointScratch.Count > max)
        {
            nearest.Eye = eye;
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pointScratch).Sort(byNearest ??= nearest.Compare);
        }
        int n = Math.Min(max, pointScratch.Count);
        for (int i = 0; i < n; i++)
        {
            var l = pointScratch[i];
            var p = l.Transform.Position;
            pointPosRange[i] = new Vector4(p, l.Range);
            // Intensity is folded into the colour, so the shader needs no separate value for it.
            var c = Rgb(l.Color) * l.Intensity;
            pointColor[i] = new Vector4(c, 1);
        }
        return n;
    }

    private void SetMaterialUniforms(LitShader s, PMaterial m, bool receiveShadows)
    {
        // All three must match: the same material under another shader needs its uniforms again,
        // since the new program does not have them.
        if (lastMaterialId == m.Id && lastShaderId == (int)s.Shader.Id && lastReceive == receiveShadows) return;
        lastMaterialId = m.Id; lastShaderId = (int)s.Shader.Id; lastReceive = receiveShadows;
        var sh = s.Shader;
        Raylib.SetShaderValue(sh, s.Emission, Rgb(m.Emission), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sh, s.UvTransform, new Vector4(m.TextureScale, m.TextureOffset.X, m.TextureOffset.Y), ShaderUniformDataType.Vec4);
        // No alpha lies below -1, so a material that is not a cutout loses no pixels to the test.
        Raylib.SetShaderValue(sh, s.AlphaCutoff, m.Blend == PBlend.Cutout ? m.AlphaCutoff : -1f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(sh, s.Additive, m.Blend == PBlend.Additive ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(sh, s.Surface, new Vector2(m.Smoothness, m.Metallic), ShaderUniformDataType.Vec2);
    }

    /// <summary>
    /// Grown when a draw needs more and kept for later ones. Only the first InstanceCount entries
    /// belong to the current draw; the rest are left over.
    /// </summary>
    private Matrix4x4[] instanceScratch = [];

    /// <summary>
    /// Draws one item for a camera or for the shadow map. The list must be the one the item came
    /// from, as InstanceStart counts into that list's Instances.
    /// </summary>
    private void Draw(in DrawItem item, DrawList list, bool shadowPass)
    {
        var parts = cache.Parts(item.Mesh, item.SubMesh);
        if (parts.Length == 0) return;
        var m = item.Material;
        bool isInstanced = item.InstanceCount > 0;
        // The shadow pass does not go through LitFor, so it needs no PassState and leaves the
        // remembered material alone.
        var s = shadowPass ? (isInstanced ? depthInstanced : depth) : LitFor(item);
        rlMaterial.Shader = s.Shader;
        if (!shadowPass)
        {
            SetMaterialUniforms(s, m, item.ReceiveShadows);
            rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Texture = m.Texture != null ? cache.Texture(m.Texture) : white;
            // Dim takes away a share of the alpha: 0.8 at Dim 0.25 becomes 0.6.
            rlMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(item.Dim > 0f ? m.Color.WithAlpha(m.Color.a * (1f - item.Dim)) : m.Color);
        }
        bool twoSided = m.DoubleSided;
        // Flushed first so that geometry batched earlier is still drawn with culling on.
        if (twoSided) { Rlgl.DrawRenderBatchActive(); Rlgl.DisableBackfaceCulling(); }
        foreach (var part in parts)
        {
            if (isInstanced)
            {
                // Raylib takes its own (transposed) matrices for the instance buffer.
                var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Instances).Slice(item.InstanceStart, item.InstanceCount);
                // One buffer, sized at once for every copy the list has room for: the shared pool made a
                // new array each time a view first held more copies (the minimap's whole course of coins).
                if (instanceScratch.Length < item.InstanceCount) instanceScratch = new Matrix4x4[Math.Max(item.InstanceCount, Math.Max(drawList.Instances.Capacity, shadowList.Instances.Capacity))];
                var tmp = instanceScratch;
                for (int i = 0; i < item.InstanceCount; i++) tmp[i] = Matrix4x4.Transpose(span[i]);
                // Pinned for the length of the call, because raylib reads the matrices through a
                // raw pointer.
                fixed (Matrix4x4* p = tmp) Raylib.DrawMeshInstanced(part.Mesh, rlMaterial, p, item.InstanceCount);
                stats.InstancedDraws++;
                // Widened to long before multiplying: 100,000 vertices times 30,000 copies is 3
                // billion, more than an int holds.
                Count(shadowPass, (long)part.Vertices * item.InstanceCount, (long)part.Triangles * item.InstanceCount);
            }
            else
            {
                Raylib.DrawMesh(part.Mesh, rlMaterial, Matrix4x4.Transpose(item.World));
                Count(shadowPass, part.Vertices, part.Triangles);
            }
        }
        // The items after this one rely on culling being on again.
        if (twoSided) Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// A shadow draw counts twice over: in the totals and in its own figure.
    /// </summary>
    private void Count(bool shadowPass, long vertices, long triangles)
    {
        stats.CountDraw(vertices, triangles);
        if (shadowPass) stats.ShadowDrawCalls++;
    }

    // --- Sky -----------------------------------------------------------------------------------------

    private void DrawSky(PCamera cam, Quaternion q, SkyLook look, float aspect)
    {
        var sun = world!.Sun;
        var disc = look.SunDisc;
        // The disc needs a direction, from a sun or from the look itself. With neither, or with a
        // disc of alpha 0, the strength is 0 and the shader without a sun is used.
        float discStrength = sun != null || look.SunDiscDirection != null ? disc.a : 0f;
        bool hasSun = discStrength > 0f, hasPanorama = look.Panorama != null;
        // Zero means no cube map is to be had; a panorama is then read as the flat texture
        // instead.
        uint cube = hasPanorama ? cache.Cubemap(look.Panorama!) : 0;
        var k = skies[SkyShader.Index(hasSun, hasPanorama, cube != 0)] ??= new SkyShader(hasSun, hasPanorama, cube != 0);
        var sky = k.Shader;
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        // Half the view's height at distance 1, and times the aspect half its width: 60 degrees at
        // 16:9 gives 0.577 and 1.026. With the three axes above, this lets the shader work out a
        // direction for each pixel.
        float ty = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad * 0.5f);
        Raylib.SetShaderValue(sky, k.Right, r, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, k.Up, u, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, k.Forward, f, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, k.TanHalf, new Vector2(ty * aspect, ty), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(sky, k.Ortho, cam.Orthographic ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(sky, k.Top, Rgb(look.SkyTop), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, k.Horizon, Rgb(look.SkyHorizon), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, k.Bottom, Rgb(look.SkyBottom), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(sky, k.Sun, new Vector4(disc.r, disc.g, disc.b, discStrength), ShaderUniformDataType.Vec4);
        // Points toward the sun, so it is the reverse of the light's Forward. The look's own
        // direction wins over the sun's, and straight up fills the uniform when there is neither.
        var discDir = look.SunDiscDirection is { } dd ? Vector3.Normalize(dd) : sun != null ? -Vector3.Normalize(sun.Transform.Forward) : Vector3.UnitY;
        Raylib.SetShaderValue(sky, k.SunDir, discDir, ShaderUniformDataType.Vec3);
        // As a cosine it can be compared with a dot product, with no angle worked out per pixel: 2
        // degrees gives about 0.9994.
        Raylib.SetShaderValue(sky, k.SunCos, MathF.Cos(look.SunSize * MathUtil.Deg2Rad), ShaderUniformDataType.Float);
        var g = world.CurrentGrading;
        Raylib.SetShaderValue(sky, k.Flash, look.Flash, ShaderUniformDataType.Float);
        if (look.Panorama != null)
        {
            Rlgl.ActiveTextureSlot(PanoramaSlot);
            if (cube != 0) Rlgl.EnableTextureCubemap(cube);
            else Rlgl.EnableTexture(cache.Texture(look.Panorama).Id);
            Raylib.SetShaderValue(sky, k.Panorama, PanoramaSlot, ShaderUniformDataType.Int);
            Rlgl.ActiveTextureSlot(0);
        }
        Raylib.SetShaderValue(sky, k.Grading, new Vector4(g.Exposure, g.Contrast, g.Saturation, 0), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(sky, k.Tint, Rgb(g.Tint), ShaderUniformDataType.Vec3);
        Rlgl.DrawRenderBatchActive();
        // The sky leaves the depth as it is, so nothing drawn later can be hidden by it.
        Rlgl.DisableDepthMask();
        Raylib.BeginShaderMode(sky);
        // FullQuad flushes its quad before returning, so it is drawn while the sky's shader is on
        // and depth writing is off.
        FullQuad(white, SkyDepth);
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        stats.CountDraw(4, 2);
    }

    /// <summary>Just inside the far plane: the sky quad passes the depth test only where nothing was drawn.</summary>
    private const float SkyDepth = 0.99999f;

    /// <summary>
    /// A quad over the whole viewport, texture coordinates (0, 0) at the top left, at clip depth
    /// <paramref name="depth"/> (depth-tested against what is drawn), or untested when null.
    /// </summary>
    private static void FullQuad(Texture2D tex, float? depth = null)
    {
        // Set the matrices directly: pushing in model-view mode would only start a CPU-side transform.
        var savedProj = Rlgl.GetMatrixProjection();
        // Both matrices are put back at the end, since particles and see-through things still need
        // the camera's.
        var savedView = Rlgl.GetMatrixModelview();
        // With both matrices as identity the corners below are already clip coordinates, from -1
        // to 1.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // RenderCamera culls the opposite face from usual, so the quad must not depend on its
        // winding.
        Rlgl.DisableBackfaceCulling();
        if (depth == null) Rlgl.DisableDepthTest(); else Rlgl.EnableDepthTest();
        float z = depth ?? 0f;
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(-1, 1, z);
        Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(-1, -1, z);
        Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(1, -1, z);
        Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(1, 1, z);
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Must happen before the matrices are put back: the batch is transformed with those in
        // force when it is flushed.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(savedProj);
        Rlgl.SetMatrixModelView(savedView);
    }

    // --- Shadows -------------------------------------------------------------------------------------

    private void RenderShadows(PCamera around, float aspect)
    {
        // Makes the shadow map for the view of one camera: a box along the sun's direction, placed
        // ahead of the camera. It sets lightViewProj, shadowVolume and the map together and raises
        // shadowReady last; on an early return none of them changes, so callers clear the flag
        // first.
        var w = world!;
        var q = w.Quality;
        var sun = w.Sun;
        if (!q.Shadows || sun == null || !sun.Shadows || sun.Intensity <= 0) return;
        EnsureShadowMap(q.ShadowResolution);

        // Half the side of the square the map covers. With a ShadowDistance of 80 it is 40, and
        // the centre lies 30 ahead of the camera, so along a level view under a high sun the map
        // reaches from 10 behind to 70 ahead.
        float half = q.ShadowDistance * 0.5f;
        RenderWorld.DrawnPose(around.Transform, out var camPos, out var camRot);
        var camFwd = Vector3.Transform(Vector3.UnitZ, camRot);
        var f = Vector3.Normalize(sun.Transform.Forward);
        // A cross product with a nearly parallel vector has almost no length, so a sun close to
        // vertical takes X as its helper instead of Y.
        var upHint = MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(upHint, f));
        var up = Vector3.Cross(f, right);
        var center = camPos + camFwd * half * 0.75f;
        // Snap to whole texels so the shadow edges do not crawl as the view moves.
        float texel = 2f * half / shadowSize;
        // The centre's place along the map's two axes, rounded to a multiple of the texel. At a
        // texel of 0.1, a place of 10.03 becomes 10.0, so the centre moves back by 0.03.
        float cr = Vector3.Dot(center, right), cu = Vector3.Dot(center, up);
        center += right * (MathF.Round(cr / texel) * texel - cr) + up * (MathF.Round(cu / texel) * texel - cu);
        // The eye stands half this range in front of the centre. With half at 40 the box is 320
        // deep and starts 160 toward the sun, which leaves room for casters well outside the lit
        // area.
        float depthRange = half * 8f;
        var eye = center - f * depthRange * 0.5f;
        var view = PCamera.ViewFromBasis(eye, right, up, f);
        var proj = PCamera.Ortho(half, half, 0.1f, depthRange);
        lightViewProj = view * proj;
        shadowVolume = new Frustum(lightViewProj);

        shadowList.InstancingThreshold = drawList.InstancingThreshold;
        // Culled by the light's box and not by the camera's view, because something off screen can
        // still throw its shadow into the picture.
        shadowList.BuildShadowCasters(w, new Frustum(lightViewProj), eye);

        Raylib.BeginTextureMode(shadowMap);
        // ClearBackground clears depth along with colour, and the depth is what counts here, as
        // the map has no colour texture.
        Raylib.ClearBackground(RColor.White);
        BeginView(view, proj);
        Rlgl.EnableDepthTest();
        Rlgl.SetCullFace(0);
        foreach (ref readonly var item in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(shadowList.Opaque))
            Draw(item, shadowList, shadowPass: true);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Raylib.EndMode3D();
        Raylib.EndTextureMode();
        // Raised only now that picture, matrix and volume belong together.
        shadowReady = true;
    }

    private void EnsureShadowMap(int size)
    {
        // The map is kept until the quality asks for another size.
        if (shadowSize == size && shadowMap.Id != 0) return;
        if (shadowMap.Id != 0)
        {
            Rlgl.UnloadFramebuffer(shadowMap.Id);
            Rlgl.UnloadTexture(shadowMap.Depth.Id);
        }
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        // There is no colour texture, but BeginTextureMode takes its viewport from this size.
        rt.Texture.Width = size; rt.Texture.Height = size;
        Rlgl.EnableFramebuffer(rt.Id);
        // False asks for a texture rather than a renderbuffer, as the lit shaders have to sample
        // it.
        rt.Depth.Id = Rlgl.LoadTextureDepth(size, size, false);
        rt.Depth.Width = size; rt.Depth.Height = size; rt.Depth.Format = (PixelFormat)19; rt.Depth.Mipmaps = 1;
        // Neither this nor an incomplete framebuffer stops the renderer: both are logged and
        // drawing goes on.
        if (!Gl.MakeShadowSampler(rt.Depth.Id)) Log.Line("renderer: no comparing sampler for the shadow map; shadow edges stay hard");
        Rlgl.FramebufferAttach(rt.Id, rt.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(rt.Id)) Log.Line("renderer: the shadow map framebuffer is incomplete; shadows may be missing");
        Rlgl.DisableFramebuffer();
        shadowMap = rt;
        shadowSize = size;
    }

    // --- Particles -----------------------------------------------------------------------------------

    private void DrawParticles(List<ParticleSystem> systems, Quaternion q)
    {
        // The camera's axes in the world. Particle quads are spanned along them so that they face
        // the view.
        var camRight = Vector3.Transform(Vector3.UnitX, q);
        var camUp = Vector3.Transform(Vector3.UnitY, q);
        var camFwd = Vector3.Transform(Vector3.UnitZ, q);
        Rlgl.DrawRenderBatchActive();
        // Particles are hidden by solids but do not cut into one another.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (var ps in systems)
        {
            var mat = ps.Material;
            var tex = mat?.Texture != null ? cache.Texture(mat.Texture) : softDot;
            var tint = mat?.Color ?? PColor.White;
            bool additive = mat?.Blend == PBlend.Additive;
            Raylib.BeginBlendMode(additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            bool local = ps.SimulationSpace == ParticleSpace.Local;
            // Locally simulated particles move with their system, so their positions and
            // velocities go through its matrix; the others are already in world space.
            var toWorld = local ? ps.Transform.LocalToWorldMatrix : Matrix4x4.Identity;
            bool stretched = ps.RenderMode == ParticleRenderMode.Stretched;
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            var span = ps.Particles;
            for (int i = 0; i < span.Length; i++)
            {
                ref readonly var p = ref span[i];
                var c = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                float h = p.Size * 0.5f;
                Vector3 ax, ay;
                if (stretched)
                {
                    // TransformNormal leaves out the translation, which has no meaning for a
                    // velocity.
                    var v = local ? Vector3.TransformNormal(p.Velocity, toWorld) : p.Velocity;
                    // Takes away the part along the view, leaving the direction of travel as seen
                    // on screen.
                    var vs = v - camFwd * Vector3.Dot(v, camFwd);
                    float len = vs.Length();
                    // A particle flying straight at or away from the eye has almost no direction
                    // on screen; the camera's up replaces it and avoids a division by nearly zero.
                    var dir = len > 1e-4f ? vs / len : camUp;
                    var side = Vector3.Cross(dir, camFwd);
                    // The full speed sets the length. Size 0.4, speed 10 and StretchFactor 0.1
                    // give a half length of 0.2 + 0.5 = 0.7, while the half width stays 0.2.
                    ay = dir * (h + v.Length() * ps.StretchFactor * 0.5f);
                    ax = side * h;
                }
                else if (p.Rotation != 0)
                {
                    float cs = MathF.Cos(p.Rotation * MathUtil.Deg2Rad), sn = MathF.Sin(p.Rotation * MathUtil.Deg2Rad);
                    // Turns both axes within the view plane: at 90 degrees ax points along the
                    // camera's up and ay opposite to its right.
                    ax = (camRight * cs + camUp * sn) * h;
                    ay = (camUp * cs - camRight * sn) * h;
                }
                else { ax = camRight * h; ay = camUp * h; }
                var col = p.Color * tint;
                Rlgl.Color4ub(B(col.r), B(col.g), B(col.b), B(col.a));
                var a = c - ax + ay; var b = c - ax - ay; var d = c + ax - ay; var e = c + ax + ay;
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(a.X, a.Y, a.Z);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(b.X, b.Y, b.Z);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(d.X, d.Y, d.Z);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(e.X, e.Y, e.Z);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            // Drawn now, while this system's texture and blend mode still hold.
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            stats.CountDraw(span.Length * 4L, span.Length * 2L);
            stats.Particles += span.Length;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // --- Menu blur -----------------------------------------------------------------------------------

    private void EnsureScene(int w, int h)
    {
        // The blur pictures are made along with the scene's, so this one check answers for all
        // three.
        if (sceneTarget.Id != 0 && sceneTarget.Texture.Width == w && sceneTarget.Texture.Height == h) return;
        if (sceneTarget.Id != 0) { Raylib.UnloadRenderTexture(sceneTarget); Raylib.UnloadRenderTexture(blurA); Raylib.UnloadRenderTexture(blurB); }
        sceneTarget = Raylib.LoadRenderTexture(w, h);
        // At least one texel, for a scene less than 4 pixels wide or high.
        int bw = Math.Max(1, w / 4), bh = Math.Max(1, h / 4);
        blurA = Raylib.LoadRenderTexture(bw, bh);
        blurB = Raylib.LoadRenderTexture(bw, bh);
        foreach (var t in new[] { sceneTarget.Texture, blurA.Texture, blurB.Texture })
        {
            // Bilinear filtering smooths the shrinking and stretching, and clamping keeps samples
            // beyond an edge from bringing in the opposite side.
            Raylib.SetTextureFilter(t, Raylib_cs.TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, Raylib_cs.TextureWrap.Clamp);
        }
    }

    /// <summary>
    /// Shrinks the scene to a quarter, blurs it there, where few pixels have to be read, and
    /// stretches it over the window. Needs EnsureScene to have run and the scene's texture mode to
    /// be closed.
    /// </summary>
    private void Blur(int w, int h, float radius)
    {
        int bw = blurA.Texture.Width, bh = blurA.Texture.Height;
        var small = new Rectangle(0, 0, bw, bh);
        Raylib.BeginTextureMode(blurA);
        // Render textures are stored bottom-up, so the negative source height turns the picture
        // upright.
        Raylib.DrawTexturePro(sceneTarget.Texture, new Rectangle(0, 0, sceneTarget.Texture.Width, -sceneTarget.Texture.Height), small, Vector2.Zero, 0, RColor.White);
        Raylib.EndTextureMode();
        stats.CountDraw(4, 2);
        // Each pass spreads about three texels of the quarter-size picture per unit.
        float spread = Math.Max(0.5f, radius / 4f / 3f);
        // A wide blur from two rounds of one pass across and one down. Each round ends in blurA,
        // which is why the window is drawn from it. The counter here hides the PassState field of
        // the same name.
        for (int pass = 0; pass < 2; pass++)
        {
            // Turned into texture coordinates: a radius of 24 gives a spread of 2 texels, which on
            // a picture 240 wide is 0.0083. Radii below 6 all end at the lowest spread, 0.5.
            BlurPass(blurA, blurB, new Vector2(spread / bw, 0));
            BlurPass(blurB, blurA, new Vector2(0, spread / bh));
        }
        Raylib.DrawTexturePro(blurA.Texture, new Rectangle(0, 0, bw, -bh), new Rectangle(0, 0, w, h), Vector2.Zero, 0, RColor.White);
        stats.CountDraw(4, 2);
    }

    /// <summary>
    /// The two targets must differ, as a texture cannot be read while it is being drawn into.
    /// </summary>
    private void BlurPass(RenderTexture2D from, RenderTexture2D to, Vector2 dir)
    {
        Raylib.BeginTextureMode(to);
        Raylib.BeginShaderMode(blur);
        Raylib.SetShaderValue(blur, blurDirection, dir, ShaderUniformDataType.Vec2);
        Raylib.DrawTexturePro(from.Texture, new Rectangle(0, 0, from.Texture.Width, -from.Texture.Height),
            new Rectangle(0, 0, to.Texture.Width, to.Texture.Height), Vector2.Zero, 0, RColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        stats.CountDraw(4, 2);
    }

    // --- Read back -----------------------------------------------------------------------------------

    public byte[] ReadPixels(RenderTexture target)
    {
        // A target never drawn before is made here and reads back as transparent black.
        var rt = GpuTarget(target);
        var img = Raylib.LoadImageFromTexture(rt.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int rowBytes = img.Width * 4;
            var bytes = new byte[rowBytes * img.Height];
            // Looks into raylib's own memory, valid only until UnloadImage, so the rows are copied
            // out before the finally block runs.
            var src = new ReadOnlySpan<byte>(img.Data, bytes.Length);
            // GL keeps the bottom row first; hand the picture back upright.
            for (int y = 0; y < img.Height; y++)
                src.Slice((img.Height - 1 - y) * rowBytes, rowBytes).CopyTo(bytes.AsSpan(y * rowBytes, rowBytes));
            return bytes;
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>
    /// A target with no GPU side is ignored, and one used again after this gets a new, empty
    /// picture.
    /// </summary>
    public void Release(RenderTexture target)
    {
        if (targets.Remove(target.Id, out var rt)) Raylib.UnloadRenderTexture(rt);
    }

    // --- Helpers -------------------------------------------------------------------------------------

    private static Vector3 Rgb(PColor c) => new(c.r, c.g, c.b);
    /// <summary>
    /// Rounds to the nearest step and clamps: 0.5 gives 128, -0.2 gives 0 and 1.5 gives 255.
    /// </summary>
    private static byte B(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
    /// <summary>
    /// Loads a camera's matrices for 3D drawing, pushing the projection so the matching end of 3D mode
    /// (<c>EndMode3D</c>) restores the 2D one. Raylib's matrices are the transpose of ours.
    /// </summary>
    private static void BeginView(Matrix4x4 view, Matrix4x4 proj)
    {
        // Batched geometry must be out before this, or it would be drawn with the new matrices.
        // RenderCamera flushes by hand, and RenderShadows through BeginTextureMode.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
    }

    public static RColor ToRl(PColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    /// <summary>
    /// Must run while the window and its GL context still exist. Objects made on demand are checked
    /// first, by an id of 0 or a null entry, as a short run may not have made them all.
    /// </summary>
    public void Dispose()
    {
        cache.Dispose();
        foreach (var rt in targets.Values) Raylib.UnloadRenderTexture(rt);
        targets.Clear();
        if (shadowMap.Id != 0) { Rlgl.UnloadFramebuffer(shadowMap.Id); Rlgl.UnloadTexture(shadowMap.Depth.Id); }
        if (sceneTarget.Id != 0) { Raylib.UnloadRenderTexture(sceneTarget); Raylib.UnloadRenderTexture(blurA); Raylib.UnloadRenderTexture(blurB); }
        foreach (var v in litVariants) v?.Unload();
        depth.Unload(); depthInstanced.Unload();
        foreach (var k in skies) k?.Unload();
        Raylib.UnloadShader(blur);
        UnloadSceneScale();
        Raylib.UnloadTexture(white);
        Raylib.UnloadTexture(softDot);
    }
}
