/*
 * Wraps a single int as an immutable set of 32 layers, converting implicitly to and from int so
 * that masks can be passed as plain query arguments.
 */
namespace Morvane.Engine.Physics;

/// <summary>A set of layers (bit n = layer n), as used by queries and the collision matrix.</summary>
public readonly struct LayerMask : IEquatable<LayerMask>
{
    public const int LAYER_COUNT = 32;

    public LayerMask(int value) => Value = value;

    public int Value { get; }

    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    /// <summary>
    /// The unsigned cast makes negative layers huge, so one comparison rejects both ends. Without
    /// it the shift count would wrap and layer 32 would read as layer 0.
    /// </summary>
    public bool Contains(int layer) => (uint)layer < LAYER_COUNT && (Value & (1 << layer)) != 0;

    public static LayerMask GetMask(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers)
        {
            if ((uint)l >= LAYER_COUNT) throw new ArgumentOutOfRangeException(nameof(layers), $"Layer {l} is outside 0..31.");
            // Duplicates are harmless: layers 0, 3, 3 give 9.
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    public static implicit operator int(LayerMask m) => m.Value;
    public static implicit operator LayerMask(int v) => new(v);

    public bool Equals(LayerMask other) => Value == other.Value;
    public override bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override int GetHashCode() => Value;
    public override string ToString() => $"LayerMask(0x{Value:X8})";
}
