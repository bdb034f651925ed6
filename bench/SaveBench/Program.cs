// Save and load of a full player record (190 levels) through the real save path: encode, atomic write with
// backup and flush to disk; read, decode and repair. Prints the median of each and the file size.
using System.Diagnostics;
using Engine;
using Game.Foundation.Data;

int rounds = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 200;
var dir = Path.Combine(Path.GetTempPath(), "solitaire-savebench-" + Environment.ProcessId);
Directory.CreateDirectory(dir);
AppPaths.SetPersistentDataPath(dir);
Log.ConsoleLevel = LogLevel.Error;

try
{
    DataManager.Reset();
    DataManager.Load(null);
    var d = DataManager.Data;
    d.MaxLevel = 189;
    d.CurrentLevel = 190;
    d.Golds = 1234567;
    d.FacebookName = "Benchmark Player";
    d.FriendList = string.Join(",", Enumerable.Range(0, 50).Select(i => "10000000" + i));
    for (int i = 0; i < 190; i++)
    {
        d.levelStars[i] = 1 + i % 3;
        d.replayHardness[i] = i % 9 - 4;
    }
    var record = d;

    // Bring the encoder and decoder to their optimised code before timing.
    for (int i = 0; i < 5000; i++) DataInfoFile.Read(DataInfoFile.Write(record));

    var save = new List<double>();
    var load = new List<double>();
    var encode = new List<double>();
    var decode = new List<double>();
    for (int r = -20; r < rounds; r++) // the first rounds warm up the file path
    {
        DataManager.Data = record;
        var t = Stopwatch.StartNew();
        DataManager.Save();
        double saveMs = t.Elapsed.TotalMilliseconds;

        DataManager.Reset();
        t.Restart();
        DataManager.Load(null);
        double loadMs = t.Elapsed.TotalMilliseconds;

        if (r < 0) continue;
        save.Add(saveMs);
        load.Add(loadMs);
    }

    // The format alone, in memory: batches of 100 calls, per call.
    for (int r = 0; r < rounds; r++)
    {
        byte[] bytes = [];
        var t = Stopwatch.StartNew();
        for (int i = 0; i < 100; i++) bytes = DataInfoFile.Write(record);
        encode.Add(t.Elapsed.TotalMilliseconds / 100);
        t.Restart();
        for (int i = 0; i < 100; i++) DataInfoFile.Read(bytes);
        decode.Add(t.Elapsed.TotalMilliseconds / 100);
    }

    static double Median(List<double> xs)
    {
        xs.Sort();
        return xs.Count % 2 == 1 ? xs[xs.Count / 2] : (xs[xs.Count / 2 - 1] + xs[xs.Count / 2]) / 2;
    }

    long size = new FileInfo(DataManager.SavePath).Length;
    Console.WriteLine($"save file: {size} bytes, {rounds} rounds");
    Console.WriteLine($"save (encode + atomic write + flush): median {Median(save):F3} ms");
    Console.WriteLine($"load (read + decode + repair):        median {Median(load):F3} ms");
    Console.WriteLine($"encode in memory:                     median {Median(encode) * 1000:F1} us");
    Console.WriteLine($"decode in memory:                     median {Median(decode) * 1000:F1} us");
}
finally
{
    AppPaths.SetPersistentDataPath(null);
    Directory.Delete(dir, recursive: true);
}
