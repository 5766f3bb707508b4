using System.Diagnostics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

// A bare Raylib-cs window, the yardstick for the game's window figures.
//   bare-window ASSETS            opens the window, draws one frame, prints milliseconds since the process started
//   bare-window ASSETS FRAMES     draws FRAMES frames of a scene like the game's busy frame (see BareScene)
if (args.Length is < 1 or > 2 || !Directory.Exists(args[0]))
{
    Console.Error.WriteLine("usage: bare-window ASSETS_FOLDER [FRAMES]");
    return 2;
}
Rl.SetTraceLogLevel(TraceLogLevel.Error);
Rl.SetConfigFlags(ConfigFlags.ResizableWindow);
Rl.InitWindow(1280, 720, "Loopmoji bare window");
Rl.SetTargetFPS(60);
if (args.Length == 1)
{
    Rl.BeginDrawing();
    Rl.ClearBackground(Color.SkyBlue);
    Rl.EndDrawing();
    var millis = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    Console.WriteLine($"{{\"startupMillis\": {millis:F1}}}");
}
else
{
    using var scene = new Loopmoji.BareWindow.BareScene(args[0]);
    for (var frame = int.Parse(args[1]); frame > 0 && !Rl.WindowShouldClose(); frame--)
        scene.Draw();
}
Rl.CloseWindow();
return 0;
