using Raylib_cs;

// Opens a window like the game does (same flags, size and frame rate), shows FRAMES cleared frames
// (default 1) and exits: what any Raylib-cs program pays before its first frame is on screen.
int width = 540, height = 960, frames = 1;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--size" && args[i + 1].Split('x') is [var w, var h]) { width = int.Parse(w); height = int.Parse(h); }
    else if (args[i] == "--frames") frames = int.Parse(args[i + 1]);
}
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(width, height, "Bare window");
Raylib.SetExitKey(KeyboardKey.Null);
Raylib.SetTargetFPS(60);
for (int f = 0; f < frames; f++)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(255, 228, 238, 255));
    Raylib.EndDrawing();
}
Raylib.CloseWindow();
