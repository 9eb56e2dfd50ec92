namespace Engine;

/// <summary>
/// An image the UI can show (<see cref="RawImage"/>): 8-bit RGBA pixels, rows from the top. The window uploads
/// it when it is first drawn and frees it once it is destroyed; destroy it with
/// <see cref="EngineObject.Destroy"/> when it is no longer shown.
/// </summary>
public sealed class Texture : EngineObject
{
    private string name = "Texture";

    /// <summary>A texture of a captured screen image (the pixels are copied).</summary>
    public Texture(ScreenImage image) : this(image?.Width ?? 0, image?.Height ?? 0, image?.Rgba ?? throw new ArgumentNullException(nameof(image))) { }

    /// <summary>A texture of <paramref name="width"/> × <paramref name="height"/> RGBA pixels, rows from the top (copied).</summary>
    /// <exception cref="ArgumentException">The pixel array's length is not width × height × 4, or a size is not positive.</exception>
    public Texture(int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel data does not match the size.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = (byte[])rgba.Clone();
    }

    /// <inheritdoc/>
    public override string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The pixels, 4 bytes each, row by row from the top.</summary>
    public byte[] Rgba { get; }

    private protected override void DestroyNow() => destroyed = true;
}
