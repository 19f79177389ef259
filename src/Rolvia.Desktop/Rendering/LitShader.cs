using Raylib_cs;

namespace Rolvia.Desktop.Rendering;

/// <summary>
/// Which lit fragment shader a draw needs: lighting or none, the sun's shadow or none, an alpha cut or
/// none, and the fog formula of the current look (0 none, 1 linear, 2 exponential, 3 squared).
/// </summary>
internal readonly record struct LitVariant(bool Instanced, bool Unlit, bool Shadows, bool Cutout, int Fog)
{
    public const int Count = 64;

    /// <summary>A dense index for a table of compiled variants.</summary>
    public int Index => (Instanced ? 1 : 0) | (Unlit ? 2 : 0) | (Shadows && !Unlit ? 4 : 0) | (Cutout ? 8 : 0) | (Math.Clamp(Fog, 0, 3) << 4);

    public string Defines =>
        (Instanced ? "#define INSTANCED\n" : "") + (Unlit ? "#define UNLIT\n" : "") + (Shadows && !Unlit ? "#define SHADOWS\n" : "")
        + (Cutout ? "#define CUTOUT\n" : "") + $"#define FOG_MODE {Math.Clamp(Fog, 0, 3)}\n";
}

/// <summary>A compiled lit shader (one variant, or the depth-only one of the shadow pass) and the locations of its uniforms.</summary>
internal sealed unsafe class LitShader
{
    public readonly Shader Shader;
    public readonly int Emission, UvTransform, AlphaCutoff, Additive, Surface;
    public readonly int ViewPos, SunDir, SunColor, AmbientTop, AmbientHorizon, AmbientBottom;
    public readonly int PointCount, PointPosRange, PointColor, FogColor, FogParams;
    public readonly int ShadowMap, ShadowInfo, LightVP, Grading, GradingTint;
    /// <summary>The camera pass whose frame uniforms this shader holds (they are set on its first draw of a pass).</summary>
    public long FrameStamp = -1;
    /// <summary>Which of the pass's point lights its uniforms hold (bit per light; -1 none set yet).</summary>
    public int LightMask = -1;

    public LitShader(LitVariant variant) : this(variant.Instanced, false, variant.Defines) { }

    public LitShader(bool instanced, bool depthOnly, string? defines = null)
    {
        defines ??= (instanced ? "#define INSTANCED\n" : "") + (depthOnly ? "#define DEPTH_ONLY\n" : "");
        string vs = Shaders.LitVertex.Replace("#version 330\n", "#version 330\n" + defines);
        var fsrc = depthOnly ? Shaders.DepthFragment : Shaders.LitFragment.Replace("#version 330\n", "#version 330\n" + defines);
        Shader = Raylib.LoadShaderFromMemory(vs, fsrc);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (see the log above)");
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        int L(string n) => Raylib.GetShaderLocation(Shader, n);
        Emission = L("emission"); UvTransform = L("uvTransform"); AlphaCutoff = L("alphaCutoff");
        Additive = L("additive"); Surface = L("surface");
        ViewPos = L("viewPos"); SunDir = L("sunDir"); SunColor = L("sunColor");
        AmbientTop = L("ambientTop"); AmbientHorizon = L("ambientHorizon"); AmbientBottom = L("ambientBottom");
        PointCount = L("pointCount"); PointPosRange = L("pointPosRange"); PointColor = L("pointColor");
        FogColor = L("fogColor"); FogParams = L("fogParams");
        ShadowMap = L("shadowMap"); ShadowInfo = L("shadowInfo"); LightVP = L("lightVP");
        Grading = L("grading"); GradingTint = L("gradingTint");
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
