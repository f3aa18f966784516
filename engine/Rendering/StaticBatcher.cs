using System.Numerics;

namespace Morvane.Engine.Rendering;

/// <summary>What a merge made.</summary>
public sealed class StaticBatchResult
{
    /// <summary>The renderers that now draw the merged geometry, one per material and layer (more when a mesh fills up).</summary>
    public List<MeshRenderer> Batches { get; } = new();
    public int SourceRenderers { get; internal set; }
    public int Triangles { get; internal set; }
    public int Vertices { get; internal set; }
}

/// <summary>
/// Merges the static <see cref="MeshRenderer"/>s under a root into one mesh per material (and layer),
/// with the vertices moved into the root's space, so a level of thousands of blocks draws in a handful
/// of calls. The merged renderers are marked <see cref="MeshRenderer.IsBatched"/> and stop drawing
/// themselves; their objects, colliders and scripts stay as they were.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Merges every active, enabled renderer under <paramref name="root"/> whose <see cref="MeshRenderer.IsStatic"/> is set.</summary>
    public static StaticBatchResult Merge(SceneObject root)
    {
        var result = new StaticBatchResult();
        var all = root.GetComponentsInChildren<MeshRenderer>(includeInactive: false);
        var rootInverse = root.Transform.WorldToLocal;
        // Material and layer decide a group; lists keep the order the level was written in.
        var groups = new Dictionary<(Material, int), List<(MeshRenderer r, Matrix4x4 m)>>();
        var order = new List<(Material, int)>();
        var merged = new List<MeshRenderer>();
        foreach (var r in all)
        {
            if (!r.IsStatic || r.IsBatched || !r.Enabled || r.Mesh is null || r.Mesh.IndexCount == 0) continue;
            bool any = false;
            var m = r.Transform.LocalToWorld * rootInverse;
            for (int i = 0; i < r.MaterialCount; i++)
            {
                var mat = r.GetSharedMaterial(i);
                if (mat is null) continue;
                var key = (mat, r.SceneObject.Layer);
                if (!groups.TryGetValue(key, out var list))
                {
                    groups[key] = list = new List<(MeshRenderer, Matrix4x4)>();
                    order.Add(key);
                }
                list.Add((r, m));
                any = true;
            }
            if (any) merged.Add(r);
        }

        var builder = new MeshBuilder();
        foreach (var key in order)
        {
            var (material, layer) = key;
            builder.Clear();
            int part = 0;
            foreach (var (r, m) in groups[key])
            {
                var mesh = r.Mesh!;
                if (mesh.VertexCount > builder.RemainingVertices)
                {
                    Emit(root, builder, material, layer, part++, result);
                    builder.Clear();
                }
                builder.Append(mesh, m);
            }
            Emit(root, builder, material, layer, part, result);
        }

        foreach (var r in merged)
        {
            r.IsBatched = true;
            RenderModule.Find()?.Unregister(r);
        }
        result.SourceRenderers = merged.Count;
        return result;
    }

    /// <summary>Puts what <paramref name="builder"/> holds on a new child of <paramref name="root"/> with its own renderer.</summary>
    internal static MeshRenderer? Emit(SceneObject root, MeshBuilder builder, Material material, int layer, int part, StaticBatchResult result, string prefix = "Static Batch")
    {
        if (builder.IndexCount == 0) return null;
        var name = part == 0 ? $"{prefix} {material.Name}" : $"{prefix} {material.Name} {part + 1}";
        var obj = new SceneObject(name, root.Transform) { Layer = layer };
        var r = obj.AddComponent<MeshRenderer>();
        r.Mesh = builder.ToMesh(name);
        r.OwnsMesh = true;
        r.IsStatic = true;
        r.SharedMaterial = material;
        result.Batches.Add(r);
        result.Triangles += builder.IndexCount / 3;
        result.Vertices += builder.VertexCount;
        return r;
    }
}
