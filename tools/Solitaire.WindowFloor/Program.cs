using Raylib_cs;

// The floor under the game's figures: a Raylib-cs window of the game's size, opened with the game's
// flags, that draws one rectangle and then sleeps until an event comes, drawing again for each. What
// this costs on a machine (memory, first frame, CPU) is the stack's share, not the game's.
var width = 1280;
var height = 720;
if (args.Length == 2 && args[0] == "--size" && args[1].Split('x') is [var w, var h]
    && int.TryParse(w, out var parsedWidth) && int.TryParse(h, out var parsedHeight) && parsedWidth > 0 && parsedHeight > 0)
{
    (width, height) = (parsedWidth, parsedHeight);
}
else if (args.Length > 0)
{
    Console.Error.WriteLine("usage: Solitaire.WindowFloor [--size WxH]");
    return 2;
}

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
