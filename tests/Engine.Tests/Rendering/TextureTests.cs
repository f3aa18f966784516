/*
 * Checks that procedural textures depend only on name and seed, and that the library above them
 * caches by name and answers an unknown name with a texture called "missing" and a logged warning.
 */
using Morvane.Engine.Rendering;

namespace Morvane.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Every_texture_is_the_same_for_a_seed_and_differs_for_another()
    {
        foreach (var name in ProceduralTextures.Names)
        {
            var a = ProceduralTextures.Create(name, 7)!;
            var b = ProceduralTextures.Create(name, 7)!;
            var c = ProceduralTextures.Create(name, 8)!;
            Assert.Equal(a.Pixels, b.Pixels);
            // Seeds 7 and 8 must give different pixels, or a texture that ignored its seed would
            // pass the check above.
            Assert.NotEqual(a.Pixels, c.Pixels);
            Assert.True(a.PointFilter);
            Assert.True(a.Pixels.Distinct().Count() >= 3, $"{name} is nearly flat");
        }
        Assert.Null(ProceduralTextures.Create("marble", 7));
    }

    [Fact]
    public void The_library_caches_by_name_and_answers_unknown_names_with_a_visible_stand_in()
    {
        using var rt = new Runtime();
        Assert.Same(TextureLibrary.Get("brick"), TextureLibrary.Get("brick"));
        Assert.Same(TextureLibrary.GetMaterial("lava"), TextureLibrary.GetMaterial("lava"));
        Assert.True(TextureLibrary.GetMaterial("water").IsBlended);

        string? warning = null;
        void Listen(LogSeverity s, string m) { if (s == LogSeverity.Warning) warning = m; }
        // The event is static and outlives this test, so the handler is taken off in a finally
        // block even when an assertion throws.
        EngineLog.LineWritten += Listen;
        try
        {
            var missing = TextureLibrary.Get("no-such-texture");
            Assert.Equal("missing", missing.Name);
        }
        finally { EngineLog.LineWritten -= Listen; }
        Assert.Contains("no-such-texture", warning);
    }
}
