using System.Globalization;
using Glossworks.Desktop.Loading;
using Raylib_cs;

// Opens a window like the game does (same flags, size and frame rate), shows FRAMES cleared frames
// (default 1) and exits: what any Raylib-cs program pays before its first frame is on screen. With
// --bench it prints its milestones from the process's start as the game's --bench does.
var timeline = new StartupTimeline();
int width = 540, height = 960, frames = 1;
bool bench = args.Contains("--bench");
for (int i = 0; i + 1 < args.Length; i++)
{
    if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h])
    {
        width = int.Parse(w, CultureInfo.InvariantCulture);
        height = int.Parse(h, CultureInfo.InvariantCulture);
    }
    else if (args[i] == "--frames") frames = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "Bare window");
timeline.Mark("window");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(60);
for (int f = 0; f < frames; f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(255, 228, 238, 255));
    Raylib.EndDrawing();
    timeline.Mark("first_frame");
}
Raylib.CloseWindow();
if (bench)
    Console.WriteLine("{" + string.Join(",", timeline.Fields().Select(kv => "\"" + kv.Key + "\":" + kv.Value.ToString("0.#", CultureInfo.InvariantCulture))) + "}");
