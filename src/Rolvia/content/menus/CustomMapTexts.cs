namespace Kelnort.Rolvia;

/// <summary>The texts of the custom maps: the pictures drawn after an import.</summary>
public static class CustomMapTexts
{
    public static readonly Words DrawingPictures = new("Drawing map pictures… {0} of {1}", "正在绘制地图图片… {0}/{1}");
}
