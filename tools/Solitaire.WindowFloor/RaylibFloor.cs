using Raylib_cs;

namespace Solitaire.WindowFloor;

/// <summary>A Raylib-cs window opened with the game's flags, drawing one rectangle per event.</summary>
internal static class RaylibFloor
{
    public static int Run(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(width, height, "Solitaire window floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("The window could not be opened (is there a display?)");
            return 1;
        }

        // The end of each frame then blocks in the window library until input arrives.
        Raylib.EnableEventWaiting();
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(30, 110, 60, 255));
            Raylib.DrawRectangle(width / 2 - 60, height / 2 - 85, 120, 170, Color.RayWhite);
            Raylib.EndDrawing();
        }

        Raylib.CloseWindow();
        return 0;
    }
}
