using Morvane.Engine;

namespace Morvane.Game;

/// <summary>
/// The one look every interface picture shares: a short bright palette, a thick dark-ink outline, a soft shadow
/// falling straight down and light from above. Change it here and the whole interface follows.
/// </summary>
internal static class ArtStyle
{
    /// <summary>Outline thickness and shadow drop, in units of a 100-unit design box.</summary>
    public const float OUTLINE = 5f;
    public const float SHADOW_OFFSET = 5f;
    public const float SHADOW_ALPHA = 0.35f;

    public static readonly Color Ink = Color.FromHex("#1D1A2B");
    public static readonly Color ShadowColor = new(0.04f, 0.03f, 0.08f);
    public static readonly Color White = Color.FromHex("#FFFFFF");
    public static readonly Color Paper = Color.FromHex("#F3F0FF");
    public static readonly Color Silver = Color.FromHex("#C9D2E3");
    public static readonly Color Steel = Color.FromHex("#8893A8");
    public static readonly Color DarkSteel = Color.FromHex("#4F5870");

    public static readonly Color Gold = Color.FromHex("#FFC83D");
    public static readonly Color GoldDark = Color.FromHex("#D98E04");
    public static readonly Color GoldLight = Color.FromHex("#FFE89A");
    public static readonly Color Green = Color.FromHex("#5ED44A");
    public static readonly Color GreenDark = Color.FromHex("#2F8F2A");
    public static readonly Color Orange = Color.FromHex("#FF9F1C");
    public static readonly Color OrangeDark = Color.FromHex("#C8610B");
    public static readonly Color Blue = Color.FromHex("#3FA7F5");
    public static readonly Color BlueDark = Color.FromHex("#1C64B5");
    public static readonly Color Red = Color.FromHex("#F2545B");
    public static readonly Color RedDark = Color.FromHex("#A8232D");
    public static readonly Color Purple = Color.FromHex("#A46CF0");
    public static readonly Color PurpleDark = Color.FromHex("#6A35B8");
    public static readonly Color Gray = Color.FromHex("#A7A7B0");
    public static readonly Color GrayDark = Color.FromHex("#6B6B74");
    public static readonly Color Wood = Color.FromHex("#B8733A");
    public static readonly Color WoodDark = Color.FromHex("#7A4420");
    public static readonly Color Flame = Color.FromHex("#FF8A1F");
    public static readonly Color FlameCore = Color.FromHex("#FFE45C");
    public static readonly Color Skin = Color.FromHex("#F5CC40");

    /// <summary>Window bodies: story levels in deep blue, challenges in plum.</summary>
    public static readonly Color PanelBody = Color.FromHex("#34589C");
    public static readonly Color PanelFrame = Color.FromHex("#8EC8FF");
    public static readonly Color ChallengeBody = Color.FromHex("#6A3A92");
    public static readonly Color ChallengeFrame = Color.FromHex("#E3A8FF");
    public static readonly Color InsetBody = Color.FromHex("#22396A");

    /// <summary>Light from above: lighter at the top of the picture, a little darker at the bottom.</summary>
    public static Color Shade(Color c, float t, float amount = 1f)
    {
        if (amount <= 0f) return c;
        float lift = (0.30f * (1f - t) * (1f - t) - 0.10f * t) * amount;
        return lift >= 0f
            ? Color.Lerp(c, White with { A = c.A }, lift)
            : Color.Lerp(c, Color.Black with { A = c.A }, -lift);
    }

    public static Color Darker(Color c, float k) => Color.Lerp(c, Color.Black with { A = c.A }, k);
    public static Color Lighter(Color c, float k) => Color.Lerp(c, White with { A = c.A }, k);
}
