/*
 * Fetches the ad configuration document and keeps the last non-empty one in the store, where the
 * priority getters read it. OnCreated sets the service status and address before OnFirstRun starts
 * the chain: dependency check, InitializeFirebase, fetch, FetchComplete, then
 * SetParameterFromFireBase, which saves the text. A failed step is logged and ends the chain,
 * leaving the stored document in place. The getters don't wait for the chain, so they may read the
 * older document until the new one is saved.
 */
using System.Globalization;
using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>
/// The remote ad configuration: fetched once per start and kept in the settings store, so the game runs on the
/// last document that arrived (or the built-in one) also offline. Its analytics events are in FireBaseController.Events.cs.
/// </summary>
public sealed partial class FireBaseController : Component
{
    public static FireBaseController? instance;

    public const string ADS_CONFIG = "ADS_CONFIG";

    /// <summary>
    /// DefaultPriority casts a value to string and parses it as an int, so values here must be
    /// quoted whole numbers: "5" works, a bare 5 would fail the cast.
    /// </summary>
    public const string ADS_CONFIG_DEFAULT = "{   \"banner\": \"0\",   \"fullscreen\": \"0\",   \"video\": \"0\",  \"open_app\": \"0\",   \"lost_focus\": \"1\",   \"rate_app\": \"5\",   \"lost_connect\": \"1\" }";

    private const string Prefix = "Skarvel--------------------------------";

    protected override void OnCreated()
    {
        // A copy that loses the claim stops here, so it neither survives scene loads nor touches
        // the engine's service settings.
        if (!ClaimSingleInstance(ref instance, static () => instance = null)) return;
        Owner.KeepAcrossSceneLoads();
        Engine.AppServices.Status = Engine.Settings.AppServicesStatus;
        Engine.RemoteConfig.Address = Engine.Settings.RemoteConfigAddress;
    }

    /// <summary>A copy that lost the single-instance claim is still here until the end of its frame; it starts nothing.</summary>
    protected override void OnFirstRun()
    {
        if (instance == this) initFireBaseRM();
    }

    public void initFireBaseRM()
    {
        Engine.AppServices.CheckAndFixDependenciesAsync().ContinueWith(task =>
        {
            var status = task.Result;
            if (status == DependencyStatus.Available)
            {
                InitializeFirebase();
                return;
            }
            Log.Error(string.Format(CultureInfo.InvariantCulture, "lexmor ----: Could not resolve all Firebase dependencies: {0}", status));
        });
    }

    public void InitializeFirebase()
    {
        try
        {
            // The built-in document is registered under the same key that SetParameterFromFireBase
            // reads later.
            var defaults = new Dictionary<string, object> { [ADS_CONFIG] = ADS_CONFIG_DEFAULT };
            var config = Engine.RemoteConfig;
            if (App.IsDevelopmentBuild) config.Settings = config.Settings with { IsDeveloperMode = true };
            config.SetDefaults(defaults);
            config.FetchAsync(TimeSpan.Zero).ContinueWith(FetchComplete);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    public void FetchComplete(ServiceTask fetchTask)
    {
        try
        {
            LogOutcome(fetchTask);
            var config = Engine.RemoteConfig;
            var info = config.Info;
            // The service's own fetch status decides what happens; the task is used only for the
            // log.
            if (info.LastFetchStatus == LastFetchStatus.Success)
            {
                // Activation comes before the value is read and saved below, so that the fetched
                // document is the one in use by then.
                config.ActivateFetched();
                Log.Info(Prefix + "Remote data loaded and ready.");
                SetParameterFromFireBase();
                return;
            }
            if (info.LastFetchStatus == LastFetchStatus.Failure && info.LastFetchFailureReason == FetchFailureReason.Throttled)
            {
                Log.Info(Prefix + ":Fetch throttled until " + info.ThrottledEndTime.ToString(CultureInfo.InvariantCulture));
            }
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    private void LogOutcome(ServiceTask fetchTask)
    {
        // Completion is tested last, so a cancelled or faulted task is not logged as a success.
        if (fetchTask.IsCanceled) Log.Info(Prefix + "Fetch canceled.");
        else if (fetchTask.IsFaulted) Log.Info(Prefix + "Fetch encountered an error.");
        else if (fetchTask.IsCompleted) Log.Info(Prefix + "Fetch completed successfully!");
    }

    public void SetParameterFromFireBase()
    {
        try
        {
            var config = Engine.RemoteConfig;
            getDataAndSave2LocalString(config.GetValue(ADS_CONFIG).StringValue, ADS_CONFIG, ADS_CONFIG_DEFAULT);
            // This only adds a log line; the call above has already left the stored text alone for
            // an empty value.
            if (string.IsNullOrEmpty(config.GetValue(ADS_CONFIG).StringValue))
            {
                Log.Info(Prefix + " ----value of remote config is null or empty");
            }
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    /// <summary>Stores a non-empty <paramref name="data"/> under <paramref name="key"/>; an empty one leaves the stored text alone.</summary>
    public string getDataAndSave2LocalString(string? data, string key, string defalutValue)
    {
        try
        {
            if (string.IsNullOrEmpty(data)) return Store.GetString(key, defalutValue);
            Store.SetString(key, data);
            return data;
        }
        catch (Exception e)
        {
            Log.Error(Prefix + ":" + e);
            // If the store throws, the caller still gets the text it passed in, or an empty string
            // for null.
            return data ?? "";
        }
    }
}
