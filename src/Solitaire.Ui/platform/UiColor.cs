namespace Solitaire.Ui.Platform;

/// <summary>A colour with 8-bit red, green, blue and alpha channels.</summary>
public readonly record struct UiColor(byte R, byte G, byte B, byte A = 255)
{
    public static readonly UiColor White = new(255, 255, 255);
    public static readonly UiColor Black = new(0, 0, 0);
    public static readonly UiColor Transparent = new(0, 0, 0, 0);

    /// <summary>Builds a colour from channels between 0 and 1.</summary>
    public static UiColor FromFloats(float r, float g, float b, float a = 1f) =>
        new(ToByte(r), ToByte(g), ToByte(b), ToByte(a));

    /// <summary>This colour with its alpha multiplied by <paramref name="factor"/> (0 … 1).</summary>
    public UiColor Faded(float factor) => this with { A = ToByte(A / 255f * factor) };

    /// <summary>The channel-wise product of two colours, as a tint applies to a picture.</summary>
    public UiColor Multiply(UiColor other) => new(
        (byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    private static byte ToByte(float value) => (byte)Math.Round(Math.Clamp(value, 0f, 1f) * 255f);
}
