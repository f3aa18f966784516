using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Morvane.Engine.Physics;

// Triggers never reach the solver: after every step each trigger looks for overlapping colliders itself,
// and the pairs found are compared with the previous step's to raise enter, stay and exit.
public sealed partial class PhysicsModule
{
    private enum TriggerPhase : byte { Enter, Stay, Exit }

    private struct TriggerPair
    {
        public Collider A, B;
        public int Stamp;
        // The shapes and body poses the overlap was last found with (A's side is the trigger that asked).
        public RigidBodyShape? ShapeA, ShapeB;
        public JVector PositionA, PositionB;
        public JQuaternion OrientationA, OrientationB;

        public readonly bool SamePoses(RigidBodyShape sa, RigidBodyShape sb, RigidBody ba, RigidBody bb)
            => ReferenceEquals(sa, ShapeA) && ReferenceEquals(sb, ShapeB)
               && Same(ba.Position, PositionA) && Same(bb.Position, PositionB)
               && Same(ba.Orientation, OrientationA) && Same(bb.Orientation, OrientationB);

        public void KeepPoses(RigidBodyShape sa, RigidBodyShape sb, RigidBody ba, RigidBody bb)
        {
            ShapeA = sa;
            ShapeB = sb;
            PositionA = ba.Position;
            PositionB = bb.Position;
            OrientationA = ba.Orientation;
            OrientationB = bb.Orientation;
        }

