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

/// <summary>The app-services platform: its dependency check answers with the status the game settings name.</summary>
public sealed class AppServices
{
    private readonly Engine engine;

    internal AppServices(Engine engine)
    {
        this.engine = engine;
    }

    public ServiceTask<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var task = new ServiceTask<DependencyStatus>(engine.ServiceCallbacks);
        task.Succeed(engine.Settings.AppServicesStatus);
        return task;
    }
}
