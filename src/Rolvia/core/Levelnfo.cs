namespace Kelnort.Rolvia;

/// <summary>A level's sky, as its map file stores it. (The holder's name is spelt as the data has it.)</summary>
public static class Levelnfo
{
    public enum LevelWeather
    {
        Sunny = 0,
        Cloudy = 1,
        Rainy = 2,
        Snowy = 3,
        ThunderStorm = 4,
    }

    public enum LevelTime
    {
        Daytime = 0,
        Night = 1,
        OverEarth = 2,
        Universe = 3,
        Pink = 4,
    }
}
