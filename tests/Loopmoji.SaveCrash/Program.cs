using Loopmoji.Game;
using Loopmoji.Platform;

// Saves 1, 2, 3, … as the best score in the folder given, and says each value once it is saved.
Log.ToConsole = false;
using var entered = new World(1, new WorldServices { DataFolder = Path.GetFullPath(args[0]) }).Enter();
for (var score = 1; ; score++)
{
    SaveLoadScript.SaveScore(score);
    Console.Out.WriteLine(score);
    Console.Out.Flush();
}
