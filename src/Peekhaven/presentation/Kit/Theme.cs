using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Presentation.Kit;

/// <summary>The interface's colours, fonts and sizes: every screen is drawn from these.</summary>
public static class Theme
{
    /// <summary>Every canvas lays out against this size.</summary>
    public static readonly Vector2 ReferenceSize = new(1920f, 1080f);

    /// <summary>Outlines and body text.</summary>
    public static readonly Color Ink = Color.FromHex("3A2E28");

    /// <summary>Backdrops and light text over dark dimmers.</summary>
    public static readonly Color Paper = Color.FromHex("EFE3C8");

    /// <summary>Captions on the coloured button skins.</summary>
    public static readonly Color Cream = Color.FromHex("FFF8E8");

    /// <summary>Captions of disabled buttons and quiet notes.</summary>
    public static readonly Color Muted = Color.FromHex("9A8B78");

    /// <summary>The home menu's warm backdrop.</summary>
    public static readonly Color HomeAccent = Color.FromHex("F3DFB2");

    /// <summary>The levels menu's green backdrop.</summary>
    public static readonly Color LevelsAccent = Color.FromHex("CFE3D2");

    /// <summary>The platform overlay's night-blue dimmer.</summary>
    public static readonly Color OverlayDim = new(0.08f, 0.1f, 0.16f, 0.7f);

    /// <summary>Soft ink shadow under buttons and boards; callers pick the alpha.</summary>
    public static Color Shadow(float alpha) => new(0.23f, 0.18f, 0.16f, alpha);

    /// <summary>The warm dark behind pause-type screens and prompts; callers pick the alpha.</summary>
    public static Color Dim(float alpha) => new(0.1f, 0.08f, 0.06f, alpha);

    public const string RegularFont = "fonts/NotoSans-Regular";
    public const string BoldFont = "fonts/NotoSans-Bold";

    /// <summary>Chinese and Japanese glyphs the sans lacks.</summary>
    public const string FallbackFont = "fonts/DroidSansFallbackFull";

    /// <summary>Square play buttons along the screen edges (pause, power-ups, notebook, photo).</summary>
    public static readonly Vector2 IconButtonSize = new(104f, 96f);
    public static readonly Vector2 IconSize = new(60f, 60f);

    /// <summary>The smallest a fitted caption gets, as a share of its own size.</summary>
    public const float FitMinScale = 0.5f;

    /// <summary>Captions of dialog buttons never grow past this.</summary>
    public const float MaxCaptionSize = 45f;

    /// <summary>How far a push button's face sits above its shadow, and how far it sinks when pressed.</summary>
    public static readonly Vector2 PushShadowOffset = new(0f, -12f);
    public static readonly Vector2 PushPressedOffset = new(0f, -9f);
    public static readonly Vector2 PushPressedShadowOffset = new(0f, -3f);
}
