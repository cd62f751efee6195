using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.SaveStress;

// Saves records A and B in turn into the given folder until killed, printing a line
// after each save so a watcher knows saving is under way. The crash test kills it
// at random moments and checks the file it leaves behind.
// Usage: dotnet Mirvo.SaveStress.dll <folder> [save file name]
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Mirvo.SaveStress <folder> [save file name]");
    return 2;
}

Log.AddSink(new StderrLogSink());
string path = Path.Combine(args[0], args.Length > 1 ? args[1] : "save.dat");
var scenes = StressRecords.Scenes();
var records = new[] { StressRecords.A(scenes), StressRecords.B(scenes) };

Console.WriteLine("started");
for (long n = 0; ; n++)
{
    if (!SaveFile.Save(path, records[n % 2])) return 1;
    Console.WriteLine($"saved {n}");
}
