/*
 * Collects the strings that separate parts of the game must spell alike, a few tuning numbers, and
 * mutable values shared across the process. The constants are fixed at compile time and are
 * compared or sent as plain text, so a changed spelling breaks a match without a compile error.
 * The static fields at the end can be written by any code; each is set up through
 * ClassWide.Starting with a start value and a callback that writes that value back.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>Names the game's code and its scenes agree on, a few numbers, and the process-wide values several screens share.</summary>
public static class Constants
{
    /// <summary>
    /// Spelling and letter case count: ObstaclesRoad has capitals while its neighbours are lower
    /// case, and an ordinary string comparison tells them apart.
    /// </summary>
    public const string ITEM_TAG = "items";
    public const string ENEMY_TAG = "enemy";
    public const string CAR_TAG = "car";
    public const string CONTAINER_TAG = "container";
    public const string OBSTACLES_ROAD_TAG = "ObstaclesRoad";
    public const string OBSTACLES_ROAD_BORDER = "obstaclesroadborder";
    public const string OBSTACLES_TAG = "obstacles";
    public const string MOTO_TAG = "moto";

    /// <summary>
    /// The suffix "(Clone)" is part of the text, so a comparison with the bare name item01 fails.
    /// </summary>
    public const string WEAPON_01 = "item01(Clone)";
    public const string WEAPON_02 = "item02(Clone)";
    public const string WEAPON_03 = "item03(Clone)";
    public const string POPUP_HIDE_ANIMATION = "PopupHide";
    public const string POPUP_SHOW_ANIMATION = "PopupShow";
    public const string START_STR = "Start";
    public const string END_STR = "End";
    public const string BOTTLE = "bottle";
    public const string ANI_IDLE = "Idle";
    public const string ANI_WP01_IDLE = "Idle wp01";
    public const string ANI_WP02_IDLE = "Idle wp02";
    public const string ANI_WP03_IDLE = "Idle wp03";
    public const string ANI_DEAD01 = "Dead01";
    public const string ANI_DEAD02 = "Dead02";
    public const string ANI_ATTACK01 = "Attack wp01";
    public const string ANI_ATTACK02 = "Attack wp02";
    public const string ANI_ATTACK03 = "Attack wp03";
    public const string STR_PLUS = "+ ";

    /// <summary>
    /// The value is spelled PreLoaingScene; code and scene data must agree on that exact text, so
    /// change both together or neither.
    /// </summary>
    public const string PRE_LOADIND_SCENE = "PreLoaingScene";
    public const string LOADING_SCENE = "LoadingScene";
    public const string HOME_SCENE = "HomeScene";
    public const string MODEL_SCENE = "ModelsScene";
    public const string PLAY_SCENE = "PlayScene";

    public const float POPUP_DELAY_TIME = 0.5f;
    public const float itemRandomRankx = 3.7f;
    /// <summary>
    /// An int, unlike the two floats above, so dividing it by another int drops the fraction:
    /// SPEED_CAR / 8 gives 2.
    /// </summary>
    public const int SPEED_CAR = 20;

    public const string KEY_HIGHSCORE = "highscore";
    public const string KEY_RATE = "rate";
    public const string KEY_RATE_APP = "rate_app";
    public const string KEY_SELECT_INDEX = "selector";
    public const string SOUND_STATE = "sound_state";
    public const string SOUND_ON = "sound_on";
    public const string SOUND_OFF = "sound_off";
    public const string IS_HELP = "is_help";
    public const string RATED = "is_rated";
    public const string DATE_INITIALIZED = "DateInitialized";
    public const string NUMBER_PLAY_IN_DAY = "NumberPlayInDay";

    public const string PLAY_GAME = "play_game";
    public const string LOSE = "lose";
    public const string VIDEO_START_LOSE = "video_start_lose";
    public const string VIDEO_END_LOSE = "video_end_lose";
    public const string VIDEO_START_CHOOSE_MOTO = "video_start_choose_moto";
    public const string VIDEO_END_CHOOSE_MOTO = "video_end_choose_moto";
    /// <summary>
    /// JxAdmob sends this pair when an interstitial shown for LOSE_GAME_SCREEN opens and closes;
    /// the pair below does the same for LOST_FOCUS_SCREEN.
    /// </summary>
    public const string LOSE_INTERSTITIAL_START = "lose_interstitial_start";
    public const string LOSE_INTERSTITIAL_CLOSE = "lose_interstitial_close";
    public const string LOST_FOCUS_INTERSTITIAL_START = "lost_focus_interstitial_start";
    /// <summary>
    /// The text begins with lose_focus while the matching start event begins with lost_focus, so a
    /// search for one prefix does not find both events.
    /// </summary>
    public const string LOST_FOCUS_INTERSTITIAL_END = "lose_focus_interstitial_end";
    public const string PARAM_TOTAL_PLAY = "total_play";
    public const string PARAM_MOTO_CHOOSE = "moto_choose";
    public const string PARAM_TOTAL_LOSE = "total_lose";
    public const string PARAM_NETWORK = "network";
    /// <summary>
    /// ShowInterstitial compares its argument with this and the next value to record why the ad is
    /// shown, so callers should pass the constants, not their own text.
    /// </summary>
    public const string LOSE_GAME_SCREEN = "lose_game_screen";
    public const string LOST_FOCUS_SCREEN = "lose_focus_screen";

    /// <summary>
    /// Each start value below is written twice, once as the argument and once in the callback;
    /// change both together, or the callback restores a different value from the one the field
    /// began with.
    /// </summary>
    public static bool IS_SOUND_PLAY = ClassWide.Starting(false, static () => IS_SOUND_PLAY = false);
    public static float CALIBRATE_ACCELERATION_VALUE = ClassWide.Starting(0.03f, static () => CALIBRATE_ACCELERATION_VALUE = 0.03f);
    public static float LERP_FACTOR = ClassWide.Starting(180f, static () => LERP_FACTOR = 180f);
    public static int KM = ClassWide.Starting(0, static () => KM = 0);
    public static int INDEX_ROAD = ClassWide.Starting(0, static () => INDEX_ROAD = 0);
    public static bool isShowPopUpGetFreeCoin = ClassWide.Starting(false, static () => isShowPopUpGetFreeCoin = false);
    public static bool isShowSmartMoreApp = ClassWide.Starting(false, static () => isShowSmartMoreApp = false);
    /// <summary>
    /// Begins at 1, unlike KM and INDEX_ROAD, which begin at 0.
    /// </summary>
    public static int COUNT_RATE = ClassWide.Starting(1, static () => COUNT_RATE = 1);
}
