namespace Engine.Services;

/// <summary>How the device can reach the internet, as far as the system can tell.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
