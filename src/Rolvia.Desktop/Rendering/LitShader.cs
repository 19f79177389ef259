using Raylib_cs;

namespace Rolvia.Desktop.Rendering;

/// <summary>A compiled lit shader (plain or instanced) and the locations of its uniforms.</summary>
internal sealed unsafe class LitShader
{
    public readonly Shader Shader;
    public readonly int Emission, UvTransform, AlphaCutoff, Unlit, Additive, Surface, ReceiveShadows;
    public readonly int ViewPos, SunDir, SunColor, AmbientTop, AmbientHorizon, AmbientBottom;
    public readonly int PointCount, PointPosRange, PointColor, FogMode, FogColor, FogParams;
    public readonly int ShadowMap, ShadowInfo, LightVP, Grading, GradingTint;

    public LitShader(bool instanced, bool depthOnly)
    {
        string defines = (instanced ? "#define INSTANCED\n" : "") + (depthOnly ? "#define DEPTH_ONLY\n" : "");
        string vs = Shaders.LitVertex.Replace("#version 330\n", "#version 330\n" + defines);
        var fsrc = depthOnly ? Shaders.DepthFragment : Shaders.LitFragment;
        Shader = Raylib.LoadShaderFromMemory(vs, fsrc);
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the lit shader did not compile (see the log above)");
        if (instanced)
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        int L(string n) => Raylib.GetShaderLocation(Shader, n);
        Emission = L("emission"); UvTransform = L("uvTransform"); AlphaCutoff = L("alphaCutoff"); Unlit = L("unlit");
        Additive = L("additive"); Surface = L("surface"); ReceiveShadows = L("receiveShadows");
        ViewPos = L("viewPos"); SunDir = L("sunDir"); SunColor = L("sunColor");
        AmbientTop = L("ambientTop"); AmbientHorizon = L("ambientHorizon"); AmbientBottom = L("ambientBottom");
        PointCount = L("pointCount"); PointPosRange = L("pointPosRange"); PointColor = L("pointColor");
        FogMode = L("fogMode"); FogColor = L("fogColor"); FogParams = L("fogParams");
        ShadowMap = L("shadowMap"); ShadowInfo = L("shadowInfo"); LightVP = L("lightVP");
        Grading = L("grading"); GradingTint = L("gradingTint");
    }

    public void Unload() => Raylib.UnloadShader(Shader);
}
