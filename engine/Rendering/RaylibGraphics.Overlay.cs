using System.Numerics;
using Raylib_cs;

namespace Morvane.Engine.Rendering;

// Lines and world quads drawn inside the 3D scene through Raylib's immediate batch.
public sealed partial class RaylibGraphics
{
    // Vertices per immediate block; well under the batch's room, so one block never splits mid-line.
    private const int LINE_BLOCK = 4096;

    public void DrawLines(ReadOnlySpan<LineVertex> vertices, bool depthTest, float width = 1f)
    {
        ClearIfPending();
        if (!_inScene || vertices.Length < 2) return;
        BeginOverlayState(depthTest, cull: true);
        Rlgl.SetLineWidth(MathF.Max(1f, width));
        int count = vertices.Length & ~1;
        for (int start = 0; start < count; start += LINE_BLOCK)
        {
            int end = Math.Min(count, start + LINE_BLOCK);
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin((int)DrawMode.Lines);
            for (int i = start; i < end; i++)
            {
                var v = vertices[i];
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                var p = DeviceFrame.ToDevice(v.Position);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
        EndOverlayState();
        Rlgl.SetLineWidth(1f);
    }

    public void DrawWorldQuads(ReadOnlySpan<WorldQuad> quads)
    {
        ClearIfPending();
        if (!_inScene || quads.Length == 0) return;
        BeginOverlayState(depthTest: true, cull: false);
        uint white = Rlgl.GetTextureIdDefault();
        for (int i = 0; i < quads.Length; i++)
        {
            ref readonly var q = ref quads[i];
            float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f;
            uint id = white;
            if (q.Texture is not null)
            {
                var t = Upload(q.Texture);
                id = t.Id;
                float w = Math.Max(1, t.Width), h = Math.Max(1, t.Height);
                u0 = q.Source.X / w;
                v0 = q.Source.Y / h;
                u1 = q.Source.XMax / w;
                v1 = q.Source.YMax / h;
            }
            // The batch draws what it holds when the texture changes, so runs of one atlas stay one draw.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.SetTexture(id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(q.Tint.R, q.Tint.G, q.Tint.B, q.Tint.A);
            QuadVertex(q.TopLeft, u0, v0);
            QuadVertex(q.BottomLeft, u0, v1);
            QuadVertex(q.BottomRight, u1, v1);
            QuadVertex(q.TopRight, u1, v0);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        EndOverlayState();
    }

    private static void QuadVertex(Vector3 world, float u, float v)
    {
        var p = DeviceFrame.ToDevice(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void BeginOverlayState(bool depthTest, bool cull)
    {
        // Whatever the meshes left pending goes out under their own state first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.DisableDepthMask();
        if (depthTest) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest();
        if (cull) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling();
    }

    private void EndOverlayState()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // The mesh draw state cache no longer matches the device: make the next mesh set everything again.
        _cull = -2;
        _blend = -1;
        _depthTest = -1;
    }
}
