using Kelnort.Rolvia;
using Rolvia.Platform.Storage;

namespace Rolvia.Bench;

/// <summary>
/// What a finished run writes at the result screen, against a player's files after every course
/// was played: the user data file with 24 courses' records and every counter, the ranking file with
/// 24 courses' two tables. Each counter and record is its own load and save of the user data file;
/// both tables of the course are one read and one write of the ranking file.
/// </summary>
public sealed class RecordsBench : IBench
{
    public string Name => "records";
    public string Description => "a finished run's saves: counters, user record, level records, both top-ten tables";

    public void Run(string[] args)
    {
        var root = Path.Combine(Path.GetTempPath(), "rolvia-bench-" + Guid.NewGuid().ToString("N"));
        DataFolder.Override(root);
        Rolvia.Platform.Logging.Log.WriteToConsole = false;
        try
        {
            Seed();
            int run = 0;
            var rank = Measure.Run(() => RankingManager.InsertToRanking(100001, 2000 + run++ % 500, 6000, "Bench"), warmup: 5, samples: 41);
            var user = Measure.Run(UserWrites, warmup: 5, samples: 41);
            var all = Measure.Run(() => { UserWrites(); RankingManager.InsertToRanking(100001, 2500, 5900, "Bench"); }, warmup: 5, samples: 41);
            Console.WriteLine($"both tables, insert + write back            median {rank.MedianUs / 1000.0,8:F3} ms");
            Console.WriteLine($"user data file: the run's own loads and saves median {user.MedianUs / 1000.0,8:F3} ms");
            Console.WriteLine($"ranking file {Size(SaveData.Rankings)} KiB, user data file {Size(SaveData.UserData)} KiB");
            Console.WriteLine($"records: median {all.MedianUs:F0} us/run");
        }
        finally
        {
            DataFolder.ResetOverride();
            Directory.Delete(root, recursive: true);
        }
    }

    private static string Size(string path) => (new FileInfo(DataFolder.GetFullPath(path)).Length / 1024.0).ToString("F0");

    private static void Seed()
    {
        UserRecord.WriteFresh();
        var ids = Enumerable.Range(100001, 17).Concat(Enumerable.Range(200001, 7)).ToArray();
        foreach (int id in ids)
        {
            string map = id.ToString();
            LevelRecords.Record(map, PlayMode.Easy, 2000, 6000);
            LevelRecords.Record(map, PlayMode.Hard, 2100, 5800);
            RankingManager.InitializeLevelRanking(id, 3000, 500, 4000, 15000);
        }
        foreach (var f in typeof(SaveData.Stat).GetFields())
            if (f.Name != nameof(SaveData.Stat.SingleRail)) SaveData.Count((string)f.GetRawConstantValue()!, 3);
        SaveData.Count(SaveData.Stat.SingleRail, 12.5f);
    }

    // The result screen's user data traffic for one run: counters, the repaired reads, the awards and totals, the records.
    private static void UserWrites()
    {
        SaveData.Count(SaveData.Stat.SingleRail, 0f);
        SaveData.Count(SaveData.Stat.MaxDurabilityCount);
        int exp = UserRecord.ReadRequired(SaveData.User.Exp), level = UserRecord.ReadRequired(SaveData.User.Level), gem = UserRecord.ReadRequired(SaveData.User.Gem);
        bool repeat = LevelRecords.WasCleared("100001");
        SaveData.Write(SaveData.User.Exp, exp + (repeat ? 10 : 60));
        SaveData.Write(SaveData.User.Gem, gem + 12);
        SaveData.Write(SaveData.User.TotalScore, UserRecord.ReadRequired(SaveData.User.TotalScore) + 2500);
        SaveData.Write(SaveData.User.TotalArrival, UserRecord.ReadRequired(SaveData.User.TotalArrival) + 1);
        SaveData.Write(SaveData.Stat.Level, level);
        SaveData.Write(SaveData.Stat.Gem, gem + 12);
        LevelRecords.Record("100001", PlayMode.Hard, 2500, 5900);
    }
}
