using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Pemberloo.Engine;

/// <summary>The Jitter body that stands for a static solid collider.</summary>
internal struct StaticBodyState
{
    public JBody? Body;
    public ShapeKind Kind;
    public Vector3 Size;
    public int Revision;
}
