using Lanesplit.Platform;

namespace Lanesplit.Game.Services;

/// <summary>Analytics events, handed to the analytics service at once; nothing is queued or kept.</summary>
public sealed partial class FireBaseController
{
    public void SendFirebaseEvent(string eventName, string? key, string? value)
    {
        Log.Info("skarvel --------- send firebase even");
        try
        {
            if (key is null || value is null) return;
            Engine.Analytics.LogEvent(eventName, new Parameter(key, value));
        }
        catch (Exception e)
        {
            Log.Error(e + " (context: " + nameof(FireBaseController) + " on " + Owner.Name + ")");
        }
    }

    /// <summary>One parameter per index, in order; nothing is sent unless both arrays are given, non-empty and of one length.</summary>
    public void SendFirebaseEventWithMoreParam(string eventName, string[]? keys, string[]? values)
    {
        if (keys is null || values is null || keys.Length == 0 || values.Length == 0 || keys.Length != values.Length) return;
        try
        {
            var parameters = new Parameter[keys.Length];
            for (var i = 0; i < keys.Length; i++) parameters[i] = new Parameter(keys[i], values[i]);
            Engine.Analytics.LogEvent(eventName, parameters);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }
}
