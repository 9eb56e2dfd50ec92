namespace Vu;

/// <summary>
/// The value handle of a receipt. Disposing it disposes the receipt only while the receipt is still at
/// the version the handle was made with, so copies of a handle unsubscribe once, and a handle whose
/// receipt was reused for another registration leaves that registration alone.
/// </summary>
public struct EventReceiptRef : IDisposable
{
    private IPooledEventReceipt? _receipt;
    private readonly int _version;

    /// <summary>A handle of the receipt at its current version.</summary>
    public EventReceiptRef(IPooledEventReceipt? receipt)
    {
        _receipt = receipt;
        _version = receipt?.Version ?? 0;
    }

    /// <summary>True when the handle holds no receipt.</summary>
    public readonly bool IsNull => _receipt == null;

    /// <summary>Disposes the receipt when it is still the registration this handle was made for.</summary>
    public void Dispose()
    {
        if (_receipt == null || _receipt.Version != _version) return;
        var receipt = _receipt;
        _receipt = null;
        receipt.Dispose();
    }
}

/// <summary>Makes handles of receipts.</summary>
public static class EventReceiptExtension
{
    /// <summary>A handle of the receipt at its current version.</summary>
    public static EventReceiptRef ToRef(this IPooledEventReceipt receipt) => new(receipt);
}
