/*
 * Holds the fixed colours that the wall builder and the menu art read by name. The menu art paints
 * them into sprites that are kept per runtime, so they are baked into pixels when first drawn.
 * Some entries share a value, such as Wall and Button, but each has its own literal, so changing
 * one leaves its twin as it was.
 */
using Slimeherd.Engine.Core;

namespace Slimeherd.Game.Content;

/// <summary>The one palette of the game: soft, bright, toy-like.</summary>
public static class Palette
{
    public static readonly Color Floor = Color.FromHex("#f3e9d8");
    public static readonly Color FloorPattern = Color.FromHex("#eadcc6");
    public static readonly Color Wall = Color.FromHex("#7a5fa8");
    public static readonly Color WallOutline = Color.FromHex("#c9b6ee");
    public static readonly Color Background = Color.FromHex("#4b3a6e");
    public static readonly Color SlimeGreen = Color.FromHex("#6fdc8c");
    /// <summary>
    /// Painted as a larger disc under SlimeGreen in the verified mark, radius 46 against 40,
    /// leaving a 6-pixel rim.
    /// </summary>
    public static readonly Color SlimeRim = Color.FromHex("#2e9a58");
    public static readonly Color Shine = Color.FromHex("#ffffff");
    public static readonly Color Ink = Color.FromHex("#2b2140");
    public static readonly Color EyeWhite = Color.FromHex("#fffdf7");
    public static readonly Color Food = Color.FromHex("#ff7a59");
    public static readonly Color FoodDark = Color.FromHex("#d9483b");
    public static readonly Color Leaf = Color.FromHex("#5cc26a");
    public static readonly Color ScoreText = Color.FromHex("#fff8ec");
    public static readonly Color Accent = Color.FromHex("#ffd35c");

    // Menus and panels.
    public static readonly Color Panel = Color.FromHex("#fff8ec");
    public static readonly Color PanelEdge = Color.FromHex("#c9b6ee");
    /// <summary>
    /// Same first six digits as Ink, plus a fourth pair: 0x99 is 153 of 255, or 0.6.
    /// </summary>
    public static readonly Color Shade = Color.FromHex("#2b214099");
    public static readonly Color Button = Color.FromHex("#7a5fa8");
    public static readonly Color ButtonHover = Color.FromHex("#ffd35c");
    public static readonly Color ButtonText = Color.FromHex("#fff8ec");
    public static readonly Color Gem = Color.FromHex("#5ec8e0");
    public static readonly Color GemDark = Color.FromHex("#2d7f9a");
    public static readonly Color Shutter = Color.FromHex("#6a4f98");
}
