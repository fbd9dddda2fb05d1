using BubbleBazaar.Engine;

namespace BubbleBazaar.Game;

/// <summary>
/// The game's one look: candy-pastel palette, rounded type sizes and the shapes of interface pieces,
/// all on the 720 x 1280 portrait canvas. Every screen takes its colours and sizes from here.
/// </summary>
public static class Theme
{
    // Canvas the layouts are written for; the UI scales it to the window.
    public const float CanvasWidth = 720f;
    public const float CanvasHeight = 1280f;

    // Background gradient, top to bottom.
    public static readonly Color BackgroundTop = Color.FromHex("#FFE9F3");
    public static readonly Color BackgroundBottom = Color.FromHex("#E6F0FF");

    // Buttons.
    public static readonly Color Primary = Color.FromHex("#FF6FA5");
    public static readonly Color PrimaryPressed = Color.FromHex("#E85590");
    public static readonly Color PrimaryEdge = Color.FromHex("#C94A7C");
    public static readonly Color Secondary = Color.FromHex("#6EC6FF");
    public static readonly Color SecondaryPressed = Color.FromHex("#4FAFEF");
    public static readonly Color SecondaryEdge = Color.FromHex("#3E94D1");

    // Coins and rewards.
    public static readonly Color Coin = Color.FromHex("#FFD45C");
    public static readonly Color CoinOutline = Color.FromHex("#E0A82E");
    public static readonly Color CoinEdge = Color.FromHex("#C8901E");

    public static readonly Color Success = Color.FromHex("#5ED6A0");
    public static readonly Color SuccessEdge = Color.FromHex("#3FB07E");
    public static readonly Color Fail = Color.FromHex("#FF7A7A");
    public static readonly Color FailEdge = Color.FromHex("#D95858");

    // Text.
    public static readonly Color TextDark = Color.FromHex("#3A2E5C");
    public static readonly Color TextMuted = Color.FromHex("#7D7299");
    public static readonly Color TextLight = Color.FromHex("#FFFFFF");

    // Cards and modals.
    public static readonly Color Card = Color.FromHex("#FFFFFF");
    public static readonly Color CardTint = Color.FromHex("#FFF4F9");
    public static readonly Color Shadow = Color.FromHex("#3A2E5C", 0.18f);
    public static readonly Color Backdrop = Color.FromHex("#2B2140", 0.60f);
    public static readonly Color Track = Color.FromHex("#E9E2F5");

    /// <summary>Rainbow bubble colours, row by row.</summary>
    public static readonly Color[] Rainbow =
    {
        Color.FromHex("#FF8A8A"), Color.FromHex("#FFB86B"), Color.FromHex("#FFE36B"), Color.FromHex("#8BE08B"),
        Color.FromHex("#7CC4FF"), Color.FromHex("#B99BFF"), Color.FromHex("#FF9BD2"),
    };

    // Type sizes on the canvas.
    public const float TitleSize = 72f;
    public const float ButtonSize = 44f;
    public const float BodySize = 32f;
    public const float SmallSize = 24f;

    // Shapes.
    public const int Radius = 28;
    public const int CardRadius = 36;
    public const float EdgeDepth = 6f;
    public const float PressDrop = 4f;
    public const float PressDarken = 0.92f;
    public const float PressSpringSeconds = 0.12f;

    /// <summary>Alpha of a modal's backdrop when fully shown (the store dialog's open animation ends here).</summary>
    public const float BackdropAlpha = 0.85f;

    /// <summary>The font every label uses (path relative to the game's assets folder).</summary>
    public const string FontFile = "fonts/Quicksand-Bold.ttf";

    /// <summary>Hover brightening of buttons.</summary>
    public const float HoverBrighten = 1.06f;
}
