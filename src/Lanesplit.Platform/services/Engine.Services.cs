namespace Lanesplit.Platform;

/// <summary>The local layers of the outside services, made when first used.</summary>
public sealed partial class Engine
{
    private ServiceCallbacks? serviceCallbacks;
    private AppServices? appServices;
    private RemoteConfig? remoteConfig;
    private Analytics? analytics;
    private PushClient? push;

    /// <summary>Where service callbacks wait for the frame loop.</summary>
    public ServiceCallbacks ServiceCallbacks => serviceCallbacks ??= new ServiceCallbacks(Log);

    public AppServices AppServices => appServices ??= new AppServices(this);

    public RemoteConfig RemoteConfig => remoteConfig ??= new RemoteConfig(this, WebSession.Shared);

    public Analytics Analytics => analytics ??= new Analytics(this);

    public PushClient Push => push ??= new PushClient(this);

    internal void DeliverServiceCallbacks() => serviceCallbacks?.Tick();
}
