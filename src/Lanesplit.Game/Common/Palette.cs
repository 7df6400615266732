/*
 * Holds the shared colours as red, green and blue values, some with a fourth number for opacity;
 * MenuUi and MenuLook copy several of them under names of their own, so a change here reaches the
 * menus too.
 */
using Lanesplit.Platform;

namespace Lanesplit.Game.Common;

/// <summary>The colours the ride's builders share, and the window's test scene draws its look-alike ride with.</summary>
public static class Palette
{
    public static readonly Color Asphalt = new(58, 60, 64);
    public static readonly Color Paint = new(236, 236, 232);
    public static readonly Color Grass = new(78, 140, 62);
    public static readonly Color Rail = new(178, 182, 190);
    public static readonly Color RailTop = new(120, 124, 132);
    public static readonly Color TreeTrunk = new(96, 70, 44);
    public static readonly Color TreeCrown = new(46, 110, 52);

    public static readonly Color Tyre = new(24, 24, 27);
    public static readonly Color Steel = new(170, 174, 182);
    public static readonly Color Jeans = new(40, 52, 84);
    public static readonly Color Visor = new(20, 24, 34);
    public static readonly Color Headlight = new(255, 246, 206);
    public static readonly Color Taillight = new(230, 30, 30);
    public static readonly Color Flame = new(255, 150, 40);

    /// <summary>
    /// MenuUi takes this over as Bar; at opacity 170 of 255 what lies behind still shows through.
    /// </summary>
    public static readonly Color HudBack = new(16, 20, 30, 170);
    public static readonly Color HudBar = new(24, 29, 40);
    /// <summary>
    /// Not the caption colour of the menu cards: MenuUi.Caption is copied from CardCaption, so a
    /// change here leaves those as they are.
    /// </summary>
    public static readonly Color Caption = new(190, 200, 214);
    public static readonly Color CoinGold = new(250, 200, 40);

    /// <summary>
    /// Spread by MenuUi.Popup over the full reference size behind the card; 180 of 255 is about 71
    /// percent, so the scene stays dimly visible.
    /// </summary>
    public static readonly Color Backdrop = new(6, 10, 18, 180);
    public static readonly Color Card = new(24, 30, 46, 244);
    public static readonly Color CardEdge = new(255, 196, 48);
    public static readonly Color CardCaption = new(176, 188, 206);
    public static readonly Color Go = new(44, 168, 88);
    public static readonly Color Neutral = new(58, 108, 196);
    public static readonly Color Quiet = new(70, 78, 96);
    public static readonly Color Stop = new(196, 56, 52);
    public static readonly Color Dim = new(118, 122, 132);
    public static readonly Color Showroom = new(30, 38, 60);
    public static readonly Color Night = new(22, 28, 44);

    public static readonly Color Sky = new(128, 176, 222);
    public static readonly Color Fog = new(188, 206, 224);
}
