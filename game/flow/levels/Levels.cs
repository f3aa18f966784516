using System.Numerics;

namespace Morvane.Game;

/// <summary>Story level titles (banner text) and where the player appears in each level and challenge.</summary>
public static class Levels
{
    public const int STORY_LEVELS_COUNT = 11;
    public const int ENGLISH = 0;
    public const int RUSSIAN = 1;

    /// <summary>Row = level index − 1, column = language index (0 English, 1 Russian).</summary>
    public static readonly string[,] LevelNumberText =
    {
        { "1. Find key", "1. Найди ключ" },
        { "2. Jump", "2. Прыгай" },
        { "3. First blood", "3. Первая кровь" },
        { "4. Sawmill", "4. Пилорама" },
        { "5. Unpacking", "5. Распаковка" },
        { "6. Catacombs", "6. Катакомбы" },
        { "7. Fire Mastery", "7. Власть огня" },
        { "8. Liftman", "8. Лифтер" },
        { "9. Parkour", "9. Паркур" },
        { "10. Oasis", "10. Оазис" },
        { "The escape!", "Побег!" },
    };

    /// <summary>Spawn point (x, y, z) of story level row + 1, in world units.</summary>
    public static readonly float[,] NoobPosition =
    {
        { 1.2f, 0.0f, -1.2f },
        { 0.0f, 0.0f, -4.8f },
        { 0.0f, 0.0f, -4.8f },
        { 0.0f, 0.0f, -2.4f },
        { 0.0f, 0.0f, -3.2f },
        { 0.0f, 0.0f, -4.8f },
        { 0.0f, 0.0f, -0.8f },
        { 0.0f, 0.0f, -0.8f },
        { 0.0f, 0.0f, -0.8f },
        { 0.0f, 0.0f, 0.0f },
        { 0.0f, 0.0f, -0.8f },
    };

    /// <summary>Every challenge starts at the world origin.</summary>
    public static readonly float[] ChallengeNoobPosition = { 0.0f, 0.0f, 0.0f };

    /// <summary>The spawn point of story level <paramref name="levelIndex"/> (1 … 11).</summary>
    public static Vector3 StorySpawn(int levelIndex) =>
        new(NoobPosition[levelIndex - 1, 0], NoobPosition[levelIndex - 1, 1], NoobPosition[levelIndex - 1, 2]);

    public static Vector3 ChallengeSpawn =>
        new(ChallengeNoobPosition[0], ChallengeNoobPosition[1], ChallengeNoobPosition[2]);
}
