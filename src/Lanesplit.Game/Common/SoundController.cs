/*
 * Runs the sound button: a press flips the shared switch in Constants, stores the new state,
 * redraws the icon and pauses or starts the music through SoundManager.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>The sound on/off button: flips the switch, stores it and swaps its icon.</summary>
public sealed class SoundController : Component
{
    public Sprite? soundOn;
    public Sprite? soundOff;
    public Color onColor = Color.White;
    public Color offColor = new(120, 124, 132);

    /// <summary>The bar across the note while the sound is off: red alone does not say off.</summary>
    public SceneObject? strike;

    private Image? buttonSoundImage;

    protected override void OnFirstRun()
    {
        buttonSoundImage = Owner.GetComponent<Image>();
        ShowIcon(Constants.IS_SOUND_PLAY);
    }

    public void SoundClick()
    {
        // Played before the switch flips, and OnEfx obeys the switch, so turning sound off is
        // heard and turning it on is silent.
        SoundManager.instance?.OnEfx(SoundManager.instance.click, false);
        if (Constants.IS_SOUND_PLAY)
        {
            Store.SetString(Constants.SOUND_STATE, Constants.SOUND_OFF);
            ShowIcon(false);
            Constants.IS_SOUND_PLAY = false;
            SoundManager.instance?.MusicOff();
        }
        else
        {
            Store.SetString(Constants.SOUND_STATE, Constants.SOUND_ON);
            ShowIcon(true);
            // Must precede MusicOnMenu, which starts nothing while the switch is off.
            Constants.IS_SOUND_PLAY = true;
            var scene = Scenes.ActiveSceneName;
            if (scene is Constants.HOME_SCENE or Constants.MODEL_SCENE) SoundManager.instance?.MusicOnMenu();
        }
        Store.Flush();
    }

    private void ShowIcon(bool on)
    {
        strike?.SetActive(!on);
        // The strike is already updated here, even with no image; below, a missing sprite keeps
        // the current one and only the colour changes.
        if (buttonSoundImage is null) return;
        var sprite = on ? soundOn : soundOff;
        if (sprite is not null) buttonSoundImage.Sprite = sprite;
        buttonSoundImage.Color = on ? onColor : offColor;
    }
}
