using System.Globalization;
using System.Numerics;
using Morvane.Engine.Input;
using Morvane.Engine.UI;

namespace Morvane.Engine.Ads;

/// <summary>
/// The stand-in's full-screen card: a title, a countdown and a close button. While it is up the
/// interface beneath gets no pointer events.
/// </summary>
public sealed class AdCardPresenter : IAdCardPresenter
{
    private readonly TextLayout _title = new();
    private readonly TextLayout _subtitle = new();
    private readonly TextLayout _countdown = new();
    private readonly TextLayout _close = new();
    private bool _blocking;
    /// <summary>
    /// What SendEvents was before the card came up, so that an interface already silenced stays
    /// silenced after it.
    /// </summary>
    private bool _uiWasSending = true;
    /// <summary>
    /// -1 can't equal a real countdown value, as Remaining is never negative, so the first Draw
    /// always sets the text.
    /// </summary>
    private int _lastSecond = -1;
    private string _countdownText = "";
    private static readonly string[] _seconds = ["", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private const string TITLE = "Advertisement";
    private const string REWARDED = "Rewarded video: watch to the end to earn the reward";
    private const string INTERSTITIAL = "A short message from our sponsors";
    private const string CLOSE = "×";
    // The card's few strings are drawn large: fonts holding only their glyphs keep those sizes' atlases small.
    private UIFont? _bold, _regular;
    /// <summary>
    /// Only these glyphs exist in the font: any new text drawn in bold must be added here, and
    /// likewise for Regular below.
    /// </summary>
    private UIFont Bold => _bold ??= UIFont.DefaultBold.Limited(TITLE, "0123456789", CLOSE);
    private UIFont Regular => _regular ??= UIFont.Default.Limited(REWARDED, INTERSTITIAL);

    /// <summary>The close button in window pixels (top right), for scripts and tests.</summary>
    public static RectF CloseButtonRect(int width, int height)
    {
        // 9 % of the shorter side, but at least 48 pixels so it stays tappable. At 1280x720 the
        // side is 64.8 and the corner sits at (1199, 16.2).
        float s = MathF.Max(48f, MathF.Min(width, height) * 0.09f);
        return new RectF(width - s * 1.25f, s * 0.25f, s, s);
    }

    public void Update(AdvertisingStandIn ads)
    {
        var card = ads.Card;
        var events = ads.Runtime.FindModule<EventSystem>();
        if (card is null)
        {
            if (_blocking)
            {
                _blocking = false;
                if (events is not null) events.SendEvents = _uiWasSending;
            }
            return;
        }
        // Saved only on the card's first frame; on later ones SendEvents already holds the false
        // written below, and saving that would leave the interface dead after closing.
        if (!_blocking)
        {
            _blocking = true;
            _uiWasSending = events?.SendEvents ?? true;
        }
        // Written every frame, so the interface stays blocked even if other code turns events back
        // on meanwhile.
        if (events is not null) events.SendEvents = false;

        var input = ads.Runtime.FindModule<InputModule>();
        if (input is null) return;
        var g = ads.Runtime.Graphics;
        Vector2? tap = null;
        if (input.Mouse.WasPressedThisFrame(MouseButton.Left)) tap = input.Mouse.Position;
        var touch = input.Touchscreen.PrimaryTouch;
        // A touch that begins in the same frame as a mouse press replaces it, so one frame gives
        // at most one tap.
        if (touch.Phase == TouchPhase.Began) tap = touch.Position;
        if (tap is null) return;
        // A tap on the button before the card can close still goes to CloseCard, which ignores it,
        // and so doesn't count as a click on the advertisement.
        if (CloseButtonRect(g.Width, g.Height).Contains(tap.Value)) ads.CloseCard();
        else ads.ClickCard();
    }

    /// <summary>Glyph atlases for every size the card draws, built now rather than on its first frame.</summary>
    public void Prepare(int width, int height)
    {
        // The same scale as in Draw: 1 when the shorter side is 720, 1.5 at 1080, where the title
        // becomes 108 pixels. A size changed in only one of the two would have its atlas built
        // while drawing.
        float unit = MathF.Min(width, height) / 720f;
        var close = CloseButtonRect(width, height);
        Bold.AtlasFor(72f * unit);
        Bold.AtlasFor(96f * unit);
        Bold.AtlasFor(close.Height * 0.6f);
        Regular.AtlasFor(30f * unit);
    }

    public void Draw(IGraphics g, AdCard card)
    {
        float w = g.Width, h = g.Height;
        float unit = MathF.Min(w, h) / 720f;
        g.DrawQuad(null, default, new RectF(0, 0, w, h), new Color(0.06f, 0.07f, 0.12f, 1f));
        // A bright diagonal banded backdrop, so the card reads as an advertisement, not a blank screen.
        for (int i = 0; i < 8; i++)
        {
            // Eight bands from 18 % to 74 % of the height, each 3.5 % tall and 8 % apart, with
            // green rising from 0.55 to 0.83.
            float y = h * (0.18f + i * 0.08f);
            g.DrawQuad(null, default, new RectF(0, y, w, h * 0.035f), new Color(0.95f, 0.55f + i * 0.04f, 0.15f, 0.18f));
        }
        var font = Bold;
        var body = Regular;
        var box = new Vector2(w, h * 0.2f);
        _title.Update(TITLE, font, 72f * unit, box, TextAnchor.MiddleCenter);
        _title.Draw(g, new RectF(0, h * 0.28f, w, h * 0.2f), Vector2.One, Color.White);
        string kind = card.Type == AdType.RewardedVideo ? REWARDED : INTERSTITIAL;
        _subtitle.Update(kind, body, 30f * unit, box, TextAnchor.MiddleCenter);
        _subtitle.Draw(g, new RectF(0, h * 0.42f, w, h * 0.2f), Vector2.One, new Color(0.85f, 0.9f, 1f));

        // Rounded up, so a three-second card shows 3, 2, 1 and reaches 0, drawn as nothing, just
        // when the countdown ends.
        int second = (int)MathF.Ceiling(card.Remaining);
        // The text is chosen only when the second changes, and one-digit values come from the
        // table, so frames in between create no strings.
        if (second != _lastSecond)
        {
            _lastSecond = second;
            _countdownText = second <= 0 ? "" : second < _seconds.Length ? _seconds[second] : second.ToString(CultureInfo.InvariantCulture);
        }
        if (_countdownText.Length > 0)
        {
            _countdown.Update(_countdownText, font, 96f * unit, box, TextAnchor.MiddleCenter);
            _countdown.Draw(g, new RectF(0, h * 0.58f, w, h * 0.2f), Vector2.One, new Color(1f, 0.85f, 0.2f));
        }

        var close = CloseButtonRect((int)w, (int)h);
        // Grey until the card may be closed, then red; a rewarded video is red from the start
        // because CanClose is true for it at any time.
        bool active = card.CanClose;
        g.DrawQuad(null, default, close, active ? new Color(0.9f, 0.2f, 0.2f) : new Color(0.35f, 0.35f, 0.4f));
        _close.Update(CLOSE, font, close.Height * 0.6f, new Vector2(close.Width, close.Height), TextAnchor.MiddleCenter);
        _close.Draw(g, close, Vector2.One, active ? Color.White : new Color(0.7f, 0.7f, 0.75f));
    }
}
