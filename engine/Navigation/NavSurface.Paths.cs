using System.Numerics;

namespace Morvane.Engine.Navigation;

public sealed partial class NavSurface
{
    // A* scratch, reused by every search (searches run on the main thread, one at a time).
    private float[] _cost = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _search;
    private int[] _heapNode = new int[64];
    private float[] _heapKey = new float[64];
    private int _heapCount;
    private readonly List<int> _route = new();

    private void InitSearch(int nodes)
    {
        _cost = new float[nodes];
        _parent = new int[nodes];
        _seen = new int[nodes];
        _closed = new int[nodes];
        // Sized for the whole surface up front, so no search in play grows them (a long first chase would).
        _heapNode = new int[Math.Max(64, nodes)];
        _heapKey = new float[Math.Max(64, nodes)];
        _route.Capacity = Math.Max(_route.Capacity, nodes);
    }

    /// <summary>
    /// The path from <paramref name="from"/> to <paramref name="to"/> as corner points (the first is the start),
    /// both ends first moved to the nearest walkable point within <paramref name="sampleDistance"/>
    /// (the end only onto ground that can be reached from the start).
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, List<Vector3> corners, float sampleDistance = 1f)
    {
        corners.Clear();
        if (!SamplePosition(from, sampleDistance, out var start)
            || !SamplePosition(to, sampleDistance, RegionOf(start.Node), out var end)) return false;
        return FindPath(start.Node, start.Position, end.Node, end.Position, corners);
    }

    internal bool FindPath(int startNode, Vector3 startPos, int endNode, Vector3 endPos, List<Vector3> corners)
    {
        corners.Clear();
        if (!Usable(startNode) || !Usable(endNode) || _region[startNode] != _region[endNode] || !Search(startNode, endNode)) return false;

        _route.Clear();
        for (int n = endNode; n >= 0; n = _parent[n]) _route.Add(n);
        _route.Reverse();
        Straighten(startPos, endPos, corners);
        return true;
    }

    private bool Search(int start, int goal)
    {
        if (++_search == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _search = 1;
        }
        int s = _search;
        _heapCount = 0;
        _cost[start] = 0f;
        _parent[start] = -1;
        _seen[start] = s;
        Push(start, Estimate(start, goal));
        while (_heapCount > 0)
        {
            int n = Pop();
            if (_closed[n] == s) continue;
            if (n == goal) return true;
            _closed[n] = s;
            float g = _cost[n];
            for (int d = 0; d < 8; d++)
            {
                int m = _links[n * 8 + d];
                if (m < 0 || _closed[m] == s || !Usable(m)) continue;
                if (d >= 4 && (!Usable(_links[n * 8 + SIDE_A[d - 4]]) || !Usable(_links[n * 8 + SIDE_B[d - 4]]))) continue;
                float ng = g + (d < 4 ? CellSize : CellSize * SQRT2) + MathF.Abs(_height[m] - _height[n]);
                if (_seen[m] == s && ng >= _cost[m] - 1e-6f) continue;
                _seen[m] = s;
                _cost[m] = ng;
                _parent[m] = n;
                Push(m, ng + Estimate(m, goal));
            }
        }
        return false;
    }

    /// <summary>Octile distance: never more than the true cost, so A* stays exact.</summary>
    private float Estimate(int node, int goal)
    {
        int a = _nodeColumn[node], b = _nodeColumn[goal];
        int dx = Math.Abs(a % Width - b % Width), dz = Math.Abs(a / Width - b / Width);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return ((hi - lo) + lo * SQRT2) * CellSize;
    }

    private void Push(int node, float key)
    {
        if (_heapCount == _heapNode.Length)
        {
            Array.Resize(ref _heapNode, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (_heapKey[p] <= key) break;
            _heapNode[i] = _heapNode[p];
            _heapKey[i] = _heapKey[p];
            i = p;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
    }

    private int Pop()
    {
        int top = _heapNode[0];
        int count = --_heapCount;
        if (count == 0) return top;
        int node = _heapNode[count];
        float key = _heapKey[count];
        int i = 0;
        while (true)
        {
            int c = 2 * i + 1;
            if (c >= count) break;
            if (c + 1 < count && _heapKey[c + 1] < _heapKey[c]) c++;
            if (_heapKey[c] >= key) break;
            _heapNode[i] = _heapNode[c];
            _heapKey[i] = _heapKey[c];
            i = c;
        }
        _heapNode[i] = node;
        _heapKey[i] = key;
        return top;
    }

    /// <summary>Keeps only the cells where the route must turn: from each corner, go on as far as a straight walkable line reaches.</summary>
    private void Straighten(Vector3 startPos, Vector3 endPos, List<Vector3> corners)
    {
        corners.Add(startPos);
        int n = _route.Count;
        if (n == 1)
        {
            corners.Add(endPos);
            return;
        }
        int anchor = 0;
        while (true)
        {
            int j = anchor + 1;
            while (j + 1 < n && Traverse(_route[anchor], PointOf(anchor, startPos, endPos), PointOf(j + 1, startPos, endPos), _route[j + 1], out _, out _)) j++;
            if (j >= n - 1) break;
            corners.Add(PointOf(j, startPos, endPos));
            anchor = j;
        }
        corners.Add(endPos);
    }

    private Vector3 PointOf(int routeIndex, Vector3 startPos, Vector3 endPos)
        => routeIndex == 0 ? startPos : routeIndex == _route.Count - 1 ? endPos : NodePosition(_route[routeIndex]);
}
