using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>
/// The clips the game plays, by name and length. The host synthesizes their samples from the name;
/// the audio sources time themselves from the length, so both must agree.
/// </summary>
public static class SoundClips
{
    public const string Menu = "menu";
    public const string Engine = "engine";
    public const string Accelerate = "accelerate";
    public const string Crash = "crash";
    public const string Click = "click";
    public const string ItemBar = "itemBar";
    public const string ItemKnife = "itemKnife";
    public const string ItemGlass = "itemGlass";
    public const string ItemFly = "itemFly";
    public const string Gas = "gas";
    public const string Wind = "wind";
    public const string PassBy = "passBy";
    public const string Coin = "coin";
    public const string PickUp = "pickUp";
    public const string Chime = "chime";

    /// <summary>The firing pitch each engine loop is made at; a source's pitch scales it.</summary>
    public const float EngineHertz = 50;
    public const float AccelerateHertz = 84;

    /// <summary>Every clip name, for a host that makes them all at start-up.</summary>
    public static readonly string[] All = [Menu, Engine, Accelerate, Crash, Click, ItemBar, ItemKnife, ItemGlass, ItemFly, Gas, Wind, PassBy, Coin, PickUp, Chime];

    /// <summary>Seconds; a name the game does not know gets the short beep the host plays for it.</summary>
    public static float LengthOf(string name) => name switch
    {
        Menu => 8f,
        Engine or Accelerate => 1f,
        Crash => 1.2f,
        Click => 0.1f,
        ItemBar or ItemKnife or ItemGlass => 0.4f,
        ItemFly => 0.8f,
        Gas => 0.6f,
        Wind => 2f,
        PassBy => 0.5f,
        Coin or PickUp or Chime => 0.4f,
        _ => 0.2f,
    };

    public static AudioClip Create(string name) => new(name, LengthOf(name));
}
