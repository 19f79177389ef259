using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Rolvia.Desktop.Rendering;

/// <summary>
/// The render scale and the post-process antialiasing: the 3D picture is drawn into a texture of the
/// scaled size and stretched over the window (the UI is drawn afterwards at full size, so it stays
/// sharp), through a fast approximate antialiasing pass when the quality level asks for one.
/// </summary>
public sealed unsafe partial class RaylibRenderer
{
    private Shader fxaa;
    private int fxaaTexel = -1;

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
            if (fxaa.Id == 0)
            {
                fxaa = Raylib.LoadShaderFromMemory(null, Shaders.FxaaFragment);
                fxaaTexel = Raylib.GetShaderLocation(fxaa, "texel");
            }
            Raylib.BeginShaderMode(fxaa);
            Raylib.SetShaderValue(fxaa, fxaaTexel, new Vector2(1f / tex.Width, 1f / tex.Height), ShaderUniformDataType.Vec2);
        }
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, RColor.White);
        if (antialias) Raylib.EndShaderMode();
        stats.CountDraw(4, 2);
    }

    private void UnloadSceneScale()
    {
        if (fxaa.Id != 0) Raylib.UnloadShader(fxaa);
        fxaa = default;
    }
}
