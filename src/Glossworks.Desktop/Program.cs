using Raylib_cs;

namespace Glossworks.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = args.Length >= 2 && args[0] == "--frames" && int.TryParse(args[1], out var n) ? n : -1;
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(540, 960, "Glossworks");
        Raylib.SetExitKey(KeyboardKey.Null);
        int i = 0;
        while (!Raylib.WindowShouldClose() && (frames < 0 || i++ < frames))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(250, 228, 234, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}
