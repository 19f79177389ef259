using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Rolvia.Desktop.Rendering;

/// <summary>
/// The render scale and the post-process antialiasing: the 3D picture is drawn into a texture of the
/// scaled size and stretched over the window in one pass (the UI is drawn afterwards at full size, so
/// it stays sharp), through a fast approximate antialiasing filter when the quality level asks for one.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    /// <summary>The filter at the high level, and the cheaper one of the middle level.</summary>
    private Shader fxaaFull, fxaaLite;
    private int fxaaFullTexel = -1, fxaaLiteTexel = -1;

    /// <summary>The 3D picture's size for a window of <paramref name="w"/> × <paramref name="h"/> at the quality's render scale.</summary>
    private (int W, int H) SceneSize(int w, int h)
    {
        float s = world!.Quality.RenderScale;
        return s >= 0.999f ? (w, h) : (Math.Max(1, (int)(w * s)), Math.Max(1, (int)(h * s)));
    }

    private void PresentScene(int screenW, int screenH, bool antialias)
    {
        var tex = sceneTarget.Texture;
        if (antialias)
        {
            // A software renderer pays for every tap at every window pixel: below the high level the
            // filter reads seven texels instead of nine (the blend along the edge, without the wider check).
            bool full = world!.Quality.Level >= Platform.Rendering.QualitySettings.High;
            ref var shader = ref full ? ref fxaaFull : ref fxaaLite;
            ref int texel = ref full ? ref fxaaFullTexel : ref fxaaLiteTexel;
            if (shader.Id == 0)
            {
                shader = Raylib.LoadShaderFromMemory(null, full ? Shaders.FxaaFragment : Shaders.FxaaFragment.Replace("#version 330\n", "#version 330\n#define LITE\n"));
                texel = Raylib.GetShaderLocation(shader, "texel");
            }
            Raylib.BeginShaderMode(shader);
            Raylib.SetShaderValue(shader, texel, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
        }
        // The scene is opaque: blending it over the window's old picture would only read that picture back.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        if (antialias) Raylib.EndShaderMode();
        stats.CountDraw(4, 2);
    }

    private void UnloadSceneScale()
    {
        if (fxaaFull.Id != 0) Raylib.UnloadShader(fxaaFull);
        if (fxaaLite.Id != 0) Raylib.UnloadShader(fxaaLite);
        fxaaFull = fxaaLite = default;
    }
}
