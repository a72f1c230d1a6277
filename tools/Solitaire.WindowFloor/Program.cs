using Solitaire.WindowFloor;

// The floor under the game's figures: an empty window of the game's size that draws one rectangle
// and then sleeps until an event comes, drawing again for each. What this costs on a machine
// (memory, first frame, CPU) is the stack's share, not the game's. --sdl opens it through SDL's
// software renderer instead of Raylib-cs; --redraw N (with --sdl) draws N whole windows of cards and
// prints what one cost.
var width = 1280;
var height = 720;
var sdl = false;
var redraws = 0;
string? sheet = null;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--size" when i + 1 < args.Length && args[i + 1].Split('x') is [var w, var h]
            && int.TryParse(w, out var parsedWidth) && int.TryParse(h, out var parsedHeight) && parsedWidth > 0 && parsedHeight > 0:
            (width, height) = (parsedWidth, parsedHeight);
            i++;
            break;
        case "--sdl":
            sdl = true;
            break;
        case "--redraw" when i + 1 < args.Length && int.TryParse(args[i + 1], out var count) && count > 0:
            redraws = count;
            i++;
            break;
        case "--sheet" when i + 1 < args.Length:
            sheet = args[++i];
            break;
        default:
            Console.Error.WriteLine("usage: Solitaire.WindowFloor [--size WxH] [--sdl [--redraw N --sheet CARDS.png]]");
            return 2;
    }
}

if (redraws > 0)
{
    return sheet is null ? 2 : SdlFloor.MeasureRedraw(width, height, sheet, redraws);
}

return sdl ? SdlFloor.Run(width, height) : RaylibFloor.Run(width, height);
