namespace Lanesplit.Platform;

/// <summary>The application: focus, quit, target frame rate, build kind.</summary>
public sealed class AppState
{
    private readonly Engine engine;
    private bool? pendingFocus;

    internal AppState(Engine engine)
    {
        this.engine = engine;
        IsDevelopmentBuild = engine.Options.IsDevelopmentBuild;
        DataDirectory = engine.Options.DataDirectory;
    }

    public bool Focused { get; internal set; } = true;

    public int TargetFrameRate { get; set; } = 60;

    public bool IsDevelopmentBuild { get; }

    public string? DataDirectory { get; }

    public bool QuitRequested { get; private set; }

    /// <summary>Flushes the store and asks the host to end the run loop.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
        engine.Store.Flush();
        engine.Log.Info("application quit");
    }

    /// <summary>Raised once as the application quits, before the store's last flush.</summary>
    public event Action? Quitting;

    /// <summary>The host reports a focus change; it is delivered at the start of the next frame.</summary>
    public void ReportFocus(bool focused)
    {
        engine.Recorder.FocusReported(focused);
        pendingFocus = focused;
    }

    internal void DeliverPendingFocus()
    {
        if (pendingFocus is not { } focused) return;
        pendingFocus = null;
        if (focused == Focused) return;
        engine.DeliverFocus(focused);
    }
}
