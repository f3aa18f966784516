namespace Morvane.Game;

/// <summary>
/// Where a harmless / deadly trap (spikes, grill) stands at a phase offset of its off + on cycle. A trap with no
/// on-time is harmless for good; one with an on-time but no off-time is deadly for good, rather than flickering.
/// </summary>
public static class TwoPhaseRhythm
{
    /// <summary>
    /// True when the trap keeps changing: then <paramref name="isOn"/> is how it starts and <paramref name="timeLeft"/>
    /// how long that lasts. False when it never changes, <paramref name="isOn"/> saying how it stays.
    /// </summary>
    public static bool Start(float offsetTime, float offTime, float onTime, out bool isOn, out float timeLeft)
    {
        float off = Sane(offTime), on = Sane(onTime), p = Sane(offsetTime);
        timeLeft = 0f;
        if (on <= 0f)
        {
            isOn = false;
            return false;
        }
        if (off <= 0f)
        {
            isOn = true;
            return false;
        }
        float period = off + on;
        if (p > period) p %= period;
        if (p >= period) p = 0f; // a whole period is the start of the next
        isOn = p >= off;
        timeLeft = isOn ? period - p : off - p;
        return true;
    }

    private static float Sane(float v) => float.IsFinite(v) && v > 0f ? v : 0f;
}
