namespace Pemberloo.Engine;

/// <summary>A trigger and another collider that overlap, in a fixed order so that each pair has one key.</summary>
internal readonly struct TriggerPair : IEquatable<TriggerPair>
{
    public readonly Collider A;
    public readonly Collider B;

    public TriggerPair(Collider x, Collider y)
    {
        if (x.GetInstanceID() < y.GetInstanceID()) { A = x; B = y; }
        else { A = y; B = x; }
    }

    public bool Equals(TriggerPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);
    public override bool Equals(object? obj) => obj is TriggerPair p && Equals(p);
    public override int GetHashCode() => HashCode.Combine(A.GetInstanceID(), B.GetInstanceID());
}
