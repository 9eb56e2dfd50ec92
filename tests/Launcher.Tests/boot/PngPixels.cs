/*
 * Decodes a PNG by walking its chunks: IHDR gives the size, the IDAT bodies are joined into one
 * zlib stream, and the inflated rows are copied without their filter bytes. Share then measures
 * how much of the picture has a given colour. Other pixel formats and filtered rows fail an
 * assertion instead of giving wrong pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Vu.Qel.Main.Tests.Boot;

/// <summary>Reads the engine's own PNG files (8-bit RGBA, rows without filters) into pixels.</summary>
internal sealed record PngPixels(int Width, int Height, byte[] Rgba)
{
    public static PngPixels Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int width = 0, height = 0;
        using var data = new MemoryStream();
        // Chunks start after the 8-byte signature.
        for (var at = 8; at < bytes.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 8));
                height = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at + 12));
                Assert.Equal([8, 6], bytes[(at + 16)..(at + 18)]);
            }
            if (type == "IDAT") data.Write(bytes, at + 8, length);
            // Length and type before the body and the checksum after it take 4 bytes each, hence
            // 12; the checksum is not verified.
            at += 12 + length;
        }
        data.Position = 0;
        using var rows = new MemoryStream();
        using (var z = new ZLibStream(data, CompressionMode.Decompress)) z.CopyTo(rows);
        var raw = rows.ToArray();
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Each row is one filter byte plus four bytes per pixel: at width 2 a row takes 9
            // bytes, so row 1 starts at 9.
            Assert.Equal(0, raw[y * (width * 4 + 1)]);
            Array.Copy(raw, y * (width * 4 + 1) + 1, rgba, y * width * 4, width * 4);
        }
        return new PngPixels(width, height, rgba);
    }

    /// <summary>The share of pixels within <paramref name="tolerance"/> of a colour in each channel.</summary>
    public double Share(byte r, byte g, byte b, int tolerance = 3)
    {
        var count = 0;
        for (var i = 0; i < Rgba.Length; i += 4)
            if (Math.Abs(Rgba[i] - r) <= tolerance && Math.Abs(Rgba[i + 1] - g) <= tolerance && Math.Abs(Rgba[i + 2] - b) <= tolerance)
                count++;
        return count / (double)(Width * Height);
    }
}
