using Morvane.Engine;

namespace Morvane.Game.Tests.Core;

/// <summary>A frame of steady play allocates nothing: no garbage builds up for a collection to stop the game for.</summary>
public sealed class SteadyPlayTests
{
    [Theory]
    [InlineData("--level", "1")]  // pickups, the exit door, the gameplay screen
    [InlineData("--level", "3")]  // skeletons and zombies on patrol
    [InlineData("--level", "4")]  // traps on their rhythm
    [InlineData("--level", "8")]  // moving platforms
    public void A_frame_of_play_allocates_nothing(string option, string level)
    {
        using var h = GameHarness.Boot(null, option, level);
        h.Until(() => h.Get<LevelManager>() is { GameplayState: GameplayState.Started } && !TransitionWindow.IsShown, 10f, "play");
        // Past the opening moments: batches, atlases and pools sized, the level number and the hints come and gone.
        h.Seconds(8f);

        // Who allocated, if anything did: the probe only stores into arrays made beforehand.
        var who = new object[8];
        var bytes = new long[8];
        int seen = 0;
        Runtime.AllocationProbe = (o, b) =>
        {
            if (seen < who.Length) { who[seen] = o; bytes[seen] = b; }
            seen++;
        };
        long before = GC.GetAllocatedBytesForCurrentThread();
        try { h.Frames(180); }
        finally { Runtime.AllocationProbe = null; }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var culprits = string.Join(", ", who.Take(Math.Min(seen, who.Length)).Select((o, i) => $"{o} ({bytes[i]} B)"));
        Assert.True(allocated == 0, $"{allocated} bytes allocated over 180 frames of play in {option} {level}; by {culprits}.");
    }
}
