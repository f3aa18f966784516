using Morvane.Engine;

namespace Morvane.Game.Tests.Flow;

/// <summary>What play spawns from is built with the level, so a first shot or hit does not build it in its frame.</summary>
public sealed class PlayWarmUpTests
{
    [Theory]
    [InlineData("1", false)]  // no crossbow anywhere
    [InlineData("3", true)]   // the crossbow lies in the level
    [InlineData("4", true)]   // owned from the start, no pickup in the level
    public void The_arrow_and_its_impact_are_built_with_a_level_that_has_the_crossbow(string level, bool arrows)
    {
        using var h = GameHarness.Boot(null, "--level", level);
        h.Until(() => h.Get<LevelManager>() is { GameplayState: GameplayState.Started }, 10f, "play");

        Assert.Equal(arrows, Resources.Cached(ItemTemplates.ARROW_WEAPON_PATH) is not null);
        Assert.Equal(arrows, Resources.Cached(ItemTemplates.ARROW_HIT_EFFECT_PATH) is not null);
    }
}
