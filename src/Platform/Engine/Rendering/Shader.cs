namespace Engine;

/// <summary>How a shader blends its colour over what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Straight alpha: colour × alpha + background × (1 − alpha).</summary>
    Alpha,
    /// <summary>Premultiplied alpha: colour + background × (1 − alpha).</summary>
    PremultipliedAlpha,
    /// <summary>Adds the colour to the background.</summary>
    Additive,
}

/// <summary>
/// A named shader of the engine's registry. <see cref="Find"/> never returns null: an unknown name gives the
/// fallback shader (with a warning), so a misspelt name shows as plain lines instead of failing.
/// </summary>
public sealed class Shader
{
    /// <summary>The name of the straight-alpha line shader.</summary>
    public const string LineName = "Engine/Line";

    /// <summary>The name of the premultiplied-alpha particle shader.</summary>
    public const string PremultipliedParticlesName = "Engine/Particles/Premultiplied Alpha";

    /// <summary>The name of the additive particle shader.</summary>
    public const string AdditiveParticlesName = "Engine/Particles/Additive";

    /// <summary>The name of the fallback shader.</summary>
    public const string FallbackName = "Engine/Fallback";

    private static readonly object Gate = new();
    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);

    static Shader() => RegisterBuiltIns();

    private Shader(string name, BlendMode blend)
    {
        Name = name;
        Blend = blend;
    }

    /// <summary>The shader's path name.</summary>
    public string Name { get; }

    /// <summary>How it blends.</summary>
    public BlendMode Blend { get; }

    /// <summary>True for the fallback shader.</summary>
    public bool IsFallback => Name == FallbackName;

    /// <summary>The shader used for unknown names: straight alpha.</summary>
    public static Shader Fallback { get; private set; } = null!;

    /// <summary>The shader registered under <paramref name="name"/>, or <see cref="Fallback"/> (with a warning) when there is none.</summary>
    public static Shader Find(string name)
    {
        lock (Gate)
            if (name is not null && Registry.TryGetValue(name, out var found)) return found;
        LogConsole.Warning($"Shader '{name}' not found; using {FallbackName}.");
        return Fallback;
    }

    /// <summary>Registers (or returns the existing) shader of a name.</summary>
    /// <exception cref="InvalidOperationException">The name is registered with another blend mode.</exception>
    public static Shader Register(string name, BlendMode blend)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        lock (Gate)
        {
            if (Registry.TryGetValue(name, out var existing))
                return existing.Blend == blend ? existing
                    : throw new InvalidOperationException($"Shader '{name}' is already registered with {existing.Blend}.");
            var shader = new Shader(name, blend);
            Registry[name] = shader;
            return shader;
        }
    }

    /// <summary>Forgets every shader registered by tests, keeping the built-in ones.</summary>
    internal static void ResetForTests()
    {
        lock (Gate) Registry.Clear();
        RegisterBuiltIns();
    }

    private static void RegisterBuiltIns()
    {
        Fallback = Register(FallbackName, BlendMode.Alpha);
        Register(LineName, BlendMode.Alpha);
        Register(PremultipliedParticlesName, BlendMode.PremultipliedAlpha);
        Register(AdditiveParticlesName, BlendMode.Additive);
    }

    /// <summary>The shader's name.</summary>
    public override string ToString() => Name;
}

/// <summary>A material: a shader and a tint colour, shared by the renderers that use it.</summary>
public sealed class Material
{
    /// <summary>A material of a shader, tinted white.</summary>
    public Material(Shader shader) => Shader = shader ?? throw new ArgumentNullException(nameof(shader));

    /// <summary>The shader.</summary>
    public Shader Shader { get; set; }

    /// <summary>A tint multiplied into every colour drawn with the material (white: none).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A name for logs (the shader's name by default).</summary>
    public string Name
    {
        get => name ?? Shader.Name;
        set => name = value;
    }

    private string? name;

    /// <summary>The material every renderer without one uses: the line shader, white.</summary>
    public static Material Default { get; } = new(Shader.Find(Shader.LineName));
}
