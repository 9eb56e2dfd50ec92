namespace Vu.Qel.Main;

/// <summary>
/// The progress weights of one hand-over, shared with its decryption callback: reading the two lists is the first
/// tenth, the assemblies the next eight tenths. Every report is dropped when there is no receiver.
/// </summary>
internal sealed class HandOverProgress(IProgress<float>? progress)
{
    public const float LoadDllListWeight = 0.1f;
    public const float LoadAllDllWeight = 0.8f;

    /// <summary>Hot-update plus ahead-of-time assemblies.</summary>
    public int Total;

    public void Report(float value) => progress?.Report(value);

    /// <summary>During the decryption wait: <paramref name="count"/> decryptions finished.</summary>
    public float Decrypting(int count) => LoadDllListWeight + LoadAllDllWeight * 0.5f * count / Total;

    /// <summary>After hot-update assembly <paramref name="index"/> of <paramref name="hotCount"/> is loaded.</summary>
    public float HotLoaded(int index, int hotCount) => LoadDllListWeight + LoadAllDllWeight * ((index + 1) * 0.5f + hotCount * 0.5f) / Total;

    /// <summary>After the metadata of ahead-of-time assembly <paramref name="index"/> is loaded.</summary>
    public float MetadataLoaded(int index, int hotCount) => LoadDllListWeight + LoadAllDllWeight * (hotCount + index + 1) / Total;
}
