namespace Morvane.Engine.Navigation;

// Read access to the nodes, for tools that draw the surface.
public sealed partial class NavSurface
{
    /// <summary>Whether an agent may stand on <paramref name="node"/> now (walkable and not blocked by an obstacle).</summary>
    public bool IsNodeUsable(int node) => node >= 0 && node < NodeCount && Usable(node);

    /// <summary>
    /// The node an agent steps to from <paramref name="node"/> in <paramref name="direction"/> (0 +X, 1 +Z, 2 −X, 3 −Z,
    /// 4 … 7 the diagonals), or −1 when that step is not linked.
    /// </summary>
    public int Neighbour(int node, int direction)
        => node >= 0 && node < NodeCount && direction >= 0 && direction < 8 ? Link(node, direction) : -1;
}
