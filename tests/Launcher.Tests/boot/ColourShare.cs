using Engine;

namespace Vu.Qel.Main.Tests.Boot;

internal static class ColourShare
{
    /// <summary>The share of pixels within <paramref name="tolerance"/> of a colour in each channel.</summary>
    public static double Share(this ScreenImage image, byte r, byte g, byte b, int tolerance = 3)
    {
        var rgba = image.Rgba;
        var count = 0;
        for (var i = 0; i < rgba.Length; i += 4)
            if (Math.Abs(rgba[i] - r) <= tolerance && Math.Abs(rgba[i + 1] - g) <= tolerance && Math.Abs(rgba[i + 2] - b) <= tolerance)
                count++;
        return count / (double)(image.Width * image.Height);
    }
}