        internal static bool Same(in JVector a, in JVector b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z;
        internal static bool Same(in JQuaternion a, in JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;
    }

    private struct TriggerEvent
    {
        public Collider A, B;
        public TriggerPhase Phase;
    }

    private struct ProxySink : ISink<IDynamicTreeProxy>
    {
        public List<IDynamicTreeProxy> List;
        public void Add(in IDynamicTreeProxy item) => List.Add(item);
    }

    // Room for the overlaps of a busy level up front: growing it mid-play allocated.
    private readonly Dictionary<ulong, TriggerPair> _pairs = new(256);
    private readonly List<TriggerEvent> _triggerEvents = new();
    private readonly List<ulong> _stalePairs = new();
    private readonly List<IDynamicTreeProxy> _triggerCandidates = new();
    private int _stamp;

    /// <summary>Trigger overlaps currently tracked (for tests and diagnostics).</summary>
    public int TriggerPairCount => _pairs.Count;

    private readonly List<Collider> _movedColliders = new(64);
    private int _structureVersion, _seenStructureVersion = -1;

    /// <summary>Colliders came or went: every trigger looks afresh on the next pass.</summary>
    internal void CollidersChanged() => _structureVersion++;

    private void UpdateTriggers()
    {
        _stamp++;
        bool everything = _seenStructureVersion != _structureVersion;
        _seenStructureVersion = _structureVersion;
        // Which colliders moved or changed layer since the last pass: only near those can a resting trigger's overlaps change.
        _movedColliders.Clear();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            var b = c.Body!;
            int layer = c.SceneObject.Layer;
            if (c.MovedStamp != 0 && layer == c.SeenLayer && TriggerPair.Same(b.Position, c.SeenPosition) && TriggerPair.Same(b.Orientation, c.SeenOrientation)) continue;
            c.SeenPosition = b.Position;
            c.SeenOrientation = b.Orientation;
            c.SeenLayer = layer;
            c.MovedStamp = _stamp;
            _movedColliders.Add(c);
        }
        var tree = World.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!everything && t.TriggerOthers is { } others && StaysAsItWas(t, others)) continue;
            LookAround(t, tree);
        }
        // Whatever was not seen again has left: moved away, disabled or destroyed.
        foreach (var kv in _pairs)
        {
            if (kv.Value.Stamp == _stamp) continue;
            _stalePairs.Add(kv.Key);
            _triggerEvents.Add(new TriggerEvent { A = kv.Value.A, B = kv.Value.B, Phase = TriggerPhase.Exit });
        }
        for (int i = 0; i < _stalePairs.Count; i++) _pairs.Remove(_stalePairs[i]);
        _stalePairs.Clear();
    }

    /// <summary>
    /// A trigger that did not move, with nothing that moved near it and every collider it overlapped still in place
    /// and still allowed to touch it, overlaps what it did: those pairs stay, without asking the tree again.
    /// </summary>
    private bool StaysAsItWas(Collider t, List<Collider> others)
    {
        if (t.MovedStamp == _stamp) return false;
        var box = t.Shape!.WorldBoundingBox;
        for (int k = 0; k < _movedColliders.Count; k++)
        {
            var m = _movedColliders[k];
            if (!ReferenceEquals(m, t) && !JBoundingBox.Disjoint(m.Shape!.WorldBoundingBox, box)) return false;
        }
        for (int k = 0; k < others.Count; k++)
        {
            var o = others[k];
            if (o.MovedStamp == _stamp || !o.Registered || !LayersCollide(t.SceneObject.Layer, o.SceneObject.Layer) || IsIgnored(t, o)) return false;
            if (!_pairs.ContainsKey(PairKey(t.InstanceId, o.InstanceId))) return false;
        }
        for (int k = 0; k < others.Count; k++)
        {
            var o = others[k];
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, PairKey(t.InstanceId, o.InstanceId));
            if (pair.Stamp != _stamp) _triggerEvents.Add(new TriggerEvent { A = pair.A, B = pair.B, Phase = TriggerPhase.Stay });
            pair.Stamp = _stamp;
        }
        return true;
    }

    /// <summary>Everything the trigger's box meets in the tree, tested shape against shape; remembered for the next pass.</summary>
    private void LookAround(Collider t, DynamicTree tree)
    {
        var ts = t.Shape!;
        var tb = t.Body!;
        var box = ts.WorldBoundingBox;
        var others = t.TriggerOthers ??= new List<Collider>(8);
        others.Clear();
        _triggerCandidates.Clear();
        var sink = new ProxySink { List = _triggerCandidates };
        tree.Query(ref sink, in box);
        for (int k = 0; k < _triggerCandidates.Count; k++)
        {
            if (_triggerCandidates[k] is not RigidBodyShape s || !ByShape.TryGetValue(s.ShapeId, out var o)) continue;
            if (ReferenceEquals(o, t)) continue;
            // Two triggers: the one with the lower id reports the pair.
            if (o.IsTrigger && o.InstanceId < t.InstanceId) continue;
            if (t.MoverRoot is null && o.MoverRoot is null) continue;
            if (ReferenceEquals(t.MoverRoot, o.MoverRoot)) continue;
            if (!LayersCollide(t.SceneObject.Layer, o.SceneObject.Layer) || IsIgnored(t, o)) continue;
            var ob = o.Body!;
            ulong key = PairKey(t.InstanceId, o.InstanceId);
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            bool exists = !Unsafe.IsNullRef(ref pair);
            // Neither body moved and the shapes are the same: still overlapping, without asking again.
            if (!exists || !pair.SamePoses(ts, s, tb, ob))
            {
                if (!NarrowPhase.Overlap(ts, s, tb.Orientation, ob.Orientation, tb.Position, ob.Position)) continue;
                if (!exists) pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out _);
                pair.KeepPoses(ts, s, tb, ob);
            }
            if (!exists)
            {
                pair.A = t;
                pair.B = o;
                _triggerEvents.Add(new TriggerEvent { A = t, B = o, Phase = TriggerPhase.Enter });
            }
            else if (pair.Stamp != _stamp)
                _triggerEvents.Add(new TriggerEvent { A = pair.A, B = pair.B, Phase = TriggerPhase.Stay });
            pair.Stamp = _stamp;
            others.Add(o);
        }
    }

    private void DispatchTriggers()
    {
        for (int i = 0; i < _triggerEvents.Count; i++)
        {
            var e = _triggerEvents[i];
            DeliverTrigger(e.A, e.B, e.Phase);
            DeliverTrigger(e.B, e.A, e.Phase);
        }
        _triggerEvents.Clear();
    }

    private void DeliverTrigger(Collider receiver, Collider other, TriggerPhase phase)
    {
        var so = receiver.SceneObject;
        DeliverTriggerTo(so, other, phase);
        var rbo = receiver.Attached?.SceneObject;
        if (rbo is not null && !ReferenceEquals(rbo, so)) DeliverTriggerTo(rbo, other, phase);
    }

    private static readonly ComponentCallbacks[] _phaseCallback = { ComponentCallbacks.TriggerEnter, ComponentCallbacks.TriggerStay, ComponentCallbacks.TriggerExit };

    private void DeliverTriggerTo(SceneObject so, Collider other, TriggerPhase phase)
    {
        // Most objects never listen (the level's static colliders hold hundreds of components).
        if ((so.ContactCallbacks & _phaseCallback[(int)phase]) == 0) return;
        var comps = so.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            var comp = comps[i];
            if (!comp.IsActiveAndEnabled) continue;
            long probe = Runtime.ProbeStart();
            try
            {
                switch (phase)
                {
                    case TriggerPhase.Enter: comp.OnTriggerEnter(other); break;
                    case TriggerPhase.Stay: comp.OnTriggerStay(other); break;
                    default: comp.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex) { Runtime.Report(ex, comp); }
            Runtime.ProbeEnd(comp, probe);
        }
    }
}
