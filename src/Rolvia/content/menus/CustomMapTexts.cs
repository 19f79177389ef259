namespace Kelnort.Rolvia;

/// <summary>The texts of the custom maps: the pictures drawn after an import, free flight on a custom map.</summary>
public static class CustomMapTexts
{
    public static readonly Words FreeFlightOff = new("G: free flight, to look the map over", "按 G 自由移动，查看地图");
    public static readonly Words FreeFlightOn = new("Free flight: W rises · S sinks · G lands", "自由移动：W 上升 · S 下降 · 按 G 结束");
    public static readonly Words DrawingPictures = new("Drawing map pictures… {0} of {1}", "正在绘制地图图片… {0}/{1}");
}
