namespace Lanesplit.Platform;

/// <summary>What the app-services platform's dependency check found; only <see cref="Available"/> lets the services start.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdaterequired,
    UnavailableUpdating,
    UnavailableOther,
}

/// <summary>The app-services platform: its dependency check answers <see cref="Status"/>, which the game sets from its settings.</summary>
public sealed class AppServices
{
    private readonly Engine engine;

    internal AppServices(Engine engine)
    {
        this.engine = engine;
    }

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var task = new ServiceTask<DependencyStatus>(engine.ServiceCallbacks);
        task.Succeed(Status);
        return task;
    }
}
