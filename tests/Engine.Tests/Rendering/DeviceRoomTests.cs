using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public class DeviceRoomTests
{
    // A changing mesh's device copy holds what it has now with headroom, never the CPU arrays' whole reserve, and
    // never less than it holds.
    [Theory]
    [InlineData(0, 2048, 16)]
    [InlineData(5, 2048, 16)]
    [InlineData(24, 2048, 32)]
    [InlineData(360, 4096, 512)]
    [InlineData(512, 4096, 512)]
    [InlineData(600, 700, 700)]
    [InlineData(1536, 1536, 1536)]
    [InlineData(65535, 65535, 65535)]
    public void Room_is_the_held_count_rounded_up_within_the_cpu_capacity(int used, int capacity, int expected)
    {
        int room = RaylibGraphics.DeviceRoom(used, capacity);
        Assert.Equal(expected, room);
        Assert.True(room >= used);
    }
}
