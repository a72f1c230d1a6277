using System.Diagnostics;
using System.Globalization;
using SDL;
using static SDL.SDL3;

namespace Solitaire.WindowFloor;

/// <summary>
/// An SDL window with SDL's software renderer drawing into the window's memory (no OpenGL library
/// loaded), drawing one rectangle per event; and the cost of a whole window of scaled, blended cards.
/// </summary>
internal static unsafe class SdlFloor
{
    public static int Run(int width, int height)
    {
        if (OpenHandles(width, height, "Solitaire window floor") is not var (windowHandle, rendererHandle))
        {
            return 1;
        }

        var window = (SDL_Window*)windowHandle;
        var renderer = (SDL_Renderer*)rendererHandle;

        SDL_Event happened;
        var running = true;
        while (running)
        {
            _ = SDL_SetRenderDrawColor(renderer, 30, 110, 60, 255);
            _ = SDL_RenderClear(renderer);
            _ = SDL_SetRenderDrawColor(renderer, 245, 245, 245, 255);
            var card = new SDL_FRect { x = (width / 2) - 60, y = (height / 2) - 85, w = 120, h = 170 };
            _ = SDL_RenderFillRect(renderer, &card);
            _ = SDL_RenderPresent(renderer);

            // Sleeps in SDL until an event comes; each one draws the window again.
            if (!SDL_WaitEvent(&happened))
            {
                break;
            }

            do
            {
                running &= happened.type is not ((uint)SDL_EventType.SDL_EVENT_QUIT or (uint)SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED);
            }
            while (SDL_PollEvent(&happened));
        }

        Close(window, renderer);
        return 0;
    }

    /// <summary>
    /// Draws <paramref name="frames"/> whole windows of 52 cards cut from the sheet, each scaled to a
    /// fifth of the window's height and blended over a green table, and prints the program's processor
    /// time per frame (the X server's share is measured from outside).
    /// </summary>
    public static int MeasureRedraw(int width, int height, string sheetFile, int frames)
    {
        if (OpenHandles(width, height, "Solitaire redraw") is not var (windowHandle, rendererHandle))
        {
            return 1;
        }

        var window = (SDL_Window*)windowHandle;
        var renderer = (SDL_Renderer*)rendererHandle;

        var sheet = SDL_LoadPNG(sheetFile);
        if (sheet == null)
        {
            Console.Error.WriteLine("The card sheet could not be read: " + SDL_GetError());
            return 1;
        }

        // The card sheet's cards are 360 × 504 pixels in a grid with 4 pixels between; a card is shown a
        // fifth of the window high. Drawn once from the sheet at the file's size, scaled on every draw,
        // and once from the sheet shrunk to the shown size first, as the game holds it.
        var shownHeight = height * 0.205f;
        var scale = shownHeight / 504f;
        var shrunk = SDL_ScaleSurface(sheet, (int)MathF.Round(sheet->w * scale), (int)MathF.Round(sheet->h * scale), SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
        foreach (var (picture, pictureScale, label) in new[] { ((IntPtr)sheet, 1f, "cards scaled from the file's size"), ((IntPtr)shrunk, scale, "cards held at the shown size") })
        {
            var texture = SDL_CreateTextureFromSurface(renderer, (SDL_Surface*)picture);
            _ = SDL_SetTextureScaleMode(texture, SDL_ScaleMode.SDL_SCALEMODE_LINEAR);
            _ = SDL_SetTextureBlendMode(texture, SDL_BlendMode.SDL_BLENDMODE_BLEND);
            var cards = new Cards(texture, width, 360f * pictureScale, 504f * pictureScale, 4f * pictureScale, MathF.Round(360f * scale), MathF.Round(shownHeight));

            // The window maps and settles first; its first frames are not counted.
            for (var settle = 0; settle < 30; settle++)
            {
                DrawCards(renderer, cards);
                PumpEvents();
            }

            var process = Process.GetCurrentProcess();
            process.Refresh();
            var before = process.TotalProcessorTime;
            var clock = Stopwatch.StartNew();
            for (var frame = 0; frame < frames; frame++)
            {
                DrawCards(renderer, cards);
                PumpEvents();
            }

            process.Refresh();
            var cpu = (process.TotalProcessorTime - before).TotalMilliseconds / frames;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{width}x{height}, {label}, {frames} frames: {cpu:0.000} ms program CPU per whole-window redraw, {clock.Elapsed.TotalMilliseconds / frames:0.000} ms wall"));
            SDL_DestroyTexture(texture);
        }

        SDL_DestroySurface(sheet);
        SDL_DestroySurface(shrunk);
        Close(window, renderer);
        return 0;
    }

    private static void DrawCards(SDL_Renderer* renderer, Cards cards)
    {
        _ = SDL_SetRenderDrawColor(renderer, 30, 110, 60, 255);
        _ = SDL_RenderClear(renderer);
        var columns = Math.Max(1, (int)(cards.Texture->w / (cards.Width + cards.Gap)));
        for (var card = 0; card < 52; card++)
        {
            var source = new SDL_FRect { x = cards.Gap + (card % columns * (cards.Width + cards.Gap)), y = cards.Gap + (card / columns * (cards.Height + cards.Gap)), w = cards.Width, h = cards.Height };
            var cascade = card % 7;
            var place = new SDL_FRect { x = MathF.Round((cards.WindowWidth * 0.12f) + (cascade * cards.ShownWidth * 1.3f)), y = MathF.Round(20 + (card / 7 * cards.ShownHeight * 0.25f)), w = cards.ShownWidth, h = cards.ShownHeight };
            _ = SDL_RenderTexture(renderer, cards.Texture, &source, &place);
        }

        _ = SDL_RenderPresent(renderer);
    }

    private static void PumpEvents()
    {
        SDL_Event happened;
        while (SDL_PollEvent(&happened))
        {
        }
    }

    // The cards' texture, their size and spacing in it, and the size they are shown at.
    private readonly struct Cards(SDL_Texture* texture, int windowWidth, float width, float height, float gap, float shownWidth, float shownHeight)
    {
        public SDL_Texture* Texture { get; } = texture;

        public int WindowWidth { get; } = windowWidth;

        public float Width { get; } = width;

        public float Height { get; } = height;

        public float Gap { get; } = gap;

        public float ShownWidth { get; } = shownWidth;

        public float ShownHeight { get; } = shownHeight;
    }

    private static (IntPtr Window, IntPtr Renderer)? OpenHandles(int width, int height, string title)
    {
        // Without this SDL puts an OpenGL renderer behind the window's memory and loads libGL and Mesa's LLVM.
        _ = SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO))
        {
            Console.Error.WriteLine("SDL could not start: " + SDL_GetError());
            return null;
        }

        var window = SDL_CreateWindow(title, width, height, SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY);
        var renderer = window == null ? null : SDL_CreateRenderer(window, "software");
        if (renderer == null)
        {
            Console.Error.WriteLine("The window could not be opened: " + SDL_GetError());
            return null;
        }

        return ((IntPtr)window, (IntPtr)renderer);
    }

    private static void Close(SDL_Window* window, SDL_Renderer* renderer)
    {
        SDL_DestroyRenderer(renderer);
        SDL_DestroyWindow(window);
        SDL_Quit();
    }
}
