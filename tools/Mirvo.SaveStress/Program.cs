using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.SaveStress;

// A child process for the save's process-level tests.
//   <folder> [save file name]  saves records A and B in turn until killed, printing a line
//                              after each save; the crash test kills it at random moments.
//   hold <folder>              claims the data folder as the game does and holds it until
//                              its input closes or it is killed, printing "holding" or why not.
//   win <folder>               plays the shipped game headless in that data folder, wins the
//                              first level, prints "won" and waits to be killed.
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: Mirvo.SaveStress <folder> [save file name] | hold <folder> | win <folder>");
    return 2;
}

Log.AddSink(new StderrLogSink());
if (args[0] == "hold" && args.Length > 1) return FolderChild.Hold(args[1]);
if (args[0] == "win" && args.Length > 1) return FolderChild.WinAndWait(args[1]);

string path = Path.Combine(args[0], args.Length > 1 ? args[1] : "save.dat");
var scenes = StressRecords.Scenes();
var records = new[] { StressRecords.A(scenes), StressRecords.B(scenes) };

Console.WriteLine("started");
for (long n = 0; ; n++)
{
    if (!SaveFile.Save(path, records[n % 2])) return 1;
    Console.WriteLine($"saved {n}");
}
