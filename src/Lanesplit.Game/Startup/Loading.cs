using Lanesplit.Platform;

namespace Lanesplit.Game.Startup;

/// <summary>The first scene's work: the sound switch, then the home scene loaded behind a progress bar.</summary>
public sealed class Loading : Component
{
    public const int FramesShown = 120;

    /// <summary>Filled as the frames pass; the scene sets it.</summary>
    public Image? progressBar;

    protected override void OnFirstRun() => StartRoutine(LoadHome());

    /// <summary>Read once per application start; afterwards only the sound button changes the switch.</summary>
    public static void ReadSoundSwitch(SettingsStore store) =>
        Constants.IS_SOUND_PLAY = store.GetString(Constants.SOUND_STATE, Constants.SOUND_ON) == Constants.SOUND_ON;

    private IEnumerator<Wait> LoadHome()
    {
        ReadSoundSwitch(Store);
        var load = Scenes.LoadInBackground(Constants.HOME_SCENE);
        for (var i = 0; i < FramesShown; i++)
        {
            if (progressBar is not null) progressBar.FillAmount = (i + 1) / (float)FramesShown;
            yield return Wait.EndOfFrame;
        }
        load.AllowActivation = true;
    }
}
