using Raylib_cs;

namespace Rolvia.Desktop.Rendering;

/// <summary>
/// Handing a heavy pass to the rasterizer in two halves. A software renderer only bins triangles on
/// the calling thread and starts drawing pixels when the picture is handed over, so one long pass runs
/// as all the binning, then all the drawing, with this thread idle for the second part. Handing the
/// first half over once it is binned lets the rasterizer's threads draw it while this thread bins the
/// rest. Each handover costs the rasterizer a store and reload of the picture, which a light pass does
/// not earn back (a 21k-vertex pass lost ~0.7 ms to it, a 26k one gained nothing, 35k and more gained
/// 1-3 ms), so only a pass that was heavy in the frame before is split. The pixels are the same either way.
/// </summary>
public sealed partial class RaylibRenderer
{
    /// <summary>Vertices a window camera's solid pass must have had in the last frame to be split in this one.</summary>
    internal const long SplitPassFrom = 30_000;

    private long passVerticesStart, passSplitAt = long.MaxValue, lastPassVertices;

    private void BeginSolidPass()
    {
        passVerticesStart = stats.Vertices;
        passSplitAt = lastPassVertices >= SplitPassFrom ? lastPassVertices / 2 : long.MaxValue;
    }

    /// <summary>After each solid draw: hands what is binned to the rasterizer once half of last frame's pass is.</summary>
    private void HandOverAtHalf()
    {
        if (stats.Vertices - passVerticesStart < passSplitAt) return;
        passSplitAt = long.MaxValue;
        Rlgl.DrawRenderBatchActive();
        Gl.Flush();
    }

    private void EndSolidPass() => lastPassVertices = stats.Vertices - passVerticesStart;
}
