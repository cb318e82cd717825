using Pemberloo.Engine;
using EMaterial = Pemberloo.Engine.Material;
using EMesh = Pemberloo.Engine.Mesh;

namespace Pemberloo.Desktop.Rendering;

/// <summary>One thing a camera draws in its 3D pass, with what sorting needs to know of it.</summary>
internal struct DrawItem
{
    public DrawItemKind Kind;
    public Component Target;
    /// <summary>Meshes: what instances must share to go in one draw call.</summary>
    public EMesh? Mesh;
    public EMaterial? Material;
    /// <summary>Static meshes: the group whose packed arrays hold the member's instance entry, and its place there.</summary>
    public StaticGroup? Group;
    public int Member;
    /// <summary>Opaque meshes: the mesh's instance id, and the rank of the material's look among the view's (see <see cref="OpaqueOrder"/>).</summary>
    public int MeshId;
    public int Look;
    public int Queue;
    public int Order;
    public float Distance;
    /// <summary>Meshes: the entry of the camera's instance upload that holds this one's matrix and colour.</summary>
    public int Slot;
}
