/*
 * Builds one variant of the sky shader from the shared vertex and fragment sources, with its
 * features chosen by preprocessor defines. The constructor compiles the variant and looks up its
 * uniform locations once, so drawing code can set values without searching by name. Index gives
 * each variant a number, and Unload releases the GPU program.
 */
using Raylib_cs;

namespace Rolvia.Desktop.Rendering;

/// <summary>A compiled sky shader (with or without the sun disc, with or without a painted panorama) and its uniform locations.</summary>
internal sealed class SkyShader
{
    public readonly Shader Shader;
    public readonly int Right, Up, Forward, TanHalf, Ortho, Top, Horizon, Bottom, Sun, SunDir, SunCos, Grading, Tint, Panorama, Flash;

    public SkyShader(bool sun, bool panorama, bool cube = false)
    {
        string defines = (sun ? "#define SUN\n" : "") + (panorama ? "#define PANORAMA\n" : "") + (panorama && cube ? "#define CUBE\n" : "");
        // GLSL wants #version ahead of other code, so the defines go in right after it.
        Shader = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment.Replace("#version 330\n", "#version 330\n" + defines));
        // Raylib falls back to its default shader when compiling fails, so a zero id alone would
        // miss the error.
        if (Shader.Id == 0 || Shader.Id == Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException("the sky shader did not compile (see the log above)");
        int S(string n) => Raylib.GetShaderLocation(Shader, n);
        Right = S("camRight"); Up = S("camUp"); Forward = S("camForward"); TanHalf = S("tanHalf"); Ortho = S("ortho");
        Top = S("skyTop"); Horizon = S("skyHorizon"); Bottom = S("skyBottom"); Sun = S("sunDisc"); SunDir = S("sunDirection");
        SunCos = S("sunCos"); Grading = S("grading"); Tint = S("gradingTint"); Panorama = S("panorama"); Flash = S("flash");
    }

    /// <summary>
    /// One bit per feature; cube counts only with panorama, as in the constructor. (true, true,
    /// true) gives 7, while (false, false, true) gives 0.
    /// </summary>
    public static int Index(bool sun, bool panorama, bool cube = false) => (sun ? 1 : 0) | (panorama ? 2 : 0) | (panorama && cube ? 4 : 0);

    public void Unload() => Raylib.UnloadShader(Shader);
}
