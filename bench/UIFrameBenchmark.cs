/*
 * Measures the CPU cost of one interface frame by driving the widget gallery with a scripted
 * pointer. Run builds a runtime on a graphics object that only counts quads, warms it up, then
 * times each Step, which sets the raw input, ticks and renders. Median and 95th percentile times
 * are printed with the averages per frame for quads and allocation.
 */
using System.Diagnostics;
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Input;
using Morvane.Engine.UI;

namespace Morvane.Bench;

/// <summary>Frame cost of the interface: the widget gallery laid out, hit-tested and drawn with the pointer moving over it.</summary>
public sealed class UIFrameBenchmark : IBenchmark
{
    public string Name => "ui-frame";
    public string Description => "widget gallery: input, pointer events, layout and draw submission per frame (µs)";

    public void Run(string[] args)
    {
        // A missing or unreadable first argument means 3000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 3000;
        using var rt = new Runtime();
        var g = new CountingGraphics(1280, 720);
        rt.Graphics = g;
        var input = rt.GetModule<InputModule>();
        WidgetGallery.Build();
        // Sized up front so the list doesn't grow, and allocate, inside the measured loop.
        var times = new List<double>(frames);
        // Warm-up: one-time costs such as JIT compilation and first layouts fall here, before the
        // counters are read.
        for (int i = 0; i < 120; i++) Step(rt, input, i);
        long alloc = GC.GetAllocatedBytesForCurrentThread();
        long quads = g.Quads;
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Step(rt, input, i);
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds * 1000.0);
        }
        alloc = GC.GetAllocatedBytesForCurrentThread() - alloc;
        Console.WriteLine($"quads per frame: {(g.Quads - quads) / frames}");
        Console.WriteLine($"allocated per frame: {alloc / (double)frames:0.#} bytes (includes the runtime's own frame loop)");
        Console.WriteLine($"p95: {Stats.Percentile(times, 95):0.0} us");
        Console.WriteLine($"ui-frame: {Stats.Percentile(times, 50):0.0} us");
    }

    private static void Step(Runtime rt, InputModule input, int i)
    {
        // Sweep the pointer across the buttons and press every so often.
        input.Raw.MousePosition = new Vector2(200 + (i * 7) % 900, 200 + (i * 3) % 300);
        // Held for frames 0-3 of every 40 and released for the other 36, so presses and releases
        // are both exercised.
        input.Raw.SetMouseButton(MouseButton.Left, i % 40 < 4);
        rt.Tick(1f / 60f);
        rt.Render();
    }

    /// <summary>
    /// Nothing is rasterised, so the timings cover submitting draws and not carrying them out.
    /// </summary>
    private sealed class CountingGraphics(int w, int h) : IGraphics
    {
        public long Quads;
        public bool IsAvailable => true;
        public int Width => w;
        public int Height => h;
        public void BeginFrame(Color clear) { }
        public void EndFrame() { }
        public bool SaveScreenshot(string path) => false;
        public void DrawQuad(Texture? texture, RectF source, RectF dest, Color tint) => Quads++;
        public void DrawQuadRotated(Texture? texture, RectF source, RectF dest, Vector2 pivot, float degrees, Color tint) => Quads++;
        public void PushClip(RectF rect) { }
        public void PopClip() { }
    }
}
