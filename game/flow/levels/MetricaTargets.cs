/*
 * Numbers ten moments of a level's life, the story ones as 0 to 4 and the challenge ones as 5 to
 * 9, so a challenge id is its story twin plus 5.
 */
namespace Morvane.Game;

/// <summary>Analytics target identifiers; callers pass them to the level manager when a level ends.</summary>
public static class MetricaTargets
{
    public const int CREATE = 0;
    public const int COMPLETE = 1;
    public const int DEFEAT = 2;
    public const int SKIP = 3;
    public const int CONTINUE = 4;
    public const int CHALLENGE_CREATE = 5;
    public const int CHALLENGE_COMPLETE = 6;
    public const int CHALLENGE_DEFEAT = 7;
    public const int CHALLENGE_SKIP = 8;
    public const int CHALLENGE_CONTINUE = 9;

    /// <summary>
    /// Indexed by the constants above: CHALLENGE_DEFEAT (7) gives "ChallengeDefeat".
    /// </summary>
    public static readonly string[] Names =
    {
        "Create", "Complete", "Defeat", "Skip", "Continue",
        "ChallengeCreate", "ChallengeComplete", "ChallengeDefeat", "ChallengeSkip", "ChallengeContinue",
    };
}
