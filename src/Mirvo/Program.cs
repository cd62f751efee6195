using Mirvo.Engine;
using Mirvo.Engine.Raylib;
using Mirvo.Game;

// Every line goes to the terminal and to the log file beside the save, which a
// player can send in when something went wrong.
Log.AddSink(new StderrLogSink());
using var logFile = new FileLogSink(DataFolder.Resolve());
Log.AddSink(logFile);

var content = new ResourceStore(ResourceStore.FindContentRoot());
MirvoGame.watchLevelFiles = true;
var world = new World(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates(), resources: content);
var host = new RaylibHost(MirvoGame.Title);
// The first scene loads once the window is up, so its objects find drawing and sound ready.
int exitCode = host.Run(world, MirvoGame.FirstScene);

Log.RemoveSink(logFile);
return exitCode;
