/*
 * Adds three sections to the run report that show where play stood when it was written. Register
 * hands over the writers, and each looks its source up in the registry only when it runs, so the
 * values are those of that moment. A source that is not bound gives a JSON null in place of the
 * object.
 */
using System.Text.Json;

namespace Morvane.Game;

/// <summary>The report's "level", "player" and "progress" sections (--report).</summary>
public static class FlowReport
{
    public static void Register()
    {
        RunReport.AddSection("level", WriteLevel);
        RunReport.AddSection("player", WritePlayer);
        RunReport.AddSection("progress", WriteProgress);
    }

    // Looked up without the registry's error line: a report is written whatever state the run ended in.
    private static T? Find<T>() where T : class => Bound.Find<T>();

    private static void WriteLevel(Utf8JsonWriter w)
    {
        var m = Find<LevelManager>();
        if (m is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        // The menu backdrop shows here as index 0 with type Level, because LevelManager.Create is
        // called for it that way.
        w.WriteNumber("index", m.LevelIndex);
        w.WriteString("type", m.GameplayType.ToString());
        w.WriteString("state", m.GameplayState.ToString());
        w.WriteString("menuState", m.MenuState.ToString());
        w.WriteEndObject();
    }

    private static void WritePlayer(Utf8JsonWriter w)
    {
        var noob = Find<CharacterAssets>()?.NoobCharacter;
        // Null once CharacterAssets.Clear has run, as after EndLevel; the second test catches a
        // player whose engine object is gone while the reference remains.
        if (noob is null || !noob) { w.WriteNullValue(); return; }
        var p = noob.Position;
        w.WriteStartObject();
        w.WriteStartArray("position");
        w.WriteNumberValue(Math.Round(p.X, 3));
        w.WriteNumberValue(Math.Round(p.Y, 3));
        w.WriteNumberValue(Math.Round(p.Z, 3));
        w.WriteEndArray();
        w.WriteString("state", noob.NoobState.ToString());
        w.WriteBoolean("alive", !noob.IsDeath);
        w.WriteBoolean("hasKey", noob.HasKey);
        w.WriteString("weapon", noob.WeaponState.ToString());
        w.WriteEndObject();
    }

    private static void WriteProgress(Utf8JsonWriter w)
    {
        var store = Find<StorageSystem>();
        if (store is null) { w.WriteNullValue(); return; }
        w.WriteStartObject();
        w.WriteNumber("unlockedLevel", store.UnlockedLevelIndex);
        w.WriteNumber("unlockedChallenge", store.UnlockedChallengeIndex);
        w.WriteNumber("coins", store.GetCoins());
        w.WriteEndObject();
    }
}
