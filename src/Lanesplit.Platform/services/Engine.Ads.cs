namespace Lanesplit.Platform;

public sealed partial class Engine
{
    private AdNetworks? ads;

    /// <summary>The test ad networks, started the first time the game asks for them.</summary>
    public AdNetworks Ads => ads ??= new AdNetworks(this);

    /// <summary>The test ad networks if the game has started them.</summary>
    public AdNetworks? AdsIfStarted => ads;
}
