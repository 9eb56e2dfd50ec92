namespace Engine;

/// <summary>How the device reaches the internet.</summary>
public enum NetworkReachability
{
    /// <summary>Not at all.</summary>
    NotReachable,

    /// <summary>Through a mobile carrier's data network (traffic may cost the player).</summary>
    ReachableViaCarrierDataNetwork,

    /// <summary>Through a local network (wired or Wi-Fi).</summary>
    ReachableViaLocalAreaNetwork,
}
