/*
 * Turns a PNG file into an array of colours that tests can probe by single pixel, by number of
 * distinct colours, or by the share of a rectangle close to an expected colour. Load decodes the
 * file, copies the pixels out and frees the native image, so a Screenshot holds managed memory
 * only and needs no disposal. The array runs row by row, and Load and At must agree on that
 * layout.
 */
using Raylib_cs;

namespace Solitaire.Desktop.Tests.Window;

/// <summary>A PNG screenshot read into memory (through Raylib's image loader, which needs no window).</summary>
public sealed class Screenshot
{
    private readonly Color[] pixels;

    private Screenshot(int width, int height, Color[] pixels)
    {
        Width = width;
        Height = height;
        this.pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot Load(string path)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            var pixels = new Color[image.Width * image.Height];
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    pixels[y * image.Width + x] = Raylib.GetImageColor(image, x, y);
                }
            }

            return new Screenshot(image.Width, image.Height, pixels);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>
    /// Callers keep x below Width: a larger x lands in the next row, and only an index outside the
    /// whole array throws.
    /// </summary>
    public Color At(int x, int y) => pixels[y * Width + x];

    /// <summary>
    /// Packs the channels into one integer, so (1, 2, 3) becomes 0x010203; alpha is left out, so
    /// colours differing in alpha alone count once.
    /// </summary>
    public int DistinctColors() => pixels.Select(color => (color.R << 16) | (color.G << 8) | color.B).Distinct().Count();

    /// <summary>The share of pixels in the rectangle that are within <paramref name="tolerance"/> of the colour.</summary>
    public double ShareNear(int left, int top, int width, int height, (int R, int G, int B) expected, int tolerance = 12)
    {
        var near = 0;
        for (var y = top; y < top + height; y++)
        {
            for (var x = left; x < left + width; x++)
            {
                var color = At(x, y);
                if (Math.Abs(color.R - expected.R) <= tolerance && Math.Abs(color.G - expected.G) <= tolerance && Math.Abs(color.B - expected.B) <= tolerance)
                {
                    near++;
                }
            }
        }

        // The cast comes before the division, because dividing the integers would give 0 for every
        // share below 1.
        return (double)near / (width * height);
    }
}
