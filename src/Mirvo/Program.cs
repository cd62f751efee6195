using Mirvo.Engine;
using Mirvo.Engine.Raylib;
using Mirvo.Game;
using Mirvo.Game.Flow;

// Before anything allocates much: how the C heap gives memory back (see NativeHeap).
NativeHeap.Configure();
// Every line goes to the terminal and to the log file beside the save, which a
// player can send in when something went wrong.
Log.AddSink(new StderrLogSink());
// A replay to watch or check plays in a folder of its own: the player's is not even claimed.
if (Mirvo.CommandLine.Run(args) is int replayed) return replayed;
// Whether the display can take the window is asked first, on another core, beside what follows.
RaylibHost.ProbeDisplay();
// More than the start allocates (~105-130 MB: the pictures, the sounds, the world, the first scene).
StartupPhases.HoldCollections(200_000_000);
// The shared pictures are painted on other cores while the window opens.
var artWarmUp = Mirvo.Game.Art.ArtWarmUp.Start();
// The films are first shown a while later (after Play, or at the end): painted once the first frame is up.
StartupPhases.WhenOver(Mirvo.Game.Art.ArtWarmUp.StartFilms);
// The folder is claimed first: a second copy of the game must not even turn over the
// running copy's log, and plays on without saving (the game tells the player so).
using var dataFolder = DataFolderClaim.Take(DataFolder.Resolve());
using var logFile = dataFolder.ownsFolder ? new FileLogSink(dataFolder.path) : null;
if (logFile != null) Log.AddSink(logFile);
// What the last start compiled is compiled again on another core, ahead of the game's thread;
// the list is written anew once the first frame is drawn.
var jitProfile = StartupJitProfile.Start(dataFolder);
if (jitProfile != null) StartupPhases.WhenOver(jitProfile.Save);
StartupPhases.Mark("runtime up, data folder claimed, log open");

// The game world (content, scene list, level vocabulary) is made on another core too; the
// host takes it once its window is open. Nothing of it runs before then.
var makeWorld = Task.Run(() =>
{
    var content = new ResourceStore(ResourceStore.FindContentRoot());
    var world = new World(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates(), resources: content);
    GameSession.Of(world).watchLevelFiles = true;
    world.dataFolder = dataFolder;
    StartupPhases.Mark("game world made");
    return world;
});
var host = new RaylibHost(MirvoGame.Title) { beforeFirstScene = artWarmUp };
// The first scene loads once the window is up, so its objects find drawing and sound ready.
int exitCode = host.Run(makeWorld, MirvoGame.FirstScene);

if (logFile != null) Log.RemoveSink(logFile);
return exitCode;

