namespace Pemberloo.Game.Runner;

/// <summary>Shared rules of the course objects: only the card body's collider, tagged "Player", counts.</summary>
internal static class Contact
{
    internal static bool IsPlayer(Collider c) => c.CompareTag("Player");

    /// <summary>The runner of a contact: the <see cref="Player"/> on the collider's parent.</summary>
    internal static Player? PlayerOf(Collider c) => c.transform.parent?.GetComponent<Player>();
}
